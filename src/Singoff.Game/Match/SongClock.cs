namespace Singoff.Game.Match;

/// <summary>
/// The song's clock: where the note timeline began (the countdown), when the music started on it, and the music's
/// time since then, counted from the engine's game time in double (float frame times summed over a long song drift
/// from the music by milliseconds: 11 ms over two minutes at 60 frames a second).
/// <para>
/// Each <see cref="Start"/>, <see cref="Resume"/> and <see cref="Seek"/> (and each time the stream itself starts
/// playing again) arms one snap: as soon as the stream's played time moves, the clock takes it once, since a sound
/// device is first heard when its mixer takes the first frames, up to a device period after the call. A stream that
/// does not move within <see cref="MaxStreamStartLag"/>, or jumps further than that, leaves the clock on its own count.
/// While both run, the largest gap between the clock and the stream is kept in <see cref="maxDriftMs"/>.
/// </para>
/// The clock reads nothing global: its owner passes each frame's game time, frame number and frame time to
/// <see cref="Tick"/>.
/// </summary>
public sealed class SongClock
{
    /// <summary>Seconds of a stream's end during which its played time is not compared with the clock.</summary>
    public const float DriftTailSeconds = 0.1f;

    /// <summary>The longest a sound device may take to start a stream for the clock to take the stream's time.</summary>
    public const float MaxStreamStartLag = 0.25f;

    /// <summary>The stream followed and measured; null runs the clock on its own.</summary>
    public ISongStream? stream;

    /// <summary>Music seconds per second of game time (1: as written).</summary>
    public double rate = 1.0;

    /// <summary>Seconds the song plays, counted from the start of its music.</summary>
    public float length;

    double m_Time;
    bool m_Running, m_Paused;
    double m_ReadAt;
    int m_ReadFrame;

    // The stream played when the clock last advanced: its first frame of play is not measured.
    bool m_StreamWasPlaying;
    // Its played time then, and whether it has since come back to its start (its end, see MeasureDrift).
    float m_StreamLastTime;
    bool m_StreamEnded;

    // The armed snap: the stream's time when it was armed, and game seconds waited since.
    bool m_OnStream;
    float m_StreamStoodAt;
    double m_WaitedForStream;

    /// <summary>Seconds of music since it started (0 before it).</summary>
    public double time => m_Time;

    /// <summary>The music has started and not been stopped (a paused clock still runs).</summary>
    public bool isRunning => m_Running;

    public bool isPaused => m_Paused;

    /// <summary>More than <see cref="length"/> seconds of music have passed: the song is over.</summary>
    public bool isPastEnd => length < m_Time;

    /// <summary>Game time at which the note timeline (the countdown) began.</summary>
    public double timelineStartedAt { get; private set; }

    /// <summary>Game seconds from the timeline's start to the music's, or null before the music.</summary>
    public double? musicStartedAt { get; private set; }

    /// <summary>The largest gap, in milliseconds, between the clock and the stream's played time since the music
    /// started; 0 at its start, null before it.</summary>
    public double? maxDriftMs { get; private set; }

    /// <summary>Stops the clock at 0 and forgets the music's start and its drift.</summary>
    public void Reset()
    {
        Stop();
        m_Time = 0;
        musicStartedAt = null;
        maxDriftMs = null;
    }

    /// <summary>The note timeline begins at game time <paramref name="now"/>; the music has not started yet.</summary>
    public void BeginTimeline(double now)
    {
        timelineStartedAt = now;
        musicStartedAt = null;
        maxDriftMs = null;
    }

    /// <summary>
    /// The music starts at game time <paramref name="now"/> of frame <paramref name="frame"/>, from <see cref="time"/>
    /// (0 after <see cref="Reset"/>, or where a <see cref="Seek"/> put it).
    /// </summary>
    public void Start(double now, int frame) => StartAt(now, now, frame);

