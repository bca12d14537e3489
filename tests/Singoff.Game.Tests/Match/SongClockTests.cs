using Singoff.Game.Match;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// <see cref="SongClock"/> against a stream played by the test: 10 ms frames, the stream moving at its own rate once
/// its device lag has passed, and each case a script of what the player, the stream and the device do.
/// </summary>
public class SongClockTests
{
    const double Step = 0.01;

    /// <summary>A sound device's stream and the frames that tick the clock.</summary>
    sealed class Run : ISongStream
    {
        public readonly SongClock clock = new();
        public double now, position, speed = 1;
        public int frame;
        public bool playing;
        public float trackLength = 60f;
        // How long before its length the device's stream ends (it stops when it feeds its last buffer).
        public double endsEarly;
        // Game time until which the device has not taken the stream's frames yet.
        double m_HeardAt;
        // A one-frame slip of the reported time (a device's position read mid-buffer).
        double m_Slip;

        public Run(double rate = 1)
        {
            clock.stream = this;
            clock.rate = speed = rate;
            clock.length = 100f;
        }

        public bool isPlaying => playing;
        public float time => (float)(position + m_Slip);
        public float length => trackLength;

        public void Play(double lag = 0)
        {
            playing = true;
            m_HeardAt = now + lag;
            clock.BeginTimeline(now);
            clock.Start(now, frame);
        }

