using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The free-play screen: a scrolling column of song rows, the pre-start panel where a difficulty the song's stars
/// allow is picked and the match started, and the add-coin panel. Shown and hidden by activating its object; the menu
/// calls <see cref="Setup"/> on every opening.
/// <para>Heights are canvas y (pixels from the top, growing downwards) of the rows' and the markers' boxes: a row's
/// height is its centre, and <see cref="m_Top"/> and <see cref="m_Bottom"/> mark the band by their boxes' tops. The
/// band is taken between the two whichever lies above, so markers set either way round work.</para>
/// </summary>
public partial class PanelFreePlay : Behaviour
{
    public MiniPool<UISong> m_UISongs = new();
    public Transform? m_Top, m_Bottom;
    public Button? m_ButtonBack;
    public GameObject? m_PanelPreStart;
    public Text? m_TextSongName;
    public Text? m_TextArena;
    public Image? m_ImageBossAvatar;
    public UIStar? m_UIStar;
    public Text? m_TextMode;
    public Button? m_ButtonPrevious, m_ButtonNext;
    public GameObject? m_ModeRequire;
    /// <summary>The requirement note's line, naming the wins still missing for the chosen difficulty.</summary>
    public Text? m_TextModeRequire;
    /// <summary>The chosen difficulty's personal bests, where the requirement line would be: shown while it can be played.</summary>
    public Text? m_TextBest;
    public Button? m_ButtonPlay;
    /// <summary>The chosen chart's replays, with REPLAY to watch the newest.</summary>
    public PreStartReplays? m_Replays;
    /// <summary>Opens <see cref="m_PanelPractice"/> on the pre-start panel's song and difficulty.</summary>
    public Button? m_ButtonPractice;
    public PanelPractice? m_PanelPractice;
    public List<Color> m_ModeColors = new();
    public GameObject? m_PanelAddCoin;
    public int m_SongID;
    public string m_SongName = "";
    public int m_SongMode;
    public int m_SongStar;

    /// <summary>The list the rows scroll in; its content holds the rows and is sized to them by <see cref="Setup"/>.</summary>
    public ScrollRect? m_ScrollRect;

    /// <summary>Canvas pixels from one row's top to the next one's; row i sits i pitches below the content's top.</summary>
    public float m_RowPitch = 112f;

    /// <summary>A catalogue song's row height (a user song's row is taller).</summary>
    public float m_RowHeight = 100f;


    /// <summary>This screen's modal layer; the list's focus rules apply only while it is on top.</summary>
    public ModalScreen? m_Modal;

    Action<string>? m_OnOpenPreStart;
    RectTransform? m_TopRect, m_BottomRect;
    bool m_BandMissingLogged;
    // Where the focused row button sat below the viewport's top last frame, if fully in sight (else -1): paging and
    // the wheel keep the focus at that place.
    float m_FocusSlot = -1f;
    Selectable? m_FocusLast;
    Selectable? m_FocusBeforeAddCoin;

    protected override void Awake()
    {
        m_OnOpenPreStart ??= OnOpenPanelPreStart;
        ScreenButtons.Wire(m_ButtonNext, OnNextMode, this);
        ScreenButtons.Wire(m_ButtonPrevious, OnPreviousMode, this);
        ScreenButtons.Wire(m_ButtonPlay, OnPlay, this);
        if (m_Replays != null) m_Replays.m_OnStarted = LeaveForMatch;
        ScreenButtons.Wire(m_ButtonPractice, OnPractice, this);
        ScreenButtons.Wire(m_ButtonBack, OnClose, this);
        if (m_ButtonChartNext != null) ScreenButtons.Wire(m_ButtonChartNext, OnNextChart, this);
        if (m_ButtonChartPrevious != null) ScreenButtons.Wire(m_ButtonChartPrevious, OnPreviousChart, this);
    }

