using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// The real game booted headless from its first scene with the repository's content, the busiest song at CRAZY played
/// by autoplay, and the bytes this thread allocates counted frame by frame once the match is warm.
/// <para>
/// The stretch is played twice from the song's start: the first time only warms. Pools grow by one object when they
/// run dry and lists double when they fill, each time a stretch is busier than any before it, so a single pass would
/// count that growth wherever the song's busiest moment falls. The second pass meets the same notes at the same
/// frames, so anything it allocates is paid again every time, which is what must not happen.
/// </para>
/// </summary>
internal static class MatchAllocationCheck
{
    /// <summary>Most player notes per second of all the CRAZY charts.</summary>
    public const string Song = "Orbit-Waltz";

    public const SongMode Mode = SongMode.CRAZY;

    const double Step = 1.0 / 60.0;

    // Past the countdown and the first notes' arrival, so the match is in full flow.
    const double WarmSeconds = 15.0;

    public const int Frames = 1200;

    const int FramesListed = 40;

    /// <summary>Plays the match and prints what it allocated: 0 when nothing, 1 when something, 2 when the match did not play.</summary>
    public static int Run()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-bench-match-" + Guid.NewGuid().ToString("N"));
        bool echo = Debug.echoToConsole;
        try
        {
            return Play(dataDir);
        }
        finally
        {
            Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static int Play(string dataDir)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(dataDir, Step);
        var errors = new List<string>();
        var lines = new List<string>();
        bool counting = false, remoteSettled = false;
        int frame = -1;
        // Boot chatter stays off the console; errors, and lines logged while counting, are printed below.
        Debug.echoToConsole = false;
        Debug.LineLogged += (line, error) =>
        {
            if (error) errors.Add(line);
            if (counting) lines.Add("frame " + frame + ": " + line);
        };
        // The start-up's remote settings are in before the counted pass.
        Action onRemote = () => remoteSettled = true;
        var driver = BenchGame.Boot(host, null, () => EventManager.StartListening(EventNames.UpdateRemoteConfigs, onRemote), out string why);
        if (driver == null) return Fail(why, errors);
        driver.IsActiveAutoPlay = true;

        // Rehearsal.
        if (MatchStarter.StartSong(Song, Mode) is { } refused) return Fail(refused, errors);
        host.Seconds(WarmSeconds);
        host.Frames(Frames);
        if (!WaitForAnswers(host, () => remoteSettled)) return Fail("the remote settings never arrived", errors);

        // The same stretch again, counted.
        if (MatchStarter.StartSong(Song, Mode) is { } again) return Fail(again, errors);
        host.Seconds(WarmSeconds);
        if (!driver.IsStartCountTime) return Fail("the music had not started after " + WarmSeconds + " s", errors);
        int match = Count(host, driver, Song + " " + Mode + " with autoplay", ref counting, ref frame, lines, clock);
        if (match == 2 || errors.Count > 0) return Fail(match == 2 ? "the match was not being played" : "errors were logged", errors);

        // A practice that loops, at another rate: rehearsed once from its start (the stretch is made then), then counted.
        var range = new PracticeRange { from = PracticeFrom, to = PracticeFrom + PracticeSeconds, loop = true, rate = PracticeRate };
        if (MatchStarter.StartPractice(Song, Mode, range) is { } refusedPractice) return Fail(refusedPractice, errors);
        var loading = Stopwatch.StartNew();
        while (!driver.IsStartCountTime && loading.Elapsed.TotalSeconds < 60) host.Frame();
        host.Frames(Frames);
        if (MatchStarter.StartPractice(Song, Mode, range) is { } againPractice) return Fail(againPractice, errors);
        host.Seconds(WarmSeconds);
        if (!driver.IsStartCountTime) return Fail("the practice's music had not started after " + WarmSeconds + " s", errors);
        int loopsBefore = driver.m_PracticeLoops;
        int practice = Count(host, driver, "its practice looping " + PracticeSeconds + " s at " + PracticeRate + "x", ref counting, ref frame, lines, clock);
        if (errors.Count > 0) return Fail("errors were logged in the practice", errors);
        if (practice == 2 || driver.m_PracticeLoops == loopsBefore) return Fail("the practice was not being played round its loop", errors);
        return Math.Max(match, practice);
    }

    // Practised from the middle of the song, a stretch short enough to go round within the counted frames.
    const double PracticeFrom = 60, PracticeSeconds = 8, PracticeRate = 0.75;

    /// <summary>Counts the bytes of <see cref="Frames"/> frames and prints them: 0 when none, 1 when some, 2 when nothing was judged.</summary>
    static int Count(HeadlessHost host, SongGenerate driver, string what, ref bool counting, ref int frame, List<string> lines, Stopwatch clock)
    {
        var stats = driver.m_MatchStats;
        int judgedBefore = Judged(stats);
        lines.Clear();
        var where = new StringBuilder();
        int allocatingFrames = 0;
        long total = 0;
        counting = true;
        for (frame = 0; frame < Frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            if (++allocatingFrames <= FramesListed) where.Append(where.Length == 0 ? "" : ", ").Append("frame ").Append(frame).Append(": ").Append(bytes);
        }
        counting = false;

        int judged = Judged(stats) - judgedBefore;
        Console.WriteLine(what + ": " + Frames + " frames allocated " + total + " bytes ("
            + ((double)total / Frames).ToString("0.##") + " per frame) in " + allocatingFrames + " frames; " + judged
            + " notes judged meanwhile, " + stats.miss + " missed; " + clock.Elapsed.TotalSeconds.ToString("0.0") + " s");
        if (allocatingFrames > 0) Console.WriteLine("  allocated in " + where + (allocatingFrames > FramesListed ? ", ..." : ""));
        foreach (var line in lines) Console.WriteLine("  logged in " + line);
        if (judged == 0 || !driver.IsStartCountTime) return 2;
        return total == 0 ? 0 : 1;
    }

    /// <summary>
    /// Waits (a few seconds of real time at most) until <paramref name="settled"/>, stepping a frame only when an
    /// answer from another thread is queued, so the rehearsal's song clock hardly moves.
    /// </summary>
    static bool WaitForAnswers(HeadlessHost host, Func<bool> settled)
    {
        var waited = Stopwatch.StartNew();
        while (!settled() && waited.ElapsedMilliseconds < 5000)
        {
            if (MainThread.pendingCount > 0) host.Frame();
            else Thread.Sleep(1);
        }
        return settled();
    }

    static int Judged(MatchStats s) => s.perfect + s.great + s.cool + s.bad + s.miss;

    static int Fail(string why, List<string> errors)
    {
        Console.WriteLine(Song + " " + Mode + ": " + why);
        foreach (var e in errors) Console.WriteLine("  " + e);
        return 2;
    }
}
