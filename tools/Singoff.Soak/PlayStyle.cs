namespace Singoff.Soak;

/// <summary>How the player plays a match: the game's own autoplay, or a script of presses that the planner draws from the chart.</summary>
public enum PlayStyle
{
    Autoplay,
    Scripted,
}
