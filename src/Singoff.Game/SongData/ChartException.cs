namespace Singoff.Game.SongData;

/// <summary>
/// A chart that could not be read: missing, not JSON, or with a value missing or malformed. The message reads
/// "resource path: place: reason", e.g. "Data/Foo/Foo-hard: notes[3].sectionNotes[7][1]: not an integer: 2.5",
/// followed by the file that was read when there was one.
/// </summary>
public sealed class ChartException : Exception
{
    public ChartException(string path, string place, string reason, string? file = null, Exception? innerException = null)
        : base(path + ": " + place + ": " + reason + (file != null ? " (in " + file + ")" : ""), innerException)
    {
        this.path = path;
        this.place = place;
        this.reason = reason;
        this.file = file;
    }

    /// <summary>The chart's resource path ("Data/Foo/Foo-hard").</summary>
    public string path { get; }

    /// <summary>
    /// Where in the chart: a key path inside the "song" object ("speed", "notes[3].bpm", "notes[3].sectionNotes[7][1]"),
    /// "line L, byte B" for text that is not JSON, or "(resource)" / "(name)" when nothing could be read.
    /// </summary>
    public string place { get; }

    /// <summary>What is wrong there.</summary>
    public string reason { get; }

    /// <summary>The file that was read, or null when none was.</summary>
    public string? file { get; }
}
