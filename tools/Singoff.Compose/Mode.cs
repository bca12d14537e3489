namespace Singoff.Compose;

/// <summary>A seven-note scale; melodies and chords are written in its degrees (0 = the tonic) and only then turned into pitches.</summary>
public sealed class Mode
{
    public static readonly Mode Major = new("major", 0, 2, 4, 5, 7, 9, 11);
    public static readonly Mode Minor = new("minor", 0, 2, 3, 5, 7, 8, 10);
    public static readonly Mode Dorian = new("dorian", 0, 2, 3, 5, 7, 9, 10);
    public static readonly Mode Mixolydian = new("mixolydian", 0, 2, 4, 5, 7, 9, 10);
    public static readonly Mode Lydian = new("lydian", 0, 2, 4, 6, 7, 9, 11);
    public static readonly Mode Phrygian = new("phrygian", 0, 1, 3, 5, 7, 8, 10);

    readonly int[] m_Steps;

    Mode(string name, params int[] steps)
    {
        this.name = name;
        m_Steps = steps;
    }

    public string name { get; }

    /// <summary>Semitones above the tonic of a degree; degrees below 0 or above 6 reach into other octaves.</summary>
    public int Semitones(int degree)
    {
        int octave = FloorDiv(degree, 7);
        return octave * 12 + m_Steps[degree - octave * 7];
    }

    /// <summary>Degree within the octave, 0..6.</summary>
    public static int Wrap(int degree) => degree - FloorDiv(degree, 7) * 7;

    public static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
