namespace Singoff.Engine;

/// <summary>
/// Plays a clip. Sound runs in real time: the time scale does not slow or pause it, so a paused match pauses its
/// tracks explicitly (<see cref="Pause"/>, <see cref="UnPause"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? m_Clip;
    IAudioVoice? m_Voice;
    AudioClip? m_VoiceClip;
    float m_Volume = 1f;
    bool m_Loop;
    readonly List<IAudioVoice> m_OneShots = new();
    bool m_VoiceSuspended;

    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (m_Clip == value) return;
            m_Clip = value;
            DisposeVoice();
        }
    }

    public float volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(value, 0f, 1f);
            if (m_Voice != null) m_Voice.volume = m_Volume * AudioSystem.masterVolume;
        }
    }

    public bool loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (m_Voice != null) m_Voice.loop = value;
        }
    }

    /// <summary>Plays the clip when the source wakes.</summary>
    public bool playOnAwake;

    public bool isPlaying => m_Voice != null && m_Voice.isPlaying;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float time
    {
        get => m_Voice?.time ?? 0f;
        set { if (m_Voice != null) m_Voice.time = value; }
    }

    protected override void Awake()
    {
        AudioSystem.AddSource(this);
        if (playOnAwake && m_Clip != null) Play();
    }

    /// <summary>Pauses the clip and the one-shots that play; true when anything was playing.</summary>
    internal bool SuspendPlayback()
    {
        bool any = false;
        if (m_Voice != null && m_Voice.isPlaying) { m_Voice.Pause(); m_VoiceSuspended = true; any = true; }
        foreach (var v in m_OneShots)
            if (v.isPlaying) { v.Pause(); any = true; }
        return any;
    }

    internal void ResumePlayback()
    {
        if (m_VoiceSuspended) m_Voice?.Resume();
        m_VoiceSuspended = false;
        foreach (var v in m_OneShots) v.Resume();
    }

    /// <summary>Plays the clip from the start, whenever the device first takes it.</summary>
    public void Play() => Start(null);

    /// <summary>
    /// Plays the clip from <paramref name="seconds"/> in, as of this frame's time: a sound due before the update that
    /// starts it starts as far into the clip as it is late, and a device that takes it only at its next mix starts it
    /// that much further in, so that it is heard where it was meant to be (see <see cref="IAudioVoice.PlayFrom"/>).
    /// </summary>
    public void PlayFrom(float seconds) => Start(seconds);

    void Start(float? from)
    {
        if (m_Clip == null) return;
        if (m_Voice == null || m_VoiceClip != m_Clip)
        {
            DisposeVoice();
            m_Voice = AudioSystem.backend.CreateVoice(m_Clip);
            m_VoiceClip = m_Clip;
        }
        m_Voice.volume = m_Volume * AudioSystem.masterVolume;
        m_Voice.loop = m_Loop;
        if (from is float seconds) m_Voice.PlayFrom(seconds);
        else m_Voice.Play();
    }

    public void Stop() => m_Voice?.Stop();

    /// <summary>Pauses; <see cref="UnPause"/> goes on from the same position.</summary>
    public void Pause() => m_Voice?.Pause();

    public void UnPause() => m_Voice?.Resume();

    /// <summary>Plays a clip over whatever this source plays, without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
            if (!m_OneShots[i].isPlaying) { m_OneShots[i].Dispose(); m_OneShots.RemoveAt(i); }
        var v = AudioSystem.backend.CreateVoice(oneShot);
        v.volume = Math.Clamp(volumeScale * m_Volume, 0f, 1f) * AudioSystem.masterVolume;
        v.Play();
        m_OneShots.Add(v);
    }

    void DisposeVoice()
    {
        m_Voice?.Dispose();
        m_Voice = null;
        m_VoiceClip = null;
    }

    protected override void OnDestroy()
    {
        AudioSystem.RemoveSource(this);
        DisposeVoice();
        foreach (var v in m_OneShots) v.Dispose();
        m_OneShots.Clear();
    }
}
