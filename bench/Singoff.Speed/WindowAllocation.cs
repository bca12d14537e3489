using System.Globalization;
using Singoff.Desktop.Window;
using Singoff.Game.Platform;

namespace Singoff.Speed;

/// <summary>
/// The allocation check of the window: the game in its real window under Xvfb, on the main menu and then in the busiest
/// CRAZY song with autoplay (its audio already cached, as after any earlier play), read through its --frame-stats
/// rows, which say what each second allocated in the draws, on the main thread (updates and draws) and on every
/// thread. Once warmed up, the draws must allocate nothing, the updates and the other threads nothing beyond their budgets.
/// </summary>
internal static class WindowAllocation
{
    // Past the menu's first draws and its music's start; past a match's countdown and first notes.
    const double MenuWarmSeconds = 8, SongWarmSeconds = 15;

    // The draws allocate nothing, anywhere. The updates on the menu nothing; in a song's first play, the time left's
    // "m:ss" text made once for each second it shows (64 bytes) and the pools' and lists' growth when the song gets
    // busier than it has been (the headless check, which plays the same stretch twice, holds a second play to zero).
    const long DrawGoal = 0, MenuUpdateGoal = 0, SongUpdateBytesPerSecond = 64, SongGrowthBytes = 8 * 1024;

    // The other threads once warm: next to nothing (measured: 32 bytes once, some 30 s after the start, in a song; the
    // allocation trace did not show whose). The local ads are told never to answer: their stand-in network answers
    // each load on a timer thread (some 4.8 KB there and 1.1 KB on the main thread a retry, every 5 s or so), which a
    // real network's library would do its own way.
    const long OthersGoal = 1024;

    sealed class Counted
    {
        public string what = "";
        public double seconds;
        public long draws, main, drawn, all;
        public readonly List<string> rows = new();
        public long updates => main - drawn;
        public long others => all - main;
    }

    public static int Run(GameRuns runs, string song, SpeedOptions o)
    {
        var menu = Measure(runs, o, null, MenuWarmSeconds, o.window);
        var match = Measure(runs, o, song, SongWarmSeconds, o.window);
        Say("");
        Say("Figures (" + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC), managed bytes allocated once warm:");
        int failed = 0;
        foreach (var c in new[] { menu, match })
        {
            long updateGoal = c == menu ? MenuUpdateGoal : (long)(SongUpdateBytesPerSecond * Math.Ceiling(c.seconds)) + SongGrowthBytes;
            bool drawOk = c.drawn <= DrawGoal, updateOk = c.updates <= updateGoal, othersOk = c.others <= OthersGoal;
            Say("  " + c.what + ": " + F(c.seconds, "0.0") + " s, " + c.draws + " draws");
            Say("    in the draws              " + N(c.drawn) + " bytes   goal " + DrawGoal + "   " + Verdict(drawOk));
            Say("    in the updates            " + N(c.updates) + " bytes   goal <= " + updateGoal + "   " + Verdict(updateOk)
                + (c == menu ? "" : "   (" + SongUpdateBytesPerSecond + " a second for the time-left text, " + SongGrowthBytes + " of growth)"));
            Say("    on the other threads      " + N(c.others) + " bytes   goal <= " + OthersGoal + "   " + Verdict(othersOk));
            if (!drawOk || !updateOk || !othersOk) foreach (var r in c.rows) Say("      " + r);
            failed += (drawOk ? 0 : 1) + (updateOk ? 0 : 1) + (othersOk ? 0 : 1);
        }
        Say(failed == 0 ? "Result: PASS" : "Result: FAIL (" + failed + " of 6 goals missed)");
        return failed == 0 ? 0 : 1;
    }

    // Runs the game on the menu (no song) or in the song until `seconds` of rows past the warm-up are in, and adds them up.
    static Counted Measure(GameRuns runs, SpeedOptions o, string? song, double warm, double seconds)
    {
        string what = song == null ? "menu" : "song";
        string dir = runs.NewDataDir("alloc-" + what);
        File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill", "adLoadDelayMs": 3600000 }""");
        // Not a first start, which would open the tutorial.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
        var args = new List<string> { "--seconds", "900", "--data-dir", dir };
        if (song != null)
        {
            runs.WarmAudioCache(dir, song);
            args.InsertRange(0, ["--play", song, "--mode", "crazy", "--autoplay"]);
        }
        string statsFile = Path.Combine(dir, "frame-stats.txt");
        args.AddRange(["--frame-stats", statsFile]);
        Say((song == null ? "The main menu" : song + " at CRAZY with autoplay") + ": warming up " + F(warm, "0") + " s, then counting " + F(seconds, "0") + " s...");
        using var run = Xvfb.Start(runs.Command([.. args]), o.display);
        var rows = new List<FrameStatsRow>();
        var c = new Counted { what = song == null ? "main menu" : song + " CRAZY" };
        int pid = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Thread.Sleep(200);
            GameRuns.ReadRows(statsFile, rows, ref pid);
            c.seconds = 0;
            c.draws = c.main = c.drawn = c.all = 0;
            c.rows.Clear();
            foreach (var r in rows)
            {
                // Whole rows past the warm-up: from the first draw on the menu, from the music's start in a match.
                double from = song == null ? r.at - r.span : r.play - r.span;
                if (from < warm || (song != null && r.play < 0)) continue;
                if (r.allocated < 0) throw new InvalidOperationException("the game's frame-stats rows carry no allocation counts: " + statsFile);
                c.seconds += r.span;
                c.draws += r.draws;
                c.main += r.mainThreadAllocated;
                c.drawn += r.drawAllocated;
                c.all += r.allocated;
                if (r.allocated > 0)
                    c.rows.Add("at " + F(r.at, "0.0") + " s" + (r.play >= 0 ? " (song " + F(r.play, "0.0") + " s)" : "") + ": draws " + r.drawAllocated
                        + ", updates " + (r.mainThreadAllocated - r.drawAllocated) + ", other threads " + (r.allocated - r.mainThreadAllocated) + " bytes");
            }
            if (c.seconds >= seconds) break;
            if (run.hasExited) throw new InvalidOperationException("the game exited (" + run.exitCode + ") before the count was over\n" + GameRuns.Tail(run, dir));
            if (clock.Elapsed > TimeSpan.FromSeconds(120 + warm + seconds * 2))
                throw new TimeoutException("the " + what + " run took too long: " + clock.Elapsed + "\n" + GameRuns.Tail(run, dir));
        }
        run.Kill();
        return c;
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture).PadLeft(8);

    static string Verdict(bool ok) => ok ? "PASS" : "FAIL";

    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    static void Say(string line) => Console.Out.WriteLine(line);
}
