namespace Singoff.Game.Import;

/// <summary>
/// What a chart reader made of one file: the song's fields, the charts it could read, and what it could not (a chart
/// refused, such as one of another lane count, leaves the others readable).
/// </summary>
public sealed class ImportedSong
{
    /// <summary>The file as named to the reader, for messages.</summary>
    public string file = "";
    /// <summary>"sm", "ssc", "osu" or "qua".</summary>
    public string format = "";
    public string title = "", artist = "";
    /// <summary>The audio file's name as the chart gives it, relative to the chart's folder; null when the file names none.</summary>
    public string? audio;
    /// <summary>Where the song's preview starts and how long it lasts, in milliseconds; null where the file gives none.</summary>
    public double? previewStartMs, previewLengthMs;
    /// <summary>Silence to play before the audio starts, in milliseconds (osu!'s AudioLeadIn), so that early notes can be met; 0 for none.</summary>
    public double leadInMs;
    public readonly List<ImportedChart> charts = new();
    public readonly List<ImportError> errors = new();
}
