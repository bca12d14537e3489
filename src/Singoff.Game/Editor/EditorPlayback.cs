using Singoff.Engine;
using Singoff.Game.Music;

namespace Singoff.Game.Editor;

/// <summary>
/// Plays the track from any beat at 0.25x, 0.5x, 0.75x or 1x with its pitch kept (stretched as practice mode's
/// tracks are, and kept in the same cache), clicks on the notes (<see cref="hitClicks"/>) and on every beat of the
/// tempo map (<see cref="metronome"/>, a higher click on each measure's first), and gives the playhead each frame
/// (<see cref="beat"/>). A click is handed to the sound device a little before the playhead reaches it, to begin
/// exactly at its time (as the match's countdown cues are), rather than with the first frame past it. The playhead follows the track's played time, and counts on by the
/// frame's time while the sound device has not moved it (it reports in buffers) or before the track starts. Add it
/// to an object and call <see cref="Setup"/>; its frames allocate nothing.
/// </summary>
public sealed class EditorPlayback : Behaviour
{
    /// <summary>The rates offered.</summary>
    public static readonly double[] Rates = [0.25, 0.5, 0.75, 1.0];

    const float ClickVolume = 0.6f;

    // Seconds ahead of its time that a click is handed to the device, behind silence up to it: more than a device's
    // mix (18.75 ms under PulseAudio), so the mix its time falls in already holds it.
    const double ClickLead = 0.03;

    // Note clicks taken in turn: two within one lead of each other are both handed over before the first sounds.
    const int HitVoices = 3;

    // A voice that stopped this close to its end (or back at 0) has ended; one stopped elsewhere is held.
    const float EndSlackSeconds = 0.25f;

    EditorChart? m_Chart;
    AudioClip? m_Track;
    AudioSource? m_Music, m_Beat, m_Measure;
    readonly AudioSource?[] m_Hits = new AudioSource?[HitVoices];
    int m_NextHit;
    Task<AudioClip?>? m_Making;
    bool m_Playing, m_VoiceStarted;
    double m_Song, m_Rate = 1.0, m_ClickedTo;
    float m_LastVoiceTime;

    /// <summary>Clicks on the notes the playhead passes.</summary>
    public bool hitClicks = true;

    /// <summary>Clicks on every beat, following the tempo map.</summary>
    public bool metronome;

    /// <summary>Raised for every click sounded (also with no sound device).</summary>
    public event Action<PlaybackClick>? clicked;

    /// <summary>Playing, or waiting for the track at its rate to be made.</summary>
    public bool isPlaying => m_Playing;

    /// <summary>The track at the rate asked for is being made: the playhead waits.</summary>
    public bool isLoading => m_Making != null;

    public double rate => m_Rate;

    /// <summary>The playhead, in the track's seconds.</summary>
    public double songSeconds => m_Song;

    /// <summary>The playhead, in beats of the chart's tempo map.</summary>
    public double beat => m_Chart?.tempo.MsToBeat(m_Song * 1000) ?? 0;

    /// <summary>Why the last start plays at 1x: its track could not be stretched. Null otherwise.</summary>
    public string? error { get; private set; }

    /// <summary>Plays <paramref name="track"/> (null: none, the playhead runs alone) for <paramref name="chart"/>.</summary>
    public void Setup(EditorChart chart, AudioClip? track)
    {
        Stop();
        m_Chart = chart;
        m_Track = track;
        m_Music ??= gameObject.AddComponent<AudioSource>();
        for (int i = 0; i < HitVoices; i++) m_Hits[i] ??= Clicker(EditorClicks.Hit());
        m_Beat ??= Clicker(EditorClicks.Beat(false));
        m_Measure ??= Clicker(EditorClicks.Beat(true));
    }

