using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Import;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// How long finding the players' songs takes: 500 song folders, each a 4-key .osu chart and a two-second WAV, written to
/// a temporary folder and scanned a few times over; the median run counts. The game must scan on a worker thread, so the
/// first frame never waits for this; the goal is that the song list is complete within <see cref="GoalMs"/>.
/// </summary>
internal static class ScanCheck
{
    const int Folders = 500, Runs = 5, NotesPerChart = 16;
    const double GoalMs = 2000;

    public static int Run()
    {
        Debug.echoToConsole = false;
        string root = Path.Combine(Path.GetTempPath(), "singoff-scan-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root);
            // The files were all written just now; a clock a minute ahead treats them as settled.
            var library = new SongLibrary { utcNow = () => DateTime.UtcNow.AddMinutes(1) };
            var runs = new double[Runs];
            int found = 0, charts = 0, errors = 0;
            for (int i = 0; i < Runs; i++)
            {
                var clock = Stopwatch.StartNew();
                var songs = library.Scan([root]);
                runs[i] = clock.Elapsed.TotalMilliseconds;
                found = songs.Count;
                charts = 0;
                errors = 0;
                foreach (var s in songs) { charts += s.charts.Count; errors += s.errors.Count; }
            }
            Array.Sort(runs);
            double median = runs[Runs / 2];
            Console.WriteLine("Scan of " + Folders + " song folders (one .osu of " + NotesPerChart + " notes and a 2 s WAV each), "
                + Runs + " runs: median " + Ms(median) + ", fastest " + Ms(runs[0]) + ", slowest " + Ms(runs[^1]) + " (the first run includes the code's first compilation)");
            Console.WriteLine("  The game must scan off the main thread (on a worker), so the first frame is drawn without waiting for it.");
            bool complete = found == Folders && charts == Folders && errors == 0;
            Console.WriteLine("  songs found: " + found + " with " + charts + " charts and " + errors + " errors, goal "
                + Folders + " with " + Folders + " and 0: " + (complete ? "PASS" : "FAIL"));
            bool fast = median <= GoalMs;
            Console.WriteLine("  median scan: " + Ms(median) + ", goal at most " + Ms(GoalMs) + " (the song list complete soon after start-up): " + (fast ? "PASS" : "FAIL"));
            bool beside = BootsBeside(root, median);
            return complete && fast && beside ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    const int Boots = 5;

    /// <summary>
    /// Boots the game headless to its menu, side by side: with no song folders and with the 500 under the data folder's
    /// Songs/, <see cref="Boots"/> times each, alternating. The first frame of the menu's build starts the scan; run there,
    /// the scan would lengthen that frame by its own time, so the goal is that the frame is no longer than without
    /// songs by half the scan's median, and that the songs are listed soon after.
    /// </summary>
    static bool BootsBeside(string songs, double scanMs)
    {
        var bare = new double[Boots];
        var full = new double[Boots];
        double listedAfterMs = 0;
        for (int i = 0; i < Boots; i++)
        {
            bare[i] = Boot(null, out _);
            full[i] = Boot(songs, out double listed);
            listedAfterMs = Math.Max(listedAfterMs, listed);
        }
        Array.Sort(bare);
        Array.Sort(full);
        double bareMs = bare[Boots / 2], fullMs = full[Boots / 2], limit = bareMs + scanMs / 2;
        Console.WriteLine("The frame that starts the scan, in the menu's build (headless boot, median of " + Boots + "): " + Ms(bareMs) + " without song folders, "
            + Ms(fullMs) + " with " + Folders);
        bool smooth = fullMs <= limit;
        Console.WriteLine("  with the songs: " + Ms(fullMs) + ", goal at most " + Ms(limit) + " (without, plus half the scan's median: the scan is not waited for): "
            + (smooth ? "PASS" : "FAIL"));
        bool listedSoon = listedAfterMs <= GoalMs;
        Console.WriteLine("  the songs listed at most " + Ms(listedAfterMs) + " after that frame, goal at most " + Ms(GoalMs) + ": " + (listedSoon ? "PASS" : "FAIL"));
        return smooth && listedSoon;
    }

    /// <summary>How long the first frame of the menu's build takes; <paramref name="listedAfterMs"/>: how much later the scan has finished.</summary>
    static double Boot(string? songs, out double listedAfterMs)
    {
        string data = Path.Combine(Path.GetTempPath(), "singoff-scan-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            if (songs != null) Directory.CreateSymbolicLink(Path.Combine(data, SongLibrary.DataFolderName), songs);
            using var host = new HeadlessHost(data);
            UserLibrary.library = new SongLibrary { utcNow = () => DateTime.UtcNow.AddMinutes(1) };
            UserLibrary.Configure(data, []);
            BenchGame.Start(null);
            double buildMs = double.NaN;
            for (int frame = 0; frame < 600; frame++)
            {
                var clock = Stopwatch.StartNew();
                host.Frames(1);
                // The frame in which the scan began, on whichever thread it runs.
                if (!UserLibrary.scanning && UserLibrary.scanCount == 0) continue;
                buildMs = clock.Elapsed.TotalMilliseconds;
                break;
            }
            var listed = Stopwatch.StartNew();
            while (UserLibrary.scanCount == 0 && listed.Elapsed.TotalMilliseconds < 10 * GoalMs) Thread.Sleep(1);
            listedAfterMs = listed.Elapsed.TotalMilliseconds;
            return buildMs;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    static void Write(string root)
    {
        byte[] wav = Wav(2);
        for (int i = 0; i < Folders; i++)
        {
            string dir = Path.Combine(root, "Song " + i.ToString("000", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "chart.osu"), Osu(i));
            File.WriteAllBytes(Path.Combine(dir, "track.wav"), wav);
        }
    }

    static string Osu(int n)
    {
        var t = new StringBuilder("osu file format v14\n\n[General]\nAudioFilename: track.wav\nPreviewTime: 500\nMode: 3\n\n[Metadata]\nTitle:Song ")
            .Append(n).Append("\nArtist:Bench\nVersion:Normal\n\n[Difficulty]\nCircleSize:4\n\n[TimingPoints]\n0,500,4,2,0,60,1,0\n\n[HitObjects]\n");
        for (int i = 0; i < NotesPerChart; i++)
        {
            int lane = (i + n) % 4;
            t.Append(lane * 128 + 64).Append(",192,").Append(100 + i * 110);
            t.Append(i % 4 == 3 ? ",128,0," + (150 + i * 110) + ":0:0:0:0:\n" : ",1,0,0:0:0:0:\n");
        }
        return t.ToString();
    }

    /// <summary>A silent 16-bit mono WAV, 8,000 samples a second.</summary>
    static byte[] Wav(double seconds)
    {
        const int Rate = 8000;
        int data = (int)(seconds * Rate) * 2;
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write("RIFF"u8);
            w.Write(36 + data);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Rate);
            w.Write(Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
            w.Write(new byte[data]);
        }
        return stream.ToArray();
    }
}
