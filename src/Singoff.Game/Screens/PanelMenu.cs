using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The main menu: story mode, free play, settings and quit. Before its first frame it keeps the screen awake and either starts
/// the match the command line asked for, or the tutorial (no single song won yet), or plays the menu music and shows
/// itself. It opens the story and free-play screens on top of itself, for its buttons and for the match driver when
/// a match is left; those screens hide it when a match starts and show it again on Back. A match that cannot start
/// leaves the player on the menu. The last one created is the instance.
/// </summary>
public class PanelMenu : Behaviour
{
    static PanelMenu? m_Instance;
    static PanelMenu()
    {
        World.AddResetHook(() =>
        {
            m_Instance = null;
            editorLaunch = null;
        });
    }
    public static PanelMenu? Instance => IsAlive(m_Instance) ? m_Instance : null;

    public PanelStoryMode? m_PanelStoryMode;
    public PanelFreePlay? m_PanelFreePlay;
    public PanelSettings? m_PanelSettings;

    /// <summary>The menu itself (logo and buttons), shown and hidden; the component's own object stays awake.</summary>
    public GameObject? m_Root;
    public Button? m_ButtonStoryMode, m_ButtonFreePlay, m_ButtonQuit;
    /// <summary>Opens the settings screen; a menu without it has no settings to offer.</summary>
    public Button? m_ButtonSettings;
    public PopupQuit? m_PopupQuit;

    /// <summary>Opens the chart editor's song picker (<see cref="m_PanelEditor"/>, which the scene builds and wires).</summary>
    public Button? m_ButtonEditor;
    public GameObject? m_PanelEditor;

    /// <summary>Opens a chart the command line asked for in the editor, once the scene is up; null when none was asked for.</summary>
    public static Func<string?>? editorLaunch;

    /// <summary>The menu is showing (possibly under the story or free-play screen).</summary>
    public bool IsShown => m_Root != null && m_Root.activeInHierarchy;

    protected override void Awake()
    {
        m_Instance = this;
        MatchScreenRelay.Attach();
        // These two play the click themselves; wiring them through the driver would click twice.
        Bind(m_ButtonStoryMode, OnOpenStoryMode);
        Bind(m_ButtonFreePlay, OnOpenFreePlay);
        ScreenButtons.Wire(m_ButtonQuit, OnQuit, this);
        if (m_ButtonSettings != null) ScreenButtons.Wire(m_ButtonSettings, OnOpenSettings, this);
        if (m_ButtonEditor != null) ScreenButtons.Wire(m_ButtonEditor, OnOpenEditor, this);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (editorLaunch is { } launch)
        {
            editorLaunch = null;
            EnterMenu();
            if (launch() is { } error) PopupMessage.Show(error);
            return;
        }
        if (MatchLaunch.requested)
        {
            StartLaunch();
            return;
        }
        if (IsFirstMatch())
        {
            StartTutorial();
            return;
        }
        EnterMenu();
    }

    /// <summary>Shows the main menu (the story and free-play screens' Back).</summary>
    public void Show() => m_Root?.SetActive(true);

    /// <summary>Hides the main menu (a match starts).</summary>
    public void Hide()
    {
        m_PopupQuit?.Close();
        m_Root?.SetActive(false);
    }

    /// <summary>Opens the story-mode screen over the menu and sets it up; the menu stays as it is.</summary>
    public void OnOpenStoryMode()
    {
        SongGenerate.Instance?.PlayClickButton();
        var screen = m_PanelStoryMode;
        if (screen == null)
        {
            Debug.LogError(logName + ": no story-mode screen to open");
            return;
        }
        screen.gameObject.SetActive(true);
        screen.Setup();
    }

    /// <summary>Opens the free-play screen over the menu and sets it up; the menu stays as it is.</summary>
    public void OnOpenFreePlay()
    {
        SongGenerate.Instance?.PlayClickButton();
        var screen = m_PanelFreePlay;
        if (screen == null)
        {
            Debug.LogError(logName + ": no free-play screen to open");
            return;
        }
        screen.gameObject.SetActive(true);
        screen.Setup();
    }

