using Singoff.Game.Match;

namespace Singoff.Desktop.Window;

/// <summary>
/// When the window needs its fast updates. Only a match in play (<see cref="MatchInPlay"/>) judges presses by the
/// millisecond. Everywhere else (menus, the pre-start panel, a paused match, the result screen) the game updates once
/// per draw, which still reads input every frame and keeps every animation at the draw rate, while the music and
/// previews play from their own feeder thread; updating 1000 times a second there cost the menu nearly three cores
/// under software GL.
/// </summary>
internal static class IdlePolicy
{
    /// <summary>True while a match is in play and the updates run at the update-rate setting.</summary>
    public static bool InPlay => MatchInPlay.now;

    /// <summary>
    /// The update rate in force: <paramref name="setting"/> (never below the draw rate) in play; out of play the draw
    /// rate, or <paramref name="refreshRate"/> where draws follow every update (no frame limit).
    /// </summary>
    public static int UpdateRate(bool inPlay, int setting, int drawRate, int refreshRate)
    {
        if (inPlay) return Math.Max(Math.Max(1, setting), drawRate);
        return drawRate > 0 ? drawRate : Math.Max(1, refreshRate);
    }
}