    /// <summary>
    /// Lists every catalogue song (rows made once, reused on later openings), then the user songs of the last scan, asks
    /// for a new scan, and puts the focus on the last chosen song's row.
    /// </summary>
    public void Setup()
    {
        m_OnOpenPreStart ??= OnOpenPanelPreStart;
        m_PanelPreStart?.SetActive(false);
        m_PanelAddCoin?.SetActive(false);
        var data = ReadData.Instance;
        var names = data.GetSongList();
        m_UISongs.Init(names.Count);
        m_BuiltInRows = names.Count;
        for (int i = 0; i < names.Count; i++)
        {
            var row = m_UISongs[i];
            row.rectTransform.sizeDelta = new Vector2(row.rectTransform.sizeDelta.X, m_RowHeight);
            row.Setup(names[i]);
            var config = data.GetSongConfig(names[i]);
            string bossName = config?.bossName ?? "";
            row.SetBossAvatar(GetBossAvatar(bossName));
            row.m_BossName = bossName;
            row.m_OnPlayCallback = m_OnOpenPreStart;
            row.rectTransform.anchoredPosition = new Vector2(0f, i * m_RowPitch);
            row.ActiveContent(true);
            row.gameObject.SetActive(true);
        }
        LayoutUserSongs(names.Count * m_RowPitch);
        UserLibrary.BeginScan();
        var focus = (m_UserFolder != null ? FindUserRow(m_UserFolder) : FindRow(m_SongName)) ?? (names.Count > 0 ? m_UISongs[0] : null);
        // Every row's content is shown here, so the focus (and the scroll that brings it into view) can reach it.
        if (focus != null) EventSystem.SetSelected(focus.activeButton);
        m_PreviewFocus = focus?.activeButton;
        m_FocusSlot = -1f;
        m_FocusLast = null;
        UpdateRowsVisibility();
    }

    protected override void Update()
    {
        RefreshUserSongsIfScanned();
        var rescue = FocusRescue();
        UpdateRowsVisibility();
        if (rescue != null) EventSystem.SetSelected(rescue);
        RevealFocusedRow();
        ChoosePreview();
        RememberFocusSlot();
    }

    /// <summary>Shows each row's content only while its centre lies in the band between the markers, both ends included.</summary>
    public void UpdateRowsVisibility()
    {
        // Without the band nothing is hidden: a list too costly to draw beats one that cannot be read.
        float low = float.NegativeInfinity, high = float.PositiveInfinity;
        if (ResolveBand())
        {
            float a = m_TopRect!.rect.y, b = m_BottomRect!.rect.y;
            low = Math.Min(a, b);
            high = Math.Max(a, b);
        }
        for (int i = 0; i < m_UISongs.Count; i++)
        {
            var row = m_UISongs[i];
            if (!row.gameObject.activeSelf) continue;
            float y = row.rectTransform.rect.center.Y;
            bool inside = y >= low && y <= high;
            if (row.m_Content != null && row.m_Content.activeSelf != inside) row.ActiveContent(inside);
        }
    }

    // The markers' boxes, looked up again whenever a marker is replaced.
    bool ResolveBand()
    {
        if (m_TopRect == null || m_TopRect.transform != m_Top) m_TopRect = m_Top?.gameObject.GetComponent<RectTransform>();
        if (m_BottomRect == null || m_BottomRect.transform != m_Bottom) m_BottomRect = m_Bottom?.gameObject.GetComponent<RectTransform>();
        if (IsAlive(m_TopRect) && IsAlive(m_BottomRect)) return true;
        if (!m_BandMissingLogged)
        {
            m_BandMissingLogged = true;
            Debug.LogError(logName + ": m_Top and m_Bottom must be UI boxes (RectTransform) marking the list's visible band; every row stays shown");
        }
        return false;
    }