    /// <summary>Opens the settings screen over the menu; its Back comes back here.</summary>
    public void OnOpenSettings()
    {
        if (m_PanelSettings == null)
        {
            Debug.LogError(logName + ": no settings screen to open");
            return;
        }
        m_PanelSettings.Open();
    }

    /// <summary>Opens the editor's song picker over the menu, which hides until it comes back.</summary>
    public void OnOpenEditor()
    {
        if (m_PanelEditor == null)
        {
            Debug.LogError(logName + ": no editor to open");
            return;
        }
        Hide();
        m_PanelEditor.SetActive(true);
    }

    /// <summary>Asks whether to quit (the Quit button and Escape on the menu).</summary>
    public void OnQuit()
    {
        if (m_PopupQuit != null) m_PopupQuit.Open();
        else Application.Quit();
    }

    // The command line's match, started as the screens start one; autoplay and an input script come with it.
    void StartLaunch()
    {
        var driver = SongGenerate.Instance;
        driver?.SetAutoPlayForThisMatch(MatchLaunch.autoplay);
        MatchLaunch.startError = MatchLaunch.replay != null
            ? MatchStarter.WatchReplay(MatchLaunch.replay, MatchLaunch.userSong != null ? (MatchLaunch.userSong, MatchLaunch.userChart!) : null)
            : MatchLaunch.userSong != null ? MatchStarter.StartUserSong(MatchLaunch.userSong, MatchLaunch.userChart!, MatchLaunch.mode, MatchLaunch.practice)
            : MatchLaunch.song == null ? MatchStarter.StartWeek(MatchLaunch.week!.Value, MatchLaunch.mode)
            : MatchLaunch.practice != null ? MatchStarter.StartPractice(MatchLaunch.song, MatchLaunch.mode, MatchLaunch.practice)
            : MatchStarter.StartSong(MatchLaunch.song, MatchLaunch.mode);
        MatchLaunch.handled = true;
        if (MatchLaunch.startError != null)
        {
            EnterMenu();
            return;
        }
        if (MatchLaunch.inputScript != null) InputScriptPlayer.Attach(MatchLaunch.inputScript);
        Hide();
    }

    // No menu music: the tutorial's countdown starts at once. Leaving it opens free play.
    void StartTutorial()
    {
        var driver = SongGenerate.Instance;
        if (driver != null && MatchLaunch.autoplay) driver.SetAutoPlayForThisMatch(true);
        if (MatchStarter.StartSong(WeekTable.TutorialSong, SongMode.NORMAL) != null)
        {
            EnterMenu();
            return;
        }
        Hide();
    }

    // The menu music (left playing if it already is), a HUD with nothing of a song on it, and the menu.
    void EnterMenu()
    {
        var driver = SongGenerate.Instance;
        if (driver != null)
        {
            var music = driver.m_AudioBGM;
            var menu = driver.m_AudioClipBGM.Count > 0 ? driver.m_AudioClipBGM[0] : null;
            if (music == null || !music.isPlaying || music.clip != menu) driver.PlayBGM(0);
        }
        PanelIngame.Instance?.HideMatch();
        Show();
    }

    bool IsFirstMatch()
    {
        try
        {
            return PlayerData.Instance.IsFirstMatch();
        }
        catch (InvalidOperationException e)
        {
            // Without the player's progress there is nothing to tell a first start by; the menu is the safe place.
            Debug.LogError(logName + ": " + e.Message);
            return false;
        }
    }

    void Bind(Button? button, Action handler)
    {
        if (button == null)
        {
            Debug.LogError(logName + ": no button to run " + handler.Method.Name + "; it cannot be pressed");
            return;
        }
        button.onClick.AddListener(handler);
    }
}
