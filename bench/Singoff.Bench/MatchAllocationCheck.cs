using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.Progress;
using Singoff.Game.Replays;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// The real game booted headless from its first scene with the repository's content, the busiest song at CRAZY played
/// by autoplay, then watched as a replay (a press at every player note's time), then as a replay that never presses two
/// of the lanes (their notes all missed), and the bytes this thread allocates counted frame by frame once each match is
/// warm; what every other thread of the process allocated meanwhile is counted too (see <see cref="AllThreads"/>).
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

    // What the other threads may allocate in a rehearsal. A first play: the song's audio rendered on worker threads and
    // encoded into the cache (measured 127 to 132 MB for this song's two 2-minute tracks, about three copies of its float
    // samples) and the stand-in services' answers. Once the song is cached: the services' answers (measured 1 to 6 KB).
    const long FirstPlayBudget = 160L * 1024 * 1024, CachedBudget = 64 * 1024;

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
        int autoplay = Pass(host, driver, () => MatchStarter.StartSong(Song, Mode), "with autoplay", lines, errors, ref counting, ref frame, () => remoteSettled,
            firstPlay: true);
        if (autoplay == 2) return 2;
        driver.IsActiveAutoPlay = false;
        // Played by nobody: every note goes by unpressed and is missed (before the replays, which a start does not end).
        int nobody = Pass(host, driver, () => MatchStarter.StartSong(Song, Mode), "played by nobody", lines, errors, ref counting, ref frame, () => true);
        if (nobody == 2) return 2;
        var song = ReadData.Instance.GetSongFromData(Song, Mode);
        var replay = PressEveryNote(song, 4);
        int watched = Pass(host, driver, () => MatchStarter.WatchReplay(replay), "as a replay", lines, errors, ref counting, ref frame, () => true);
        if (watched == 2) return 2;
        // Misses take a way of their own through the driver, the tally and the HUD: about half the notes missed, and as
        // many presses with nothing to judge. Rehearsed by the replay that misses nothing, so the pools are as warm as
        // before but the counted pass meets scores (an accuracy, a combo) that no play before it had.
        var missing = PressEveryNote(song, 2);
        int missed = Pass(host, driver, () => MatchStarter.WatchReplay(missing), "as a replay missing UP and RIGHT", lines, errors, ref counting,
            ref frame, () => true, () => MatchStarter.WatchReplay(replay));
        if (missed == 2) return 2;
        if (driver.m_MatchStats.miss == 0) return Fail("no note was missed in the replay that leaves two lanes alone", errors);
        watched = Math.Max(watched, nobody);
        watched = Math.Max(watched, missed);
        int practice = Practice(host, driver, lines, errors, ref counting, ref frame);
        Console.WriteLine("  " + clock.Elapsed.TotalSeconds.ToString("0.0") + " s");
        return Math.Max(Math.Max(autoplay, watched), practice);
    }

    // Practised from the middle of the song, a stretch short enough to go round within the counted frames.
    const double PracticeFrom = 60, PracticeSeconds = 8, PracticeRate = 0.75;

    // A practice that loops, at another rate, with autoplay: rehearsed once from its start (the stretched music is made
    // then, on a worker thread), then counted.
    static int Practice(HeadlessHost host, SongGenerate driver, List<string> lines, List<string> errors, ref bool counting, ref int frame)
    {
        driver.IsActiveAutoPlay = true;
        var range = new PracticeRange { from = PracticeFrom, to = PracticeFrom + PracticeSeconds, loop = true, rate = PracticeRate };
        if (MatchStarter.StartPractice(Song, Mode, range) is { } refused) return Fail(refused, errors);
        var loading = Stopwatch.StartNew();
        while (!driver.IsStartCountTime && loading.Elapsed.TotalSeconds < 60) host.Frame();
        host.Frames(Frames);
        int loopsBefore = driver.m_PracticeLoops;
        int result = Pass(host, driver, () => MatchStarter.StartPractice(Song, Mode, range),
            "practised round a " + PracticeSeconds + " s loop at " + PracticeRate + "x", lines, errors, ref counting, ref frame, () => true);
        if (result != 2 && driver.m_PracticeLoops == loopsBefore) return Fail("the practice was not being played round its loop", errors);
        return result;
    }

    // A replay that presses every player note of the first <paramref name="lanes"/> lanes at its chart time and lets go
    // 30 ms later; the other lanes it presses 400 ms before their notes, where nothing is to be judged (each such
    // press a miss, and its note then missed as it goes by).
    static Replay PressEveryNote(Song song, int lanes)
    {
        var replay = new Replay { song = Song, chartKey = PersonalBests.BuiltInKey(Song, Mode), mode = Mode, chartHash = ChartHash.Of(song) };
        var events = new List<ReplayEvent>();
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var note in section.sectionNotes)
            {
                double at = note.time / 1000.0 - ((int)note.GetNotePos() < lanes ? 0 : 0.4);
                events.Add(new ReplayEvent(at, note.GetNotePos(), true));
                events.Add(new ReplayEvent(at + 0.03, note.GetNotePos(), false));
            }
        }
        events.Sort((a, b) => a.time.CompareTo(b.time));
        replay.events.AddRange(events);
        return replay;
    }

    // Plays the stretch twice from the song's start (the first time by <paramref name="rehearse"/>, when given), counting
    // the second time: 0 allocated nothing, 1 something, 2 failed.
    static int Pass(HeadlessHost host, SongGenerate driver, Func<string?> start, string how, List<string> lines, List<string> errors,
        ref bool counting, ref int frame, Func<bool> settled, Func<string?>? rehearse = null, bool firstPlay = false)
    {
        // Rehearsal. A song's first play renders its audio and encodes it into the cache on a worker thread: that worker
        // is let finish before the counted pass, and what the other threads allocated until then is held to its budget.
        var rehearsal = AllThreads.Start();
        if ((rehearse ?? start)() is { } refused) return Fail(refused, errors);
        host.Seconds(WarmSeconds);
        host.Frames(Frames);
        if (!WaitForAnswers(host, settled)) return Fail("the remote settings never arrived", errors);
        SongAudio.Settle();
        long rehearsed = rehearsal.Others();
        long budget = firstPlay ? FirstPlayBudget : CachedBudget;
        bool rehearsalOk = rehearsed <= budget;
        Console.WriteLine(Song + " " + Mode + " " + how + ", rehearsal: other threads allocated " + rehearsed + " bytes (budget " + budget
            + (firstPlay ? ": a first play's render and cache encode" : ": the services' answers") + ") " + (rehearsalOk ? "PASS" : "FAIL"));

        // The same stretch again, counted.
        if (start() is { } again) return Fail(again, errors);
        host.Seconds(WarmSeconds);
        if (!driver.IsStartCountTime) return Fail("the music had not started after " + WarmSeconds + " s", errors);
        var stats = driver.m_MatchStats;
        int judgedBefore = Judged(stats);

        var where = new StringBuilder(1024);
        int allocatingFrames = 0;
        long total = 0;
        counting = true;
        var threads = AllThreads.Start();
        for (frame = 0; frame < Frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            if (++allocatingFrames <= FramesListed) where.Append(where.Length == 0 ? "" : ", ").Append("frame ").Append(frame).Append(": ").Append(bytes);
        }
        long others = threads.Others();
        counting = false;

        int judged = Judged(stats) - judgedBefore;
        Console.WriteLine(Song + " " + Mode + " " + how + ": " + Frames + " frames allocated " + total + " bytes ("
            + ((double)total / Frames).ToString("0.##") + " per frame) in " + allocatingFrames + " frames; " + judged
            + " notes judged meanwhile, " + stats.miss + " missed");
        if (allocatingFrames > 0) Console.WriteLine("  allocated in " + where + (allocatingFrames > FramesListed ? ", ..." : ""));
        AllThreads.Report("  ", others);
        foreach (var line in lines) Console.WriteLine("  logged in " + line);
        lines.Clear();
        if (errors.Count > 0) return Fail("errors were logged", errors);
        if (judged == 0 || !driver.IsStartCountTime) return Fail("the match was not being played", errors);
        return total == 0 && others == 0 && rehearsalOk ? 0 : 1;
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
