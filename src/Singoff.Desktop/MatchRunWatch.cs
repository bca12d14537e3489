using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Screens;

namespace Singoff.Desktop;

/// <summary>
/// Ends a headless run that the command line gave a match: once the win or lose screen opens, when the match could
/// not start, or when the main scene never got to start it.
/// </summary>
internal sealed class MatchRunWatch
{
    /// <summary>Game time the main scene has to come up and start the match.</summary>
    public const double BootLimitSeconds = 30;

    // Frame times add up in floating point: 1800 steps of 1/60 s fall a hair short of 30 seconds.
    const double k_TimeSlack = 1e-6;

    readonly bool m_Watching;

    public MatchRunWatch(bool matchRequested)
    {
        m_Watching = matchRequested;
    }

    /// <summary>Why the run failed (printed to standard error, exit 1), or null.</summary>
    public string? failure { get; private set; }

    /// <summary>Checks after a frame; true when the run should stop now.</summary>
    public bool Check()
    {
        if (!m_Watching) return false;
        if (!MatchLaunch.handled)
        {
            if (Time.unscaledTimeAsDouble < BootLimitSeconds - k_TimeSlack) return false;
            failure = "the match was not started: the main scene did not come up within "
                + BootLimitSeconds.ToString(CultureInfo.InvariantCulture) + " s of game time";
            Debug.Log("Headless: " + failure);
            return true;
        }
        if (MatchLaunch.startError != null)
        {
            failure = MatchLaunch.startError;
            return true;
        }
        if (SongGenerate.Instance?.m_Session.outcome == SongGenerate.PracticeDone)
        {
            Debug.Log("Headless: the practice is over");
            return true;
        }
        if (PanelIngame.Instance?.IsResultOpen != true) return false;
        Debug.Log("Headless: the result screen is open; the match is over ("
            + (SongGenerate.Instance?.m_Session.outcome ?? "no match") + ")");
        return true;
    }
}
