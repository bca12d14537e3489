using System.Globalization;
using System.Text;

namespace Singoff.Game.Import;

/// <summary>
/// Reads StepMania's <c>.sm</c> and <c>.ssc</c> chart files into an <see cref="ImportedSong"/>. Only <c>dance-single</c>
/// charts are kept; any other steps type is refused per chart. What the note letters become: <c>1</c> a tap,
/// <c>2</c>…<c>3</c> a hold, <c>4</c>…<c>3</c> a roll, played as a hold, <c>L</c> (a lift) a tap, since the game judges
/// presses only; <c>M</c> (mine), <c>F</c> (fake) and <c>K</c> (keysound) are not notes, nor is anything inside a
/// warp or a <c>#FAKES</c> span. A stray <c>3</c> with no hold open is ignored, as the format does.
/// A measure must have a row count that divides 192 (1, 2, 3, 4, 6, 8, 12, 16, 24, 32, 48, 64, 96 or 192): those are
/// the rows the format's grid holds exactly; another count would put notes off the grid, so the chart is refused.
/// Nothing throws: what cannot be read goes into <see cref="ImportedSong.errors"/>.
/// </summary>
public static partial class StepManiaReader
{
    /// <summary>Decodes <paramref name="bytes"/> as UTF-8 (a byte-order mark is skipped) or, when they are not valid
    /// UTF-8, as Latin-1, which older charts use; then reads them as <see cref="Read(string, string, string?)"/> does.</summary>
    public static ImportedSong Read(byte[] bytes, string file) => Read(ImportParts.Decode(bytes), file);

