using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>One accompanying part that plays the chords. Patterns are one bar of sixteenth steps.</summary>
public sealed class ChordPart
{
    public string name = "";

    public Instrument instrument = Instrument.Chord;

    public ChordKind kind;

    /// <summary>Hits: 'x' strong, 'o' soft, '.' nothing. Arpeggio: '0'..'3' a chord tone, '.' nothing.</summary>
    public string pattern = "";

    /// <summary>Lowest pitch of the voicing; every chord tone is placed within the octave above it.</summary>
    public int low = 55;

    public float gain = 0.3f;

    public float pan;

    /// <summary>Silent in the intro, so the song opens thinner and fills out when the singing starts.</summary>
    public bool restInIntro;
}
