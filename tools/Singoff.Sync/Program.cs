/*
 * Measures audio sync from the command line and turns the measurements into printed lines and an
 * exit code. Main parses the options, then hands over either to Play, which measures each
 * requested mode and run through one SyncSession, or to AnalyseFile, which scores a recording read
 * from disk. Both end in Summary, so live and saved recordings are judged alike.
 */
using System.Diagnostics;
using System.Globalization;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Sync;

internal static class Program
{
    /// <summary>
    /// Usage is returned only when the options do not parse; asking for help counts as a pass.
    /// </summary>
    const int ExitPass = 0, ExitFail = 1, ExitUsage = 2;

    static int Main(string[] args)
    {
        var o = SyncOptions.Parse(args, out string? error);
        if (o == null)
        {
            Console.Error.WriteLine("Singoff.Sync: " + error);
            Console.Error.WriteLine();
            Console.Error.Write(SyncOptions.Usage());
            return ExitUsage;
        }
        if (o.help)
        {
            Console.Out.Write(SyncOptions.Usage());
            return ExitPass;
        }
        // These four exception types end as a printed FAIL and exit code 1; other types leave Main
        // unhandled.
        try
        {
            return o.analyse != null ? AnalyseFile(o) : Play(o);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Out.WriteLine("Singoff.Sync: " + e.Message);
            Console.Out.WriteLine("Result: FAIL (nothing measured)");
            return ExitFail;
        }
    }

    static int Play(SyncOptions o)
    {
        var clock = Stopwatch.StartNew();
        // One session serves all runs and is disposed even when a run throws.
        using var session = new SyncSession(o.song, o.keep, o.firstDisplay, Console.Out);
        Console.Out.WriteLine("Sync: " + o.song + ", its instrumental's first onset " + Ms(session.references.instFirstOnset)
            + " ms into the file; recording s16le, " + SoundServer.Channels + " channels, " + SyncReferences.SampleRate + " Hz from a PulseAudio null sink");
        var results = new List<SyncResult>();
        foreach (var mode in o.modes)
        {
            for (int run = 1; run <= o.runs; run++)
            {
                // Each result is printed as its run ends, so earlier lines are already out if a
                // later run throws; Summary is then skipped.
                var r = session.Measure(mode, run);
                results.Add(r);
                Console.Out.WriteLine("Run " + run + " of " + o.runs + ", " + r.Describe());
            }
        }
        return Summary(results, clock.Elapsed);
    }

    /// <summary>
    /// The header must go before decoding: its 44 bytes would read as 11 stereo 16-bit frames and
    /// shift everything after them. Only the first mode in the options is used.
    /// </summary>
    static int AnalyseFile(SyncOptions o)
    {
        var clock = Stopwatch.StartNew();
        byte[] bytes = File.ReadAllBytes(o.analyse!);
        // A WAV this program kept: its header is the game's 44 bytes; anything else is taken as raw.
        int skip = bytes.Length >= WavWriter.HeaderBytes && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) ? WavWriter.HeaderBytes : 0;
        var references = SyncReferences.Render(GameWindow.content, o.song);
        var r = SyncAnalysis.Analyse(Pcm.MonoFromS16Le(bytes.AsSpan(skip), SoundServer.Channels), references, o.modes[0]);
        Console.Out.WriteLine("Sync: " + o.analyse + " as " + o.song + " at " + o.modes[0]);
        Console.Out.WriteLine(r.Describe());
        return Summary([r], clock.Elapsed);
    }

    /// <summary>
    /// Lines are grouped by mode, but the exit code needs every single run to pass.
    /// </summary>
    static int Summary(List<SyncResult> results, TimeSpan took)
    {
        var inv = CultureInfo.InvariantCulture;
        string goal = "goal |offset| <= " + SyncAnalysis.ToleranceMs.ToString(inv) + " ms and 4 of 4 cues on time in every run";
        int passed = 0;
        foreach (var r in results)
            if (r.pass) passed++;
        // One line per difficulty, in the order played: each run's offset and cues, the worst offset.
        var modes = new List<SongMode>();
        foreach (var r in results)
            if (!modes.Contains(r.mode)) modes.Add(r.mode);
        foreach (var mode in modes)
        {
            var offsets = new List<string>();
            var cues = new List<string>();
            // Covers measured runs only, so it stays 0.0 when each run of the mode failed to
            // measure.
            double worst = 0;
            bool all = true;
            foreach (var r in results)
            {
                if (r.mode != mode) continue;
                all &= r.pass;
                if (r.failure != null)
                {
                    offsets.Add("not measured");
                    cues.Add("-");
                    continue;
                }
                // The sign is always shown except on zero: 12.34 gives "+12.3", -12.34 gives
                // "-12.3".
                offsets.Add(r.offsetMs.ToString("+0.0;-0.0;0.0", inv));
                // With 3 cues used of 4 found this reads "3+1 late"; with 4 of 4 it is just "4".
                cues.Add(r.cuesUsed + (r.cuesUsed == r.cuesFound ? "" : "+" + (r.cuesFound - r.cuesUsed) + " late"));
                worst = Math.Max(worst, Math.Abs(r.offsetMs));
            }
            Console.Out.WriteLine(mode.ToString().PadRight(6) + ": offsets " + string.Join(", ", offsets) + " ms (worst "
                + worst.ToString("0.0", inv) + "); cues heard on time " + string.Join(", ", cues) + " of 4; " + goal + "  " + (all ? "PASS" : "FAIL"));
        }
        bool every = passed == results.Count;
        Console.Out.WriteLine("Result: " + (every ? "PASS" : "FAIL") + " (" + passed + " of " + results.Count + " runs within the goal) in "
            + took.TotalSeconds.ToString("0.0", inv) + " s");
        return every ? ExitPass : ExitFail;
    }

    /// <summary>
    /// The 1000.0 comes first so the arithmetic is in double and no fraction is lost to integer
    /// division.
    /// </summary>
    static string Ms(int samples) => (samples * 1000.0 / SyncReferences.SampleRate).ToString("0.0", CultureInfo.InvariantCulture);
}
