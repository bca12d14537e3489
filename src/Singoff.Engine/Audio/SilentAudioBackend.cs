/*
 * Each voice is a position counter with no sound behind it. CreateVoice registers it in m_Voices,
 * Update moves every registered voice on by the frame time, and Dispose takes it out of the list.
 * After that, or after Shutdown, a voice no longer advances and keeps its last state.
 */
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
        double m_Time;

        public Voice(SilentAudioBackend owner, AudioClip clip)
        {
            m_Owner = owner;
            m_Clip = clip;
        }

        public bool isPlaying => m_Playing && !m_Paused;

        public float time
        {
            get => (float)m_Time;
            set => m_Time = Math.Clamp(value, 0f, m_Clip.length);
        }

        public float volume { get; set; } = 1f;

        public bool loop { get; set; }

        public void Play()
        {
            m_Time = 0;
            m_Playing = true;
            m_Paused = false;
        }

        public void Stop()
        {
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
            double len = m_Clip.length;
            if (m_Time < len) return;
            // The remainder keeps the overshoot, so a 2 s loop that reaches 2.1 s goes on at 0.1
            // s. A zero-length clip stops even when looping, as a remainder by zero would make the
            // position NaN.
            if (loop && len > 0) m_Time %= len;
            else Stop();
        }

        public void Dispose() => m_Owner.m_Voices.Remove(this);
    }
}
