namespace Singoff.Compose;

/// <summary>One bar of tune that phrases repeat, move and vary: rhythm plus contour, degrees relative to the first note.</summary>
public sealed class Motif
{
    public List<Tone> tones = new();

    public int Lowest()
    {
        int low = int.MaxValue;
        foreach (var t in tones) low = Math.Min(low, t.degree);
        return low;
    }

    public int Highest()
    {
        int high = int.MinValue;
        foreach (var t in tones) high = Math.Max(high, t.degree);
        return high;
    }

    public Motif Copy() => new() { tones = new List<Tone>(tones) };

    /// <summary>The same rhythm with the contour upside down: a rising call gets a falling answer.</summary>
    public Motif Inverted()
    {
        var copy = Copy();
        for (int i = 0; i < copy.tones.Count; i++)
        {
            var t = copy.tones[i];
            t.degree = -t.degree;
            copy.tones[i] = t;
        }
        return copy;
    }
}
