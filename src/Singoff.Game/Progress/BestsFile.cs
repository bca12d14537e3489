/*
 * Turns the chart bests into JSON text and back, leaving the disk write to the caller. Read loads
 * the bytes and parses them, FromRoot checks the top level, and ReadChart builds a ChartBest from
 * an entry with the help of ReadScore and Count. A failed check travels back up as a false or null
 * result plus a text naming the place, so one bad entry costs that chart and not the file.
 * Serialize and WriteScore produce the same property names the readers look up, so a change on one
 * side needs its match on the other.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Settings;

namespace Singoff.Game.Progress;

/// <summary>
/// The text of the bests file: <c>{"format":1,"charts":{KEY:{"best":{...},"plays":[...]}}}</c>, one entry per chart
/// key, the plays oldest first. A chart entry that cannot be read is left out with a log line naming its place; a
/// file that is not such an object at all is damaged as a whole.
/// </summary>
internal static class BestsFile
{
    /// <summary>
    /// Serialize writes this number and FromRoot accepts no other, so raising it makes files
    /// already saved come back as Damaged unless FromRoot learns the older number too.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// Entries are added to the caller's dictionary on the Loaded path alone; the other results
    /// leave it as it was.
    /// </summary>
    public enum Status
    {
        /// <summary>
        /// Covers a missing folder as well as a missing file.
        /// </summary>
        Missing,
        /// <summary>
        /// The top level was sound, though entries may still have been left out: even a file whose
        /// entries were all unreadable ends here, so look at the skipped count too.
        /// </summary>
        Loaded,
        /// <summary>There, but not the file's shape: its content is unusable.</summary>
        Damaged,
        /// <summary>There, but the system would not let us read it: what it holds is unknown.</summary>
        Unreadable,
    }

    static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads <paramref name="path"/>; on success <paramref name="charts"/> holds its entries, and <paramref name="skipped"/> how many were left out.</summary>
    public static Status Read(string path, Dictionary<string, ChartBest> charts, out string reason, out int skipped)
    {
        reason = "";
        skipped = 0;
        byte[] bytes;
        try
        {
            // A link could lead to any file of the user's: the store reads and writes none through one.
            if (SafeFile.IsLink(path))
            {
                reason = "it is a symbolic link, and the store reads no file through a link";
                return Status.Damaged;
            }
            if (RegularFile.Check(path, out _) == RegularFile.Kind.Missing) return Status.Missing;
            bytes = RegularFile.ReadAllBytes(path, RegularFile.MaxSettingsBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The file can vanish between the check and the read. This clause has to precede the
            // next one, because both exceptions derive from IOException and would otherwise be
            // reported as Unreadable.
            return Status.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read (" + e.Message + ")";
            return Status.Unreadable;
        }
        try
        {
            // The whole text is parsed before any entry is looked at, so a syntax error near the
            // end still leaves the dictionary untouched. An empty file also lands in the catch
            // below.
            using var doc = JsonDocument.Parse(bytes);
            return FromRoot(doc.RootElement, Path.GetFileName(path), charts, out reason, out skipped);
        }
        catch (JsonException e)
        {
            reason = "line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ", byte "
                + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ": not valid JSON";
            return Status.Damaged;
        }
    }

    /// <summary>
    /// The checks run in order and the first to fail supplies the reason. An empty "charts" object
    /// is valid and loads nothing.
    /// </summary>
    static Status FromRoot(JsonElement root, string name, Dictionary<string, ChartBest> charts, out string reason, out int skipped)
    {
        skipped = 0;
        reason = "";
        if (root.ValueKind != JsonValueKind.Object) reason = "the top level is not an object";
        else if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version)) reason = "there is no \"format\" number";
        else if (version != Format) reason = "format " + version.ToString(CultureInfo.InvariantCulture) + " is not one this build reads";
        else if (!root.TryGetProperty("charts", out var list) || list.ValueKind != JsonValueKind.Object) reason = "\"charts\" is not an object";
        else
        {
            var problems = new ProblemLog(name);
            foreach (var entry in list.EnumerateObject())
            {
                string place = "charts[\"" + LogText.Clean(entry.Name) + "\"]";
                var chart = ReadChart(entry.Value, place, out string? problem);
                if (chart == null)
                {
                    problems.Log("chart entries that cannot be read", problem + "; left out (the file is kept aside)");
                    skipped++;
                    continue;
                }
                // Assigning by index instead of calling Add means a key that occurs twice does not
                // throw; the later readable entry wins.
                charts[entry.Name] = chart;
            }
            problems.Finish();
            return Status.Loaded;
        }
        return Status.Damaged;
    }

    /// <summary>
    /// Returns null with the problem set at the first fault. A single bad play rejects the whole
    /// chart, its best included.
    /// </summary>
    static ChartBest? ReadChart(JsonElement e, string place, out string? problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("best", out var best) || !e.TryGetProperty("plays", out var plays)
            || plays.ValueKind != JsonValueKind.Array)
        {
            problem = place + ": not an object with \"best\" and \"plays\"";
            return null;
        }
        var chart = new ChartBest();
        if (!ReadScore(best, place + ".best", out chart.accuracyHundredths, out chart.grade, out chart.maxCombo, out chart.date, out problem))
            return null;
        int i = 0;
        foreach (var p in plays.EnumerateArray())
        {
            // Positions count from zero, so a fault in the third play is reported under plays[2].
            string at = place + ".plays[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var play = new PlayRecord();
            if (!ReadScore(p, at, out play.accuracyHundredths, out play.grade, out play.maxCombo, out play.date, out problem)
                || !Count(p, "perfect", at, out play.perfect, ref problem) || !Count(p, "great", at, out play.great, ref problem)
                || !Count(p, "cool", at, out play.cool, ref problem) || !Count(p, "bad", at, out play.bad, ref problem)
                || !Count(p, "miss", at, out play.miss, ref problem))
                return null;
            // Unlike the counts, this property is optional: absent, or anything but a literal
            // true, reads as not won.
            play.won = p.TryGetProperty("won", out var won) && won.ValueKind == JsonValueKind.True;
            chart.plays.Add(play);
            i++;
        }
        return chart;
    }

    /// <summary>
    /// On false, the out values may be partly filled and must be dropped. The grade needs three
    /// tests because Enum.TryParse also takes numeric text: IsDefined refuses numbers without a
    /// name, and the letter test refuses a text like "3" even where that number has one. Dates
    /// without an offset are taken as UTC, others converted, so 12:00+02:00 becomes 10:00.
    /// </summary>
    static bool ReadScore(JsonElement e, string place, out int hundredths, out Grade grade, out int combo, out DateTime date, out string? problem)
    {
        hundredths = 0;
        grade = Grade.D;
        combo = 0;
        date = default;
        problem = null;
        if (e.ValueKind != JsonValueKind.Object) problem = place + ": not an object";
        else if (!e.TryGetProperty("accuracy", out var a) || !a.TryGetDouble(out double acc) || !(acc >= 0 && acc <= 100))
            problem = place + ".accuracy: not a per cent from 0 to 100";
        else if (!e.TryGetProperty("grade", out var g) || g.ValueKind != JsonValueKind.String || !Enum.TryParse(g.GetString(), false, out grade)
                 || !Enum.IsDefined(grade) || !char.IsLetter(g.GetString()![0]))
            problem = place + ".grade: not one of D, C, B, A, S, SS";
        else if (!Count(e, "maxCombo", place, out combo, ref problem)) { }
        else if (!e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String || !DateTime.TryParse(d.GetString(),
                     CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date))
            problem = place + ".date: not a date";
        else
        {
            // Rounding matters because decimal fractions are inexact in binary: 0.29 * 100.0 gives
            // 28.999999999999996, which a bare cast would cut to 28.
            hundredths = (int)Math.Round(acc * 100.0);
            return true;
        }
        return false;
    }

    static bool Count(JsonElement e, string name, string place, out int value, ref string? problem)
    {
        // The kind is tested first since TryGetInt32 throws on a value that is not a number; for
        // 2.5 or 3000000000 it returns false. The element itself must be an object, which
        // ReadScore has established by the time it or ReadChart calls this.
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 0) return true;
        value = 0;
        problem = place + "." + name + ": not a whole number from 0";
        return false;
    }

    /// <summary>The file's text, the charts in ordinal order of their keys, so two saves of the same bests are equal byte for byte.</summary>
    public static ReadOnlyMemory<byte> Serialize(Dictionary<string, ChartBest> charts)
    {
        var keys = new List<string>(charts.Keys);
        // A dictionary promises no order, and ordinal comparison does not depend on the machine's
        // culture.
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, s_WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("charts");
            foreach (string key in keys)
            {
                var chart = charts[key];
                w.WriteStartObject(key);
                w.WriteStartObject("best");
                WriteScore(w, chart.accuracyHundredths, chart.grade, chart.maxCombo, chart.date);
                w.WriteEndObject();
                w.WriteStartArray("plays");
                foreach (var play in chart.plays)
                {
                    w.WriteStartObject();
                    WriteScore(w, play.accuracyHundredths, play.grade, play.maxCombo, play.date);
                    w.WriteNumber("perfect", play.perfect);
                    w.WriteNumber("great", play.great);
                    w.WriteNumber("cool", play.cool);
                    w.WriteNumber("bad", play.bad);
                    w.WriteNumber("miss", play.miss);
                    w.WriteBoolean("won", play.won);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Has to follow the using block: the writer hands over its pending text when disposed, so
        // an earlier newline could land ahead of the JSON.
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    /// <summary>
    /// Expects an object to be open already and leaves it open, which lets a play add its counts
    /// beside the score.
    /// </summary>
    static void WriteScore(Utf8JsonWriter w, int hundredths, Grade grade, int combo, DateTime date)
    {
        // Stored as a per cent: 9876 is written as 98.76, and ReadScore turns it back into 9876.
        w.WriteNumber("accuracy", hundredths / 100.0);
        w.WriteString("grade", grade.ToString());
        w.WriteNumber("maxCombo", combo);
        // Fractions of a second are dropped, so a date read back can be slightly earlier than the
        // one saved.
        w.WriteString("date", date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
    }
}