        public void Seconds(double seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / Step); i < n; i++) Frame();
        }

        /// <summary>One frame; the stream's reported time is off by <paramref name="slip"/> during it.</summary>
        public void Frame(double slip = 0)
        {
            now += Step;
            frame++;
            // The device has been heard since m_HeardAt: only that part of the frame moves the stream.
            if (playing && now > m_HeardAt) position += Math.Min(Step, now - m_HeardAt) * speed;
            // Raylib puts a stream that reached its end back at its start, a frame before it says it stopped.
            if (playing && position >= trackLength - endsEarly) position = 0;
            m_Slip = slip;
            clock.Tick(now, frame, (float)Step);
            m_Slip = 0;
        }

        public void Slip(double seconds) => Frame(seconds);

        public void PauseFor(double seconds, double lagOnResume)
        {
            playing = false;
            clock.Pause();
            Seconds(seconds);
            playing = true;
            m_HeardAt = now + lagOnResume;
            clock.Resume(now, frame);
        }

        public void SeekTo(double seconds)
        {
            position = seconds;
            clock.Seek(seconds);
        }
    }

    static readonly Dictionary<string, Action<Run>> s_Scripts = new()
    {
        ["heard at once"] = r => { r.Play(); r.Seconds(2); },
        ["heard 40 ms late"] = r => { r.Play(lag: 0.04); r.Seconds(2); },
        ["paused half a second, heard 30 ms late on resume"] = r => { r.Play(); r.Seconds(1); r.PauseFor(0.5, 0.03); r.Seconds(1); },
        ["seeked forward"] = r => { r.Play(); r.Seconds(1); r.SeekTo(5); r.Seconds(1); },
        ["seeked back near the start, then slips 40 ms"] = r => { r.Play(); r.Seconds(2); r.SeekTo(0.1); r.Seconds(1); r.Slip(0.04); },
        ["at 0.75"] = r => { r.Play(); r.Seconds(2); },
        ["at 1.5"] = r => { r.Play(); r.Seconds(2); },
        ["a stream that never moves"] = r => { r.speed = 0; r.Play(); r.Seconds(2); },
        ["a stream that slips 40 ms for a frame"] = r => { r.Play(); r.Seconds(1); r.Slip(0.04); r.Seconds(1); },
        ["a stream that starts a second in"] = r => { r.position = 1; r.Play(); r.Seconds(2); },
        ["a stream that jumps in its last tenth of a second"] = r => { r.trackLength = 1.5f; r.Play(); r.Seconds(1.42); r.Slip(0.05); r.Seconds(0.05); },
        ["a stream that ends 190 ms before its length"] = r => { r.trackLength = 1.5f; r.endsEarly = 0.19; r.Play(); r.Seconds(2); },
    };

    [Theory]
    // script, rate, music time after it, smallest and largest drift in ms
    [InlineData("heard at once", 1.0, 2.0, 0.0, 0.01)]
    [InlineData("heard 40 ms late", 1.0, 1.96, 0.0, 0.01)]
    [InlineData("paused half a second, heard 30 ms late on resume", 1.0, 1.97, 0.0, 0.01)]
    [InlineData("seeked forward", 1.0, 6.0, 0.0, 0.01)]
    [InlineData("seeked back near the start, then slips 40 ms", 1.0, 1.11, 39.9, 40.1)]
    [InlineData("at 0.75", 0.75, 1.5, 0.0, 0.01)]
    [InlineData("at 1.5", 1.5, 3.0, 0.0, 0.01)]
    [InlineData("a stream that never moves", 1.0, 2.0, 1990.0, 2000.1)]
    [InlineData("a stream that slips 40 ms for a frame", 1.0, 2.01, 39.9, 40.1)]
    [InlineData("a stream that starts a second in", 1.0, 2.0, 999.9, 1000.1)]
    [InlineData("a stream that jumps in its last tenth of a second", 1.0, 1.48, 0.0, 0.01)]
    [InlineData("a stream that ends 190 ms before its length", 1.0, 2.0, 0.0, 0.01)]
    public void TheClockFollowsTheStreamOnceAndMeasuresHowFarItIsFromIt(string script, double rate, double expectedTime,
        double minDriftMs, double maxDriftMs)
    {
        var run = new Run(rate);
        s_Scripts[script](run);

        Assert.Equal(expectedTime, run.clock.time, 4);
        Assert.InRange(run.clock.maxDriftMs!.Value, minDriftMs, maxDriftMs);
    }

    [Fact]
    public void BeforeTheMusicTheDriftIsNullAndTheMusicStartIsPlacedOnTheTimeline()
    {
        var run = new Run();
        run.clock.BeginTimeline(10.0);
        run.clock.Tick(10.5, 1, 0.5f);
        Assert.Null(run.clock.maxDriftMs);
        Assert.Null(run.clock.musicStartedAt);
        Assert.Equal(0.0, run.clock.time);

        run.clock.Start(14.0, 2);
        Assert.Equal(4.0, run.clock.musicStartedAt);
        Assert.Equal(0.0, run.clock.maxDriftMs);
    }

    [Fact]
    public void AStartSeenLateIsPlacedWhereTheMusicWasDueAndHasRunSinceThen()
    {
        // The stream was started as far in as the frame was late: 32 ms at 14.032 s for a start due at 14 s.
        var run = new Run { now = 14.032, position = 0.032, playing = true };
        run.clock.BeginTimeline(10.0);
        run.clock.StartAt(14.0, run.now, run.frame);

        Assert.Equal(4.0, run.clock.musicStartedAt!.Value, 9);
        Assert.Equal(0.032, run.clock.time, 9);
        run.Seconds(1);
        Assert.Equal(1.032, run.clock.time, 6);
        Assert.InRange(run.clock.maxDriftMs!.Value, 0.0, 0.01);
    }

    [Theory]
    [InlineData(99.99, false)]
    [InlineData(100.01, true)]
    public void TheSongIsOverOnceMoreThanItsLengthHasPlayed(double at, bool over)
    {
        var clock = new SongClock { length = 100f };
        clock.Seek(at);
        Assert.Equal(over, clock.isPastEnd);
    }

    [Fact]
    public void AfterFramesItDidNotSeeTheClockCountsOnlyTheFramesOwnTime()
    {
        var clock = new SongClock { length = 100f };
        clock.Start(0.0, 0);
        clock.Tick(0.01, 1, 0.01f);
        // Frames 2 to 9 were not ticked (a loading hitch): game time went on, the music counts one frame.
        clock.Tick(0.10, 10, 0.01f);
        Assert.Equal(0.02, clock.time, 6);
    }
}