    /// <summary>
    /// The music started at game time <paramref name="due"/>, seen by the frame at <paramref name="now"/> (no
    /// earlier): the clock is placed on the timeline at <paramref name="due"/> and has run from there to now, as the
    /// stream, started that far in, has.
    /// </summary>
    public void StartAt(double due, double now, int frame)
    {
        due = Math.Min(due, now);
        m_Running = true;
        m_Paused = false;
        m_Time += (now - due) * rate;
        m_ReadAt = now;
        m_ReadFrame = frame;
        musicStartedAt = due - timelineStartedAt;
        maxDriftMs = 0;
        ArmSnap();
    }

    public void Stop()
    {
        m_Running = false;
        m_Paused = false;
    }

    /// <summary>Holds the music's time where it is until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (m_Running) m_Paused = true;
    }

    /// <summary>Counts on from game time <paramref name="now"/> of frame <paramref name="frame"/>.</summary>
    public void Resume(double now, int frame)
    {
        if (!m_Paused) return;
        m_Paused = false;
        m_ReadAt = now;
        m_ReadFrame = frame;
        ArmSnap();
    }

    /// <summary>Puts the music at <paramref name="seconds"/>; the stream, seeked by its owner, is taken again once it moves.</summary>
    public void Seek(double seconds)
    {
        m_Time = seconds;
        ArmSnap();
    }

    /// <summary>
    /// Advances the music by the game time since the last tick (after frames the clock did not see, only this frame's
    /// own <paramref name="deltaTime"/>), times <see cref="rate"/>, follows the stream's start and measures the drift.
    /// </summary>
    public void Tick(double now, int frame, float deltaTime)
    {
        if (!m_Running) return;
        double elapsed = m_ReadFrame == frame - 1 ? now - m_ReadAt : deltaTime;
        m_ReadAt = now;
        m_ReadFrame = frame;
        if (m_Paused) return;
        m_Time += elapsed * rate;
        FollowStreamStart(elapsed);
        MeasureDrift();
    }

    // The next tick sees the stream as if it had just started.
    void ArmSnap() => m_StreamWasPlaying = false;

    void FollowStreamStart(double elapsed)
    {
        var s = stream;
        if (s == null || !s.isPlaying) return;
        float t = s.time;
        if (!m_StreamWasPlaying)
        {
            m_OnStream = false;
            m_StreamStoodAt = t;
            m_WaitedForStream = 0;
            return;
        }
        if (m_OnStream) return;
        m_WaitedForStream += elapsed;
        if (t == m_StreamStoodAt)
        {
            // A stream that never moves is measured from here, so its drift shows.
            if (m_WaitedForStream > MaxStreamStartLag) m_OnStream = true;
            return;
        }
        m_OnStream = true;
        // Under a millisecond is the float's rounding, not a late start (the silent backend moves with the clock); a
        // jump further than the longest wait is a seek or a broken stream: the clock keeps its own count for both.
        double lag = Math.Abs(t - m_Time);
        if (lag >= 0.001 && lag < MaxStreamStartLag) m_Time = t;
    }

    /// <summary>
    /// Compares the clock with the stream's played time. Left out: ticks where the stream does not play (paused,
    /// stopped, or ended before the clock, a stream whose time went back to its start at its end included), the ticks
    /// after it started, resumed or was seeked until it is heard, and its last <see cref="DriftTailSeconds"/>, where
    /// a device stream's position, counted in whole buffers, jumps while its last, partly filled buffer plays.
    /// </summary>
    void MeasureDrift()
    {
        var s = stream;
        bool playing = s != null && s.isPlaying;
        if (!playing || !m_StreamWasPlaying) m_StreamEnded = false;
        else if (s!.time < MaxStreamStartLag && m_StreamLastTime >= MaxStreamStartLag + s.time)
        {
            // Back at its start without a stop: a device stream that reached its end (raylib resets it there, and its
            // voice says it stopped only at the next frame). The rest of the song is not the stream's to measure.
            m_StreamEnded = true;
        }
        if (playing && m_StreamWasPlaying && m_OnStream && !m_StreamEnded && m_Time < s!.length - DriftTailSeconds)
        {
            double drift = Math.Abs(m_Time - s.time) * 1000.0;
            if (maxDriftMs is not double max || drift > max) maxDriftMs = drift;
        }
        m_StreamWasPlaying = playing;
        m_StreamLastTime = playing ? s!.time : 0f;
    }
}
