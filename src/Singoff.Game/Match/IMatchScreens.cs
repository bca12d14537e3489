using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// What the match asks of the screens around it: the HUD's song, bar and pause button, the result screens, the notice
/// for a match that cannot start, the menu to go back to, and whether a screen holds the keys. The screens implement
/// it and set <see cref="MatchScreens.Current"/>, so the match never names them; with none set the match plays on
/// alone (a driver built without screens).
/// </summary>
public interface IMatchScreens
{
    /// <summary>A screen is open over the match, or one closed in this frame (whose presses were its own).</summary>
    bool TakesLaneInput { get; }

    /// <summary>Shows the reason a match cannot start; the caller has logged it.</summary>
    void ShowNotice(string message);

    void SetupSong(Song song);

    void SetPlayer2Icon(Sprite? icon);

    void ActivePauseButton(bool isActive);

    /// <summary>The point bar's value.</summary>
    void UpdateSlider(float progress);

    void ShowWin(int coin, MatchStats matchStats);

    void ShowLose(int coin, int miss, float progress);

    /// <summary>Hides the HUD and opens the menu screen <paramref name="mode"/> was started from.</summary>
    void LeaveMatch(PlayMode mode);
}
