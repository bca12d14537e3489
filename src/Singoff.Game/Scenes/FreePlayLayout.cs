using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the free-play screen on a 1280x720 canvas: a header with Back, the title, the tutorial and the coins
/// buttons; under it the scrolling song list in a panel, its rows made from <see cref="RowTemplate"/>; and, hidden
/// over it, the pre-start panel (song, arena, avatar, stars, difficulty selector, Play) and the add-coin panel. The
/// list's visible band reaches one row (and the user songs' heading) beyond the viewport at each end, so the row the
/// arrows move to next is always awake and can take the focus before it scrolls in. Built hidden: the menu shows it, and it wires its buttons when
/// it first wakes.
/// </summary>
public static class FreePlayLayout
{
    const float RowHeight = 100f, RowGap = 12f, RowPitch = RowHeight + RowGap;
    /// <summary>A user song's row: three lines of text and a line for what is wrong with its folder.</summary>
    public const float UserRowHeight = 150f;
    const float UserTextWidth = 532f;
    const float UserHeadingHeight = 76f, UserEmptyHeight = 96f;
    // From a row fully in view, the next one's centre lies at most a gap, the heading and half a user row (163 px)
    // beyond the viewport; the band goes a little further, and no further, so rows beyond it stay asleep.
    const float BandMargin = 180f;
    const float HeaderButtonHeight = 60f, ListGap = 12f;
    const float ListWidth = 1160f, CanvasHeight = 720f;
    const float ListInset = 20f;
    const float ButtonTextScale = 0.42f;

    static readonly Color s_Row = SkinPalette.panelShade;

    // Wins pay nothing (so the win screen's claim triples nothing); unlocking takes coins but never needs them.
    const string AddCoinText = "Wins pay no coins. A locked song opens with a video whatever your balance; "
        + "its price comes off your coins, even below zero.";

    /// <summary>Builds the hidden free-play screen under <paramref name="canvas"/> and returns it.</summary>
    public static PanelFreePlay Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = AsleepRoot(canvas, "PanelFreePlay");
        Picture(screen, SkinPalette.background);
        var panel = screen.gameObject.AddComponent<PanelFreePlay>();
        panel.m_ModeColors.AddRange(ModeColors());
        panel.m_RowPitch = RowPitch;
        panel.m_RowHeight = RowHeight;
        panel.m_UserRowHeight = UserRowHeight;
        panel.m_UserRowPitch = UserRowHeight + RowGap;
        panel.m_UserInfoColor = SkinPalette.textSoft;

        // Awake while the screen is closed, so the menu music's fade back outlives the screen.
        var preview = new GameObject("SongPreview");
        preview.transform.SetParent(canvas, false);
        panel.m_Preview = preview.AddComponent<SongPreview>();
        panel.m_Preview.m_Source = preview.AddComponent<AudioSource>();

