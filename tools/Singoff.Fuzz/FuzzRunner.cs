using System.Diagnostics;

namespace Singoff.Fuzz;

/// <summary>
/// Runs the cases of one target on a thread of their own while this one watches the clock: a case that runs past
/// the limit is reported as a hang (with its number) and the run stops there.
/// </summary>
public static class FuzzRunner
{
    /// <summary>Crashes kept per target; counting goes on past them.</summary>
    public const int KeptCrashes = 20;

    /// <summary>The bytes of case <paramref name="caseNumber"/> of a run with <paramref name="seed"/>, and the starting file it damages.</summary>
    public static byte[] MakeCase(IReadOnlyList<(string label, byte[] bytes)> seeds, int seed, int caseNumber, out int file)
        => MakeCase(seeds, seed, caseNumber, out file, Mutator.Mutate);

    /// <summary>As <see cref="MakeCase(IReadOnlyList{ValueTuple{string, byte[]}}, int, int, out int)"/>, with the target's own damage.</summary>
    public static byte[] MakeCase(IReadOnlyList<(string label, byte[] bytes)> seeds, int seed, int caseNumber, out int file, Func<byte[], Random, byte[]> mutate)
    {
        var random = new Random(CaseSeed(seed, caseNumber));
        file = random.Next(seeds.Count);
        return mutate(seeds[file].bytes, random);
    }

    static int CaseSeed(int seed, int caseNumber) => unchecked(seed * 1_000_003 + caseNumber * 7919 + 17);

    /// <summary>Runs cases 0 to <paramref name="cases"/> - 1 (or only <paramref name="only"/>) on the target <paramref name="make"/> builds.</summary>
    public static TargetReport Run(string name, Func<FuzzTarget> make, int cases, int seed, TimeSpan caseLimit, int? only = null)
    {
        var report = new TargetReport { target = name, seed = seed };
        long started = -1; // Stopwatch ticks when the current case began; -1 between cases
        int current = -1;
        Exception? setupFailure = null;
        var clock = Stopwatch.StartNew();
        var worker = new Thread(() =>
        {
            FuzzTarget target;
            try
            {
                target = make();
            }
            catch (Exception e)
            {
                setupFailure = e;
                return;
            }
            try
            {
                int first = only ?? 0, end = only + 1 ?? cases;
                for (int i = first; i < end; i++)
                {
                    var bytes = MakeCase(target.seeds, seed, i, out int file, target.Mutate);
                    Volatile.Write(ref current, i);
                    Volatile.Write(ref started, clock.ElapsedTicks);
                    CaseResult result;
                    try
                    {
                        result = target.Check(file, bytes);
                    }
                    catch (Exception e)
                    {
                        result = CaseResult.Crash(e.GetType().Name + ": " + e.Message + " at " + FirstFrame(e));
                    }
                    Volatile.Write(ref started, -1L);
                    lock (report)
                    {
                        report.cases++;
                        switch (result.verdict)
                        {
                            case CaseVerdict.Accepted: report.accepted++; break;
                            case CaseVerdict.Rejected: report.rejected++; break;
                            default:
                                report.crashCount++;
                                if (report.crashes.Count < KeptCrashes) report.crashes.Add(new CrashRecord(i, target.seeds[file].label, result.detail ?? "?"));
                                break;
                        }
                    }
                }
            }
            finally
            {
                lock (report) report.summary = target.summary;
                target.Dispose();
            }
        }, 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + name };
        worker.Start();
        long limit = (long)(caseLimit.TotalSeconds * Stopwatch.Frequency);
        while (!worker.Join(100))
        {
            long at = Volatile.Read(ref started);
            if (at >= 0 && clock.ElapsedTicks - at > limit)
            {
                lock (report)
                {
                    report.hung = true;
                    report.crashCount++;
                    report.crashes.Add(new CrashRecord(Volatile.Read(ref current), "", "ran past " + caseLimit.TotalSeconds + " s: hang"));
                }
                break;
            }
        }
        if (setupFailure != null)
        {
            report.crashCount++;
            report.crashes.Add(new CrashRecord(-1, "", "the target could not be set up: " + setupFailure.GetType().Name + ": " + setupFailure.Message));
        }
        report.seconds = clock.Elapsed.TotalSeconds;
        return report;
    }

    internal static string FirstFrame(Exception e)
    {
        // The game's own frame says more than the library's that threw.
        var lines = (e.StackTrace ?? "").Split('\n');
        foreach (var line in lines)
            if (line.Contains(" Singoff.", StringComparison.Ordinal) && !line.Contains("Singoff.Fuzz", StringComparison.Ordinal))
                return line.Trim().Replace("at ", "", StringComparison.Ordinal);
        return lines[0].Trim();
    }
}
