using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Audio;

/// <summary>
/// Sound through raylib: long clips from files stream as music, the others (and every clip made in memory) play as
/// sounds loaded whole, one alias per voice so that a clip can overlap itself. A silent stream plays for the whole
/// run: some sound servers start the first stream of a program about a second late, and a song must start when asked.
/// Music streams are fed from a thread of their own every millisecond: fed from the frames, a slow draw or a
/// stall longer than the stream's buffers starves it, and a starved stream stops where it is while the song clock runs
/// on (measured under a software-drawn window: 100-230 ms stalls put the music 700 ms behind the clock in 20 s).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int KeepAliveRate = 44100;
    const int KeepAliveFrames = 4096;
    const int FeedIntervalMs = 1;

    readonly List<RaylibVoice> m_Voices = new();
    // Sounds loaded whole, each with its clip held weakly: a clip the game lets go takes its sound off the device
    // at the next load (see SoundOf) instead of at the window's close.
    readonly List<(WeakReference<AudioClip> clip, LoadedSound sound)> m_Loaded = new();
    // The music voices the feeder serves; guarded, with every call into their streams, by the lock.
    readonly List<MusicVoice> m_Music = new();
    readonly object m_MusicLock = new();
    Thread? m_Feeder;
    volatile bool m_Stopping;
    AudioStream m_KeepAlive;
    short* m_Silence;
    bool m_Shut;
    // When the update running now began (a Stopwatch reading): what a voice started "as of this frame" counts from.
    // Known from the host's FrameStarts to this backend's Update; outside that (no host runs frames) it is now.
    long m_FrameAt;
    bool m_InFrame;
    bool m_MixesLogged;

    RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(KeepAliveFrames);
        m_KeepAlive = Raylib.LoadAudioStream(KeepAliveRate, 16, 2);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        m_Silence = (short*)NativeMemory.AllocZeroed((nuint)(KeepAliveFrames * 2 * sizeof(short)));
        Raylib.SetAudioStreamVolume(m_KeepAlive, 0f);
        FeedKeepAlive();
        Raylib.PlayAudioStream(m_KeepAlive);
        MixClock.Attach();
        m_Feeder = new Thread(FeedMusic) { IsBackground = true, Name = "Music feeder", Priority = ThreadPriority.AboveNormal };
        m_Feeder.Start();
    }

    /// <summary>Held around every call into a music stream: the feeder and the frames both use them.</summary>
    internal object musicLock => m_MusicLock;

    void FeedMusic()
    {
        while (!m_Stopping)
        {
            lock (m_MusicLock)
                for (int i = 0; i < m_Music.Count; i++) m_Music[i].Feed();
            Thread.Sleep(FeedIntervalMs);
        }
    }

    /// <summary>The update that begins at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading) is the frame whose time voices start from.</summary>
    public void FrameStarts(long timestamp)
    {
        m_FrameAt = timestamp;
        m_InFrame = true;
    }

    /// <summary>This frame's time in <see cref="Stopwatch"/> seconds.</summary>
    internal double frameSeconds => (m_InFrame ? m_FrameAt : Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;

    /// <summary>
    /// Seconds from this frame's time to where the device's next mix begins on its output, which is where a clip
    /// started now is first heard (0 while the device's pace is not yet known); <paramref name="mixes"/> tells,
    /// compared with <see cref="MixClock.mixes"/> later, whether another mix came first.
    /// </summary>
    internal double LeadToNextMix(out long mixes) =>
        MixClock.NextMix(out double at, out _, out mixes) ? at - frameSeconds : 0;

    /// <summary>The game's time mapped to the wall clock by this frame's (the game's seconds run at real time here).</summary>
    public double AlignStart(double gameTime)
    {
        double wall = frameSeconds + (gameTime - Time.timeAsDouble);
        return gameTime + (MixClock.NextMixStart(wall) - wall);
    }

    /// <summary>Opens the sound device; null when there is none.</summary>
    public static RaylibAudioBackend? TryStart()
    {
        // Practice tracks in formats the game does not read itself are decoded by the sound library, device or not.
        Singoff.Game.Music.PracticeAudio.decoder = LoadedSound.DecodeSamples;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public string name => "raylib";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (m_Shut) throw new InvalidOperationException("The sound device is closed; no voice for " + clip.name);
        RaylibVoice v;
        if (clip.file != null && clip.isStreamed)
        {
            var music = new MusicVoice(this, clip);
            lock (m_MusicLock) m_Music.Add(music);
            v = music;
        }
        else v = new SoundVoice(this, clip, SoundOf(clip));
        m_Voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        if (m_Shut) return;
        FeedKeepAlive();
        if (!m_MixesLogged && MixClock.Describe() is { } mixes)
        {
            m_MixesLogged = true;
            Debug.Log("Audio: " + mixes);
        }
        // Index loop from the end: a voice that ends may be disposed by its owner later, never during this pass.
        for (int i = m_Voices.Count - 1; i >= 0; i--) m_Voices[i].Update(unscaledDelta);
        m_InFrame = false;
    }

    void FeedKeepAlive()
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(m_KeepAlive); i++)
            Raylib.UpdateAudioStream(m_KeepAlive, m_Silence, KeepAliveFrames);
    }

    /// <summary>Sounds loaded whole on the device now.</summary>
    internal int loadedSounds => m_Loaded.Count;

    /// <summary>Music streams open on the device now (one a music voice not yet disposed).</summary>
    internal int openStreams
    {
        get { lock (m_MusicLock) return m_Music.Count; }
    }

    LoadedSound SoundOf(AudioClip clip)
    {
        if (clip.backendHandle is LoadedSound known) return known;
        UnloadLetGo();
        var loaded = clip.file != null ? LoadedSound.FromFile(clip) : LoadedSound.FromSamples(clip);
        clip.backendHandle = loaded;
        m_Loaded.Add((new WeakReference<AudioClip>(clip), loaded));
        return loaded;
    }

    /// <summary>
    /// Unloads the sounds whose clips were collected: nothing can play them again, and each holds its samples on the
    /// device (a clip's voices hold the clip, so a collected clip has none left).
    /// </summary>
    void UnloadLetGo()
    {
        int freed = 0;
        for (int i = m_Loaded.Count - 1; i >= 0; i--)
        {
            if (m_Loaded[i].clip.TryGetTarget(out _)) continue;
            m_Loaded[i].sound.Unload();
            m_Loaded.RemoveAt(i);
            freed++;
        }
        if (freed > 0) Debug.Log("Audio: unloaded " + freed + " sounds of clips let go; " + m_Loaded.Count + " sounds and " + openStreams + " streams loaded");
    }

    internal void Forget(RaylibVoice v)
    {
        m_Voices.Remove(v);
        if (v is MusicVoice music) lock (m_MusicLock) m_Music.Remove(music);
    }

    /// <summary>How long closing the sound device may take before the window closes without it.</summary>
    const int CloseTimeoutMs = 3000;

    /// <summary>
    /// Releases every sound and closes the device, on a thread of its own: with the sound server gone (killed, or a
    /// device unplugged) the device's calls may never return, and the window must close all the same.
    /// </summary>
    public void Shutdown()
    {
        if (m_Shut) return;
        m_Shut = true;
        m_Stopping = true;
        var closing = new Thread(Close) { IsBackground = true, Name = "Audio close" };
        closing.Start();
        if (!closing.Join(CloseTimeoutMs))
            Debug.LogError("Audio: the sound device did not close within " + CloseTimeoutMs / 1000 + " s (is the sound server gone?); closing without it");
    }

    void Close()
    {
        m_Feeder?.Join();
        m_Feeder = null;
        for (int i = m_Voices.Count - 1; i >= 0; i--) m_Voices[i].Dispose();
        m_Voices.Clear();
        foreach (var (clip, sound) in m_Loaded)
        {
            sound.Unload();
            if (clip.TryGetTarget(out var held)) held.backendHandle = null;
        }
        m_Loaded.Clear();
        MixClock.Detach();
        Raylib.StopAudioStream(m_KeepAlive);
        Raylib.UnloadAudioStream(m_KeepAlive);
        NativeMemory.Free(m_Silence);
        m_Silence = null;
        Raylib.CloseAudioDevice();
    }
}
