/*
 * Drives the game as a child process over one data folder and, after each run, compares what the
 * folder holds with a ProgressOracle built up from the seeded values and earlier reads. Run seeds
 * the folder, makes one unkilled start that measures the phases, then repeats kill runs with
 * periodic full starts between them. Both kinds of run go through Args, GameProcess.Run,
 * NoteErrors and Verify, and what they find wrong is added as text to report.problems. A single
 * Random feeds the seeding, the arguments and the kill delays, so adding or reordering a draw
 * changes what a given seed replays.
 */
using System.Globalization;
using Singoff.Desktop;
using Singoff.Engine;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Faults;

/// <summary>
/// Runs the game headless over one data folder again and again and SIGKILLs it at seeded moments of boot, play,
/// the star's save and the result screen. After every run the save folder is read with the game's own loader and
/// held against everything it held before; every few kills a full start checks that the game loads it too.
/// </summary>
public static class KillLoop
{
    /// <summary>
    /// Prefixes of the game's log lines, matched with ordinal StartsWith. They serve both as kill
    /// anchors and as evidence of how far a run got, so they must match the game's wording exactly:
    /// an anchor that no line starts with never fires its kill.
    /// </summary>
    const string BootLine = "Scene Loading loaded";
    const string PlayLine = "GC: collected";
    const string StarLine = "SaveData ";
    const string ResultLine = "Headless: the result screen is open";
    const string LoadLine = "LoadData ";

    /// <summary>
    /// A run that exceeds settings.runTimeout throws TimeoutException out of here; the finally
    /// block still cleans up, but no report is returned.
    /// </summary>
    public static KillLoopReport Run(KillLoopSettings settings, TextWriter log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = new KillLoopReport();
        var rng = new Random(settings.seed);
        var songs = SongList.Read(SongList.ContentRoot);
        // Only a folder created here may be deleted at the end; one passed in by the caller stays,
        // whatever keep says.
        bool ownsDir = settings.dataDir == null;
        string dataDir = Path.GetFullPath(settings.dataDir ?? Path.Combine(Path.GetTempPath(), "singoff-faults-" + Guid.NewGuid().ToString("N")));
        // Handed to every SavedProgress.Read and deleted at the end even when the data folder is
        // kept.
        string scratch = dataDir + ".read";
        report.dataDir = dataDir;
        try
        {
            var oracle = Seed(dataDir, songs, rng, log);
            // The first full start times the phases, so that the kills' delays land inside them.
            var timing = new PhaseTiming();
            // Must follow Seed, since it needs songs already unlocked in the store, and precede
            // the kills, which use its timing.
            NormalStart(settings, report, oracle, songs, rng, dataDir, scratch, log, timing);
            // A run may end by itself before its kill comes: go on until the kills asked for have landed, within reason.
            for (int attempt = 1; report.kills < settings.kills && attempt <= 2 * settings.kills; attempt++)
            {
                // A full start is due only when this run added a kill. With normalEvery 10, kill
                // 10 triggers one; if the next run misses, kills is still 10 and the comparison
                // stops a second start. The check for normalEvery above 0 also keeps the remainder
                // from dividing by zero.
                int before = report.kills;
                KillRun(settings, report, oracle, songs, rng, dataDir, scratch, log, attempt, timing);
                if (report.kills > before && settings.normalEvery > 0 && report.kills % settings.normalEvery == 0)
                    NormalStart(settings, report, oracle, songs, rng, dataDir, scratch, log, null);
            }
            // Falling short counts as a problem, so the report cannot pass on fewer kills than
            // were asked for.
            if (report.kills < settings.kills)
                report.problems.Add("only " + report.kills + " of " + settings.kills + " kills landed in " + 2 * settings.kills + " runs");
            var last = SavedProgress.Read(dataDir, songs, scratch);
            report.coinsAtEnd = last.coins;
            report.unlockedAtEnd = last.unlocked.Split(',').Length;
            report.starsAtEnd = oracle.starCount;
        }
        finally
        {
            World.Reset();
            TryDelete(scratch);
            if (ownsDir && !settings.keep) TryDelete(dataDir);
        }
        report.elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>
    /// Written by the first full start and read by the plan methods. The initial values stay in
    /// force if that start lacks one of the three log lines needed to measure them.
    /// </summary>
    sealed class PhaseTiming
    {
        public TimeSpan play = TimeSpan.FromMilliseconds(500), wait = TimeSpan.FromMilliseconds(40);
    }

    // Coins, unlocks and stars written through the engine's store, so the file has the real format and there is
    // something to lose that the runs themselves never write.
    static ProgressOracle Seed(string dataDir, SongList songs, Random rng, TextWriter log)
    {
        Directory.CreateDirectory(dataDir);
        // The upper bound is exclusive, so the coins run from 1000 to 99,999.
        int coins = rng.Next(1000, 100_000);
        var unlocked = new List<string> { "tutorial" };
        var stars = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < songs.count; i++)
        {
            // Tutorial is already in the list, so skipping it avoids a second entry; it gets no
            // star record either.
            if (songs.names[i].Equals("tutorial", StringComparison.OrdinalIgnoreCase)) continue;
            if (rng.Next(2) == 0) unlocked.Add(songs.names[i]);
            // About a quarter of the songs get a record, drawn independently of being unlocked.
            // The key comes from the index in the song list, and the text looks like "1,0,1", the
            // form the oracle parses.
            if (rng.Next(4) == 0) stars[LevelAchievement.KeyOf(i)] = rng.Next(2) + "," + rng.Next(2) + "," + rng.Next(2);
        }
        World.Reset();
        Debug.echoToConsole = false;
        PlayerPrefs.Open(dataDir);
        PlayerPrefs.SetInt(Keys.key_coin, coins);
        PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
        PlayerPrefs.SetString(Keys.key_unlocked_song, string.Join(',', unlocked));
        foreach (var (key, text) in stars) PlayerPrefs.SetString(key, text);
        // The game runs in another process and sees only the folder, so the values have to be
        // saved before the store is reset.
        PlayerPrefs.Save();
        World.Reset();
        log.WriteLine("Seeded " + dataDir + ": " + coins + " coins, " + unlocked.Count + " unlocked songs, " + stars.Count + " star records");
        // The oracle gets the values meant to be stored, not a read-back, so the first Verify also
        // tests the seeding.
        return new ProgressOracle(coins, unlocked, stars);
    }

