namespace Singoff.Game.Music;

/// <summary>What an instrument needs to know to play one note (times in samples).</summary>
internal struct NoteParams
{
    public double frequency;

    /// <summary>0..1.</summary>
    public float velocity;

    /// <summary>Samples the note is held for.</summary>
    public int gate;

    public int sampleRate;

    /// <summary>The note's own noise seed.</summary>
    public uint seed;

    public static double MidiToHz(int pitch) => 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);
}
