/*
 * Parses the options, runs the selected checks in a fixed order (kill loop, damaged saves, two
 * copies) and turns their combined result into the exit code. Each check prints its own figures
 * and problems to standard output, and a failed one does not stop those after it. The process
 * returns 0 for a pass or for help, 1 when a check failed and 2 when the arguments could not be
 * parsed.
 */
using Singoff.Engine;

namespace Singoff.Faults;

internal static class Program
{
    static int Main(string[] args)
    {
        var o = FaultOptions.Parse(args, out string? error);
        if (o == null)
        {
            Console.Error.WriteLine("Singoff.Faults: " + error);
            Console.Error.WriteLine();
            Console.Error.Write(FaultOptions.Usage());
            return 2;
        }
        if (o.help)
        {
            Console.Out.Write(FaultOptions.Usage());
            return 0;
        }
        Debug.echoToConsole = false;
        // Each check is combined with &=, so a later pass cannot hide an earlier failure.
        bool passed = true;
        if (o.runKills)
        {
            // weeks and runTimeout are not set here, so they keep their defaults: weeks on and two
            // minutes per run.
            var report = KillLoop.Run(new KillLoopSettings
            {
                seed = o.seed,
                kills = o.kills,
                normalEvery = o.normalEvery,
                dataDir = o.dataDir,
                keep = o.keep,
            }, Console.Out);
            Console.Out.WriteLine();
            report.Print(Console.Out);
            // Needs at least one landed kill as well as no problems, so a loop with zero kills
            // fails.
            passed &= report.passed;
        }
        if (o.runDamage)
        {
            if (o.runKills) Console.Out.WriteLine();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var problems = DamagedSaveRun.Run(o.seed, Console.Out);
            // Each kind is counted with and without a good backup: 10 kinds make 20 cases.
            int cases = SaveDamage.kinds.Length * 2;
            Console.Out.WriteLine();
            Console.Out.WriteLine("Damaged save files: " + cases + " cases (" + SaveDamage.kinds.Length + " kinds of damage, with and without a good backup), "
                + "two starts each, " + (clock.ElapsedMilliseconds / 1000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            Console.Out.WriteLine("  goal: the game starts, names the file in the log, keeps every readable value and keeps the damaged file aside: "
                + (problems.Count == 0 ? "PASS" : "FAIL (" + problems.Count + " problems)"));
            foreach (string p in problems) Console.Out.WriteLine("    " + p);
            passed &= problems.Count == 0;
        }
        if (o.runCopies)
        {
            if (o.runKills || o.runDamage) Console.Out.WriteLine();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var problems = TwoCopiesRun.Run(o.seed, o.copyRounds, Console.Out, out int keptOut);
            Console.Out.WriteLine();
            Console.Out.WriteLine("Two copies on one data folder: " + o.copyRounds + " rounds, " + keptOut + " copies kept out, "
                + (clock.ElapsedMilliseconds / 1000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            Console.Out.WriteLine("  goal: no stored progress lost, every star played stored, a copy kept out says so and writes nothing: "
                + (problems.Count == 0 ? "PASS" : "FAIL (" + problems.Count + " problems)"));
            foreach (string p in problems) Console.Out.WriteLine("    " + p);
            passed &= problems.Count == 0;
        }
        Console.Out.WriteLine();
        Console.Out.WriteLine(passed ? "PASS" : "FAIL");
        return passed ? 0 : 1;
    }
}
