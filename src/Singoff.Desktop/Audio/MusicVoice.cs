using System.Diagnostics;
using Raylib_cs;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Audio;

/// <summary>
/// A long clip streamed from its file; its position is the stream's own. The backend's feeder thread keeps the stream
/// filled, so every call into it holds the backend's music lock.
/// </summary>
/// <remarks>
/// raylib counts the frames the mixer has taken, so the count moves in the device's periods (18.75 ms under
/// PulseAudio), and the period just taken starts to play when it is taken. The feeder notes when the count moved;
/// the reported time is the start of that last step, run on with the real clock, never further than the step's end:
/// a stream that stalls still stops, and a stream not yet taken from stands at its start.
/// <para>
/// Every start from a position (a play from a place, a seek) fills the stream's buffers from that place
/// and only then lets it play, from as much further in as the device's next mix lies after the frame's time (see
/// <see cref="MixClock"/>), so that it is heard at the position asked for as of that frame.
/// </para>
/// <para>
/// The frames in front of the sound (<see cref="AudioClip.startDelayFrames"/>: an MP3's encoder and decoder delay)
/// are skipped by a seek when the stream starts, and the reported time is the stream's less them, so time 0 is the
/// sound's first sample, as for the other formats.
/// </para>
/// </remarks>
internal sealed class MusicVoice : RaylibVoice
{
    // Frames per half of the stream's buffer (about 93 ms at 44.1 kHz): room for the feeder to be late under load.
    const int StreamBufferFrames = 4096;
    // A step longer than this is a seek or a stall caught up, not a period.
    const double LongestStep = 0.1;

    readonly object m_Lock;
    // Seconds of the decoded stream in front of the sound.
    readonly float m_Skip;
    Music m_Music;
    bool m_Valid;
    // The played time as raylib last reported it, when the feeder saw it change, and the size of that change.
    float m_Played;
    long m_PlayedAt;
    double m_Step;
    // Where the stream was heard when it was paused.
    float m_PausedTime;
    // A start after the next mix, waiting for the feeder: the moment (Stopwatch seconds) its position 0 is due.
    bool m_Waiting, m_PausedWaiting;
    double m_WaitingFor;
    // The stream reached its end and stopped itself, seen by the feeder: raylib then puts its played time back to 0,
    // so from here until the frames' Update stops the voice, the voice reports where it was heard last, not playing.
    volatile bool m_Ended;

