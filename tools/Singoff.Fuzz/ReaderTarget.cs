using System.Globalization;
using System.Text;
using Singoff.Game.Import;

namespace Singoff.Fuzz;

/// <summary>
/// A chart importer ("osu", "qua", "sm"): each damaged chart is read from its bytes by the format's reader, twice. The
/// reader must not throw and must give the same song both times; every chart it keeps has notes at finite times of 0
/// or more, on lanes 0 to 3, holds of 0 or more, sorted with one note per lane and time, and a tempo map of finite
/// tempos above 0 whose first point is at or before the first note; every error names the file, says why, and gives
/// a line within the file when it gives one. A file with no chart must say why.
/// </summary>
public sealed class ReaderTarget : FuzzTarget
{
    /// <summary>The importer targets' names.</summary>
    public static readonly string[] Names = { "osu", "qua", "sm" };

    static readonly UTF8Encoding s_StrictUtf8 = new(false, true);

    readonly string m_Name;
    readonly List<(string label, byte[] bytes)> m_Seeds;
    readonly Func<byte[], string, ImportedSong> m_Read;
    int m_Charts, m_Notes, m_WithErrors;

    public ReaderTarget(string name)
    {
        m_Name = name;
        m_Seeds = ImportSeeds.For(name);
        m_Read = name switch
        {
            "osu" => OsuReader.Read,
            "qua" => QuaverReader.Read,
            _ => StepManiaReader.Read,
        };
    }

    public override string name => m_Name;

    public override IReadOnlyList<(string label, byte[] bytes)> seeds => m_Seeds;

    public override byte[] Mutate(byte[] original, Random random) => LineMutator.Mutate(original, random, yaml: m_Name == "qua");

    public override CaseResult Check(int seed, byte[] bytes)
    {
        string file = m_Seeds[seed].label;
        var song = m_Read(bytes, file);
        string first = Describe(song);
        string again = Describe(m_Read(bytes, file));
        if (again != first) return CaseResult.Crash("read twice, read differently:\n" + first + "\n" + again);
        if (song.file != file) return CaseResult.Crash("the song names the file " + song.file + ", not " + file);

        int lines = LineCount(bytes);
        foreach (var error in song.errors)
        {
            if (error.file != file) return CaseResult.Crash("an error names " + error.file + ", not " + file + ": " + error);
            if (string.IsNullOrWhiteSpace(error.message)) return CaseResult.Crash("an error without a message: " + error);
            if (error.line is int l && (l < 1 || l > lines)) return CaseResult.Crash("an error on line " + l + " of a file of " + lines + ": " + error);
        }
        foreach (var chart in song.charts)
        {
            string? wrong = Wrong(chart);
            if (wrong != null) return CaseResult.Crash("chart \"" + chart.name + "\": " + wrong);
            m_Notes += chart.notes.Count;
        }
        if (song.errors.Count > 0) m_WithErrors++;
        if (song.charts.Count > 0)
        {
            m_Charts += song.charts.Count;
            return CaseResult.Accepted;
        }
        return song.errors.Count > 0 ? CaseResult.Rejected : CaseResult.Crash("no chart read, and no error to say why");
    }

    static string? Wrong(ImportedChart chart)
    {
        if (chart.name.Length == 0) return "no name";
        if (chart.notes.Count == 0) return "no notes";
        if (chart.tempo.Count == 0) return "no tempo";
        for (int i = 0; i < chart.notes.Count; i++)
        {
            var n = chart.notes[i];
            if (!double.IsFinite(n.timeMs) || n.timeMs < 0) return "note " + i + " at " + Num(n.timeMs) + " ms";
            if (n.lane is < 0 or > 3) return "note " + i + " on lane " + n.lane;
            if (!double.IsFinite(n.holdMs) || n.holdMs < 0) return "note " + i + " held " + Num(n.holdMs) + " ms";
            if (i > 0)
            {
                var p = chart.notes[i - 1];
                if (p.timeMs > n.timeMs || (p.timeMs == n.timeMs && p.lane >= n.lane))
                    return "note " + i + " (" + Num(n.timeMs) + " ms, lane " + n.lane + ") after (" + Num(p.timeMs) + " ms, lane " + p.lane + ")";
            }
        }
        for (int i = 0; i < chart.tempo.Count; i++)
        {
            var t = chart.tempo[i];
            if (!double.IsFinite(t.timeMs)) return "tempo point " + i + " at " + Num(t.timeMs) + " ms";
            if (!double.IsFinite(t.bpm) || t.bpm <= 0) return "tempo point " + i + " of " + Num(t.bpm) + " bpm";
            if (i > 0 && chart.tempo[i - 1].timeMs > t.timeMs) return "tempo point " + i + " before the one ahead of it";
        }
        if (chart.tempo[0].timeMs > chart.notes[0].timeMs) return "the tempo starts at " + Num(chart.tempo[0].timeMs) + " ms, after the first note at " + Num(chart.notes[0].timeMs) + " ms";
        return null;
    }

    // Everything the reader gave, exactly, to compare two reads.
    static string Describe(ImportedSong song)
    {
        var sb = new StringBuilder();
        sb.Append(song.format).Append('|').Append(song.title).Append('|').Append(song.artist).Append('|').Append(song.audio)
            .Append('|').Append(Num(song.previewStartMs)).Append('|').Append(Num(song.previewLengthMs)).Append('|').Append(Num(song.leadInMs));
        foreach (var chart in song.charts)
        {
            sb.Append("\nchart ").Append(chart.name).Append(' ').Append(chart.meter);
            foreach (var n in chart.notes) sb.Append(' ').Append(Num(n.timeMs)).Append(':').Append(n.lane).Append(':').Append(Num(n.holdMs));
            foreach (var t in chart.tempo) sb.Append(' ').Append(Num(t.timeMs)).Append('@').Append(Num(t.bpm));
        }
        foreach (var error in song.errors) sb.Append('\n').Append(error);
        return sb.ToString();
    }

    static string Num(double? v) => v?.ToString("R", CultureInfo.InvariantCulture) ?? "-";

    // Lines as the readers count them: the bytes as UTF-8 when they are valid UTF-8, else Latin-1; LF, CRLF or CR.
    static int LineCount(byte[] bytes)
    {
        string text;
        try { text = s_StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { text = Encoding.Latin1.GetString(bytes); }
        int count = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            if (text[i] is '\r' or '\n') count++;
        }
        return count;
    }

    public override string? summary =>
        "charts read: " + m_Charts + " (" + m_Notes + " notes); cases with an error beside or instead of a chart: " + m_WithErrors;
}
