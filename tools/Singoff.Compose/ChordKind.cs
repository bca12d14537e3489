namespace Singoff.Compose;

/// <summary>How a chord part plays each bar's chord.</summary>
public enum ChordKind
{
    /// <summary>Every chord tone held for the whole bar.</summary>
    Sustain,

    /// <summary>All chord tones struck together at the pattern's hits.</summary>
    Hits,

    /// <summary>One chord tone at a time; the pattern's digits pick the tone (0 root, 1 third, 2 fifth, 3 octave).</summary>
    Arpeggio,
}
