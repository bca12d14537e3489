using System.Globalization;
using System.Text;

namespace Singoff.Game.Import;

/// <summary>What the osu! and Quaver readers share: decoding the file, reading numbers, and turning the notes and
/// tempo points read into a chart in the shape <see cref="ImportedChart"/> promises.</summary>
static class ImportParts
{
    static readonly UTF8Encoding s_StrictUtf8 = new(false, true);

    /// <summary>UTF-8 when the bytes are valid UTF-8 (a byte-order mark is dropped), otherwise Latin-1, which every byte
    /// sequence is: a file saved in an older code page still reads, with its accented letters possibly wrong.</summary>
    public static string Decode(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return s_StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { return Encoding.Latin1.GetString(bytes); }
    }

    /// <summary>The text without a leading byte-order mark, split into lines (LF, CRLF or CR).</summary>
    public static string[] Lines(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
    }

    /// <summary>A finite number in the invariant culture ("1234", "-12.5", "1e3"); "NaN", "Infinity" and "1,5" are not.</summary>
    public static bool TryNumber(string s, out double value) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Adds the chart to the song when it can be played: the notes sorted by time, then lane, one note per lane and time
    /// (of two at one place the longer hold stays, as pressing the tap is pressing the hold's start); the tempo sorted,
    /// of two points at one time the later in the file winning, and its first point moved back by whole beats to the
    /// first note so the beat grid is unchanged. A chart with no notes or no tempo is an error instead.
    /// </summary>
    public static void AddChart(ImportedSong song, string name, int? meter, List<ImportedNote> notes, List<TempoPoint> tempo)
    {
        if (notes.Count == 0) { song.errors.Add(new ImportError(song.file, null, "chart \"" + name + "\" has no notes")); return; }
        if (tempo.Count == 0) { song.errors.Add(new ImportError(song.file, null, "chart \"" + name + "\" has no tempo (no timing point with a bpm)")); return; }

        var chart = new ImportedChart { name = name, meter = meter };
        notes.Sort((a, b) => a.timeMs != b.timeMs ? a.timeMs.CompareTo(b.timeMs)
            : a.lane != b.lane ? a.lane.CompareTo(b.lane) : b.holdMs.CompareTo(a.holdMs));
        foreach (var n in notes)
        {
            if (chart.notes.Count > 0 && chart.notes[^1].timeMs == n.timeMs && chart.notes[^1].lane == n.lane) continue;
            chart.notes.Add(n);
        }

        // List.Sort is not stable: the file order breaks ties so that the later of two points at one time wins.
        var order = new List<(TempoPoint point, int index)>(tempo.Count);
        for (int i = 0; i < tempo.Count; i++) order.Add((tempo[i], i));
        order.Sort((a, b) => a.point.timeMs != b.point.timeMs ? a.point.timeMs.CompareTo(b.point.timeMs) : a.index.CompareTo(b.index));
        foreach (var (point, _) in order)
        {
            if (chart.tempo.Count > 0 && chart.tempo[^1].timeMs == point.timeMs) chart.tempo[^1] = point;
            else chart.tempo.Add(point);
        }
        var first = chart.tempo[0];
        double firstNote = chart.notes[0].timeMs;
        double beat = 60000 / first.bpm;
        if (first.timeMs > firstNote && double.IsFinite(beat))
        {
            double moved = first.timeMs - Math.Ceiling((first.timeMs - firstNote) / beat) * beat;
            chart.tempo[0] = first with { timeMs = double.IsFinite(moved) ? Math.Min(moved, firstNote) : firstNote };
        }
        song.charts.Add(chart);
    }
}
