using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// A song folder's chart of another format (.sm, .ssc, .osu, .qua) brought into the editor: its tempo map turned into
/// beats (beat 0 at its first tempo point), its notes put on those beats, every turn the player's. The editor then
/// saves it in Singoff's own format beside the file it came from, which it never writes.
/// </summary>
public static class EditorImport
{
    // A time read within this of a grid line of 1/48 beat is on it: the formats give whole (or rounded) milliseconds.
    const double GridPerBeat = 48, OnGridMs = 1;

    /// <summary>
    /// The chart of another format in <paramref name="folder"/> that a new chart at <paramref name="mode"/> starts
    /// from: the one named as the difficulty ("Normal", "Hard", "Crazy"), else, by their formats' order of difficulty
    /// (meter, then as listed), the easiest for NORMAL, the hardest for CRAZY and the middle one for HARD. The files are
    /// read here rather than through the song folder scan, which leaves out a chart with notes past the end of the
    /// track: a chart to fix is just the one to open. Null when the folder has none that can be read (logged).
    /// </summary>
    public static UserChart? Find(string folder, SongMode mode)
    {
        var charts = new List<UserChart>();
        string? real = FolderLinks.RealPath(folder);
        if (real == null || !Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
        {
            string file = Path.GetFileName(path);
            if (Read(path, real, SongLibrary.DataFolderName + "/" + Path.GetFileName(real) + "/" + file) is not { } read) continue;
            foreach (var error in read.errors) Debug.Log("Editor: " + error);
            foreach (var chart in read.charts) charts.Add(new UserChart(file, read.format, chart));
        }
        if (charts.Count == 0) return null;
        string label = SongModes.Label((int)mode);
        foreach (var chart in charts)
            if (string.Equals(chart.chart.name, label, StringComparison.OrdinalIgnoreCase)) return chart;
        var ordered = new List<(UserChart chart, int index)>();
        for (int i = 0; i < charts.Count; i++) ordered.Add((charts[i], i));
        ordered.Sort((a, b) => (a.chart.chart.meter ?? 0) != (b.chart.chart.meter ?? 0)
            ? (a.chart.chart.meter ?? 0).CompareTo(b.chart.chart.meter ?? 0) : a.index.CompareTo(b.index));
        int at = mode switch { SongMode.NORMAL => 0, SongMode.CRAZY => ordered.Count - 1, _ => (ordered.Count - 1) / 2 };
        return ordered[at].chart;
    }

    // One file of another chart format inside the folder (a link leading out of it is not followed); null for any other file.
    static ImportedSong? Read(string path, string realFolder, string shown)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".sm" or ".ssc" or ".osu" or ".qua")) return null;
        string? target = FolderLinks.RealPath(path);
        if (target == null || !target.StartsWith(Path.TrimEndingDirectorySeparator(realFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, SongLibrary.MaxChartBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Editor: " + shown + ": " + e.Message);
            return null;
        }
        return ext switch
        {
            ".osu" => OsuReader.Read(bytes, shown),
            ".qua" => QuaverReader.Read(bytes, shown),
            _ => StepManiaReader.Read(bytes, shown),
        };
    }

    /// <summary>Lays <paramref name="imported"/> out in <paramref name="chart"/>, with no history (the session's start).</summary>
    public static void Load(ImportedChart imported, EditorChart chart)
    {
        var tempo = new TempoMap();
        var points = imported.tempo;
        if (points.Count > 0)
        {
            tempo.offsetSeconds = points[0].timeMs / 1000;
            double beat = 0, bpm = Tempo(points[0].bpm);
            tempo.Set(0, bpm);
            for (int i = 1; i < points.Count; i++)
            {
                beat += (points[i].timeMs - points[i - 1].timeMs) * bpm / 60000;
                bpm = Tempo(points[i].bpm);
                if (bpm != tempo.BpmAt(beat)) tempo.Set(OnGrid(beat, tempo, OnGridMs), bpm);
            }
        }
        var notes = new List<EditorNote>(imported.notes.Count);
        foreach (var n in imported.notes)
        {
            double start = OnGrid(tempo.MsToBeat(n.timeMs), tempo, OnGridMs);
            double hold = n.holdMs > 0 ? OnGrid(tempo.MsToBeat(n.timeMs + n.holdMs), tempo, OnGridMs) - start : 0;
            notes.Add(new EditorNote(Math.Max(0, start), n.lane, Math.Max(0, hold)));
        }
        chart.Load(tempo, [new EditorSection(0, true)], notes);
    }

    // The readers keep only tempos above 0; one past the editor's highest is held to it.
    static double Tempo(double bpm) => TempoMap.IsTempo(bpm) ? bpm : bpm > 0 ? TempoMap.MaxBpm : TempoMap.DefaultBpm;

    static double OnGrid(double beat, TempoMap tempo, double withinMs)
    {
        double line = Math.Round(beat * GridPerBeat) / GridPerBeat;
        return Math.Abs(tempo.BeatToMs(line) - tempo.BeatToMs(beat)) <= withinMs ? line : beat;
    }
}
