using System.Runtime.InteropServices;
using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop.Audio;

/// <summary>
/// A short clip played from samples loaded whole. raylib reports no position for a sound, so the position is counted by
/// the frames' real time; setting it to 0 restarts the sound, other positions only move the count (a sound cannot seek).
/// </summary>
/// <remarks>
/// raylib cannot start a sound part way in, nor between two mixes, so a clip made in memory that is played from a
/// position plays a copy of its samples from there (or, asked to start a little after the frame, behind that much
/// silence), loaded for that play and unloaded at the next: a few per match, the countdown's cues. A clip read from a
/// file always starts at its beginning, at the next mix.
/// </remarks>
internal sealed unsafe class SoundVoice : RaylibVoice
{
    readonly Sound m_Alias;
    bool m_Valid;
    // The samples from a start position on, while they are what plays.
    Sound m_Cut;
    bool m_HasCut;

    public SoundVoice(RaylibAudioBackend owner, AudioClip clip, LoadedSound source) : base(owner, clip)
    {
        m_Valid = source.valid;
        if (m_Valid) m_Alias = Raylib.LoadSoundAlias(source.sound);
    }

    Sound current => m_HasCut ? m_Cut : m_Alias;

    public override float time
    {
        get => (float)tracked;
        set
        {
            float t = Math.Clamp(value, 0f, clip.length);
            if (m_Valid && playing && t <= 0f)
            {
                Raylib.StopSound(current);
                DropCut();
                Raylib.PlaySound(m_Alias);
                if (paused) Raylib.PauseSound(m_Alias);
            }
            tracked = t;
        }
    }

    public override void Play()
    {
        playing = true;
        paused = false;
        tracked = 0;
        if (!m_Valid) return;
        Raylib.StopSound(current);
        DropCut();
        Raylib.PlaySound(m_Alias);
    }

    public override void PlayFrom(float seconds)
    {
        playing = true;
        paused = false;
        tracked = Math.Clamp(seconds, 0f, clip.length);
        if (!m_Valid) return;
        Raylib.StopSound(current);
        DropCut();
        var samples = clip.samples;
        for (int attempt = 0; attempt < 3 && samples != null; attempt++)
        {
            // Frames of the clip to leave out (a late start), or of silence to put in front (an early one).
            double from = seconds + owner.LeadToNextMix(out long mixes);
            long skip = (long)Math.Round(from * clip.frequency);
            if (skip == 0) break;
            // Its whole length late: nothing of it is left to hear.
            if (skip >= clip.sampleFrames) return;
            m_Cut = Cut(samples, skip);
            m_HasCut = Raylib.IsSoundValid(m_Cut);
            if (!m_HasCut || MixClock.mixes == mixes) break;
            // A mix came while the copy was made: it would start a mix later than reckoned.
            DropCut();
        }
        Raylib.SetSoundVolume(current, volume);
        Raylib.PlaySound(current);
    }

    // The clip's samples from frame skip on, or after -skip frames of silence; raylib copies them into the sound.
    Sound Cut(float[] samples, long skip)
    {
        int ch = clip.channels;
        long frames = clip.sampleFrames - skip;
        float* data = (float*)NativeMemory.AllocZeroed((nuint)(frames * ch), sizeof(float));
        try
        {
            long from = Math.Max(skip, 0), to = Math.Max(-skip, 0);
            new ReadOnlySpan<float>(samples, (int)(from * ch), (int)((clip.sampleFrames - from) * ch))
                .CopyTo(new Span<float>(data + to * ch, (int)((frames - to) * ch)));
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)ch, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(data); }
    }

    void DropCut()
    {
        if (!m_HasCut) return;
        m_HasCut = false;
        Raylib.StopSound(m_Cut);
        Raylib.UnloadSound(m_Cut);
        m_Cut = default;
    }

    public override void Stop()
    {
        playing = false;
        paused = false;
        tracked = 0;
        if (!m_Valid) return;
        Raylib.StopSound(current);
        DropCut();
    }

    public override void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        if (m_Valid) Raylib.PauseSound(current);
    }

    public override void Resume()
    {
        if (!paused) return;
        paused = false;
        if (m_Valid) Raylib.ResumeSound(current);
    }

    internal override void Update(float dt)
    {
        if (!playing || paused) return;
        if (!m_Valid)
        {
            AdvanceTracked(dt);
            return;
        }
        if (Raylib.IsSoundPlaying(current))
        {
            // The device says when a sound ends. Counted time must not end it: the frame that starts a sound after a
            // slow draw carries that draw in its time, and stopped the sound before the mixer had played any of it.
            tracked = Math.Min(tracked + dt, clip.length);
            return;
        }
        // The device finished the sound.
        if (loop)
        {
            DropCut();
            Raylib.PlaySound(m_Alias);
            tracked = 0;
        }
        else Stop();
    }

    protected override void ApplyVolume(float v)
    {
        if (!m_Valid) return;
        Raylib.SetSoundVolume(m_Alias, v);
        if (m_HasCut) Raylib.SetSoundVolume(m_Cut, v);
    }

    protected override void Release()
    {
        if (!m_Valid) return;
        // From here on the voice keeps time silently: nothing may touch the unloaded alias.
        m_Valid = false;
        DropCut();
        Raylib.StopSound(m_Alias);
        Raylib.UnloadSoundAlias(m_Alias);
    }
}