    static void KillRun(KillLoopSettings settings, KillLoopReport report, ProgressOracle oracle, SongList songs, Random rng,
        string dataDir, string scratch, TextWriter log, int number, PhaseTiming timing)
    {
        // One run in five is a week. With weeks off the && draws no number, so the same seed then
        // yields a different sequence of runs.
        bool week = settings.weeks && rng.Next(5) == 0;
        var args = Args(dataDir, songs, rng, week, null, out string what);
        var plan = week ? WeekPlan(rng, timing) : SongPlan(rng, timing);
        var run = GameProcess.Run(args, plan, settings.runTimeout);
        // killed is true only if the signal was sent and the exit code is 137; a run that finished
        // before that counts as missed.
        if (run.killed) report.kills++;
        else report.missedKills++;
        // Missed runs are counted here too, so these totals add up to the runs made, not to the
        // kills.
        KillLoopReport.Count(report.byMoment, plan.moment);
        string phase = run.killed ? Phase(run) : "ran to its end";
        KillLoopReport.Count(report.byPhase, phase);
        string leftover = Leftover(dataDir);
        KillLoopReport.Count(report.byLeftover, leftover);
        string context = "run " + number + " (" + what + ", " + plan + ", " + phase + ")";
        NoteErrors(report, run, context, strict: !run.killed);
        // A killed run's exit code is expected to be nonzero, so only a run that ended by itself
        // is judged by it.
        if (!run.killed && run.exitCode != 0) report.problems.Add(context + ": exited with " + run.exitCode + " before its kill");
        // Taken after the log errors and exit code are noted, so the verdict in the log line below
        // reflects only what Verify finds.
        int before = report.problems.Count;
        Verify(report, oracle, songs, dataDir, scratch, run, context);
        log.WriteLine("run " + number.ToString(CultureInfo.InvariantCulture).PadLeft(3) + (run.killed ? " (kill " + report.kills + ")" : "") + ": " + what + "; " + plan + "; "
            + phase + "; files " + leftover + (report.problems.Count > before ? "; LOST OR DAMAGED" : "; store intact"));
    }

