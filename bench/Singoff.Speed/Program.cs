/*
 * Measures how fast the game starts and draws and how much CPU and memory it uses, by running it
 * as a child process on a virtual display and comparing it with a plain drawing loop. Main parses
 * the options and picks one path: help, the bare loop itself, a long session through SessionRuns,
 * or Measure, which can hand over to MeasureCpu or WindowAllocation. The game runs first, because
 * what its draws held becomes the settings of the bare loop. BareLoopRun then starts this same
 * program again in bare mode and reads the result from its output. The exit code carries the
 * verdict.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;

namespace Singoff.Speed;

/// <summary>
/// The speed benchmark: the game's draw rate in the middle of its busiest CRAZY song against a bare raylib loop drawing
/// as much, the time from process start to the first frame, and the peak memory, each against its goal.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The process exit codes: 0 when the goals are met or help was asked for, 1 for a missed goal
    /// or a caught failure, 2 for options that could not be parsed.
    /// </summary>
    const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;
    /// <summary>
    /// RatioGoal is a floor that may be met exactly, so 480 draws against 600 bare frames gives 0.8
    /// and passes. The other two are ceilings the figure must stay under: a median of exactly 1.0 s
    /// fails.
    /// </summary>
    const double RatioGoal = 0.8, FirstFrameGoal = 1.0, PeakGoalMb = 250;
    /// <summary>
    /// Ceilings for the game's CPU use divided by the bare loop's, not CPU seconds; a ratio equal
    /// to the goal still passes.
    /// </summary>
    const double MenuCpuGoal = 1.3, SongCpuGoal = 1.5;

    static int Main(string[] args)
    {
        // Parse returns an error text, or null when the options are good, and only then does the
        // code below read o.
        if (SpeedOptions.Parse(args, out var o) is { } error)
        {
            Console.Error.WriteLine("Singoff.Speed: " + error);
            Console.Error.WriteLine();
            Console.Error.Write(SpeedOptions.Usage());
            return ExitUsage;
        }
        if (o.help)
        {
            Console.Out.Write(SpeedOptions.Usage());
            return ExitOk;
        }
        // This is the child side of BareLoopRun and SessionRuns.BarePeak, which start this program
        // with the arguments from BareLoopSettings.ToArgs. It has to come before the measuring
        // paths, or the child would start a benchmark of its own.
        if (o.bare != null) return BareLoop.Run(o.bare);
        try
        {
            if (o.session != null) return Session(o);
            // These exception types are how the measuring code reports an expected failure, such
            // as a missing game or a run that timed out; they become one line on stderr and exit
            // code 1. Other types pass the filter by and end the process with a stack trace.
            return Measure(o);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Singoff.Speed: " + e.Message);
            return ExitFailed;
        }
    }

    /// <summary>
    /// Runs the default benchmark in a fixed order: the game in the song's middle, the bare loop
    /// with the same load, an optional whole match for the memory, then the timed starts. With
    /// --cpu or --alloc style options set it hands over to another measurement after the song is
    /// chosen.
    /// </summary>
    static int Measure(SpeedOptions o)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        string game = o.game != null ? Path.GetFullPath(o.game) : DefaultGame();
        if (!File.Exists(game)) throw new InvalidOperationException("the game is not there: " + game);
        string content = Path.Combine(Path.GetDirectoryName(game)!, "content");
        string build = BuildOf(game);
        Say("Game: " + game + " (" + build + " build)");
        // BuildOf answers "unknown" when it can't read the assembly, so the note also appears
        // then; it doesn't stop the run.
        if (build != "Release") Say("  note: not a Release build; the figures do not stand for the game as shipped");
        Say("Display: xvfb-run " + Xvfb.Screen + ", LIBGL_ALWAYS_SOFTWARE=1 (Mesa software GL); " + Environment.ProcessorCount + " cores");

        // The first entry is taken as the busiest chart, so this relies on the list coming densest
        // first.
        var busy = Charts.ByDensity(content);
        if (busy.Count == 0) throw new InvalidOperationException(content + ": no CRAZY chart found");
        var chosen = o.song == null ? busy[0] : busy.FirstOrDefault(b => b.song == o.song) ?? throw new InvalidOperationException("--song: no CRAZY chart for " + o.song + " in " + content);
        Say("Song: " + chosen.song + " at CRAZY, " + F(chosen.notesPerSecond, "0.00") + " notes a second (" + chosen.notes + " notes over "
            + F(chosen.seconds, "0.0") + " s)" + (o.song == null ? ", the busiest of " + busy.Count + " CRAZY charts" : ""));

        // Owns what the runs leave behind. Both branches below call CleanUp in a finally, so it
        // happens after an early return or an exception too.
        var runs = new GameRuns(game, o);
        if (o.cpu)
        {
            try { return MeasureCpu(runs, chosen.song, o); }
            finally { runs.CleanUp(); }
        }
        try
        {
            if (o.alloc) return WindowAllocation.Run(runs, chosen.song, o);

            // 1. The game in the song's middle.
            Say("");
            Say("Playing the song with autoplay, frame limiter unlimited, its audio already rendered into the cache by a headless run, until the window is over...");
            // Stops once the measuring window is over. The averages it returns for one draw are
            // the input of the bare loop below, so this run can't be moved after it.
            var m = runs.Match(chosen.song, toTheEnd: false);
            Say("  song length " + F(m.songLength, "0.0") + " s; measured from " + F(m.from, "0.0") + " to " + F(m.to, "0.0") + " s of song time ("
                + F(m.seconds, "0.0") + " s, " + m.draws + " draws)");
            Say("  a draw held " + F(m.quads, "0.0") + " quads covering " + F(m.quadPixels / 1e6, "0.00") + " Mpx and " + F(m.textLines, "0.0")
                + " text lines of " + F(m.glyphs, "0") + " glyphs (" + F(m.glyphSize, "0.0") + " px)");
            if (m.errorLines > 0) Say("  note: the game's log has " + m.errorLines + " error or exception lines (" + Path.Combine(m.dataDir, "singoff.log") + ")");

            // 2. The bare loop drawing as much.
            var bare = new BareLoopSettings
            {
                quads = (int)Math.Round(m.quads), quadPixels = m.quadPixels, textLines = (int)Math.Round(m.textLines),
                glyphs = (int)Math.Round(m.glyphs), glyphSize = m.glyphSize, seconds = o.window,
            };
            // The counts were rounded to whole quads, lines and glyphs, while the pixel area and
            // glyph size keep their fractions.
            Say("Bare raylib loop: " + bare + " a frame, for " + F(o.window, "0.#") + " s...");
            double bareRate = BareLoopRun(bare, o).rate;

            // The bare loop ran right after the game's window, so both rates saw the same load; the memory comes from a
            // whole match.
            long peakBytes = m.peakBytes;
            string peakWhen = "when the window was over";
            // With midOnly the peak stays the one read at the window's end, which leaves out
            // whatever the rest of the match and the win screen would add; peakWhen tells the
            // reader which of the two was judged.
            if (!o.midOnly)
            {
                Say("Playing the whole song again, into the win screen, for the peak memory...");
                var whole = runs.Match(chosen.song, toTheEnd: true);
                peakBytes = whole.peakBytes;
                peakWhen = "at the end of a whole match";
                // Printed for comparison; the verdict uses the first run's rate, which has the
                // bare loop's run next to it.
                Say("  (this run's draw rate in the window: " + F(whole.drawRate, "0.0") + " a second)");
            }

            // 3. Starts.
            Say("Timing " + o.starts + " starts to the first drawn frame (fresh data folder each)...");
            var starts = new List<double>();
            for (int i = 0; i < o.starts; i++) starts.Add(runs.FirstFrame(i + 1));
            var sorted = starts.OrderBy(s => s).ToList();
            // The middle value, or the mean of the two middle ones for an even count: of four
            // starts, sorted[1] and sorted[2]. It needs at least one start, since an empty list
            // has no element to index.
            double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

            // A bare rate of zero gives ratio 0, which misses the goal instead of dividing by
            // zero.
            double ratio = bareRate > 0 ? m.drawRate / bareRate : 0;
            // Counts a megabyte as 1024 * 1024 bytes, so 262,144,000 bytes are 250 MB, and that
            // just misses the goal.
            double peakMb = peakBytes / (1024.0 * 1024.0);
            bool ratioOk = ratio >= RatioGoal, startOk = median < FirstFrameGoal, memoryOk = peakMb < PeakGoalMb;
            Say("");
            Say("Figures (" + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, run took " + F(started.Elapsed.TotalSeconds, "0") + " s):");
            Say("  draw rate, game (song's middle)    " + F(m.drawRate, "0.0").PadLeft(8) + " a second");
            Say("  draw rate, bare raylib loop        " + F(bareRate, "0.0").PadLeft(8) + " a second");
            Say("  ratio game / bare                  " + F(ratio, "0.00").PadLeft(8) + "      goal >= " + F(RatioGoal, "0.0") + "   " + Verdict(ratioOk));
            Say("  first frame after process start    " + F(median, "0.000").PadLeft(8) + " s    goal < " + F(FirstFrameGoal, "0") + " s    " + Verdict(startOk)
                + "   (median of " + starts.Count + "; best " + F(sorted[0], "0.000") + ", all " + string.Join(" ", starts.Select(s => F(s, "0.000"))) + ")");
            Say("  peak memory (VmHWM)                " + F(peakMb, "0.0").PadLeft(8) + " MB   goal < " + F(PeakGoalMb, "0") + " MB  " + Verdict(memoryOk)
                + "   (" + peakWhen + ")");
            int failed = (ratioOk ? 0 : 1) + (startOk ? 0 : 1) + (memoryOk ? 0 : 1);
            Say(failed == 0 ? "Result: PASS" : "Result: FAIL (" + failed + " of 3 goals missed)");
            return failed == 0 ? ExitOk : ExitFailed;
        }
        finally
        {
            runs.CleanUp();
        }
    }

    /// <summary>
    /// Checks that the game exists, then gives the run to SessionRuns. Any session name other than
    /// "stall" leads to the memory run, so a new kind of session needs its own case here.
    /// </summary>
    static int Session(SpeedOptions o)
    {
        string game = o.game != null ? Path.GetFullPath(o.game) : DefaultGame();
        if (!File.Exists(game)) throw new InvalidOperationException("the game is not there: " + game);
        Say("Game: " + game + " (" + BuildOf(game) + " build)");
        Say("Display: xvfb-run " + Xvfb.Screen + ", LIBGL_ALWAYS_SOFTWARE=1 (Mesa software GL); " + Environment.ProcessorCount + " cores");
        var runs = new GameRuns(game, o);
        try
        {
            return o.session == "stall" ? SessionRuns.Stall(o, runs) : SessionRuns.Memory(o, runs);
        }
        finally
        {
            runs.CleanUp();
        }
    }

    /// <summary>
    /// The CPU the game's process uses a second on the main menu and in the middle of the song, each beside the bare
    /// loop drawing the same at the same rate, one right after the other so both see the same load.
    /// </summary>
    static int MeasureCpu(GameRuns runs, string song, SpeedOptions o)
    {
        var lines = new List<string>();
        int failed = 0;
        // A null name stands for the main menu in GameRuns.Cpu; a song name makes it measure that
        // song.
        foreach (var (what, name, goal) in new[] { ("main menu", (string?)null, MenuCpuGoal), ("song's middle", song, SongCpuGoal) })
        {
            Say("The game on the " + what + " at its default frame limiter, " + F(o.window, "0") + " s...");
            var g = runs.Cpu(name);
            Say("  " + F(g.cpuPerSecond, "0.00") + " CPU s a second (" + F(g.mainThreadPerSecond, "0.00") + " on the main thread, the update loop's); "
                + F(g.drawRate, "0.0") + " draws and " + F(g.updateRate, "0") + " updates a second; a draw held " + g.draws);
            Say("Bare raylib loop, the same at " + g.draws.fps + " frames a second...");
            // g.draws carries the frame rate as well as the load, so the bare loop is compared at
            // the game's own rate, not at its fastest.
            var (_, bareCpu) = BareLoopRun(g.draws, o);
            // Zero or NaN (BareLoopRun's answer when the result line has no CPU figure) fails the
            // "> 0" test, so the ratio becomes infinite and the goal counts as missed.
            double ratio = bareCpu > 0 ? g.cpuPerSecond / bareCpu : double.PositiveInfinity;
            bool ok = ratio <= goal;
            if (!ok) failed++;
            lines.Add("  CPU a second, " + (what + ":").PadRight(15) + " game " + F(g.cpuPerSecond, "0.00") + " (main thread " + F(g.mainThreadPerSecond, "0.00")
                + ", " + F(g.updateRate, "0") + " updates), bare " + F(bareCpu, "0.00") + ", ratio " + F(ratio, "0.00") + "   goal <= " + F(goal, "0.0") + "   " + Verdict(ok));
        }
        Say("");
        Say("Figures (" + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC; CPU seconds used a second by all the process's threads):");
        foreach (var l in lines) Say(l);
        Say(failed == 0 ? "Result: PASS" : "Result: FAIL (" + failed + " of 2 goals missed)");
        return failed == 0 ? ExitOk : ExitFailed;
    }

    /// <summary>Runs the bare loop on its own display: its frames a second and the CPU seconds it used a second.</summary>
    static (double rate, double cpuPerSecond) BareLoopRun(BareLoopSettings bare, SpeedOptions o)
    {
        var command = new List<string>(Self());
        command.AddRange(bare.ToArgs());
        // Disposing the run at the end of the method lets go of the display before the caller
        // starts the next one.
        using var run = Xvfb.Start(command, o.display);
        // Allows 90 s on top of the window for starting and stopping. The limit comes from
        // o.window, not bare.seconds, so the settings passed in must not ask for a much longer
        // run.
        if (!run.WaitForExit(TimeSpan.FromSeconds(o.window + 90))) throw new TimeoutException("the bare loop did not finish");
        // The child's output may hold other lines, so the result is found by its tag.
        string? line = run.Lines().FirstOrDefault(l => l.StartsWith(BareLoop.ResultTag, StringComparison.Ordinal));
        if (run.exitCode != 0 || line == null)
            throw new InvalidOperationException("the bare loop failed (exit " + run.exitCode + ")\n" + string.Join("\n", run.Lines().TakeLast(15)));
        // After the tag the first word is the frame count and the fourth the seconds. A remainder
        // starting "6000 x y 20.0" gives 300 frames a second, so a change to the wording of
        // BareLoop's result line must keep these positions.
        var parts = line[BareLoop.ResultTag.Length..].Split(' ');
        double frames = double.Parse(parts[0], CultureInfo.InvariantCulture), seconds = double.Parse(parts[3], CultureInfo.InvariantCulture);
        double rate = frames / seconds;
        int cpuAt = line.IndexOf("; CPU ", StringComparison.Ordinal);
        // The 6 is the length of "; CPU ". The figure there is a total, divided by the run's
        // seconds: 5 CPU seconds over 20 s are 0.25 a second.
        double cpu = cpuAt >= 0 ? double.Parse(line[(cpuAt + 6)..].Split(' ')[0], CultureInfo.InvariantCulture) / seconds : double.NaN;
        Say("  " + line + " (" + F(rate, "0.0") + " frames a second)");
        return (rate, cpu);
    }

    /// <summary>This program again: its own executable, or dotnet with its dll.</summary>
    public static IReadOnlyList<string> Self()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Singoff.Speed.dll");
        string exe = Path.Combine(AppContext.BaseDirectory, "Singoff.Speed");
        if (File.Exists(exe)) return [exe];
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, which keeps the
        // child on the same one; without a usable value, "dotnet" is looked up on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        return [host, dll];
    }

    /// <summary>The game built beside this program (its project reference): the executable where there is one, else the dll.</summary>
    static string DefaultGame()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Singoff.Desktop.exe" : "Singoff.Desktop");
        // The dll path is returned unchecked; Measure and Session test that the file exists.
        return File.Exists(exe) ? exe : Path.Combine(AppContext.BaseDirectory, "Singoff.Desktop.dll");
    }

    /// <summary>"Release" or "Debug": the build configuration stamped into the game's assembly, read without loading it.</summary>
    static string BuildOf(string game)
    {
        // Not ChangeExtension: "Singoff.Desktop" would become "Singoff.dll".
        string dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? game : game + ".dll";
        if (!File.Exists(dll)) return "unknown";
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
            var md = pe.GetMetadataReader();
            foreach (var h in md.GetAssemblyDefinition().GetCustomAttributes())
            {
                var attr = md.GetCustomAttribute(h);
                // An attribute type defined in another assembly, as this one is, has its
                // constructor stored as a member reference whose parent is a type reference. Other
                // kinds can't be it, and the casts below would throw on them.
                if (attr.Constructor.Kind != System.Reflection.Metadata.HandleKind.MemberReference) continue;
                var ctor = md.GetMemberReference((System.Reflection.Metadata.MemberReferenceHandle)attr.Constructor);
                if (ctor.Parent.Kind != System.Reflection.Metadata.HandleKind.TypeReference) continue;
                var type = md.GetTypeReference((System.Reflection.Metadata.TypeReferenceHandle)ctor.Parent);
                if (md.GetString(type.Name) != nameof(AssemblyConfigurationAttribute)) continue;
                // The blob: prolog 0x0001, then the one string argument.
                var blob = md.GetBlobReader(attr.Value);
                blob.ReadUInt16();
                return blob.ReadSerializedString() ?? "unknown";
            }
            return "unknown";
        }
        catch (Exception e) when (e is BadImageFormatException or IOException or InvalidOperationException)
        {
            return "unknown";
        }
    }

    static string Verdict(bool ok) => ok ? "PASS" : "FAIL";

    /// <summary>
    /// Formats with a decimal point whatever the machine's culture, so reports from different
    /// machines read alike.
    /// </summary>
    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    static void Say(string line) => Console.Out.WriteLine(line);
}
