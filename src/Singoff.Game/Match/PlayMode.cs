namespace Singoff.Game.Match;

/// <summary>A story week or a single song.</summary>
public enum PlayMode
{
    WEEK = 0,
    SONG = 1,
}
