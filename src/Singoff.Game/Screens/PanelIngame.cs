using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The heads-up display of a match (song title, opponent icon, point bar, pause button) and the only way the match
/// driver opens the pause, win and lose screens and the rate popup. While no song is set up (idle) the match part is
/// hidden. During play the keyboard and the gamepad drive the lanes, not the UI; their pause action (Escape or Start,
/// see <see cref="LaneInput"/>) then pauses exactly as the pause button does, and so does the window losing the focus
/// while the song's music plays (coming back leaves the pause screen up). The last one created is the instance.
/// </summary>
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
    /// <summary>"REPLAY", shown while a replay plays the lanes.</summary>
    public Text? m_TextReplay;
    public Slider? m_Slider;

    /// <summary>What the HUD shows of a song (title, bar, icon, pause button): shown by <see cref="SetupSong"/>, hidden by <see cref="HideMatch"/>.</summary>
    public GameObject? m_MatchRoot;

    Action<LaneActionEvent>? m_OnAction;

    /// <summary>The win or the lose screen is showing.</summary>
    public bool IsResultOpen => IsShown(m_PanelWin) || IsShown(m_PanelLose);

    /// <summary>A screen or popup (pause, win, lose, rate, message) is over the match.</summary>
    public bool IsScreenOpen => ModalScreen.top != null;

    protected override void Awake()
    {
        m_Instance = this;
        MatchScreenRelay.Attach();
        m_OnAction = OnAction;
        ScreenButtons.Wire(m_ButtonPause, OnPause, this);
    }

    protected override void OnEnable() => LaneInput.Listen(m_OnAction!);

    protected override void OnDisable() => LaneInput.Unlisten(m_OnAction!);

    // Pause arrives as a lane action even with no lane button to read the devices.
    protected override void Update() => LaneInput.Poll();

    // The Escape or Start that closed a screen (Resume's cancel, say) this frame was that screen's, not a new pause.
    void OnAction(LaneActionEvent e)
    {
        if (e.action == LaneAction.Pause && e.pressed && !IsScreenOpen && ModalScreen.lastClosedFrame != Time.frameCount)
            PauseFromKeyboard();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        // A full-screen ad over the game also takes the focus while the window keeps it: only the window's loss counts.
        if (focus || Application.isFocused) return;
        if (!CanPause()) return;
        // No click sound: nobody clicked.
        OnPause();
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Shows the match part of the HUD with the chart's own song name, and hands the keys to the lanes.</summary>
    public void SetupSong(Song song)
    {
        var driver = SongGenerate.Instance;
        if (m_TextSongName != null) m_TextSongName.text = driver?.m_Practice is { } practice
            ? "PRACTICE " + practice.rate.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x  " + (song.songName ?? "")
                + (driver.IsPracticeLoading ? "  (making the music at this rate...)" : "")
            : song.songName ?? "";
        m_TextReplay?.gameObject.SetActive(driver?.IsWatchingReplay == true);
        m_MatchRoot?.SetActive(true);
        EventSystem.SetSelected(null);
        ModalScreen.navigationBelow = false;
    }

    /// <summary>The idle look between matches: nothing of a song shows, and the keyboard drives the UI again.</summary>
    public void HideMatch()
    {
        m_MatchRoot?.SetActive(false);
        if (m_TextSongName != null) m_TextSongName.text = "";
        m_TextReplay?.gameObject.SetActive(false);
        ModalScreen.navigationBelow = true;
    }

    public void SetPlayer2Icon(Sprite? sprite)
    {
        if (m_ImagePlayer2Icon != null) m_ImagePlayer2Icon.sprite = sprite;
    }

    /// <summary>The point bar's value, clamped to the slider's range; a share that is not a number shows the middle.</summary>
    public void UpdateSlider(float f) => PointBar.SetValue(m_Slider, f);

    /// <summary>Freezes the match (time scale 0), pauses both song tracks where they are and opens the pause screen.</summary>
    public void OnPause()
    {
        Time.timeScale = 0f;
        SongGenerate.Instance?.StopIngameMusic();
        m_PanelPause?.SetActive(true);
    }

    /// <summary>Shows or hides the pause button (hidden through the countdown).</summary>
    public void ActivePauseButton(bool isActive) => m_ButtonPause?.gameObject.SetActive(isActive);

    public void ShowWin(int coin, MatchStats matchStat)
    {
        if (m_PanelWin == null) return;
        m_PanelWin.Setup(coin, matchStat.perfect, matchStat.great, matchStat.cool, matchStat.bad, matchStat.miss);
        Reopen(m_PanelWin.gameObject);
    }

    public void ShowLose(int coin, int miss, float progress)
    {
        if (m_PanelLose == null) return;
        m_PanelLose.Setup(coin, miss, progress);
        Reopen(m_PanelLose.gameObject);
    }

    /// <summary>Opens the rate popup; <paramref name="callback"/> replaces any earlier close callback.</summary>
    public void ShowRate(Action? callback)
    {
        if (m_PopupRate == null) return;
        m_PopupRate.m_CloseCallback = callback;
        Reopen(m_PopupRate.gameObject);
    }

    // Through the button's own click, so Escape and Start play the click sound as the button does.
    void PauseFromKeyboard()
    {
        var b = m_ButtonPause;
        if (IsAlive(b) && b!.isActiveAndEnabled && b.interactable) b.onClick.Invoke();
    }

    // What a click on the pause button needs: the song's music playing, the button shown and no screen over it.
    bool CanPause()
    {
        var driver = SongGenerate.Instance;
        var b = m_ButtonPause;
        return driver != null && driver.IsStartCountTime && IsAlive(b) && b!.isActiveAndEnabled && b.interactable
               && !IsScreenOpen;
    }

    // The steps of "each time it is shown" run on activation, so a screen shown again is closed first.
    static void Reopen(GameObject screen)
    {
        if (screen.activeSelf) screen.SetActive(false);
        screen.SetActive(true);
    }

    static bool IsShown(Behaviour? screen) => IsAlive(screen) && screen!.gameObject.activeInHierarchy;
}
