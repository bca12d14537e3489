namespace Singoff.Compose;

/// <summary>What the content check measured for one song, whatever the difficulty.</summary>
public sealed class SongRow
{
    public string song = "";

    public int week;

    /// <summary>The style its score names.</summary>
    public string style = "";

    /// <summary>The song's form, as the composer planned it.</summary>
    public string form = "";

    /// <summary>RMS of the quietest and the loudest 4-bar stretch of the sung part, dBFS; null when the song has no score to render.</summary>
    public double? quietestDb, loudestDb;

    /// <summary>Peak of the instrumental and the voices added, dBFS (0 or more clips).</summary>
    public double? peakDb;

    public double? loudnessRangeDb => loudestDb - quietestDb;
}
