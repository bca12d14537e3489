using Singoff.Engine;

namespace Singoff.Desktop.Audio;

/// <summary>
/// What music and sound voices share: play state, volume, loop, and a position kept by the frames' real time for
/// the cases raylib cannot report one (a sound, or a clip that failed to load and plays silently).
/// </summary>
internal abstract class RaylibVoice : IAudioVoice
{
    readonly RaylibAudioBackend m_Owner;
    float m_Volume = 1f;
    bool m_Loop;
    bool m_Disposed;

    protected RaylibVoice(RaylibAudioBackend owner, AudioClip clip)
    {
        m_Owner = owner;
        this.clip = clip;
    }

    protected AudioClip clip { get; }

    protected RaylibAudioBackend owner => m_Owner;

    protected bool playing;
    protected bool paused;

    /// <summary>Seconds since the start, counted by frames.</summary>
    protected double tracked;

    public virtual bool isPlaying => playing && !paused;

    public float volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume(m_Volume);
        }
    }

    public bool loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            ApplyLoop(value);
        }
    }

    public abstract float time { get; set; }

    public abstract void Play();

    public abstract void PlayFrom(float seconds);

    public abstract void Stop();

    public abstract void Pause();

    public abstract void Resume();

    internal abstract void Update(float dt);

    protected abstract void ApplyVolume(float v);

    protected virtual void ApplyLoop(bool value) { }

    protected abstract void Release();

    /// <summary>Advances the counted position like the silent backend does: stops at the end, or wraps when looping.</summary>
    protected void AdvanceTracked(float dt)
    {
        tracked += dt;
        double len = clip.length;
        if (tracked < len) return;
        if (m_Loop && len > 0) tracked %= len;
        else Stop();
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Release();
        m_Owner.Forget(this);
    }
}
