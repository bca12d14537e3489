namespace Singoff.Game.Import;

public static partial class StepManiaReader
{
    const int Lanes = 4;
    /// <summary>The format's grid: 48 rows a beat, 192 a measure.</summary>
    const int RowsPerMeasure = 192;
    /// <summary>Two notes on one lane closer than this (a microsecond) are one; very high tempos put rows that close.</summary>
    const double SameTimeMs = 0.001;

    static readonly string[] s_LaneNames = { "LEFT", "DOWN", "UP", "RIGHT" };

    readonly record struct OpenHold(double beat, int line);

    /// <summary>Measures are separated by commas; each line in a measure that is not blank is a row of four lane
    /// letters (a keysound <c>[n]</c> or attributes <c>{...}</c> after a letter are skipped).</summary>
    static void ReadNotes(ImportedSong song, ImportedChart chart, Tag tag, StepManiaTiming timing)
    {
        string v = tag.value;
        var open = new OpenHold?[Lanes];
        var rows = new List<(string text, int line)>();
        int line = tag.line, at = 0, measure = 0;
        while (at < v.Length)
        {
            int comma = v.IndexOf(',', at);
            if (comma < 0) comma = v.Length;
            rows.Clear();
            for (int start = at; start < comma;)
            {
                int end = v.IndexOf('\n', start, comma - start);
                if (end < 0) end = comma;
                string row = v[start..end].Trim();
                if (row.Length > 0) rows.Add((row, line));
                if (end < comma) line++;
                start = end + 1;
            }
            if (rows.Count > 0 && RowsPerMeasure % rows.Count != 0) throw Error(rows[0].line, "a measure with " + rows.Count + " rows");
            for (int r = 0; r < rows.Count; r++)
            {
                double beat = (measure * (double)RowsPerMeasure + r * (RowsPerMeasure / rows.Count)) / 48;
                ReadRow(song, chart, rows[r].text, rows[r].line, beat, open, timing);
            }
            measure++;
            at = comma + 1;
        }
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (open[lane] is OpenHold hold) throw NoEnd(hold, lane);
        }
        Settle(chart.notes);
    }

    static void ReadRow(ImportedSong song, ImportedChart chart, string row, int line, double beat, OpenHold?[] open, StepManiaTiming timing)
    {
        int lane = 0;
        for (int i = 0; i < row.Length; i++)
        {
            char c = row[i];
            if (char.IsWhiteSpace(c)) continue;
            if (c is '[' or '{')
            {
                int close = row.IndexOf(c == '[' ? ']' : '}', i);
                if (close < 0) throw Error(line, "an unclosed '" + c + "' in the row '" + row + "'");
                i = close;
                continue;
            }
            if (lane >= Lanes) throw Error(line, "a row of more than " + Lanes + " lanes: '" + row + "'");
            switch (c)
            {
                case '0' or 'M' or 'F' or 'K':
                    break;
                case '1' or 'L':
                    if (open[lane] is OpenHold unended) throw NoEnd(unended, lane);
                    if (!timing.IsSkipped(beat)) Add(song, chart, new ImportedNote(TimeMs(timing, beat, line), lane, 0), line);
                    break;
                case '2' or '4':
                    if (open[lane] is OpenHold before) throw NoEnd(before, lane);
                    open[lane] = new OpenHold(beat, line);
                    break;
                case '3':
                    if (open[lane] is OpenHold head && !timing.IsSkipped(head.beat))
                    {
                        double startMs = TimeMs(timing, head.beat, head.line);
                        Add(song, chart, new ImportedNote(startMs, lane, TimeMs(timing, beat, line) - startMs), head.line);
                    }
                    open[lane] = null;
                    break;
                default:
                    throw Error(line, "an unknown note '" + c + "' in the row '" + row + "'");
            }
            lane++;
        }
        if (lane < Lanes) throw Error(line, "a row of " + lane + " lanes, " + Lanes + " expected: '" + row + "'");
    }

    /// <summary>A positive offset puts the first beats before the audio starts, where no note can be met: such a note is
    /// refused on its line, as the other readers refuse one, and the rest of the chart stays.</summary>
    static void Add(ImportedSong song, ImportedChart chart, ImportedNote note, int line)
    {
        if (note.timeMs >= 0) chart.notes.Add(note);
        else song.errors.Add(new ImportError(song.file, line, "a note at a negative time (" + N(Math.Round(note.timeMs, 3)) + " ms)"));
    }

    /// <summary>Tempos near 0 or beats far off can put a note past any time a song has.</summary>
    static double TimeMs(StepManiaTiming timing, double beat, int line)
    {
        double ms = timing.TimeMs(beat);
        return double.IsFinite(ms) ? ms : throw Error(line, "a note at a time the tempo map cannot reach");
    }

    static FormatException NoEnd(OpenHold hold, int lane) =>
        Error(hold.line, "a hold on the " + s_LaneNames[lane] + " lane with no end (3)");

    /// <summary>Sorts by time, then lane, and makes one note of two on one lane at one time (the longer hold stays).</summary>
    static void Settle(List<ImportedNote> notes)
    {
        notes.Sort((a, b) => a.timeMs != b.timeMs ? a.timeMs.CompareTo(b.timeMs) : a.lane.CompareTo(b.lane));
        int kept = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            int same = -1;
            for (int k = kept - 1; k >= 0 && note.timeMs - notes[k].timeMs < SameTimeMs; k--)
            {
                if (notes[k].lane == note.lane) { same = k; break; }
            }
            if (same < 0) notes[kept++] = note;
            else if (note.holdMs > notes[same].holdMs) notes[same] = notes[same] with { holdMs = note.holdMs };
        }
        notes.RemoveRange(kept, notes.Count - kept);
    }
}