        // The header runs under the banner's band, so that an advertisement there hides none of it.
        float header = BannerBottom + 6f;
        var back = MakeButton(screen.transform, "ButtonBack", "BACK", Vector2.Zero, new Vector2(40, header), new Vector2(180, HeaderButtonHeight), true, ButtonTextScale);
        panel.m_ButtonBack = back;
        var title = Heading(screen.transform, "Title", "FREE PLAY", 46f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, header - 2), new Vector2(440, HeaderButtonHeight + 4));
        var coins = MakeButton(screen.transform, "ButtonAddCoin", "COINS +", new Vector2(1, 0), new Vector2(-40, header), new Vector2(190, HeaderButtonHeight), true, ButtonTextScale);
        Bind(coins, panel.OnOpenPanelAddCoin);
        var tutorial = MakeButton(screen.transform, "ButtonTutorial", "TUTORIAL", new Vector2(1, 0), new Vector2(-246, header), new Vector2(210, HeaderButtonHeight), true, ButtonTextScale);
        // The tutorial plays the click itself.
        tutorial.onClick.AddListener(panel.PlayTutorial);

        BuildList(screen.transform, panel);
        panel.m_PanelPreStart = BuildPreStart(screen.transform, panel);
        panel.m_PanelAddCoin = BuildAddCoin(screen.transform, panel);
        panel.m_PanelPractice = PracticeLayout.Build(screen.transform, panel);

        // No rows here: the screen focuses its rows itself, and a row first in line would scroll the list back to
        // the top whenever a panel over it closes.
        panel.m_Modal = Modal(screen, back, back, tutorial, coins);
        return panel;
    }

    static void BuildList(Transform screen, PanelFreePlay panel)
    {
        float top = BannerBottom + 6f + HeaderButtonHeight + ListGap;
        var frame = Panel(screen, "List", new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(ListWidth, CanvasHeight - ListGap - top));
        var viewport = Box(frame.transform, "Viewport").Stretch(ListInset, ListInset, ListInset, ListInset);
        // Catches the wheel over the gaps between rows.
        Picture(viewport, SkinPalette.ink.WithAlpha(0.35f));
        var content = Box(viewport.transform, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 0f);

        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.scrollSensitivity = RowPitch * 0.5f;
        panel.m_ScrollRect = scroll;

        // The band's ends sit outside the viewport, on the viewport (they do not scroll).
        panel.m_Top = Box(viewport.transform, "Top").Place(new Vector2(0.5f, 0f), new Vector2(0, -BandMargin), new Vector2(0, 0)).transform;
        panel.m_Bottom = Box(viewport.transform, "Bottom").Place(new Vector2(0.5f, 1f), new Vector2(0, BandMargin), new Vector2(0, 0)).transform;

        panel.m_UISongs.prefab = RowTemplate();
        panel.m_UISongs.parent = content.transform;
        UserGroupLines(content.transform, panel);
    }

    /// <summary>The user songs' heading, placed by the screen after the catalogue's rows, and the line under it when there are none.</summary>
    static void UserGroupLines(Transform content, PanelFreePlay panel)
    {
        var heading = Heading(content, "UserHeading", "YOUR SONGS", 40f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        InList(heading.rectTransform, UserHeadingHeight);
        panel.m_TextUserHeading = heading;
        panel.m_UserHeadingHeight = UserHeadingHeight;

        var empty = Label(content, "UserEmpty", "", 26f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        InList(empty.rectTransform, UserEmptyHeight);
        empty.wrap = true;
        empty.gameObject.SetActive(false);
        panel.m_TextUserEmpty = empty;
        panel.m_UserEmptyHeight = UserEmptyHeight;
    }

    // As wide as the list, less the row's margin, its top at the place the screen gives it.
    static void InList(RectTransform box, float height)
    {
        box.anchorMin = Vector2.Zero;
        box.anchorMax = new Vector2(1f, 0f);
        box.pivot = new Vector2(0.5f, 0f);
        box.sizeDelta = new Vector2(-48f, height - RowGap);
        box.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// One song row, as wide as the list: avatar, name and opponent, arena, three star slots, and Play or the lock
    /// with Unlock at the right end. Its top sits at the content's top; the screen moves it down to its place.
    /// </summary>
    public static Template RowTemplate() => new("SongRow", root =>
    {
        var box = root.AddComponent<RectTransform>();
        box.anchorMin = Vector2.Zero;
        box.anchorMax = new Vector2(1f, 0f);
        box.pivot = new Vector2(0.5f, 0f);
        box.sizeDelta = new Vector2(-16f, RowHeight);
        box.anchoredPosition = Vector2.Zero;
        var row = root.AddComponent<UISong>();

        var content = Box(root.transform, "Content").Stretch();
        Picture(content, s_Row);
        row.m_Content = content.gameObject;
        var c = content.transform;

        // What a catalogue song's row shows, and what a user song's row shows in its place.
        var builtIn = Box(c, "BuiltIn").Stretch();
        row.m_BuiltInInfo = builtIn.gameObject;
        var b = builtIn.transform;
        // Both kinds have an opponent.
        row.m_ImageBossAvatar = Avatar(c, new Vector2(0f, 0.5f), new Vector2(12, 0), 84, 4, SkinPalette.panel);

        var name = Heading(b, "SongName", "", 34f, SkinPalette.text, TextAnchor.MiddleLeft);
        name.rectTransform.Place(Vector2.Zero, new Vector2(112, 10), new Vector2(372, 48));
        row.m_TextSongName = name;
        var boss = Label(b, "BossName", "", 24f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        boss.rectTransform.Place(Vector2.Zero, new Vector2(112, 58), new Vector2(372, 32));
        row.m_TextBossName = boss;

        var arena = Heading(b, "Arena", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        arena.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(496, 0), new Vector2(150, 44));
        row.m_TextArena = arena;

        UserSongInfo(c, row);

        row.m_UIStar = Stars(c, new Vector2(0f, 0.5f), new Vector2(660, 0), 44f, 48f);
        // The best grade of the song's plays, right of its stars.
        var grade = Heading(c, "BestGrade", "", 32f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        grade.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(808, 0), new Vector2(64, 44));
        row.m_TextBestGrade = grade;

        row.m_ImageLock = Icon(Box(b, "Lock").Place(new Vector2(1f, 0.5f), new Vector2(-196, 0), new Vector2(48, 48)), SkinArt.Lock()).gameObject;

        var require = Label(b, "UnlockRequire", "Watch a video to unlock", 22f, SkinPalette.textSoft, TextAnchor.MiddleRight);
        require.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-256, 0), new Vector2(200, 40));
        require.gameObject.SetActive(false);
        row.m_PanelUnlockRequire = require.gameObject;

        row.m_ButtonPlay = MakeButton(c, "ButtonPlay", "PLAY", new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(164, 68), false, ButtonTextScale);
        row.m_ButtonUnlock = MakeButton(c, "ButtonUnlock", "UNLOCK", new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(164, 68), true, ButtonTextScale);
        row.m_ButtonUnlock.gameObject.SetActive(false);
    });

    /// <summary>
    /// A user song's lines, from the avatar to the stars: the title, the artist and length, the charts, and the
    /// folder's first error in the warning colour, under the avatar too. Sized for <see cref="UserRowHeight"/>.
    /// </summary>
    static void UserSongInfo(Transform content, UISong row)
    {
        var user = Box(content, "User").Stretch();
        user.gameObject.SetActive(false);
        row.m_UserInfo = user.gameObject;
        var u = user.transform;
        const float width = UserTextWidth;
        var title = Heading(u, "Title", "", 34f, SkinPalette.text, TextAnchor.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(112, 8), new Vector2(width, 46));
        row.m_TextUserTitle = title;
        var details = Label(u, "Details", "", 24f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        details.rectTransform.Place(Vector2.Zero, new Vector2(112, 54), new Vector2(width, 30));
        row.m_TextUserDetails = details;
        var charts = Label(u, "Charts", "", 24f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        charts.rectTransform.Place(Vector2.Zero, new Vector2(112, 86), new Vector2(width, 30));
        row.m_TextCharts = charts;
        // The whole row's width from the avatar's edge: a file name and a line number take room.
        var error = Label(u, "Error", "", 22f, SkinPalette.opponent, TextAnchor.MiddleLeft);
        error.rectTransform.Place(Vector2.Zero, new Vector2(12, 118), new Vector2(1076, 28));
        row.m_TextError = error;
    }

    static GameObject BuildPreStart(Transform screen, PanelFreePlay panel)
    {
        var (root, p) = Popup(screen, "PanelPreStart", new Vector2(720, 640));
        var back = MakeButton(p, "ButtonClose", "BACK", Vector2.Zero, new Vector2(24, 24), new Vector2(140, 60), true, ButtonTextScale);
        Bind(back, panel.OnClosePanelPreStart);

        var name = Heading(p, "SongName", "", 44f, SkinPalette.text, TextAnchor.MiddleCenter);
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(380, 60));
        panel.m_TextSongName = name;
        var arena = Heading(p, "Arena", "", 30f, SkinPalette.text, TextAnchor.MiddleCenter);
        arena.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(400, 40));
        panel.m_TextArena = arena;

        panel.m_ImageBossAvatar = Avatar(p, new Vector2(0.5f, 0f), new Vector2(0, 140), 180, 8, SkinPalette.panelShade);
        ChartPicker(p, panel);

        panel.m_UIStar = Stars(p, new Vector2(0.5f, 0f), new Vector2(0, 334), 52f, 60f);

        panel.m_ButtonPrevious = MakeButton(p, "ButtonPrevious", "<", new Vector2(0.5f, 0f), new Vector2(-200, 402), new Vector2(88, 72), true, ButtonTextScale);
        panel.m_ButtonNext = MakeButton(p, "ButtonNext", ">", new Vector2(0.5f, 0f), new Vector2(200, 402), new Vector2(88, 72), true, ButtonTextScale);
        var mode = Heading(p, "Mode", "NORMAL", 44f, SkinPalette.modeNormal, TextAnchor.MiddleCenter);
        mode.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 402), new Vector2(280, 72));
        panel.m_TextMode = mode;

        var require = Label(p, "ModeRequire", "", 26f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        require.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 480), new Vector2(640, 40));
        require.gameObject.SetActive(false);
        panel.m_ModeRequire = require.gameObject;
        panel.m_TextModeRequire = require;
        var best = Label(p, "Best", "", 26f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        best.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 480), new Vector2(640, 40));
        best.bold = true;
        panel.m_TextBest = best;

        var play = MakeButton(p, "ButtonPlay", "PLAY", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(300, 84), false, ButtonTextScale);
        panel.m_ButtonPlay = play;
        var practice = MakeButton(p, "ButtonPractice", "PRACTICE", new Vector2(1f, 1f), new Vector2(-20, -38), new Vector2(170, 60), true, ButtonTextScale);
        panel.m_ButtonPractice = practice;

        // The chart's replays, in the corner facing BACK.
        var replays = p.gameObject.AddComponent<PreStartReplays>();
        var watch = MakeButton(p, "ButtonReplay", "REPLAY", new Vector2(1, 0), new Vector2(-20, 24), new Vector2(140, 60), true, ButtonTextScale);
        Bind(watch, replays.OnWatch);
        var saved = Label(p, "ReplayCount", "", 22f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        saved.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, 88), new Vector2(140, 28));
        watch.gameObject.SetActive(false);
        saved.gameObject.SetActive(false);
        (replays.m_ButtonWatch, replays.m_TextCount) = (watch, saved);
        panel.m_Replays = replays;

        Modal(root, back, play, practice, panel.m_ButtonNext, panel.m_ButtonPrevious, panel.m_ButtonChartNext, panel.m_ButtonChartPrevious, watch, back);
        Func<int, int, bool> stepMode = panel.OnPreStartMove;
        foreach (var control in new Selectable[] { back, play, practice, panel.m_ButtonNext, panel.m_ButtonPrevious, watch }) control.moveHandler = stepMode;
        Func<int, int, bool> stepChart = panel.OnChartMove;
        panel.m_ButtonChartNext!.moveHandler = stepChart;
        panel.m_ButtonChartPrevious!.moveHandler = stepChart;
        return root.gameObject;
    }

    /// <summary>A user song's chart picker, in the avatar's place: the chart's own name and its notes between two arrows.</summary>
    static void ChartPicker(Transform panelBox, PanelFreePlay panel)
    {
        var picker = Box(panelBox, "ChartPicker").Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 170));
        picker.gameObject.SetActive(false);
        panel.m_ChartPicker = picker.gameObject;
        var q = picker.transform;
        var label = Label(q, "Label", "CHART", 26f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(280, 34));
        var chart = Heading(q, "Chart", "", 40f, SkinPalette.text, TextAnchor.MiddleCenter);
        chart.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(280, 72));
        panel.m_TextChart = chart;
        var notes = Label(q, "Notes", "", 26f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        notes.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(600, 40));
        panel.m_TextChartNotes = notes;
        panel.m_ButtonChartPrevious = MakeButton(q, "ButtonChartPrevious", "<", new Vector2(0.5f, 0f), new Vector2(-200, 40), new Vector2(88, 72), true, ButtonTextScale);
        panel.m_ButtonChartNext = MakeButton(q, "ButtonChartNext", ">", new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(88, 72), true, ButtonTextScale);
    }

    static GameObject BuildAddCoin(Transform screen, PanelFreePlay panel)
    {
        var (root, p) = Popup(screen, "PanelAddCoin", new Vector2(640, 400));
        var title = Heading(p, "Title", "COINS", 48f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(560, 60));
        var text = Label(p, "Text", AddCoinText, 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(560, 160));
        text.wrap = true;
        var close = MakeButton(p, "ButtonClose", "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(240, 80), true, ButtonTextScale);
        Bind(close, panel.OnClosePanelAddCoin);
        Modal(root, close, close);
        return root.gameObject;
    }

    /// <summary>Three star slots (the empty star always shown, the won star over it), spaced <paramref name="step"/> apart.</summary>
    static UIStar Stars(Transform parent, Vector2 anchor, Vector2 position, float size, float step)
    {
        var group = Box(parent, "Stars").Place(anchor, position, new Vector2(step * 2 + size, size));
        var stars = group.gameObject.AddComponent<UIStar>();
        for (int i = 0; i < 3; i++)
        {
            var slot = Box(group.transform, "Slot" + i).Place(Vector2.Zero, new Vector2(i * step, 0), new Vector2(size, size));
            Icon(slot, SkinArt.Star(false));
            stars.m_Stars.Add(Icon(Box(slot.transform, "Star").Stretch(), SkinArt.Star(true)).gameObject);
        }
        return stars;
    }
}
