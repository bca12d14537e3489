using Singoff.Engine;

namespace Singoff.Game.Match;

/// <summary>
/// Whether a match is in play: from its countdown to its end, not paused and with no screen over it (nor closing in
/// this frame, as lane presses are held back then too). Only then are
/// presses judged, so only then does a host need its fast updates (the window updates once per draw otherwise).
/// </summary>
public static class MatchInPlay
{
    public static bool now
    {
        get
        {
            var song = SongGenerate.Instance;
            if (song == null || !song.IsStartGame || Time.timeScale <= 0f) return false;
            return MatchScreens.Current?.TakesLaneInput != true;
        }
    }
}
