namespace Singoff.Game.Editor;

/// <summary>What is wrong with a chart, as the editor lists it before a save.</summary>
public enum ChartProblemKind
{
    /// <summary>A note starts or ends after the track has ended.</summary>
    PastTrackEnd,

    /// <summary>Two notes on one lane at one time (within a millisecond): only one can be hit.</summary>
    SameTime,

    /// <summary>
    /// Two notes on one lane of the player's closer than the game's duplicate limit: the game plays the first only.
    /// </summary>
    TooClose,

    /// <summary>A hold lasts past the start of the next note of its lane.</summary>
    HoldOverlap,

    /// <summary>A tempo of zero (or none): the file read had one, and the editor put another tempo in its place.</summary>
    ZeroTempo,

    /// <summary>A section of the file read says nobody's turn it is; the game gives it to the opponent.</summary>
    NoOwner,
}
