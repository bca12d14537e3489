using System.Globalization;
using System.Text;
using Singoff.Soak;

namespace Singoff.Fuzz;

/// <summary>The fuzz run as the command line asks for it: every target, then its boots, then the figures.</summary>
public static class FuzzProgram
{
    /// <summary>How long a boot with an odd file may take before it counts as a hang (a boot plays a few seconds of a song).</summary>
    public static readonly TimeSpan OddFileLimit = TimeSpan.FromSeconds(60);

    /// <summary>Runs what <paramref name="options"/> asks for, writing the figures to <paramref name="output"/>; the exit code.</summary>
    public static int Run(FuzzOptions options, TextWriter output)
    {
        string content = options.content ?? GameBoot.FindContentRoot(AppContext.BaseDirectory);
        var limit = TimeSpan.FromSeconds(options.caseSeconds);
        bool allPassed = true;
        output.WriteLine("Fuzz: seed " + options.seed + ", " + options.cases + " cases per target, " + options.boots + " boots per target, content " + content);
        foreach (var target in options.targets)
        {
            if (options.only is int only) Dump(target, content, options.seed, only, output);
            var report = FuzzRunner.Run(target, () => Make(target, content), options.cases, options.seed, limit, options.only);
            // The importers' files are not yet read at boot: their targets have no boots.
            if (!report.hung && options.only == null && options.boots > 0 && Array.IndexOf(ReaderTarget.Names, target) < 0)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                BootSample.Run(report, content, options.cases, options.boots);
                OddFiles.Run(report, content, OddFileLimit);
                report.seconds += clock.Elapsed.TotalSeconds;
            }
            Print(report, output);
            allPassed &= report.passed;
            // A hung case still runs on its thread: nothing after it can be trusted.
            if (report.hung) break;
        }
        output.WriteLine("Fuzz: " + (allPassed ? "PASS" : "FAIL"));
        return allPassed ? 0 : 1;
    }

    // The damaged file of one case, kept for a look.
    static void Dump(string target, string content, int seed, int caseNumber, TextWriter output)
    {
        byte[] bytes;
        int file;
        string extension = ".json";
        if (Array.IndexOf(ReaderTarget.Names, target) >= 0)
        {
            using var reader = new ReaderTarget(target);
            bytes = FuzzRunner.MakeCase(reader.seeds, seed, caseNumber, out file, reader.Mutate);
            extension = Path.GetExtension(reader.seeds[file].label);
        }
        else bytes = FuzzRunner.MakeCase(BootSample.SeedsOf(target, content), seed, caseNumber, out file);
        string path = Path.Combine(Path.GetTempPath(), "singoff-fuzz-" + target + "-" + seed + "-" + caseNumber + extension);
        File.WriteAllBytes(path, bytes);
        output.WriteLine("case " + caseNumber + ": starting file " + file + ", " + bytes.Length + " bytes written to " + path);
    }

    /// <summary>The target named <paramref name="name"/>, set up on the calling thread.</summary>
    public static FuzzTarget Make(string name, string content) => name switch
    {
        "charts" => new ChartTarget(content),
        "catalogue" => new CatalogueTarget(content),
        "remote-config" => new RemoteConfigTarget(),
        "settings" => new SettingsTarget(),
        "osu" or "qua" or "sm" => new ReaderTarget(name),
        _ => throw new ArgumentException("unknown target " + name, nameof(name)),
    };

    public static void Print(TargetReport r, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"{r.target,-14} cases {r.cases,6}  accepted {r.accepted,6}  rejected with a located error {r.rejected,6}  crashes {r.crashCount,3}");
        line.Append(c, $"  boots {r.boots - r.bootFailures.Count}/{r.boots}  odd files {r.oddFileBoots - r.oddFileFailures.Count}/{r.oddFileBoots}  time {r.seconds:0.0} s");
        output.WriteLine(line.ToString());
        if (r.summary != null) output.WriteLine("  " + r.summary);
        foreach (var crash in r.crashes)
            output.WriteLine(string.Format(c, "  crash: --target {0} --seed {1} --case {2} ({3}): {4}", r.target, r.seed, crash.caseNumber, crash.file, crash.detail));
        if (r.crashCount > r.crashes.Count) output.WriteLine("  ... and " + (r.crashCount - r.crashes.Count) + " more crashes");
        foreach (var boot in r.bootFailures)
            output.WriteLine(string.Format(c, "  boot failed: --target {0} --seed {1} --case {2} ({3}): {4}", r.target, r.seed, boot.caseNumber, boot.file, boot.detail));
        foreach (var odd in r.oddFileFailures)
            output.WriteLine(string.Format(c, "  odd file failed: --target {0} ({1}): {2}", r.target, odd.file, odd.detail));
        output.WriteLine(string.Format(c, "  goal: no crash, no hang, every refusal located, every boot plays on: {0}", r.passed ? "PASS" : "FAIL"));
    }
}