    // A row button that was in sight and got scrolled out (Page Up/Down, the wheel) hands the focus to the row now at
    // its place on screen; a page that could not scroll any further moves it to the last (first) row in sight. A
    // button the pointer just focused is left alone, even half hidden. Chosen before the rows outside the band hide,
    // which would drop the focus.
    Button? FocusRescue()
    {
        if (m_Modal != null && ModalScreen.top != m_Modal) return null;
        if (m_ScrollRect == null || m_ScrollRect.viewport == null || m_FocusSlot < 0f) return null;
        if (EventSystem.selected != m_FocusLast) return null;
        int at = RowOfFocus();
        if (at < 0) return null;
        var view = m_ScrollRect.viewport.rect;
        bool page = Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.PageUp);
        var focused = m_UISongs[at].activeButton!;
        if (!page && FullyInside(focused.rectTransform.rect, view)) return null;

        float target = view.y + m_FocusSlot;
        int best = -1, first = -1, last = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < m_UISongs.Count; i++)
        {
            var row = m_UISongs[i];
            var button = row.gameObject.activeSelf ? row.activeButton : null;
            if (button == null) continue;
            var r = button.rectTransform.rect;
            if (!FullyInside(r, view)) continue;
            if (first < 0) first = i;
            last = i;
            float distance = Math.Abs(r.center.Y - target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        if (best < 0) return null;
        if (page && best == at)
        {
            best = Input.GetKeyDown(KeyCode.PageDown) ? last : first;
            if (best == at) return null;
        }
        return m_UISongs[best].activeButton;
    }

    // The engine scrolls the focused button into view; a row the keyboard just moved to shows whole, its edges too.
    // A pointer press focuses without scrolling, and so does this.
    void RevealFocusedRow()
    {
        if (m_ScrollRect == null || EventSystem.selected == m_FocusLast || Input.GetMouseButtonDown(0)) return;
        int at = RowOfFocus();
        if (at >= 0) m_ScrollRect.ScrollTo(m_UISongs[at].rectTransform);
    }

    void RememberFocusSlot()
    {
        m_FocusSlot = -1f;
        m_FocusLast = EventSystem.selected;
        if (m_ScrollRect == null || m_ScrollRect.viewport == null) return;
        int at = RowOfFocus();
        if (at < 0) return;
        var view = m_ScrollRect.viewport.rect;
        var r = m_UISongs[at].activeButton!.rectTransform.rect;
        if (FullyInside(r, view)) m_FocusSlot = r.center.Y - view.y;
    }

    int RowOfFocus()
    {
        var selected = EventSystem.selected;
        if (selected == null) return -1;
        for (int i = 0; i < m_UISongs.Count; i++)
        {
            var row = m_UISongs[i];
            if (row.activeButton == selected) return i;
        }
        return -1;
    }

    static bool FullyInside(Rect r, Rect view) => r.y >= view.y && r.yMax <= view.yMax;

    UISong? FindRow(string songName)
    {
        if (string.IsNullOrEmpty(songName)) return null;
        for (int i = 0; i < m_BuiltInRows; i++)
        {
            var row = m_UISongs[i];
            if (row.gameObject.activeSelf && string.Equals(row.m_SongName, songName, StringComparison.OrdinalIgnoreCase)) return row;
        }
        return null;
    }

    /// <summary>Opens the pre-start panel on <paramref name="songName"/> at the highest difficulty its stars allow.</summary>
    /// <exception cref="InvalidOperationException">The catalogue has no record of <paramref name="songName"/>.</exception>
    public void OnOpenPanelPreStart(string songName)
    {
        var data = ReadData.Instance;
        var config = data.GetSongConfig(songName)
            ?? throw new InvalidOperationException(logName + ".OnOpenPanelPreStart: the catalogue has no song \"" + songName + "\"");
        ShowCatalogueParts();
        m_SongID = config.songID;
        m_SongName = config.songName;
        if (m_TextSongName != null) m_TextSongName.text = m_SongName.ToUpperInvariant();
        if (m_TextArena != null)
        {
            m_TextArena.text = UISong.ArenaLabel(config.weekID);
            m_TextArena.color = data.GetWeekColor(config.weekID);
        }
        m_SongStar = PlayerData.Instance.GetLevelStar(m_SongID);
        m_UIStar?.SetStar(m_SongStar);
        m_SongMode = Math.Min(m_SongStar, 2);
        if (m_ImageBossAvatar != null) m_ImageBossAvatar.sprite = GetBossAvatar(config.bossName);
        UpdateMode();
        // A song not played before is rendered while the player looks at the panel, on a worker: Play then finds it
        // made, or waits only for the rest before the countdown.
        Resources.PreloadAudioClip("Sounds/" + m_SongName + "/Inst");
        // Shown last, so the panel's first focus goes to a button that this song leaves reachable.
        m_PanelPreStart?.SetActive(true);
    }

    /// <summary>Back from the pre-start panel to the list, the focus on the row it was opened from.</summary>
    public void OnClosePanelPreStart()
    {
        m_PanelPreStart?.SetActive(false);
        var row = m_UserSong != null ? FindUserRow(m_UserSong.folder) : FindRow(m_SongName);
        if (row != null) EventSystem.SetSelected(row.activeButton);
    }

    // Kept within the three difficulties: the hidden end buttons are not the only way in (tests, scripts).
    public void OnNextMode()
    {
        bool focused = EventSystem.selected == m_ButtonNext;
        m_SongMode = Math.Min(m_SongMode + 1, 2);
        UpdateMode();
        if (focused) ScreenButtons.KeepFocus(m_ButtonNext, m_ButtonPrevious);
    }

    public void OnPreviousMode()
    {
        bool focused = EventSystem.selected == m_ButtonPrevious;
        m_SongMode = Math.Max(m_SongMode - 1, 0);
        UpdateMode();
        if (focused) ScreenButtons.KeepFocus(m_ButtonPrevious, m_ButtonNext);
    }

    /// <summary>
    /// Left and Right on any control of the pre-start panel step the difficulty, as "&lt;" and "&gt;" do; Up, Down and Tab
    /// still move the focus. Set as the panel's controls' <see cref="Selectable.moveHandler"/>.
    /// </summary>
    public bool OnPreStartMove(int dx, int dy)
    {
        if (dy != 0 || dx == 0) return false;
        if (dx < 0) OnPreviousMode();
        else OnNextMode();
        return true;
    }

    /// <summary>
    /// Starts the chosen song at the chosen difficulty and leaves for the match; a start the driver refuses (the
    /// chart cannot be read, a piece is missing) is shown on the message popup and the player stays here.
    /// </summary>
    public void OnPlay()
    {
        var driver = SongGenerate.Instance;
        driver?.PlayClickButton();
        // The match's own music starts at once; a refused start brings the menu music back.
        m_Preview?.Cut();
        bool started = m_UserSong != null ? PlayUserSong(m_UserSong) : MatchStarter.StartSong(m_SongName, (SongMode)m_SongMode) == null;
        if (!started) return;
        LeaveForMatch();
    }

    /// <summary>A match or practice has started from here: the menu and this screen give way to it.</summary>
    public void LeaveForMatch()
    {
        // Also after a replay's start from the panel: the match's music must not play under a preview.
        m_Preview?.Cut();
        PanelMenu.Instance?.Hide();
        gameObject.SetActive(false);
    }

    /// <summary>The practice picker on the chosen song, at a difficulty the song's stars allow.</summary>
    public void OnPractice()
    {
        SongGenerate.Instance?.PlayClickButton();
        if (m_PanelPractice == null) return;
        bool opened = m_UserSong is { charts.Count: > 0 } user
            ? m_PanelPractice.Open(user, user.charts[Math.Clamp(m_UserChart, 0, user.charts.Count - 1)], (SongMode)Math.Clamp(m_SongMode, 0, 2))
            : IsGoodToPlay() && m_PanelPractice.Open(m_SongName, (SongMode)m_SongMode);
        if (!opened) return;
        m_Preview?.Cut();
        m_PanelPreStart?.SetActive(false);
    }

    /// <summary>Back from the practice picker to the pre-start panel.</summary>
    public void OnClosePractice()
    {
        m_PanelPreStart?.SetActive(true);
        EventSystem.SetSelected(m_ButtonPractice);
    }

    public void OnClose()
    {
        gameObject.SetActive(false);
        PanelMenu.Instance?.Show();
    }

    /// <summary>The tutorial at NORMAL, whatever its stars or lock.</summary>
    public void PlayTutorial()
    {
        SongGenerate.Instance?.PlayClickButton();
        ShowCatalogueParts();
        m_SongName = SongGenerate.TutorialName;
        m_SongMode = (int)SongMode.NORMAL;
        OnPlay();
    }

    public void OnOpenPanelAddCoin()
    {
        m_FocusBeforeAddCoin = EventSystem.selected;
        m_PanelAddCoin?.SetActive(true);
    }

    /// <summary>Closes the add-coin panel; the focus goes back where it was.</summary>
    public void OnClosePanelAddCoin()
    {
        m_PanelAddCoin?.SetActive(false);
        if (IsAlive(m_FocusBeforeAddCoin)) EventSystem.SetSelected(m_FocusBeforeAddCoin);
        m_FocusBeforeAddCoin = null;
    }

    public Sprite? GetBossAvatar(string bossName) => PrefabManager.Instance?.GetBossAvatar(bossName);

    public void UpdateMode()
    {
        int mode = Math.Clamp(m_SongMode, 0, 2);
        if (m_TextMode != null)
        {
            m_TextMode.text = SongModes.Label(mode);
            if (mode < m_ModeColors.Count) m_TextMode.color = m_ModeColors[mode];
        }
        m_ButtonPrevious?.gameObject.SetActive(mode != 0);
        m_ButtonNext?.gameObject.SetActive(mode != 2);
        bool allowed = IsGoodToPlay();
        if (m_ButtonPlay != null) m_ButtonPlay.interactable = allowed;
        m_ModeRequire?.SetActive(!allowed);
        if (!allowed && m_TextModeRequire != null) m_TextModeRequire.text = RequirementLine(m_SongStar, mode);
        m_TextBest?.gameObject.SetActive(allowed);
        string key = ChosenChartKey((SongMode)mode);
        if (allowed && m_TextBest != null) m_TextBest.text = ScoreFigures.BestLine(PersonalBests.Instance.Get(key));
        m_Replays?.Show(key, allowed);
    }

    /// <summary>The key the chosen chart's bests and replays are kept under: a user song's chosen chart, else the catalogue song's.</summary>
    string ChosenChartKey(SongMode mode) => m_UserSong is { charts.Count: > 0 } user
        ? UserBestsKey(user, user.charts[Math.Clamp(m_UserChart, 0, user.charts.Count - 1)], mode)
        : PersonalBests.BuiltInKey(m_SongName, mode);

    public bool IsGoodToPlay() => m_SongStar >= m_SongMode;

    /// <summary>
    /// Names the wins still missing: stars come one difficulty at a time from the lowest, so with <paramref name="stars"/>
    /// stars the next wins are the difficulties from that one up to just below <paramref name="mode"/>.
    /// </summary>
    public static string RequirementLine(int stars, int mode)
    {
        int from = Math.Clamp(stars, 0, 2), to = Math.Clamp(mode, 0, 2);
        if (from >= to) return "";
        string wins = to - from == 2 ? SongModes.Label(from) + " and " + SongModes.Label(from + 1) : SongModes.Label(from);
        return "Win " + wins + " to open " + SongModes.Label(to);
    }
}