    static void NormalStart(KillLoopSettings settings, KillLoopReport report, ProgressOracle oracle, SongList songs, Random rng,
        string dataDir, string scratch, TextWriter log, PhaseTiming? timing)
    {
        // What the game should log as loaded: the store as it stands before the start.
        var stored = SavedProgress.Read(dataDir, songs, scratch);
        // Restricts the choice to songs the store has unlocked, whereas a kill run picks from the
        // whole list.
        var args = Args(dataDir, songs, rng, false, stored.unlocked.Split(','), out string what);
        var run = GameProcess.Run(args, null, settings.runTimeout);
        report.normalStarts++;
        string context = "full start " + report.normalStarts + " (" + what + ")";
        int before = report.problems.Count;
        if (run.exitCode != 0) report.problems.Add(context + ": exit code " + run.exitCode);
        if (!run.Logged(ResultLine)) report.problems.Add(context + ": the result screen never opened");
        NoteErrors(report, run, context, strict: true);
        foreach (string line in run.output)
        {
            if (!line.StartsWith(LoadLine, StringComparison.Ordinal)) continue;
            // "LoadData 10=0,1,0---key=key_star_10"
            int eq = line.IndexOf('='), sep = line.IndexOf("---key=", StringComparison.Ordinal);
            // In the example the first '=' is at index 11 and the separator at 17, giving text
            // "0,1,0"; the key starts 7 characters after the separator. A line without the
            // separator has sep -1 and is skipped.
            if (eq < 0 || sep < eq) continue;
            string text = line[(eq + 1)..sep], key = line[(sep + 7)..];
            // A song with no stored record is expected to load as no stars.
            string expected = stored.stars.TryGetValue(key, out string? s) ? s : "0,0,0";
            if (text != expected) report.problems.Add(context + ": the game loaded " + key + "=" + text + " but the file holds " + expected);
        }
        if (!run.Logged(LoadLine)) report.problems.Add(context + ": the game logged no star record loaded");
        Verify(report, oracle, songs, dataDir, scratch, run, context);
        if (timing != null && run.TimeOf(PlayLine) is { } play && run.TimeOf(StarLine) is { } star && run.TimeOf(ResultLine) is { } result)
        {
            // If the three lines arrive at 2.0, 2.6 and 3.6 s, play becomes 0.6 s and wait 1.0 s,
            // and a "play" kill then falls between 30 and 600 ms after its anchor.
            timing.play = star - play;
            timing.wait = result - star;
        }
        log.WriteLine("full start " + report.normalStarts + ": " + what + "; exit " + run.exitCode + ", "
            + run.elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms"
            + (report.problems.Count > before ? "; PROBLEM" : "; loaded the store and played"));
    }

    /// <summary>
    /// Reads the folder once, checks it against the oracle, then lets the oracle adopt it. written
    /// stays null unless the result screen opened, so a star whose save was interrupted may be
    /// either present or absent.
    /// </summary>
    static void Verify(KillLoopReport report, ProgressOracle oracle, SongList songs, string dataDir, string scratch, GameRunResult run, string context)
    {
        var progress = SavedProgress.Read(dataDir, songs, scratch);
        report.storeReads++;
        if (progress.loadFault is { } fault) report.problems.Add(context + ": the store did not load cleanly: " + fault);
        (string, string)? written = null;
        // The star's write ends with the frame that logs it; the result screen opens a second of frames later.
        if (run.Logged(ResultLine) && run.Last(StarLine) is { } star)
        {
            // "SaveData 10=0,1,0---key=key_star_10" becomes the pair (key_star_10, 0,1,0). Only
            // the last star line of the run is used.
            int eq = star.IndexOf('='), sep = star.IndexOf("---key=", StringComparison.Ordinal);
            if (eq > 0 && sep > eq) written = (star[(sep + 7)..], star[(eq + 1)..sep]);
        }
        var lost = oracle.Check(progress, written);
        foreach (string p in lost) report.problems.Add(context + ": " + p);
        // Counted before Accept, which may add newly stored values that this check did not cover.
        report.valuesChecked += oracle.valueCount;
        // Must come after Check: Accept adopts the coin count just read, so in the other order a
        // changed count would be compared with itself.
        oracle.Accept(progress, replace: lost.Count > 0);
    }

    /// <summary>
    /// Builds the command line and, in what, a short label for the log. When among is given, it
    /// must share at least one name with the song list, or the draw below never ends.
    /// </summary>
    static List<string> Args(string dataDir, SongList songs, Random rng, bool week, string[]? among, out string what)
    {
        var mode = (SongMode)rng.Next(3);
        var args = new List<string> { "--headless", "--data-dir", dataDir };
        if (week)
        {
            // Next excludes its upper bound, so the + 1 lets the last week be drawn.
            int n = rng.Next(CommandLine.FirstWeek, CommandLine.LastWeek + 1);
            args.AddRange(["--week", n.ToString(CultureInfo.InvariantCulture)]);
            what = "week " + n + " " + mode;
        }
        else
        {
            string name;
            do name = songs.names[rng.Next(songs.count)];
            while (among != null && Array.FindIndex(among, u => u.Equals(name, StringComparison.OrdinalIgnoreCase)) < 0);
            args.AddRange(["--play", name]);
            what = name + " " + mode;
        }
        args.AddRange(["--mode", mode.ToString().ToLowerInvariant(), "--autoplay"]);
        return args;
    }

