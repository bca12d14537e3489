using Singoff.Engine;

namespace Singoff.Game.Match;

/// <summary>The screens the match reports to (see <see cref="IMatchScreens"/>); a fresh world has none.</summary>
public static class MatchScreens
{
    static MatchScreens() { World.AddResetHook(() => Current = null); }

    /// <summary>Set by the screens as they wake.</summary>
    public static IMatchScreens? Current { get; set; }
}