    /// <summary>Reads the text of a chart file named <paramref name="file"/> (for messages, and for the format when
    /// <paramref name="format"/> is null: "ssc" for a <c>.ssc</c> file, "sm" otherwise).</summary>
    public static ImportedSong Read(string text, string file, string? format = null)
    {
        var song = new ImportedSong
        {
            file = file,
            format = format ?? (file.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase) ? "ssc" : "sm"),
        };
        try
        {
            ReadTags(song, ScanTags(text));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            // A damaged header (no tempo, a tempo of 0, a stop backwards) makes every time wrong: no chart is kept.
            song.charts.Clear();
            song.errors.Add(new ImportError(file, e is FormatException f ? Line(f) : null, e.Message));
        }
        // A file cut short before its first #NOTES reads cleanly but holds nothing to play: say so, as for any refusal.
        if (song.charts.Count == 0 && song.errors.Count == 0) song.errors.Add(new ImportError(file, null, "no chart in the file (no #NOTES)"));
        return song;
    }

    /// <summary>One <c>#NAME:value;</c> tag: its name in upper case, its value with line breaks kept, and the line
    /// the value starts on.</summary>
    internal readonly record struct Tag(string name, string value, int line);

    /// <summary>Splits the file into tags. <c>//</c> starts a comment to the end of the line; a tag ends at <c>;</c>,
    /// or, when that is missing, where a line starts with the next <c>#</c> or where the file ends.</summary>
    static List<Tag> ScanTags(string text)
    {
        var tags = new List<Tag>();
        var value = new StringBuilder();
        int i = 0, line = 1;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { line++; i++; continue; }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/') { i = SkipComment(text, i); continue; }
            if (c != '#') { i++; continue; }
            int nameStart = ++i;
            while (i < text.Length && text[i] != ':' && text[i] != ';' && text[i] != '\n') i++;
            string name = text[nameStart..i].Trim().ToUpperInvariant();
            if (i < text.Length && text[i] == ':') i++;
            int valueLine = line;
            value.Clear();
            bool lineStart = false;
            while (i < text.Length && text[i] != ';')
            {
                c = text[i];
                if (c == '/' && i + 1 < text.Length && text[i + 1] == '/') { i = SkipComment(text, i); continue; }
                if (c == '#' && lineStart) break;
                if (c == '\n') { line++; lineStart = true; }
                else if (!char.IsWhiteSpace(c)) lineStart = false;
                if (c != '\r') value.Append(c);
                i++;
            }
            if (i < text.Length && text[i] == ';') i++;
            tags.Add(new Tag(name, value.ToString(), valueLine));
        }
        return tags;
    }

    static int SkipComment(string text, int i)
    {
        while (i < text.Length && text[i] != '\n') i++;
        return i;
    }

    /// <summary>The tags that set a chart's timing; in a <c>.ssc</c> chart block they give the chart a timing of its own.</summary>
    static bool IsTimingTag(string name) => name is "OFFSET" or "BPMS" or "STOPS" or "DELAYS" or "WARPS" or "FAKES";

    static void ReadTags(ImportedSong song, List<Tag> tags)
    {
        var songTiming = new Dictionary<string, Tag>();
        string title = "", translit = "", artist = "", artistTranslit = "";
        int i = 0;
        for (; i < tags.Count && tags[i].name != "NOTEDATA"; i++)
        {
            var tag = tags[i];
            switch (tag.name)
            {
                case "TITLE": title = tag.value.Trim(); break;
                case "TITLETRANSLIT": translit = tag.value.Trim(); break;
                case "ARTIST": artist = tag.value.Trim(); break;
                case "ARTISTTRANSLIT": artistTranslit = tag.value.Trim(); break;
                case "MUSIC": song.audio = tag.value.Trim() is { Length: > 0 } music ? music : null; break;
                case "SAMPLESTART": song.previewStartMs = Seconds(song, tag) * 1000; break;
                case "SAMPLELENGTH": song.previewLengthMs = Seconds(song, tag) * 1000; break;
                default:
                    if (IsTimingTag(tag.name)) songTiming[tag.name] = tag;
                    break;
            }
        }
        song.title = title.Length > 0 ? title : translit;
        song.artist = artist.Length > 0 ? artist : artistTranslit;
        var timing = StepManiaTiming.From(songTiming, null);
        if (song.format == "sm") timing.Check();

        int number = 0;
        foreach (var tag in tags)
        {
            if (tag.name == "NOTES" && song.format == "sm") ReadChart(song, SmChart(tag, ++number), timing);
        }
        if (song.format != "ssc") return;
        while (i < tags.Count)
        {
            var block = new ChartFields { line = tags[i].line, number = ++number };
            var own = new Dictionary<string, Tag>();
            for (i++; i < tags.Count && tags[i].name != "NOTEDATA"; i++)
            {
                var tag = tags[i];
                switch (tag.name)
                {
                    case "STEPSTYPE": block.type = tag.value.Trim(); break;
                    case "DIFFICULTY": block.difficulty = tag.value.Trim(); break;
                    case "METER": block.meter = tag.value.Trim(); break;
                    case "CHARTNAME": block.chartName = tag.value.Trim(); break;
                    case "DESCRIPTION": block.description = tag.value.Trim(); break;
                    case "NOTES" or "NOTES2": block.notes = tag; break;
                    default:
                        if (IsTimingTag(tag.name)) own[tag.name] = tag;
                        break;
                }
            }
            try
            {
                ReadChart(song, block, own.Count == 0 ? timing : StepManiaTiming.From(own, songTiming));
            }
            catch (FormatException e)
            {
                song.errors.Add(new ImportError(song.file, Line(e), e.Message));
            }
        }
    }

    /// <summary>What a chart says of itself before its notes, from <c>.sm</c>'s colon fields or <c>.ssc</c>'s tags.</summary>
    sealed class ChartFields
    {
        /// <summary>The chart's place in the file, from 1, to name a chart that gives no name.</summary>
        public int line, number;
        public string type = "", difficulty = "", meter = "", chartName = "", description = "";
        public Tag? notes;
    }

    /// <summary><c>.sm</c>'s <c>#NOTES:</c> holds five fields before the note data: steps type, description,
    /// difficulty, meter and groove radar.</summary>
    static ChartFields SmChart(Tag tag, int number)
    {
        var fields = new ChartFields { line = tag.line, number = number };
        string v = tag.value;
        int at = 0, line = tag.line;
        var parts = new string[5];
        for (int f = 0; f < 5; f++)
        {
            int colon = v.IndexOf(':', at);
            if (colon < 0) return fields;
            parts[f] = v[at..colon].Trim();
            line += Count(v, at, colon, '\n');
            at = colon + 1;
        }
        fields.type = parts[0];
        fields.description = parts[1];
        fields.difficulty = parts[2];
        fields.meter = parts[3];
        fields.notes = new Tag("NOTES", v[at..], line);
        return fields;
    }

    static void ReadChart(ImportedSong song, ChartFields fields, StepManiaTiming timing)
    {
        if (fields.notes is not Tag notes)
        {
            song.errors.Add(new ImportError(song.file, fields.line, "a chart with no note data"));
            return;
        }
        string name = ChartName(fields);
        if (!fields.type.Equals("dance-single", StringComparison.OrdinalIgnoreCase))
        {
            song.errors.Add(new ImportError(song.file, fields.line, name + " (" + fields.type + "): not a 4-lane chart"));
            return;
        }
        try
        {
            timing.Check();
            var chart = new ImportedChart
            {
                name = name,
                meter = int.TryParse(fields.meter, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : null,
            };
            ReadNotes(song, chart, notes, timing);
            if (chart.notes.Count == 0) throw Error(fields.line, name + ": a chart with no notes");
            timing.FillTempo(chart.tempo);
            song.charts.Add(chart);
        }
        catch (FormatException e)
        {
            song.errors.Add(new ImportError(song.file, Line(e), e.Message));
        }
    }

    /// <summary>The difficulty as written; an edit chart goes by its own name, since a song may hold several.</summary>
    static string ChartName(ChartFields fields)
    {
        string own = fields.chartName.Length > 0 ? fields.chartName : fields.description;
        if (fields.difficulty.Equals("Edit", StringComparison.OrdinalIgnoreCase) && own.Length > 0) return own;
        if (fields.difficulty.Length > 0) return fields.difficulty;
        return own.Length > 0 ? own : "Chart " + fields.number;
    }

    static double? Seconds(ImportedSong song, Tag tag)
    {
        if (tag.value.Trim().Length == 0) return null;
        if (ImportParts.TryNumber(tag.value, out double s) && s >= 0) return s;
        song.errors.Add(new ImportError(song.file, tag.line, "#" + tag.name + ": not a time in seconds: '" + tag.value.Trim() + "'"));
        return null;
    }

    internal static string N(double value) => value.ToString(CultureInfo.InvariantCulture);

    internal static int Count(string text, int from, int to, char c)
    {
        int n = 0;
        for (int i = from; i < to; i++)
        {
            if (text[i] == c) n++;
        }
        return n;
    }

    /// <summary>Errors inside the reader travel as <see cref="FormatException"/>s carrying their line in Data; they
    /// are caught per chart or per file and never leave <see cref="Read(string, string, string?)"/>.</summary>
    internal static FormatException Error(int line, string message)
    {
        var e = new FormatException(message);
        e.Data["line"] = line;
        return e;
    }

    static int? Line(FormatException e) => e.Data["line"] is int line && line > 0 ? line : null;
}
