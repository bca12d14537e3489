/*
 * Measures how far the game's judged offsets stray from the moments keys were really sent, and
 * turns that into a pass or fail exit code. Main either prints help, acts as the CPU burner,
 * restarts itself under a virtual display, or goes to Measure. Measure picks a song, starts the
 * burner if asked, repeats PressRun.Play until enough presses are sent, and hands the outcomes to
 * Report. The same executable fills the burner and virtual display roles, told apart by the --burn
 * and --inside arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Presses;

/// <summary>
/// Judged at the press: key presses sent at known moments into the real window during a CRAZY song, on a machine
/// loaded on every core, against the offsets the game judged them at.
/// </summary>
internal static class Program
{
    const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;
    /// <summary>
    /// The mean may equal its goal and pass, while the spread must stay below its own.
    /// </summary>
    const double MeanGoalMs = 2, SpreadGoalMs = 3;

    static int Main(string[] args)
    {
        if (PressOptions.Parse(args, out var o) is { } error)
        {
            Console.Error.WriteLine("Singoff.Presses: " + error);
            Console.Error.Write(PressOptions.Usage());
            return ExitUsage;
        }
        if (o.help)
        {
            Console.Out.Write(PressOptions.Usage());
            return ExitOk;
        }
        if (o.burn) return Burn();
        try
        {
            // The copy started by OnOwnDisplay carries --inside, which stops it from starting yet
            // another display if DISPLAY is still empty.
            if (!o.inside && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return OnOwnDisplay(o);
            return Measure(o);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or ChartException)
        {
            Console.Error.WriteLine("Singoff.Presses: " + e.Message);
            return ExitFailed;
        }
    }

    // A spinning thread per core until killed.
    static int Burn()
    {
        // Counts from 1 because the main thread spins too: 8 cores get 7 extra threads.
        for (int i = 1; i < Environment.ProcessorCount; i++) new Thread(Spin) { IsBackground = true }.Start();
        Spin();
        return ExitOk;
    }

    static void Spin()
    {
        ulong x = 1;
        while (true) x = x * 6364136223846793005UL + 1442695040888963407UL;
    }

    static int OnOwnDisplay(PressOptions o)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("no display and no xvfb-run (apt-get install xvfb)");
        var psi = new ProcessStartInfo { FileName = xvfb, UseShellExecute = false };
        // With -a, xvfb-run looks for a free display number from the -n value upwards. Its own
        // options must come before the command, and the arguments after the command go to this
        // program.
        foreach (var a in new[] { "-a", "-n", o.display.ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24 -noreset" }) psi.ArgumentList.Add(a);
        foreach (var a in Self()) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--inside");
        foreach (var a in o.args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + xvfb);
        p.WaitForExit();
        return p.ExitCode;
    }

    static int Measure(PressOptions o)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Singoff.Desktop.dll");
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        // Spelled out in full because System.Diagnostics has a Debug as well.
        Singoff.Engine.Debug.echoToConsole = false;
        Resources.Configure(content, null);
        var (song, notes) = Choose(o.song, content);
        Say("Song: " + song + " at CRAZY, " + notes.Count + " player notes; " + o.presses + " presses, key times by "
            + (o.pollTimes ? "the loop's poll" : "the X server's event stamps") + "; " + Environment.ProcessorCount + " cores, "
            + (o.load ? "a CPU burner spinning on every one" : "no CPU burner"));
        string dir = Path.Combine(Path.GetTempPath(), "singoff-presses-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Process? burner = null;
        var all = new List<PressRun.Outcome>();
        // One run and one seeded Random serve all plays, so later plays continue the sequence
        // instead of repeating the first play's offsets.
        var run = new PressRun(game, song, notes, o, new Random(o.seed));
        try
        {
            if (o.load) burner = StartBurner();
            using var keys = XTestKeys.Open();
            // Each play is asked only for what is still owed: for 300 presses at 120 a song, the
            // plays send 120, 120 and 60. Unjudged presses count as sent, and ten plays is the
            // limit even if the total falls short.
            for (int play = 1; all.Count < o.presses && play <= 10; play++)
            {
                var outcomes = run.Play(dir, o.presses - all.Count, keys);
                Say("  play " + play + ": " + outcomes.Count + " presses sent, " + outcomes.Count(x => x.judged != null) + " judged");
                all.AddRange(outcomes);
            }
        }
        finally
        {
            // The burner never ends by itself, so it has to be killed here even when a play
            // throws.
            if (burner != null && !burner.HasExited) burner.Kill();
            burner?.Dispose();
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return Report(all, run, o);
    }

    static int Report(List<PressRun.Outcome> all, PressRun run, PressOptions o)
    {
        // The aim cancels out, leaving the judging error: sent at +12.0 ms and judged at +13.5
        // gives +1.5. Unjudged presses have no error and are left out.
        var errors = all.Where(x => x.judged != null).Select(x => x.judged!.offsetMs - x.sent.sentOffsetMs).ToList();
        double mean = errors.Count > 0 ? errors.Average() : double.NaN;
        // Divides by the count, not the count less one: errors of -1, 1 and 3 have mean 1 and
        // deviation 1.63.
        double sd = errors.Count > 1 ? Math.Sqrt(errors.Sum(e => (e - mean) * (e - mean)) / errors.Count) : double.NaN;
        // Chosen by where the press really landed, not by its planned window, so a press delayed
        // out of PERFECT does not count against the game.
        var inPerfect = all.Where(x => Math.Abs(x.sent.sentOffsetMs) < run.perfectMs).ToList();
        int badInPerfect = inPerfect.Count(x => x.judged == null || x.judged.judgement is "BAD" or "MISS");
        var sorted = errors.OrderBy(e => e).ToList();
        Say("");
        Say("Figures (" + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC; windows PERFECT " + F(run.perfectMs)
            + ", GREAT " + F(run.greatMs) + ", COOL " + F(run.coolMs) + " ms either side; load " + LoadAverage() + "):");
        Say("  presses sent " + all.Count + ", judged " + errors.Count + "; the X server took " + all.Count(x => x.sent.took > 0.002)
            + " of them more than 2 ms after the send (a round trip behind each)");
        // Both indexes round down and stay inside the list: of 200 errors the median is item 100
        // and the 99th percentile item 198, counting from 0.
        if (sorted.Count > 0)
            Say("  judged minus sent, ms: min " + F(sorted[0]) + ", median " + F(sorted[sorted.Count / 2]) + ", 99th " + F(sorted[(int)(sorted.Count * 0.99)])
                + ", max " + F(sorted[^1]));
        // The server stamps a press when it makes the event: one it made late under the load is judged late, and
        // the game cannot see that. Those it made within 2 ms of the send show the game's own part.
        var prompt = all.Where(x => x.judged != null && x.sent.took < 0.002).Select(x => x.judged!.offsetMs - x.sent.sentOffsetMs).ToList();
        // These figures are for reading only; the verdicts below use all judged presses.
        if (prompt.Count > 1)
        {
            double pm = prompt.Average();
            Say("  of them, the " + prompt.Count + " the X server took within 2 ms of the send: mean " + F(pm) + " ms, standard deviation "
                + F(Math.Sqrt(prompt.Sum(e => (e - pm) * (e - pm)) / prompt.Count)) + " ms, worst " + F(prompt.Max(Math.Abs)) + " ms");
        }
        bool meanOk = errors.Count > 0 && Math.Abs(mean) <= MeanGoalMs, sdOk = errors.Count > 1 && sd < SpreadGoalMs;
        // A run that sent fewer presses than asked misses this goal even with no bad judgement.
        bool badOk = badInPerfect == 0 && all.Count >= o.presses;
        Say("  mean offset, judged minus sent     " + F(mean).PadLeft(8) + " ms   goal within ±" + F(MeanGoalMs) + "   " + Verdict(meanOk));
        Say("  standard deviation                 " + F(sd).PadLeft(8) + " ms   goal under " + F(SpreadGoalMs) + "    " + Verdict(sdOk));
        Say("  sent within PERFECT, judged BAD or worse (or not judged)  " + badInPerfect + " of " + inPerfect.Count + "   goal 0   " + Verdict(badOk));
        int failed = (meanOk ? 0 : 1) + (sdOk ? 0 : 1) + (badOk ? 0 : 1);
        Say(failed == 0 ? "Result: PASS" : "Result: FAIL (" + failed + " of 3 goals missed)");
        return failed == 0 ? ExitOk : ExitFailed;
    }

    /// <summary>
    /// A named song is used as given. Otherwise the song with the most player notes wins, and a tie
    /// keeps the first name in ordinal order, so the choice is the same on each machine with the
    /// same content.
    /// </summary>
    static (string song, List<(int lane, double time, double hold)> notes) Choose(string? wanted, string content)
    {
        if (wanted != null) return (wanted, PressRun.PlayerNotes(BuiltInCharts.Read(wanted, SongMode.CRAZY)));
        string best = "";
        List<(int lane, double time, double hold)> bestNotes = new();
        foreach (var folder in Directory.GetDirectories(Path.Combine(content, "Data")).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(folder);
            if (!File.Exists(Path.Combine(folder, name + "-hard.json"))) continue;
            var notes = PressRun.PlayerNotes(BuiltInCharts.Read(name, SongMode.CRAZY));
            if (notes.Count > bestNotes.Count) (best, bestNotes) = (name, notes);
        }
        if (bestNotes.Count == 0) throw new InvalidOperationException(content + ": no CRAZY chart with player notes");
        return (best, bestNotes);
    }

    /// <summary>
    /// A separate process rather than threads here, so the load can be ended with one kill.
    /// </summary>
    static Process StartBurner()
    {
        var self = Self();
        var psi = new ProcessStartInfo { FileName = self[0], UseShellExecute = false };
        foreach (var a in self.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--burn");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the CPU burner");
    }

    static string LoadAverage()
    {
        // The first field is the one-minute average; a system without this file reports "unknown"
        // rather than failing the run.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// The command that starts this program again: one item if the native executable exists,
    /// otherwise the dotnet host followed by the dll. Callers must pass on the items after the
    /// first as leading arguments, ahead of their own.
    /// </summary>
    static IReadOnlyList<string> Self()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Singoff.Presses");
        return File.Exists(exe) ? [exe] : [PressRun.Dotnet(), Path.Combine(AppContext.BaseDirectory, "Singoff.Presses.dll")];
    }

    /// <summary>
    /// The first match in PATH order, or null if no folder has the name.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static string Verdict(bool ok) => ok ? "PASS" : "FAIL";

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static void Say(string line) => Console.Out.WriteLine(line);
}
