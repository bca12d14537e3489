using System.Globalization;
using Singoff.Game.SongData;

namespace Singoff.Game.Import;

/// <summary>
/// Singoff's own chart files in a song folder: the built-in format, one difficulty a file, named as the built-in
/// charts are ("NAME-easy.json" NORMAL, "NAME.json" HARD, "NAME-hard.json" CRAZY). A file is read as the built-in
/// charts are (sections as written, opponent notes kept, the built-in duplicate filter applied); its chart is named
/// by that difficulty.
/// </summary>
public static class OwnChartFile
{
    public const string Format = "singoff";

    /// <summary>The song folder's settings file, which is not a chart.</summary>
    public const string SettingsFile = "singoff.json";

    /// <summary>Whether <paramref name="file"/> (a name in a song folder) is read as one of Singoff's own charts.</summary>
    public static bool IsChartFile(string file) =>
        file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !string.Equals(file, SettingsFile, StringComparison.OrdinalIgnoreCase);

    /// <summary>The difficulty a file's name gives.</summary>
    public static SongMode ModeOf(string file)
    {
        string stem = Path.GetFileNameWithoutExtension(file);
        if (stem.EndsWith("-easy", StringComparison.OrdinalIgnoreCase)) return SongMode.NORMAL;
        if (stem.EndsWith("-hard", StringComparison.OrdinalIgnoreCase)) return SongMode.CRAZY;
        return SongMode.HARD;
    }

    /// <summary>Reads one file; <paramref name="shown"/> names it in messages. A chart that cannot be read is an error of the result.</summary>
    public static ImportedSong Read(byte[] bytes, string shown, string file, out Song? song)
    {
        var result = new ImportedSong { file = shown, format = Format };
        var mode = ModeOf(file);
        song = null;
        try
        {
            song = ChartReader.Read(bytes, shown, Path.GetFileNameWithoutExtension(file), null, mode);
        }
        catch (ChartException e)
        {
            result.errors.Add(new ImportError(shown, LineOf(e.place), e.place + ": " + e.reason));
            return result;
        }
        result.title = song.songName ?? "";
        var chart = new ImportedChart { name = SongModes.Label((int)mode) };
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var n in section.sectionNotes) chart.notes.Add(new ImportedNote(n.time, (int)n.GetNotePos(), n.pressTime));
        }
        chart.notes.Sort((a, b) => a.timeMs != b.timeMs ? a.timeMs.CompareTo(b.timeMs) : a.lane.CompareTo(b.lane));
        if (chart.notes.Count == 0)
        {
            result.errors.Add(new ImportError(shown, null, "the chart gives the player no notes"));
            song = null;
            return result;
        }
        chart.tempo.AddRange(Tempo(song));
        result.charts.Add(chart);
        return result;
    }

    // The tempo as the sections give it: each lasts its steps (a quarter beat each) at its tempo.
    static List<TempoPoint> Tempo(Song song)
    {
        double bpm = song.bpm > 0 ? song.bpm : 120;
        var tempo = new List<TempoPoint> { new(0, bpm) };
        double at = 0;
        foreach (var section in song.notes)
        {
            if (section.changeBPM && section.bpm > 0 && section.bpm != bpm)
            {
                bpm = section.bpm;
                if (tempo[^1].timeMs == at) tempo[^1] = new TempoPoint(at, bpm);
                else tempo.Add(new TempoPoint(at, bpm));
            }
            at += Math.Max(0, section.lengthInSteps) * 15000 / bpm;
        }
        return tempo;
    }

    // "line L, byte B" for text that is not JSON.
    static int? LineOf(string place)
    {
        if (!place.StartsWith("line ", StringComparison.Ordinal)) return null;
        int comma = place.IndexOf(',', StringComparison.Ordinal);
        string digits = comma > 0 ? place[5..comma] : place[5..];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int line) ? line : null;
    }
}
