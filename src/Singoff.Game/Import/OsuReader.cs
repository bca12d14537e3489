using System.Globalization;

namespace Singoff.Game.Import;

/// <summary>
/// Reads an osu! chart file (one file, one chart) of the 4-key mania mode: the song's fields from [General] and
/// [Metadata], the key count from [Difficulty], the tempo from the uninherited [TimingPoints] and the notes from
/// [HitObjects]. Anything it cannot read becomes an <see cref="ImportError"/> with the file and the line; a broken line
/// costs that line only.
/// </summary>
public static class OsuReader
{
    static readonly string[] s_ModeNames = ["standard", "taiko", "catch", "mania"];

    public static ImportedSong Read(byte[] bytes, string file) => Read(ImportParts.Decode(bytes), file);

    public static ImportedSong Read(string text, string file)
    {
        var song = new ImportedSong { file = file, format = "osu" };
        var lines = ImportParts.Lines(text);
        int header = 0;
        while (header < lines.Length && lines[header].Trim().Length == 0) header++;
        if (header == lines.Length || !lines[header].Trim().StartsWith("osu file format v", StringComparison.Ordinal))
        {
            song.errors.Add(new ImportError(file, Math.Min(header, lines.Length - 1) + 1, "not an osu! chart: the first line is not \"osu file format vN\""));
            return song;
        }

        // The file's own defaults where it leaves a field out: mode 0 (standard), five keys.
        int mode = 0, keys = 5;
        string modeText = "0";
        int? modeLine = null, keysLine = null;
        string title = "", titleUnicode = "", artist = "", artistUnicode = "", version = "";
        var notes = new List<ImportedNote>();
        var tempo = new List<TempoPoint>();
        string section = "";
        for (int i = header + 1; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            int at = i + 1;
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line[0] == '[' && line[^1] == ']') { section = line[1..^1]; continue; }
            switch (section)
            {
                case "General" or "Metadata" or "Difficulty":
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
                    switch (section + "." + key)
                    {
                        case "General.AudioFilename": song.audio = value.Length > 0 ? value : null; break;
                        case "General.AudioLeadIn":
                            if (Number(song, at, key, value) is double lead) song.leadInMs = Math.Max(0, lead);
                            break;
                        case "General.PreviewTime":
                            if (Number(song, at, key, value) is double preview) song.previewStartMs = preview < 0 ? null : preview;
                            break;
                        case "General.Mode":
                            if (Number(song, at, key, value) is double m) { mode = (int)m == m ? (int)m : -1; modeText = value; modeLine = at; }
                            break;
                        case "Difficulty.CircleSize":
                            if (Number(song, at, key, value) is double k) { keys = (int)Math.Round(k); keysLine = at; }
                            break;
                        case "Metadata.Title": title = value; break;
                        case "Metadata.TitleUnicode": titleUnicode = value; break;
                        case "Metadata.Artist": artist = value; break;
                        case "Metadata.ArtistUnicode": artistUnicode = value; break;
                        case "Metadata.Version": version = value; break;
                    }
                    break;
                case "TimingPoints": ReadTimingPoint(song, line, at, tempo); break;
                case "HitObjects": ReadHitObject(song, line, at, notes); break;
            }
        }

        // The romanised title first: the game's font draws Latin letters, and every chart has that one.
        song.title = title.Length > 0 ? title : titleUnicode;
        song.artist = artist.Length > 0 ? artist : artistUnicode;
        if (mode != 3)
        {
            string name = mode >= 0 && mode < s_ModeNames.Length ? " (" + s_ModeNames[mode] + ")" : "";
            song.errors.Add(new ImportError(file, modeLine, "osu! mode " + modeText + name + ", not a 4-key mania chart"));
            return song;
        }
        if (keys != 4)
        {
            song.errors.Add(new ImportError(file, keysLine, keys.ToString(CultureInfo.InvariantCulture) + " keys, not 4"));
            return song;
        }
        ImportParts.AddChart(song, version.Length > 0 ? version : Path.GetFileNameWithoutExtension(file), null, notes, tempo);
        return song;
    }

    /// <summary>time,beatLength,meter,sampleSet,sampleIndex,volume,uninherited,effects. Files older than the seventh field
    /// mark inherited points (speed changes, not tempo) by a negative beat length.</summary>
    static void ReadTimingPoint(ImportedSong song, string line, int at, List<TempoPoint> tempo)
    {
        var f = line.Split(',');
        if (f.Length < 2 || !ImportParts.TryNumber(f[0], out double time) || !ImportParts.TryNumber(f[1], out double beatLength))
        {
            song.errors.Add(new ImportError(song.file, at, "a timing point that is not \"time,beatLength,...\": " + line));
            return;
        }
        bool uninherited = f.Length >= 7 ? f[6].Trim() == "1" : beatLength >= 0;
        if (!uninherited) return;
        if (beatLength <= 0)
        {
            song.errors.Add(new ImportError(song.file, at, "a tempo of 0 or below (beat length " + f[1].Trim() + " ms)"));
            return;
        }
        double bpm = 60000 / beatLength;
        if (!double.IsFinite(bpm)) { song.errors.Add(new ImportError(song.file, at, "a beat length too short to be a tempo (" + f[1].Trim() + " ms)")); return; }
        tempo.Add(new TempoPoint(time, bpm));
    }

    /// <summary>x,y,time,type,hitSound,objectParams,hitSample: a hit circle (type bit 1) or a hold (bit 128) whose end
    /// time leads the sixth field ("endTime:hitSample"). The lane comes from x as the mania mode computes it.</summary>
    static void ReadHitObject(ImportedSong song, string line, int at, List<ImportedNote> notes)
    {
        var f = line.Split(',');
        if (f.Length < 4 || !ImportParts.TryNumber(f[0], out double x) || !ImportParts.TryNumber(f[2], out double time)
            || !int.TryParse(f[3].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
        {
            song.errors.Add(new ImportError(song.file, at, "a note that is not \"x,y,time,type,...\": " + line));
            return;
        }
        if (time < 0) { song.errors.Add(new ImportError(song.file, at, "a note at a negative time (" + f[2].Trim() + " ms)")); return; }
        int lane = (int)Math.Clamp(Math.Floor(x * 4 / 512), 0, 3);
        double hold = 0;
        if ((type & 128) != 0)
        {
            string end = f.Length > 5 ? f[5].Split(':')[0] : "";
            if (!ImportParts.TryNumber(end, out double endTime))
            {
                song.errors.Add(new ImportError(song.file, at, "a hold without a readable end time: " + line));
                return;
            }
            // A hold that ends at or before its start is kept as a tap: the press is there, only the length is wrong.
            hold = Math.Max(0, endTime - time);
        }
        else if ((type & 1) == 0)
        {
            song.errors.Add(new ImportError(song.file, at, "not a mania note (type " + type.ToString(CultureInfo.InvariantCulture) + ", neither a hit circle nor a hold)"));
            return;
        }
        notes.Add(new ImportedNote(time, lane, hold));
    }

    static double? Number(ImportedSong song, int at, string key, string value)
    {
        if (ImportParts.TryNumber(value, out double v)) return v;
        song.errors.Add(new ImportError(song.file, at, key + " is not a number: \"" + value + "\""));
        return null;
    }
}
