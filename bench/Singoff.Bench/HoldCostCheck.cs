using System.Text.Json.Nodes;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// What one sustained note costs per frame, by its length: the real game with a tutorial chart (from a user content
/// folder) that holds a single player note, at CRAZY (the fastest fall, so the most pieces per second), the lane held
/// down from the note's spawn so the receptor consumes the trail. From the note's spawn, ten seconds of frames are
/// timed, five times over; the best round of each length counts. The goals: once a sustain's trail fills the field
/// its length costs nothing more (a ten-minute sustain's mean and worst frame within <see cref="Ratio"/> of a ten-second
/// one's), a ten-minute sustain costs per frame what a one-second one does give or take the pieces in view (within
/// <see cref="SlackMs"/>, a third of a percent of a frame at 60 a second), and no frame lays more than a couple of pieces.
/// Forty ten-minute sustains at once (over six thousand pieces in play) must stay within <see cref="CrowdMs"/> a frame.
/// </summary>
internal static class HoldCostCheck
{
    const SongMode Mode = SongMode.CRAZY;
    const NotePos Lane = NotePos.DOWN;
    const double NoteMs = 10909;
    const int Frames = 600, Rounds = 5;
    const double Ratio = 1.25, SlackMs = 0.05, CrowdMs = 2;
    /// <summary>Pieces a frame may lay once the trail is under way: a frame's fall is far less than a piece's spacing.</summary>
    const int MaxLaidPerFrame = 2;

    static readonly (string label, int ms, int count)[] s_Holds = { ("1 s", 1000, 1), ("10 s", 10_000, 1), ("10 min", 599_999, 1), ("40 x 10 min", 599_999, 40) };

    public static int Run()
    {
        var results = new (double mean, double worst, int pieces, int laid, long bytes)[s_Holds.Length];
        for (int i = 0; i < s_Holds.Length; i++)
        {
            if (Measure(s_Holds[i].ms, s_Holds[i].count, out results[i], out string why)) continue;
            Console.WriteLine("hold of " + s_Holds[i].label + ": " + why);
            return 2;
        }
        Console.WriteLine("Sustains at " + Mode + ", one lane held, " + Frames + " frames from the first one's spawn, best of " + Rounds + ":");
        for (int i = 0; i < s_Holds.Length; i++)
        {
            var r = results[i];
            Console.WriteLine("  " + s_Holds[i].label.PadRight(12) + " mean " + Ms(r.mean) + ", worst " + Ms(r.worst) + " per frame; " + r.pieces + " trail pieces in play at most, " + r.laid + " laid by the busiest frame after the spawn, " + r.bytes + " bytes allocated after the first round");
        }
        var shortest = results[0];
        var full = results[1];
        var longest = results[2];
        int fieldFull = HoldTrail.MaxPiecesInPlay(Singoff.Game.Scenes.MatchScene.ReceptorY + Singoff.Game.Scenes.MatchScene.StartDistance);
        bool pass = true;
        pass &= Goal(Subject, "mean frame", longest.mean, full.mean * Ratio, "the 10-second sustain's " + Ms(full.mean) + " x " + Ratio);
        pass &= Goal(Subject, "worst frame", longest.worst, full.worst * Ratio, "the 10-second sustain's " + Ms(full.worst) + " x " + Ratio);
        pass &= Goal(Subject, "mean frame", longest.mean, shortest.mean + SlackMs, "the 1-second sustain's " + Ms(shortest.mean) + " + " + SlackMs);
        pass &= Goal(Subject, "worst frame", longest.worst, shortest.worst + SlackMs, "the 1-second sustain's " + Ms(shortest.worst) + " + " + SlackMs);
        pass &= Goal(Subject, "pieces in play", longest.pieces, fieldFull, "one trail from its reach down to the miss line");
        pass &= Goal(Subject, "pieces laid by one frame after the spawn", longest.laid, MaxLaidPerFrame, "a frame falls less than a piece's spacing");
        var crowd = results[3];
        pass &= Goal("40 overlapping 10-minute sustains", "mean frame", crowd.mean, CrowdMs, "a small part of a frame at 60 a second: their pieces meet only the receptors' zones");
        pass &= Goal("40 overlapping 10-minute sustains", "bytes allocated by the frames of the rounds after the first", crowd.bytes, 0, "nothing per frame once warm");
        // The first round warms the pools and lists; the later ones meet the same frames again.
        pass &= Goal(Subject, "bytes allocated by the frames of the rounds after the first", longest.bytes, 0, "nothing per frame once warm");
        return pass ? 0 : 1;
    }

