using Singoff.Engine;

namespace Singoff.Game;

/// <summary>
/// What the main scene does once it is up: start the match the command line asked for (<see cref="MatchLaunch"/>),
/// or rest in the idle state, the menu music playing. A match that leaves (Next, Home) or cannot start comes back
/// to the idle state.
/// </summary>
public class MatchBoot : Behaviour
{
    protected override void Start()
    {
        if (!MatchLaunch.requested)
        {
            EnterIdle();
            return;
        }
        var driver = SongGenerate.Instance;
        if (driver != null) driver.IsActiveAutoPlay = MatchLaunch.autoplay;
        MatchLaunch.startError = MatchLaunch.song != null
            ? MatchStarter.StartSong(MatchLaunch.song, MatchLaunch.mode)
            : MatchStarter.StartWeek(MatchLaunch.week!.Value, MatchLaunch.mode);
        MatchLaunch.handled = true;
        if (MatchLaunch.startError != null)
        {
            EnterIdle();
            return;
        }
        if (MatchLaunch.inputScript != null) InputScriptPlayer.Attach(MatchLaunch.inputScript);
    }

    /// <summary>
    /// No match: the menu music (left playing if it already is, so leaving a match does not restart it) and a HUD
    /// with nothing of a song on it.
    /// </summary>
    public void EnterIdle()
    {
        var driver = SongGenerate.Instance;
        if (driver == null) return;
        var music = driver.m_AudioBGM;
        var menu = driver.m_AudioClipBGM.Count > 0 ? driver.m_AudioClipBGM[0] : null;
        if (music == null || !music.isPlaying || music.clip != menu) driver.PlayBGM(0);
        PanelIngame.Instance?.HideMatch();
    }
}