    // The star's save (written at the end of the frame that logs it, a flush to the disk of a millisecond or so) is
    // the moment that can tear a file, so it gets twice the share of the others.
    static KillPlan SongPlan(Random rng, PhaseTiming t) => rng.Next(7) switch
    {
        0 => Plan("menu", BootLine, 1, rng, TimeSpan.Zero, TimeSpan.FromMilliseconds(400)),
        1 => Plan("countdown", PlayLine, 1, rng, TimeSpan.Zero, TimeSpan.FromMilliseconds(30)),
        2 => Plan("play", PlayLine, 1, rng, TimeSpan.FromMilliseconds(30), t.play),
        3 or 4 => Plan("star save", StarLine, 1, rng, TimeSpan.Zero, TimeSpan.FromMilliseconds(1.5)),
        5 => Plan("win wait", StarLine, 1, rng, TimeSpan.FromMilliseconds(1.5), t.wait),
        _ => Plan("result screen", ResultLine, 1, rng, TimeSpan.Zero, TimeSpan.FromMilliseconds(8)),
    };

    // A week logs its collection once, before its first song's countdown; its three songs follow one another.
    static KillPlan WeekPlan(Random rng, PhaseTiming t) => rng.Next(2) == 0
        ? Plan("week play", PlayLine, 1, rng, TimeSpan.Zero, 2 * t.play)
        : Plan("week result", ResultLine, 1, rng, TimeSpan.Zero, TimeSpan.FromMilliseconds(8));

    /// <summary>
    /// Draws a delay uniformly from from up to, but not including, to. For "star save" the range is
    /// 0 to 1.5 ms, or 15,000 ticks, so a draw of 0.5 gives 0.75 ms.
    /// </summary>
    static KillPlan Plan(string moment, string anchor, int occurrence, Random rng, TimeSpan from, TimeSpan to)
    {
        // A measured phase can be shorter than the fixed start: with play at 20 ms and from at 30
        // ms the delay is exactly 30 ms, never less.
        if (to < from) to = from;
        return new KillPlan
        {
            moment = moment,
            anchor = anchor,
            occurrence = occurrence,
            delay = from + TimeSpan.FromTicks((long)(rng.NextDouble() * (to - from).Ticks)),
        };
    }

    // Where the log had got to when the kill came.
    static string Phase(GameRunResult run)
    {
        // Tested from the latest phase back, because a run that got far has logged the earlier
        // lines too and would otherwise be put down to the menus.
        if (run.Logged(ResultLine)) return "killed on the result screen";
        if (run.Logged(StarLine)) return "killed after the star was set";
        if (run.Logged(PlayLine)) return "killed in play";
        if (run.Logged(BootLine)) return "killed on the menus";
        return "killed while booting";
    }

    /// <summary>
    /// Describes the files for the tally only; no combination counts as a problem here, since
    /// Verify judges the contents.
    /// </summary>
    static string Leftover(string dataDir)
    {
        bool main = File.Exists(Path.Combine(dataDir, "prefs.json"));
        bool tmp = File.Exists(Path.Combine(dataDir, "prefs.json.tmp"));
        if (main && !tmp) return "clean";
        if (main) return "temporary file beside the current one";
        return tmp ? "only the temporary file and the backup" : "no current file";
    }

    /// <summary>
    /// Errors that mention the store or an exception are problems in any run. Others are kept only
    /// when strict, which a killed run is not, and only until the list holds 20.
    /// </summary>
    static void NoteErrors(KillLoopReport report, GameRunResult run, string context, bool strict)
    {
        foreach (string line in run.errors)
        {
            if (!line.StartsWith("ERROR", StringComparison.Ordinal)) continue;
            bool store = line.Contains("Preference store", StringComparison.Ordinal) || line.Contains("LevelAchievement", StringComparison.Ordinal)
                || line.Contains("PlayerData", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal);
            if (store) report.problems.Add(context + ": logged " + line);
            else if (strict && report.otherErrors.Count < 20) report.otherErrors.Add(context + ": " + line);
        }
    }

    internal static void TryDelete(string dir)
    {
        // Best effort: this runs inside a finally block, where a new exception would replace the
        // one already on its way out.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
