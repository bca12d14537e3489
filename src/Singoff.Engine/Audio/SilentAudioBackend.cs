namespace Singoff.Engine;

/// <summary>
/// Sound without a device: voices keep their position by the frames' real time and stop at the clip's end,
/// so the game behaves as with sound (headless runs, and machines with no sound device).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<Voice> m_Voices = new();

    public string name => "silent";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip);
        m_Voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < m_Voices.Count; i++) m_Voices[i].Advance(unscaledDelta);
    }

    public void Shutdown() => m_Voices.Clear();

    sealed class Voice : IAudioVoice
    {
        readonly SilentAudioBackend m_Owner;
        readonly AudioClip m_Clip;
        bool m_Playing;
        bool m_Paused;
        // Below 0 while a start asked for after the frame is still to come.
        double m_Time;
        // Started for a moment after its frame, not reached yet: not playing.
        bool m_Pending;

        public Voice(SilentAudioBackend owner, AudioClip clip)
        {
            m_Owner = owner;
            m_Clip = clip;
        }

        public bool isPlaying => m_Playing && !m_Paused && !m_Pending;

        public float time
        {
            get => (float)Math.Max(m_Time, 0);
            set => m_Time = Math.Clamp(value, 0f, m_Clip.length);
        }

        public float volume { get; set; } = 1f;

        public bool loop { get; set; }

        public void Play() => PlayFrom(0f);

        public void PlayFrom(float seconds)
        {
            m_Time = Math.Min(seconds, m_Clip.length);
            m_Playing = true;
            m_Paused = false;
            m_Pending = m_Time < 0;
        }

        public void Stop()
        {
            m_Pending = false;
            m_Playing = false;
            m_Paused = false;
            m_Time = 0;
        }

        public void Pause()
        {
            if (m_Playing) m_Paused = true;
        }

        /// <summary>
        /// Only lifts a pause: a stopped or finished voice has m_Playing false and stays silent, so
        /// AudioSource can resume all its one-shots without checking them.
        /// </summary>
        public void Resume() => m_Paused = false;

        internal void Advance(float dt)
        {
            if (!m_Playing || m_Paused) return;
            m_Time += dt;
            // Each frame counts the time up to the next (a voice started in a frame has played that frame's time by
            // the next), so a start due after this frame is reached once the count is past 0, beyond float rounding.
            if (m_Pending)
            {
                if (m_Time <= 1e-6) return;
                m_Pending = false;
            }
            double len = m_Clip.length;
            if (m_Time < len) return;
            if (loop && len > 0) m_Time %= len;
            else Stop();
        }

        public void Dispose() => m_Owner.m_Voices.Remove(this);
    }
}
