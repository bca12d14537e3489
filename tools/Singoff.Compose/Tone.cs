namespace Singoff.Compose;

/// <summary>A note of a tune before it has a singer: a sixteenth-step position and length and a scale degree.</summary>
public struct Tone
{
    /// <summary>Sixteenth steps from the start of the song (in a motif: from the start of its bar).</summary>
    public int step;

    public int length;

    /// <summary>Scale degree (in a motif: relative to the motif's first note).</summary>
    public int degree;

    public Tone(int step, int length, int degree)
    {
        this.step = step;
        this.length = length;
        this.degree = degree;
    }
}
