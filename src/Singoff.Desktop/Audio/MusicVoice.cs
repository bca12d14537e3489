using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop;

/// <summary>A long clip streamed from its file; its position is the stream's own.</summary>
internal sealed class MusicVoice : RaylibVoice
{
    Music m_Music;
    bool m_Valid;

    public MusicVoice(RaylibAudioBackend owner, AudioClip clip) : base(owner, clip)
    {
        m_Music = Raylib.LoadMusicStream(clip.file!);
        m_Valid = Raylib.IsMusicValid(m_Music);
        if (!m_Valid) Debug.LogError(clip.file + ": could not be opened as a music stream; it plays silently");
        else m_Music.Looping = false;
    }

    public override float time
    {
        get => m_Valid && playing ? Raylib.GetMusicTimePlayed(m_Music) : (float)tracked;
        set
        {
            float t = Math.Clamp(value, 0f, clip.length);
            tracked = t;
            if (m_Valid && playing) Raylib.SeekMusicStream(m_Music, t);
        }
    }

    public override void Play()
    {
        playing = true;
        paused = false;
        tracked = 0;
        if (!m_Valid) return;
        Raylib.StopMusicStream(m_Music);
        Raylib.PlayMusicStream(m_Music);
        // Fill the stream's buffers now rather than at the end of the frame.
        Raylib.UpdateMusicStream(m_Music);
    }

    public override void Stop()
    {
        playing = false;
        paused = false;
        tracked = 0;
        if (m_Valid) Raylib.StopMusicStream(m_Music);
    }

    public override void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        if (m_Valid) Raylib.PauseMusicStream(m_Music);
    }

    public override void Resume()
    {
        if (!paused) return;
        paused = false;
        if (m_Valid) Raylib.ResumeMusicStream(m_Music);
    }

    internal override void Update(float dt)
    {
        if (!playing || paused) return;
        if (!m_Valid)
        {
            AdvanceTracked(dt);
            return;
        }
        Raylib.UpdateMusicStream(m_Music);
        if (!Raylib.IsMusicStreamPlaying(m_Music)) Stop(); // reached the end without looping
    }

    protected override void ApplyVolume(float v)
    {
        if (m_Valid) Raylib.SetMusicVolume(m_Music, v);
    }

    protected override void ApplyLoop(bool value)
    {
        if (m_Valid) m_Music.Looping = value;
    }

    protected override void Release()
    {
        if (!m_Valid) return;
        // From here on the voice keeps time silently: nothing may touch the unloaded stream.
        m_Valid = false;
        Raylib.StopMusicStream(m_Music);
        Raylib.UnloadMusicStream(m_Music);
    }
}
