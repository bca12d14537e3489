using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The screens' side of <see cref="IMatchScreens"/>: each call goes to the live HUD, message popup or menu, and does
/// nothing when that screen is not there. The screens that take part set it as they wake (<see cref="Attach"/>).
/// </summary>
public sealed class MatchScreenRelay : IMatchScreens
{
    static readonly MatchScreenRelay s_Shared = new();

    MatchScreenRelay() { }

    /// <summary>Makes the screens the match's.</summary>
    public static void Attach() => MatchScreens.Current = s_Shared;

    public bool TakesLaneInput => ModalScreen.lastClosedFrame == Time.frameCount || ModalScreen.top != null;

    public void ShowNotice(string message) => PopupMessage.Show(message);

    public void SetupSong(Song song) => PanelIngame.Instance?.SetupSong(song);

    public void SetPlayer2Icon(Sprite? icon) => PanelIngame.Instance?.SetPlayer2Icon(icon);

    public void ActivePauseButton(bool isActive) => PanelIngame.Instance?.ActivePauseButton(isActive);

    public void UpdateSlider(float progress) => PanelIngame.Instance?.UpdateSlider(progress);

    public void ShowWin(int coin, MatchStats matchStats) => PanelIngame.Instance?.ShowWin(coin, matchStats);

    public void ShowLose(int coin, int miss, float progress) => PanelIngame.Instance?.ShowLose(coin, miss, progress);

    public void LeaveMatch(PlayMode mode)
    {
        PanelIngame.Instance?.HideMatch();
        var menu = PanelMenu.Instance;
        if (menu == null) return;
        if (mode == PlayMode.WEEK) menu.OnOpenStoryMode();
        else if (mode == PlayMode.SONG) menu.OnOpenFreePlay();
    }
}
