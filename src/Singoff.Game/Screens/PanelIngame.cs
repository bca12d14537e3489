using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the screens helper fills the bodies.
public class PanelIngame : Behaviour
{
    static PanelIngame? m_Instance;
    static PanelIngame() { World.AddResetHook(() => m_Instance = null); }
    public static PanelIngame? Instance => IsAlive(m_Instance) ? m_Instance : null;

    public Image? m_ImagePlayer2Icon;
    public GameObject? m_PanelPause;
    public Button? m_ButtonPause;
    public PanelWin? m_PanelWin;
    public PanelLose? m_PanelLose;
    public PopupRate? m_PopupRate;
    public Text? m_TextSongName;
    public Slider? m_Slider;

    /// <summary>The win or the lose screen is showing.</summary>
    public bool IsResultOpen => false;

    public void SetupSong(Song song) { }
    public void SetPlayer2Icon(Sprite? sprite) { }
    public void UpdateSlider(float f) { }
    public void OnPause() { }
    public void ActivePauseButton(bool isActive) { }
    public void ShowWin(int coin, MatchStats matchStat) { }
    public void ShowLose(int coin, int miss, float progress) { }
    public void ShowRate(Action? callback) { }
}
