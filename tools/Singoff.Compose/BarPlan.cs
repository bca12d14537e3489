namespace Singoff.Compose;

/// <summary>One bar of a song's form: its chord and what the band does in it.</summary>
public sealed class BarPlan
{
    /// <summary>Root of the bar's chord, a scale degree.</summary>
    public int chord;

    public BarPart part;

    /// <summary>Played with the bridge's groove.</summary>
    public bool bridge;

    /// <summary>The drums fill the end of the bar: a turn ends here.</summary>
    public bool fill;

    /// <summary>How hard the band plays: 0 thin and soft, 1 light, 2 full, 3 full and loud.</summary>
    public int energy = 2;

    /// <summary>Semitones the key is shifted by in this bar (a key change).</summary>
    public int transpose;

    /// <summary>Index of the bar within the outro; -1 elsewhere.</summary>
    public int outroIndex = -1;
}