    AudioSource Clicker(AudioClip clip)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = ClickVolume;
        return source;
    }

    /// <summary>Plays from <paramref name="fromBeat"/> at <paramref name="atRate"/> (one of <see cref="Rates"/>).</summary>
    /// <exception cref="EditorException">The rate is not offered, or <see cref="Setup"/> was not called.</exception>
    public void Play(double fromBeat, double atRate)
    {
        if (m_Chart == null) throw new EditorException("the playback has no chart: call Setup first");
        if (Array.IndexOf(Rates, atRate) < 0) throw new EditorException("no playback at " + EditorChart.Number(atRate) + "x (0.25, 0.5, 0.75 or 1)");
        Stop();
        m_Rate = atRate;
        error = null;
        m_Song = m_Chart.tempo.BeatToMs(fromBeat) / 1000;
        // A note or a beat right at the start sounds too.
        m_ClickedTo = fromBeat - 1e-9;
        m_Playing = true;
        if (m_Track != null) m_Making = PracticeAudio.GetAt(m_Track, atRate);
    }

    /// <summary>Stops; the playhead stays where it is.</summary>
    public void Stop()
    {
        m_Playing = false;
        m_Making = null;
        m_VoiceStarted = false;
        m_Music?.Stop();
    }

    /// <summary>Puts the playhead at <paramref name="toBeat"/>; playing goes on from there.</summary>
    public void Seek(double toBeat)
    {
        if (m_Chart == null) return;
        if (m_Playing && m_Making == null) Play(toBeat, m_Rate);
        else
        {
            m_Song = m_Chart.tempo.BeatToMs(toBeat) / 1000;
            m_ClickedTo = toBeat - 1e-9;
        }
    }

    protected override void Update()
    {
        if (!m_Playing || m_Chart == null) return;
        if (m_Making != null)
        {
            if (!m_Making.IsCompleted) return;
            TakeStretched();
            // The voice begins at the playhead with this frame: both move on from the next.
            if (m_VoiceStarted)
            {
                Clicks(ClickLead);
                return;
            }
        }
        double dt = Time.unscaledDeltaTime;
        double before = m_Song;
        var music = m_Music!;
        if (m_VoiceStarted)
        {
            if (!music.isPlaying)
            {
                // Held mid-track (the game's sound paused with the window): the playhead waits for it.
                if (music.time > 0 && music.time < music.clip!.length - EndSlackSeconds) return;
                // The track has ended: the playhead stays on its end.
                m_Song = Math.Max(before, music.clip!.length * m_Rate);
                Clicks(0);
                Stop();
                return;
            }
            float t = music.time;
            if (t != m_LastVoiceTime) m_Song = t * m_Rate;
            else m_Song += dt * m_Rate;
            m_LastVoiceTime = t;
        }
        else
        {
            m_Song += dt * m_Rate;
            if (music.clip != null && m_Song >= 0) StartVoice();
        }
        // A device that reports a little late never takes the playhead back.
        if (m_Song < before) m_Song = before;
        Clicks(ClickLead);
    }

    void TakeStretched()
    {
        var task = m_Making!;
        m_Making = null;
        AudioClip? clip = TaskResults.Done(task);
        if (clip == null && m_Rate != 1.0)
        {
            error = "the track could not be stretched to " + EditorChart.Number(m_Rate) + "x; it plays at 1x";
            Debug.LogError("Editor: " + error);
            m_Rate = 1.0;
            clip = m_Track;
        }
        m_Music!.clip = clip;
        if (clip != null && m_Song >= 0) StartVoice();
    }

    void StartVoice()
    {
        var music = m_Music!;
        float at = (float)(m_Song / m_Rate);
        if (at >= music.clip!.length)
        {
            Stop();
            return;
        }
        music.Play();
        music.time = at;
        m_LastVoiceTime = music.time;
        m_VoiceStarted = true;
    }

    // The notes and beats the playhead reaches within lead seconds from now, each begun at its own time.
    void Clicks(double lead)
    {
        var chart = m_Chart!;
        double now = chart.tempo.MsToBeat((m_Song + lead * m_Rate) * 1000);
        if (now <= m_ClickedTo) return;
        if (hitClicks)
        {
            var notes = chart.notes;
            double last = double.NaN;
            for (int i = chart.IndexAtBeat(m_ClickedTo); i < notes.Count && notes[i].beat <= now; i++)
            {
                // The notes of a chord click once.
                if (notes[i].beat <= m_ClickedTo || notes[i].beat == last) continue;
                last = notes[i].beat;
                Sound(m_Hits[m_NextHit]!, false, last);
                m_NextHit = (m_NextHit + 1) % HitVoices;
            }
        }
        if (metronome)
            for (double b = Math.Floor(m_ClickedTo) + 1; b <= now; b++)
                Sound(b % Snap.BeatsPerMeasure == 0 ? m_Measure! : m_Beat!, true, b);
        m_ClickedTo = now;
    }

    void Sound(AudioSource source, bool onBeat, double at)
    {
        // Below 0: that long after this frame; above: a long frame ran past it, and it starts that far in.
        double due = m_Chart!.tempo.BeatToMs(at) / 1000;
        source.PlayFrom((float)((m_Song - due) / m_Rate));
        clicked?.Invoke(new PlaybackClick(onBeat, at, m_Song));
    }

    protected override void OnDestroy() => Stop();
}
