using System.Globalization;
using System.Text;
using System.Text.Json;
using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// The editor's charts in Singoff's own format: the game's chart JSON (sections of notes in milliseconds, as the
/// game reads them), with a top-level "version" and, in the song object, the tempo map the editor works on
/// ("offset": seconds of the track at beat 0; "tempo": [beat, bpm] pairs). The game ignores the last two; the editor
/// reads them back so beats stay beats. A chart without them (a built-in one) has its tempo from its sections.
/// </summary>
public static class EditorChartFile
{
    /// <summary>Beats a section of the saved file spans at most: two measures, as the built-in charts have.</summary>
    public const int BeatsPerSection = 8;

    /// <summary>The grid a time read back is put on when it lies that close to it: 1/48 of a beat (1/192 of a measure).</summary>
    const double GridPerBeat = 48;

    static readonly CultureInfo s_Numbers = CultureInfo.InvariantCulture;

    /// <summary>The chart as the file's bytes: the same chart always gives the same bytes.</summary>
    public static byte[] Write(EditorChart chart)
    {
        var tempo = chart.tempo;
        var starts = SectionStarts(chart);
        var sb = new StringBuilder();
        sb.Append("{\"version\":").Append(ChartReader.FormatVersion).Append(",\"song\":{\"song\":");
        Text(sb, chart.songName);
        sb.Append(",\"bpm\":").Append(Num(tempo.changes[0].bpm)).Append(",\"sections\":").Append(starts.Count - 1)
            .Append(",\"needsVoices\":").Append(chart.needsVoices ? "true" : "false").Append(",\"player1\":");
        Text(sb, chart.player1);
        sb.Append(",\"player2\":");
        Text(sb, chart.player2);
        sb.Append(",\"speed\":").Append(chart.speed.ToString("R", s_Numbers)).Append(",\"validScore\":true,\"offset\":").Append(Num(tempo.offsetSeconds)).Append(",\"tempo\":[");
        for (int i = 0; i < tempo.changes.Count; i++)
            sb.Append(i == 0 ? "" : ",").Append('[').Append(Num(tempo.changes[i].beat)).Append(',').Append(Num(tempo.changes[i].bpm)).Append(']');
        sb.Append("],\"notes\":[");
        var notes = chart.notes;
        int n = 0, previousBpm = 0;
        for (int s = 0; s + 1 < starts.Count; s++)
        {
            double start = starts[s], end = starts[s + 1];
            int bpm = (int)Math.Round(tempo.BpmAt(start));
            sb.Append(s == 0 ? "\n" : ",\n").Append("{\"lengthInSteps\":").Append((int)Math.Round((end - start) * 4)).Append(",\"bpm\":").Append(bpm);
            if (s > 0 && bpm != previousBpm) sb.Append(",\"changeBPM\":true");
            previousBpm = bpm;
            sb.Append(",\"mustHitSection\":").Append(chart.PlayerAt(start) ? "true" : "false").Append(",\"sectionNotes\":[");
            bool first = true;
            for (; n < notes.Count && notes[n].beat < end; n++)
            {
                var note = notes[n];
                double ms = tempo.BeatToMs(note.beat);
                double holdMs = note.hold > 0 ? Math.Round(tempo.BeatToMs(note.beat + note.hold) - ms) : 0;
                sb.Append(first ? "" : ",").Append('[').Append(Num(ms)).Append(',').Append(note.lane).Append(',').Append(Num(holdMs)).Append(']');
                first = false;
            }
            sb.Append("]}");
        }
        sb.Append("]}}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Reads a chart file into <paramref name="chart"/>; <paramref name="shown"/> names it in errors. Every note is
    /// kept, also those the game's duplicate filter would drop at play.
    /// </summary>
    /// <exception cref="EditorException">The file is not a chart this game reads (the message names the file and the place).</exception>
    public static void Read(byte[] bytes, string shown, SongMode mode, EditorChart chart)
    {
        Song song;
        try { song = ChartReader.Parse(bytes, shown, Path.GetFileNameWithoutExtension(shown), null, mode); }
        catch (ChartException e) { throw new EditorException(e.Message, e); }
        var faults = new List<ChartProblem>();
        TempoMap? saved;
        bool[] owned;
        using (var doc = JsonDocument.Parse(bytes))
        {
            var songObject = doc.RootElement.TryGetProperty("song", out var o) && o.ValueKind == JsonValueKind.Object ? o : default;
            saved = songObject.ValueKind == JsonValueKind.Object ? ReadTempo(songObject, shown) : null;
            owned = Owned(songObject, song.notes.Count);
        }
        var tempo = saved ?? TempoOfSections(song, faults);
        var sections = new List<EditorSection>();
        var notes = new List<EditorNote>();
        double beat = 0;
        for (int s = 0; s < song.notes.Count; s++)
        {
            var section = song.notes[s];
            if (!owned[s])
                faults.Add(new ChartProblem(ChartProblemKind.NoOwner, beat, null, "the section at beat " + EditorChart.Number(beat)
                    + " has no \"mustHitSection\" in the file, so it is the opponent's: set whose turn it is"));
            if (sections.Count == 0 || sections[^1].player != section.mustHitSection) sections.Add(new EditorSection(beat, section.mustHitSection));
            beat += Math.Max(0, section.lengthInSteps) / 4.0;
            foreach (var n in section.sectionNotes)
            {
                // The editor writes a note's time as the exact double; the game's own charts and every hold give whole
                // milliseconds, so there a time within a millisecond of a grid line is on it.
                double exact = tempo.MsToBeat(n.time);
                double start = OnGrid(exact, saved != null ? 1e-6 : tempo.BpmAt(exact) / 60000);
                double hold = 0;
                if (n.pressTime > 0) hold = OnGrid(tempo.MsToBeat(n.time + n.pressTime), tempo.BpmAt(start) / 60000) - start;
                notes.Add(new EditorNote(start, (int)n.GetNotePos(), Math.Max(0, hold)));
            }
        }
        chart.songName = song.songName ?? "";
        chart.player1 = song.player1 ?? chart.player1;
        chart.player2 = song.player2 ?? chart.player2;
        chart.speed = song.speed > 0 ? song.speed : chart.speed;
        chart.needsVoices = song.needsVoices;
        chart.Load(tempo, sections, notes);
        foreach (var fault in faults) chart.AddReadFault(fault);
    }

    // Which sections say whose turn they are; the game reads one that does not as the opponent's.
    static bool[] Owned(JsonElement song, int count)
    {
        var owned = new bool[count];
        Array.Fill(owned, true);
        if (song.ValueKind != JsonValueKind.Object || !song.TryGetProperty("notes", out var list) || list.ValueKind != JsonValueKind.Array) return owned;
        int i = 0;
        foreach (var section in list.EnumerateArray())
        {
            if (i >= count) break;
            owned[i++] = section.ValueKind != JsonValueKind.Object || section.TryGetProperty("mustHitSection", out _);
        }
        return owned;
    }

    // Section starts in beats, and the end: every BeatsPerSection beats, and at every tempo change and turn, up to
    // the last note's end (one section for an empty chart).
    static List<double> SectionStarts(EditorChart chart)
    {
        double last = 0;
        foreach (var note in chart.notes) last = Math.Max(last, note.beat + note.hold);
        var cuts = new SortedSet<double>();
        for (double b = 0; b <= last; b += BeatsPerSection) cuts.Add(b);
        foreach (var change in chart.tempo.changes) if (change.beat <= last) cuts.Add(change.beat);
        foreach (var section in chart.sections) if (section.beat <= last) cuts.Add(section.beat);
        double end = (Math.Floor(last / BeatsPerSection) + 1) * BeatsPerSection;
        var list = new List<double>(cuts) { end };
        return list;
    }

    static TempoMap? ReadTempo(JsonElement song, string shown)
    {
        if (!song.TryGetProperty("tempo", out var changes)) return null;
        var map = new TempoMap();
        try
        {
            if (song.TryGetProperty("offset", out var offset)) map.offsetSeconds = offset.GetDouble();
            int i = 0;
            foreach (var change in changes.EnumerateArray())
            {
                double beat = change[0].GetDouble(), bpm = change[1].GetDouble();
                if (i++ == 0 && beat != 0) throw new EditorException(shown + ": song.tempo[0]: the first tempo must be at beat 0, not " + EditorChart.Number(beat));
                map.Set(beat, bpm);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new EditorException(shown + ": song.tempo: not a list of [beat, bpm] pairs with beats from 0 and tempos above 0 (" + e.Message + ")", e);
        }
        return map;
    }

    // As the game reads the sections: each lasts its steps (a quarter beat each) at its tempo. A tempo that is none
    // keeps the one before (the default at the start), and is listed for the author.
    static TempoMap TempoOfSections(Song song, List<ChartProblem> faults)
    {
        var map = new TempoMap();
        double bpm = TempoMap.IsTempo(song.bpm) ? song.bpm : TempoMap.DefaultBpm;
        if (!TempoMap.IsTempo(song.bpm)) faults.Add(ZeroTempo(0, song.bpm, bpm));
        map.Set(0, bpm);
        double beat = 0;
        foreach (var section in song.notes)
        {
            if (section.changeBPM && !TempoMap.IsTempo(section.bpm)) faults.Add(ZeroTempo(beat, section.bpm, bpm));
            if (section.changeBPM && TempoMap.IsTempo(section.bpm) && section.bpm != bpm)
            {
                bpm = section.bpm;
                map.Set(beat, bpm);
            }
            beat += Math.Max(0, section.lengthInSteps) / 4.0;
        }
        return map;
    }

    static ChartProblem ZeroTempo(double beat, double read, double used) =>
        new(ChartProblemKind.ZeroTempo, beat, null, "the file gives a tempo of " + EditorChart.Number(read) + " at beat " + EditorChart.Number(beat)
            + "; the editor keeps " + EditorChart.Number(used) + " bpm there: set the tempo");

    static double OnGrid(double beat, double tolerance)
    {
        double line = Math.Round(beat * GridPerBeat) / GridPerBeat;
        return Math.Abs(beat - line) <= tolerance ? line : beat;
    }

    // The shortest text that reads back as the same double.
    static string Num(double v) => v.ToString("R", s_Numbers);

    static void Text(StringBuilder sb, string text) => sb.Append(JsonSerializer.Serialize(text));
}
