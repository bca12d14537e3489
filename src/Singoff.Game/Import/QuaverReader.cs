using System.Globalization;

namespace Singoff.Game.Import;

/// <summary>
/// Reads a Quaver chart (.qua, YAML; one file, one chart) of the 4-key mode. Its writer leaves out fields at their
/// default, so a missing StartTime, EndTime or SongPreviewTime is 0 (an EndTime of 0 makes a tap, a preview at 0 is
/// read as none), while a missing Bpm or Lane is 0 and so an error. Anything that cannot be read becomes an
/// <see cref="ImportError"/> with the file and the line.
/// </summary>
public static class QuaverReader
{
    public static ImportedSong Read(byte[] bytes, string file) => Read(ImportParts.Decode(bytes), file);

    public static ImportedSong Read(string text, string file)
    {
        var song = new ImportedSong { file = file, format = "qua" };
        var doc = YamlSubset.Parse(ImportParts.Lines(text), file, song.errors);
        song.title = Text(doc, "Title");
        song.artist = Text(doc, "Artist");
        string audio = Text(doc, "AudioFile");
        song.audio = audio.Length > 0 ? audio : null;
        if (doc.scalars.TryGetValue("SongPreviewTime", out var preview) && Number(song, "SongPreviewTime", preview) is double p && p > 0)
            song.previewStartMs = p;

        if (!doc.scalars.TryGetValue("Mode", out var mode))
        {
            song.errors.Add(new ImportError(file, null, "no Mode: not a Quaver chart, or not one of 4 keys"));
            return song;
        }
        if (mode.text != "Keys4")
        {
            song.errors.Add(new ImportError(file, mode.line, "Quaver mode " + mode.text + ", not Keys4 (a 4-key chart)"));
            return song;
        }
        if (doc.scalars.TryGetValue("HasScratchKey", out var scratch) && scratch.text.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            song.errors.Add(new ImportError(file, scratch.line, "Keys4 with a scratch key is 5 keys, not 4"));
            return song;
        }

        var tempo = new List<TempoPoint>();
        foreach (var item in Items(doc, "TimingPoints"))
        {
            if (Field(song, item, "StartTime") is not double time || Field(song, item, "Bpm") is not double bpm) continue;
            if (bpm <= 0) song.errors.Add(new ImportError(file, item.fields.TryGetValue("Bpm", out var b) ? b.line : item.line, "a tempo of 0 or below (Bpm " + bpm.ToString(CultureInfo.InvariantCulture) + ")"));
            else tempo.Add(new TempoPoint(time, bpm));
        }

        var notes = new List<ImportedNote>();
        foreach (var item in Items(doc, "HitObjects"))
        {
            if (Field(song, item, "StartTime") is not double start || Field(song, item, "EndTime") is not double end
                || Field(song, item, "Lane") is not double lane) continue;
            int lineOf(string key) => item.fields.TryGetValue(key, out var v) ? v.line : item.line;
            if (start < 0) { song.errors.Add(new ImportError(file, lineOf("StartTime"), "a note at a negative time (" + start.ToString(CultureInfo.InvariantCulture) + " ms)")); continue; }
            if (lane != Math.Floor(lane) || lane < 1 || lane > 4)
            {
                string why = item.fields.ContainsKey("Lane") ? "lane " + lane.ToString(CultureInfo.InvariantCulture) : "a note with no Lane";
                song.errors.Add(new ImportError(file, lineOf("Lane"), why + ", not 1 to 4"));
                continue;
            }
            // An EndTime at or before the start (0 when left out) is a tap: the press is there, only the length is wrong.
            notes.Add(new ImportedNote(start, (int)lane - 1, Math.Max(0, end - start)));
        }

        string name = Text(doc, "DifficultyName");
        ImportParts.AddChart(song, name.Length > 0 ? name : Path.GetFileNameWithoutExtension(file), null, notes, tempo);
        return song;
    }

    static string Text(YamlSubset doc, string key) => doc.scalars.TryGetValue(key, out var v) ? v.text : "";

    static List<YamlItem> Items(YamlSubset doc, string key) => doc.lists.TryGetValue(key, out var list) ? list : [];

    /// <summary>The item's number under <paramref name="key"/>, 0 when left out; null after an error.</summary>
    static double? Field(ImportedSong song, YamlItem item, string key) =>
        item.fields.TryGetValue(key, out var v) ? Number(song, key, v) : 0;

    static double? Number(ImportedSong song, string key, YamlValue v)
    {
        if (ImportParts.TryNumber(v.text, out double n)) return n;
        song.errors.Add(new ImportError(song.file, v.line, key + " is not a number: \"" + v.text + "\""));
        return null;
    }
}
