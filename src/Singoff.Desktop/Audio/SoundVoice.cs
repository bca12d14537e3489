using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop.Audio;

/// <summary>
/// A short clip played from samples loaded whole. raylib reports no position for a sound, so the position is counted by
/// the frames' real time; setting it to 0 restarts the sound, other positions only move the count (a sound cannot seek).
/// </summary>
internal sealed class SoundVoice : RaylibVoice
{
    readonly Sound m_Alias;
    bool m_Valid;

    public SoundVoice(RaylibAudioBackend owner, AudioClip clip, LoadedSound source) : base(owner, clip)
    {
        m_Valid = source.valid;
        if (m_Valid) m_Alias = Raylib.LoadSoundAlias(source.sound);
    }

    public override float time
    {
        get => (float)tracked;
        set
        {
            float t = Math.Clamp(value, 0f, clip.length);
            if (m_Valid && playing && t <= 0f)
            {
                Raylib.StopSound(m_Alias);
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
        Raylib.StopSound(m_Alias);
        Raylib.PlaySound(m_Alias);
    }

    public override void Stop()
    {
        playing = false;
        paused = false;
        tracked = 0;
        if (m_Valid) Raylib.StopSound(m_Alias);
    }

    public override void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        if (m_Valid) Raylib.PauseSound(m_Alias);
    }

    public override void Resume()
    {
        if (!paused) return;
        paused = false;
        if (m_Valid) Raylib.ResumeSound(m_Alias);
    }

    internal override void Update(float dt)
    {
        if (!playing || paused) return;
        if (!m_Valid)
        {
            AdvanceTracked(dt);
            return;
        }
        if (Raylib.IsSoundPlaying(m_Alias))
        {
            // The device says when a sound ends. Counted time must not end it: the frame that starts a sound after a
            // slow draw carries that draw in its time, and stopped the sound before the mixer had played any of it.
            tracked = Math.Min(tracked + dt, clip.length);
            return;
        }
        // The device finished the sound.
        if (loop)
        {
            Raylib.PlaySound(m_Alias);
            tracked = 0;
        }
        else Stop();
    }

    protected override void ApplyVolume(float v)
    {
        if (m_Valid) Raylib.SetSoundVolume(m_Alias, v);
    }

    protected override void Release()
    {
        if (!m_Valid) return;
        // From here on the voice keeps time silently: nothing may touch the unloaded alias.
        m_Valid = false;
        Raylib.StopSound(m_Alias);
        Raylib.UnloadSoundAlias(m_Alias);
    }
}