    static string Ms(double ms) => ms.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";

    const string Subject = "10-minute sustain";

    static bool Goal(string subject, string what, double value, double limit, string basis)
    {
        bool pass = value <= limit;
        Console.WriteLine("  " + subject + ", " + what + ": " + value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
            + ", goal at most " + limit.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " (" + basis + "): " + (pass ? "PASS" : "FAIL"));
        return pass;
    }

    static bool Measure(int sustainMs, int count, out (double mean, double worst, int pieces, int laid, long bytes) best, out string why)
    {
        best = (double.MaxValue, double.MaxValue, 0, 0, 0);
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-bench-hold-" + Guid.NewGuid().ToString("N"));
        string userRoot = Path.Combine(dataDir, "content");
        bool echo = Debug.echoToConsole;
        var errors = new List<string>();
        try
        {
            WriteChart(userRoot, sustainMs, count);
            using var host = new HeadlessHost(dataDir);
            Debug.echoToConsole = false;
            Debug.LineLogged += (line, error) => { if (error) errors.Add(line); };
            var driver = BenchGame.Boot(host, userRoot, null, out why);
            if (driver == null) return false;
            var key = GameSettings.DefaultKeys()[(int)Lane][0];
            var times = new double[Frames];
            var pieces = new List<LineNote>();
            HashSet<LineNote> before = new(), now = new();
            for (int round = 0; round < Rounds; round++)
            {
                if (round > 0)
                {
                    // The last round's match left as a decided match leaves it: no more laying, its loose pieces fall out.
                    driver.ClearBeatNot();
                    host.Seconds(5);
                }
                if (MatchStarter.StartSong(WeekTable.TutorialSong, Mode) is { } refused) { why = refused; return false; }
                if (!host.Until(() => driver.m_BeatNotes.Count > 0, 60 * 60)) { why = "the sustain never spawned"; return false; }
                host.KeyDown(key);
                int laid = 0, inPlay = 0;
                long allocated = 0;
                Pieces(pieces, before);
                for (int f = 0; f < Frames; f++)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    host.Frame();
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    // Outside the timed frame: the pieces in play now that were not before it were laid by it.
                    Pieces(pieces, now);
                    now.ExceptWith(before);
                    laid = Math.Max(laid, now.Count);
                    inPlay = Math.Max(inPlay, pieces.Count);
                    Pieces(pieces, before);
                }
                host.KeyUp(key);
                Array.Sort(times);
                // The mean leaves out the slowest tenth (the collector, the shared machine); the worst is the 95th percentile.
                double mean = 0;
                for (int f = 0; f < Frames * 9 / 10; f++) mean += times[f];
                mean /= Frames * 9 / 10;
                double worst = times[Frames * 95 / 100];
                best = (Math.Min(best.mean, mean), Math.Min(best.worst, worst), Math.Max(best.pieces, inPlay), Math.Max(best.laid, laid), best.bytes + allocated);
            }
            if (errors.Count > 0) { why = "errors were logged: " + string.Join("; ", errors); return false; }
            why = "";
            return true;
        }
        finally
        {
            Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static void Pieces(List<LineNote> found, HashSet<LineNote> into)
    {
        found.Clear();
        EngineObject.FindObjectsOfType(found);
        into.Clear();
        into.UnionWith(found);
    }

    /// <summary>The tutorial's CRAZY chart with its notes taken out but one player note held <paramref name="sustainMs"/>.</summary>
    static void WriteChart(string userRoot, int sustainMs, int count)
    {
        const string name = "Data/Tutorial/Tutorial-hard.json";
        var chart = JsonNode.Parse(File.ReadAllText(Path.Combine(BenchGame.ContentRoot(), name)))!;
        bool placed = false;
        foreach (var section in chart["song"]!["notes"]!.AsArray())
        {
            var notes = section!["sectionNotes"]!.AsArray();
            notes.Clear();
            if (placed || section["mustHitSection"]!.GetValue<bool>() != true) continue;
            for (int k = 0; k < count; k++) notes.Add(new JsonArray(NoteMs + k * 100, ((int)Lane + k) % 4, sustainMs));
            placed = true;
        }
        string file = Path.Combine(userRoot, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, chart.ToJsonString());
    }
}