    public MusicVoice(RaylibAudioBackend owner, AudioClip clip) : base(owner, clip)
    {
        m_Lock = owner.musicLock;
        m_Skip = (float)((double)clip.startDelayFrames / clip.frequency);
        if (FlacCache.PlayableFile(clip) is not { } file) return;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        m_Music = Raylib.LoadMusicStream(file);
        m_Valid = Raylib.IsMusicValid(m_Music);
        // The clip may have moved to its cache file (and the old one gone) between reading its path and opening it.
        if (!m_Valid && clip.file != null && !string.Equals(clip.file, file, StringComparison.Ordinal) && FlacCache.PlayableFile(clip) is { } moved)
        {
            m_Music = Raylib.LoadMusicStream(moved);
            m_Valid = Raylib.IsMusicValid(m_Music);
        }
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!m_Valid) Debug.LogError(clip.file + ": could not be opened as a music stream; it plays silently");
        else m_Music.Looping = false;
    }

    public override bool isPlaying => base.isPlaying && !m_Ended;

    public override float time
    {
        get
        {
            lock (m_Lock)
            {
                if (!m_Valid || !playing) return (float)tracked;
                return paused ? m_PausedTime : Heard();
            }
        }
        set
        {
            float t = Math.Clamp(value, 0f, clip.length);
            lock (m_Lock)
            {
                tracked = t;
                if (m_Valid && playing)
                {
                    // A paused stream reports where it stood; after a seek that is the new place, and its resume
                    // lines it up with the next mix.
                    if (paused) m_PausedTime = t;
                    else StartAt(owner.frameSeconds - t);
                }
            }
        }
    }

    public override void Play()
    {
        lock (m_Lock)
        {
            playing = true;
            paused = false;
            m_Ended = false;
            tracked = 0;
            if (!m_Valid) return;
            Raylib.StopMusicStream(m_Music);
            if (m_Skip > 0) SeekStream(0f);
            // Fill the stream's buffers now rather than at the feeder's next pass.
            Raylib.UpdateMusicStream(m_Music);
            Raylib.PlayMusicStream(m_Music);
            m_Waiting = false;
            Restart(m_Skip);
        }
    }

    public override void PlayFrom(float seconds)
    {
        lock (m_Lock)
        {
            playing = true;
            paused = false;
            m_Ended = false;
            tracked = Math.Clamp(seconds, 0f, clip.length);
            if (m_Valid) StartOrWait(owner.frameSeconds - seconds);
        }
    }

    /// <summary>
    /// Starts the stream so that its position 0 lies at <paramref name="zeroAt"/> (<see cref="Stopwatch"/> seconds):
    /// at once, as far in as the next mix lies after that moment, when the next mix is the one nearest to it or a
    /// later one; otherwise the feeder starts it just after the mix before the one nearest (see <see cref="Feed"/>).
    /// </summary>
    void StartOrWait(double zeroAt)
    {
        if (MixClock.NextMix(out double next, out double period, out _) && next < zeroAt - period / 2)
        {
            Raylib.StopMusicStream(m_Music);
            m_WaitingFor = zeroAt;
            m_Waiting = true;
            Restart(m_Skip);
            return;
        }
        StartAt(zeroAt);
    }

    // A waiting start is made once the next mix is the one nearest its moment; the frames try too, as the feeder can be
    // held off the processor for a whole mix on a loaded machine. Under the music lock.
    bool StartIfDue()
    {
        if (MixClock.NextMix(out double next, out double period, out _) && next < m_WaitingFor - period / 2) return false;
        StartAt(m_WaitingFor);
        return true;
    }

    /// <summary>
    /// (Re)starts the stream from where its position 0 at <paramref name="zeroAt"/> puts it when the device's next mix
    /// begins (where the frame's time would, when the device's pace is not known yet). The buffers are filled before
    /// the stream is let play, and filled again when a mix came while they were: the stream would then be first taken
    /// a mix later. The place is the one the decoder found, which for a QOA file is the start of its frame of 5,120
    /// samples: it is what the voice then reports, and the song clock follows.
    /// </summary>
    void StartAt(double zeroAt)
    {
        m_Waiting = false;
        float at = 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            double from = MixClock.NextMix(out double next, out _, out long mixes) ? next : owner.frameSeconds;
            at = (float)Math.Clamp(from - zeroAt, 0, clip.length);
            // Stopped, both halves of the buffer count as spent, so the fill below takes both from the new place.
            Raylib.StopMusicStream(m_Music);
            SeekStream(at);
            // Where the decoder landed, which raylib's played time counts on from.
            at = Raylib.GetMusicTimePlayed(m_Music) - m_Skip;
            Raylib.UpdateMusicStream(m_Music);
            if (MixClock.mixes == mixes) break;
        }
        Raylib.PlayMusicStream(m_Music);
        Restart(at + m_Skip);
    }

    // The sound's time, the skipped frames taken off the stream's.
    float Heard()
    {
        double since = Stopwatch.GetElapsedTime(m_PlayedAt).TotalSeconds;
        return (float)Math.Max(m_Played - m_Step + Math.Min(since, m_Step) - m_Skip, 0);
    }

    // raylib turns the seconds into frames by truncation: half a frame more lands on the frame meant.
    void SeekStream(float t) => Raylib.SeekMusicStream(m_Music, (float)(t + m_Skip + 0.5 / clip.frequency));

    // Until the mixer takes its first frames from here, the position stands still.
    void Restart(float played)
    {
        m_Played = played;
        m_PlayedAt = Stopwatch.GetTimestamp();
        m_Step = 0;
    }

    public override void Stop()
    {
        lock (m_Lock)
        {
            playing = false;
            paused = false;
            m_Ended = false;
            tracked = 0;
            m_Waiting = false;
            if (m_Valid) Raylib.StopMusicStream(m_Music);
        }
    }

    public override void Pause()
    {
        lock (m_Lock)
        {
            if (!playing || paused) return;
            paused = true;
            if (!m_Valid) return;
            m_PausedTime = Heard();
            // A start still waiting is made on resume instead, from where it stands.
            m_PausedWaiting = m_Waiting;
            m_Waiting = false;
            Raylib.PauseMusicStream(m_Music);
        }
    }

    public override void Resume()
    {
        lock (m_Lock)
        {
            if (!paused) return;
            paused = false;
            if (!m_Valid) return;
            // Goes on from where the mixer had taken it to (the song clock takes the stream's time once it moves);
            // a stream paused before its start begins where the pause left it.
            if (m_PausedWaiting) StartAt(owner.frameSeconds - m_PausedTime);
            else Raylib.ResumeMusicStream(m_Music);
            m_PausedWaiting = false;
            Restart(Raylib.GetMusicTimePlayed(m_Music));
        }
    }

    /// <summary>
    /// Starts a stream waiting for its moment once the next mix is the one nearest to it, then refills the stream's
    /// spent buffers; on the feeder thread, with the music lock held.
    /// </summary>
    internal void Feed()
    {
        if (!m_Valid || !playing || paused || m_Ended) return;
        if (m_Waiting && !StartIfDue()) return;
        Raylib.UpdateMusicStream(m_Music);
        if (!Raylib.IsMusicStreamPlaying(m_Music))
        {
            m_Ended = true;
            return;
        }
        float played = Raylib.GetMusicTimePlayed(m_Music);
        if (played == m_Played) return;
        double step = played - m_Played;
        m_Step = step > 0 && step <= LongestStep ? step : 0;
        m_Played = played;
        m_PlayedAt = Stopwatch.GetTimestamp();
    }

    internal override void Update(float dt)
    {
        if (!playing || paused) return;
        if (!m_Valid)
        {
            AdvanceTracked(dt);
            return;
        }
        bool ended;
        lock (m_Lock)
        {
            if (m_Waiting && !StartIfDue()) return;
            ended = m_Ended || !Raylib.IsMusicStreamPlaying(m_Music);
        }
        if (ended) Stop(); // reached the end without looping
    }

    protected override void ApplyVolume(float v)
    {
        lock (m_Lock)
            if (m_Valid) Raylib.SetMusicVolume(m_Music, v);
    }

    protected override void ApplyLoop(bool value)
    {
        lock (m_Lock)
            if (m_Valid) m_Music.Looping = value;
    }

    protected override void Release()
    {
        lock (m_Lock)
        {
            if (!m_Valid) return;
            // From here on the voice keeps time silently: nothing may touch the unloaded stream.
            m_Valid = false;
            Raylib.StopMusicStream(m_Music);
            Raylib.UnloadMusicStream(m_Music);
        }
    }
}
