namespace Singoff.Game.Import;

/// <summary>
/// One 4-lane chart read from a file of an open rhythm-game format. Notes are sorted by time, then lane, with at most one
/// note per lane and time (of two at one place, the longer hold is kept); mines, fakes and other things that are not
/// notes are left out. Times are milliseconds from the start of the audio file.
/// </summary>
public sealed class ImportedChart
{
    /// <summary>The chart's own name for its difficulty ("Hard", "Insane", ...); never empty.</summary>
    public string name = "";
    /// <summary>The format's difficulty number, where it has one (StepMania's meter).</summary>
    public int? meter;
    public readonly List<ImportedNote> notes = new();
    /// <summary>The tempo map, sorted by time, the first point at or before the first note; the sections are made from it.</summary>
    public readonly List<TempoPoint> tempo = new();
}
