using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the match's HUD and its screens on a 1280x720 canvas: the song title, the point bar with the opponent's
/// icon riding the split and the pause button along the top, around the banner's band, so the lanes and the singers
/// stay clear; and the pause, win and lose screens, the rate popup and the message popup on a canvas of their own
/// drawn above everything else of the scene. Everything is built asleep and woken at the end, so each component
/// wakes with its values set; the driver must already be awake (or wake first, in a scene still loading), since the
/// screens wire their buttons through it.
/// </summary>
public static class MatchHud
{
    /// <summary>
    /// Shared by each button made here, so a change alters all their captions alike.
    /// </summary>
    const float ButtonTextScale = 0.4f;

    static readonly Color s_Title = SkinPalette.panelBorder;

    /// <summary>Builds the HUD under <paramref name="canvas"/> and returns it (idle: no song shown, every screen hidden).</summary>
    public static PanelIngame Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = AsleepRoot(canvas, "MatchHud");

        var hud = root.gameObject.AddComponent<PanelIngame>();
        BuildMatch(root.transform, hud);

        var screensGo = Box(root.transform, "Screens").Stretch().gameObject;
        screensGo.AddComponent<Canvas>().sortingOrder = (canvas.gameObject.GetComponent<Canvas>()?.sortingOrder ?? 0) + 10;
        var screens = screensGo.transform;
        hud.m_PanelPause = BuildPause(screens).gameObject;
        hud.m_PanelWin = BuildWin(screens);
        hud.m_PanelLose = BuildLose(screens);
        hud.m_PopupRate = BuildRate(screens);
        BuildMessage(screens);

        root.gameObject.SetActive(true);
        return hud;
    }

    // The banner's band at the top centre stays empty: the song's title in the corner left of it, the pause button in
    // the corner right of it, and the point bar under the right corner, right of the lanes' column so the notes come in
    // clear of it. Nothing spans the top: the title is outlined and reads over the stage without a strip behind it.
    static void BuildMatch(Transform root, PanelIngame hud)
    {
        var match = Box(root, "Match").Stretch();

        var title = Heading(match.transform, "SongName", "", 30f, SkinPalette.text, TextAnchor.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(20, 12), new Vector2(BannerLeft - 20, 44));
        hud.m_TextSongName = title;
        // Left of the pause button, while a replay plays the lanes.
        var replay = Heading(match.transform, "ReplayMark", "REPLAY", 30f, SkinPalette.starGold, TextAnchor.MiddleRight);
        replay.rectTransform.Place(new Vector2(1, 0), new Vector2(-100, 12), new Vector2(150, 44));
        replay.gameObject.SetActive(false);
        hud.m_TextReplay = replay;

        var pause = MakeButton(match.transform, "ButtonPause", "II", new Vector2(1, 0), new Vector2(-16, 8), new Vector2(68, 52), true, ButtonTextScale);
        hud.m_ButtonPause = pause;

        // Its icon, taller and wider than the bar, stays clear of the banner's band above and, at either end of the
        // bar, inside the canvas.
        var barSize = new Vector2(380, 34);
        var handleGrowth = new Vector2(64, 28);
        var (slider, handle) = PointBarControl(match.transform, "PointBar", barSize, handleGrowth);
        slider.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-(handleGrowth.X * 0.5f + 8f), BannerBottom + handleGrowth.Y * 0.5f), barSize);
        hud.m_Slider = slider;
        hud.m_ImagePlayer2Icon = Icon(handle, null);
        BuildScore(match.transform);

        hud.m_MatchRoot = match.gameObject;
        match.gameObject.SetActive(false);
    }

    // Under the point bar, right of the lanes and above the opponent's head: the combo on the left, the accuracy flush
    // with the bar's right end.
    static void BuildScore(Transform match)
    {
        var score = match.gameObject.AddComponent<ScoreHud>();
        var accuracy = Heading(match, "Accuracy", "", 32f, SkinPalette.text, TextAnchor.MiddleRight);
        accuracy.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, ScoreTop), new Vector2(200, 48));
        score.m_TextAccuracy = accuracy;

        var combo = Box(match, "Combo").Place(Vector2.Zero, new Vector2(870, ScoreTop), new Vector2(170, 76));
        var number = Heading(combo.transform, "Count", "", 44f, SkinPalette.text, TextAnchor.MiddleLeft);
        number.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(170, 48));
        var word = Heading(combo.transform, "Word", "COMBO", 22f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        word.rectTransform.Place(Vector2.Zero, new Vector2(2, 48), new Vector2(168, 26));
        score.m_ComboRoot = combo.gameObject;
        score.m_TextCombo = number;
        score.m_ComboColor = SkinPalette.text;
        score.m_MilestoneColor = SkinPalette.starGold;
        combo.gameObject.SetActive(false);
    }

    /// <summary>Where the combo and the accuracy start, under the point bar and its icon.</summary>
    public const float ScoreTop = 136f;

    /// <summary>A non-interactive slider drawn as the skin's point bar; the handle's look is left to the caller.</summary>
    static (Slider slider, RectTransform handle) PointBarControl(Transform parent, string name, Vector2 size, Vector2 handleGrowth)
    {
        var bar = Box(parent, name);
        // Callers place the bar again with this same size. The two must agree, because the inset
        // below is worked out from the size given here.
        bar.sizeDelta = size;
        var frame = Picture(Box(bar.transform, "Frame").Stretch(), Color.white);
        frame.sprite = SkinArt.PointBarFrame();
        // The frame's border is given at the art's own height, so it is scaled by the bar's
        // height: a 40 pixel bar gets an inset 40/34 times that of a 34 pixel one, and the fills
        // stay inside the drawn frame.
        float inset = SkinArt.PointBarInset * size.Y / SkinArt.PointBarHeight;
        var fills = Box(bar.transform, "Fills").Stretch(inset, inset, inset, inset);
        // The opponent stands on the right of the stage, so its share fills from the right.
        var player = Fill(fills.transform, "PlayerFill", SkinArt.PointBarFill(true), FillOrigin.Left);
        var opponent = Fill(fills.transform, "OpponentFill", SkinArt.PointBarFill(false), FillOrigin.Right);
        // Stretched over the whole bar, not inset like the fills.
        var handleArea = Box(bar.transform, "HandleArea").Stretch();
        var handle = Box(handleArea.transform, "Handle");
        handle.anchoredPosition = Vector2.Zero;
        handle.sizeDelta = handleGrowth;

        var slider = bar.gameObject.AddComponent<Slider>();
        // Display only: the player cannot drag the split.
        slider.interactable = false;
        // Value 0 puts the handle at the right end and 1 at the left, so 0.25 stands a quarter of
        // the way in from the right. A rising value moves the split towards the player's side.
        slider.direction = SliderDirection.RightToLeft;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.handleRect = handle;
        // Set after the range, and starts the split in the middle.
        slider.value = 0.5f;
        var look = bar.gameObject.AddComponent<PointBar>();
        look.m_Slider = slider;
        look.m_PlayerFill = player;
        look.m_OpponentFill = opponent;
        return (slider, handle);
    }

    /// <summary>
    /// Both fills cover the same rectangle and differ in sprite and in the edge they grow from. The
    /// Filled type makes fillAmount cut the sprite off instead of squeezing it.
    /// </summary>
    static Image Fill(Transform parent, string name, Sprite sprite, FillOrigin origin)
    {
        var image = Picture(Box(parent, name).Stretch(), Color.white);
        image.sprite = sprite;
        image.type = ImageType.Filled;
        image.fillOrigin = origin;
        return image;
    }

    static PanelPause BuildPause(Transform screens)
    {
        var (screen, panel) = Popup(screens, "PanelPause", new Vector2(600, PausePracticeHeight));
        CentredLine(panel, "Title", "PAUSED", 24, 64, 52f, s_Title);

        // The switch and Settings share a row above Resume, so the way down from Resume leads to Restart, then Quit.
        var row = Box(panel, "AutoPlay").Place(Vector2.Zero, new Vector2(28, 112), new Vector2(300, 64));
        var rowFace = Picture(row, SkinPalette.panelShade);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = rowFace;
        var box = Box(row.transform, "Box").Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(40, 40));
        var boxFace = Picture(box, SkinPalette.textSoft);
        boxFace.raycastTarget = false;
        var check = Picture(Box(box.transform, "Checkmark").Stretch(8, 8, 8, 8), SkinPalette.player);
        check.raycastTarget = false;
        toggle.graphic = check;
        var label = Label(row.transform, "Label", "AUTO-PLAY", 30f, SkinPalette.text, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(70, 6, 12, 6);
        label.bold = true;

        var resume = MakeButton(panel, "ButtonResume", "RESUME", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(300, 80), false, ButtonTextScale);
        var restart = MakeButton(panel, "ButtonRestart", "RESTART", new Vector2(0.5f, 0f), new Vector2(0, 296), new Vector2(300, 80), true, ButtonTextScale);
        var quit = MakeButton(panel, "ButtonQuit", "QUIT", new Vector2(0.5f, 0f), new Vector2(0, 392), new Vector2(300, 80), true, ButtonTextScale);
        var settings = MakeButton(panel, "ButtonSettings", "SETTINGS", new Vector2(1f, 0f), new Vector2(-28, 112), new Vector2(220, 64), true, ButtonTextScale);

        var pause = screen.gameObject.AddComponent<PanelPause>();
        pause.m_AutoPlay = toggle;
        pause.m_ButtonResume = resume;
        pause.m_ButtonQuit = quit;
        pause.m_ButtonRestart = restart;
        pause.m_ButtonSettings = settings;
        var practiceRow = PracticeRow(panel, pause);
        // As tall as what it shows: the practice's rows only in a practice. Hidden, the rows wait inside the shorter
        // panel, where no button of it lies outside the panel it belongs to.
        var panelRect = panel.gameObject.GetComponent<RectTransform>()!;
        pause.m_FitPanel = practice =>
        {
            SizePopup(panelRect, new Vector2(600, practice ? PausePracticeHeight : PausePlainHeight));
            practiceRow.anchoredPosition = new Vector2(0, practice ? PracticeRowTop : PracticeRowTop - (PausePracticeHeight - PausePlainHeight));
        };
        pause.m_FitPanel(false);
        Modal(screen, resume, resume, restart, quit, pause.m_ButtonRateDown, pause.m_ButtonRateUp, pause.m_ButtonFromDown, pause.m_ButtonFromUp,
            pause.m_ButtonLoop, pause.m_ButtonToDown, pause.m_ButtonToUp, settings, toggle);
        return pause;
    }

    // The pause panel's height with the practice's rows under Quit, and without them; where the rows begin.
    const float PausePracticeHeight = 652f, PausePlainHeight = 496f, PracticeRowTop = 488f;

    // A practice's rows under Quit, hidden in a match: the rate and the start, then the loop and the end (under the start).
    static RectTransform PracticeRow(Transform panel, PanelPause pause)
    {
        var row = Box(panel, "Practice").Place(new Vector2(0.5f, 0f), new Vector2(0, PracticeRowTop), new Vector2(560, 140));
        pause.m_PracticeRow = row.gameObject;
        (pause.m_ButtonRateDown, pause.m_TextPracticeRate, pause.m_ButtonRateUp) = PracticeStepper(row, "Rate", 0f, 0f);
        (pause.m_ButtonFromDown, pause.m_TextPracticeFrom, pause.m_ButtonFromUp) = PracticeStepper(row, "From", 288f, 0f);
        pause.m_ButtonLoop = MakeButton(row.transform, "ButtonLoop", "LOOP OFF", Vector2.Zero, new Vector2(0, 76), new Vector2(272, 64), true, ButtonTextScale);
        pause.m_TextLoop = pause.m_ButtonLoop.transform.Find("Text")!.gameObject.GetComponent<Text>();
        (pause.m_ButtonToDown, pause.m_TextPracticeTo, pause.m_ButtonToUp) = PracticeStepper(row, "To", 288f, 76f);
        row.gameObject.SetActive(false);
        return row;
    }

    static (Button down, Text value, Button up) PracticeStepper(RectTransform row, string name, float x, float y)
    {
        var down = MakeButton(row.transform, "Button" + name + "Down", "<", Vector2.Zero, new Vector2(x, y), new Vector2(60, 64), true, ButtonTextScale);
        var value = Heading(row.transform, name, "", 26f, SkinPalette.text, TextAnchor.MiddleCenter);
        value.rectTransform.Place(Vector2.Zero, new Vector2(x + 64, y), new Vector2(144, 64));
        var up = MakeButton(row.transform, "Button" + name + "Up", ">", Vector2.Zero, new Vector2(x + 212, y), new Vector2(60, 64), true, ButtonTextScale);
        return (down, value, up);
    }

    // Both result screens share one width: the counts on the left, the score's column on the right, timing across.
    const float ResultWidth = 1040f, FiguresX = 680f, FiguresWidth = 316f;

    static PanelWin BuildWin(Transform screens)
    {
        var (screen, panel) = Popup(screens, "PanelWin", new Vector2(ResultWidth, 640));
        var win = screen.gameObject.AddComponent<PanelWin>();
        CentredLine(panel, "Title", "YOU WON", 18, 58, 50f, s_Title);
        win.m_TextSongName = CentredLine(panel, "SongName", "", 80, 44, 34f, SkinPalette.text);
        win.m_TextSongMode = CentredLine(panel, "SongMode", "", 126, 34, 26f, SkinPalette.modeNormal);
        win.m_ModeColors.AddRange(ModeColors());

        win.m_ImageBossAvatar = Avatar(panel, Vector2.Zero, new Vector2(44, 180), 220, 8, SkinPalette.panelShade);

        var counts = JudgementRows(panel, 300, 176, 44);
        (win.m_TextGoalPerfect, win.m_TextGoalGreat, win.m_TextGoalCool, win.m_TextGoalBad, win.m_TextGoalMiss) = (counts[4], counts[3], counts[2], counts[1], counts[0]);
        win.m_TextCoin = CountRow(panel, "COINS", SkinPalette.starGold, 300, 410, FiguresX - 340);
        win.m_Figures = Figures(screen.gameObject, panel, 176, 462);

        var claim = MakeButton(panel, "ButtonWatchX3", "WATCH AD  x3 COINS", Vector2.Zero, new Vector2(56, 520), new Vector2(360, 84), false, ButtonTextScale);
        Bind(claim, win.OnWatchClaimX3);
        var next = MakeButton(panel, "ButtonNext", "NEXT", new Vector2(1, 0), new Vector2(-56, 520), new Vector2(260, 84), true, ButtonTextScale);
        var watch = WatchReplayButton(panel);
        Bind(watch, win.OnWatchReplay);
        win.m_ButtonWatchReplay = watch;
        var reason = Label(panel, "ClaimReason", "", 22f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        reason.rectTransform.Place(Vector2.Zero, new Vector2(56, 604), new Vector2(360, 30));
        reason.gameObject.SetActive(false);
        win.m_ButtonWatchX3 = claim;
        win.m_ButtonNext = next;
        win.m_TextClaimReason = reason;
        // Only Next takes the focus by itself: Enter must not play a video the player did not choose.
        Modal(screen, null, next, watch);
        return win;
    }

    // In the result screen's top right corner, clear of the row of buttons the keys walk along.
    static Button WatchReplayButton(Transform panel) =>
        MakeButton(panel, "ButtonWatchReplay", "WATCH REPLAY", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(250, 60), true, ButtonTextScale);

    static PanelLose BuildLose(Transform screens)
    {
        var (screen, panel) = Popup(screens, "PanelLose", new Vector2(ResultWidth, 640));
        var lose = screen.gameObject.AddComponent<PanelLose>();
        CentredLine(panel, "Title", "YOU LOST", 18, 62, 56f, SkinPalette.opponent);

        var (slider, handle) = PointBarControl(panel, "PointBar", new Vector2(520, 40), new Vector2(26, 24));
        slider.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(520, 40));
        var gem = handle.gameObject.AddComponent<Image>();
        gem.sprite = SkinArt.PointBarHandle();
        gem.raycastTarget = false;
        lose.m_SliderPoint = slider;

        var counts = JudgementRows(panel, 120, 166, 42);
        (lose.m_TextGoalPerfect, lose.m_TextGoalGreat, lose.m_TextGoalCool, lose.m_TextGoalBad, lose.m_TextGoalMiss) = (counts[4], counts[3], counts[2], counts[1], counts[0]);
        lose.m_TextCoin = CountRow(panel, "COINS", SkinPalette.starGold, 120, 382, FiguresX - 160);
        lose.m_Figures = Figures(screen.gameObject, panel, 166, 446);

        var retry = MakeButton(panel, "ButtonRetry", "RETRY", Vector2.Zero, new Vector2(120, 520), new Vector2(240, 84), false, ButtonTextScale);
        var home = MakeButton(panel, "ButtonHome", "HOME", new Vector2(1, 0), new Vector2(-120, 520), new Vector2(240, 84), true, ButtonTextScale);
        var watch = WatchReplayButton(panel);
        lose.m_ButtonRetry = retry;
        lose.m_ButtonHome = home;
        lose.m_ButtonWatchReplay = watch;
        Modal(screen, null, retry, home, watch);
        return lose;
    }

    // Best judgement first, each word in its own colour; the counts by GoalBeat, MISS to PERFECT.
    static Text[] JudgementRows(Transform panel, float x, float top, float pitch)
    {
        var counts = new Text[5];
        for (int row = 0; row < 5; row++)
        {
            int judgement = 4 - row;
            counts[judgement] = CountRow(panel, JudgementArt.Words[judgement], JudgementArt.ColorOf(judgement), x, top + row * pitch, FiguresX - 40 - x);
        }
        return counts;
    }

    // The score's column right of the counts, from top: the grade's word and the new-best mark on one line, the grade
    // large under them, the accuracy, the best combo; and at timingY, across the panel, how early or late the presses came.
    static ScoreFigures Figures(GameObject screen, Transform panel, float top, float timingY)
    {
        var figures = screen.AddComponent<ScoreFigures>();
        var word = Heading(panel, "GradeWord", "GRADE", 26f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        word.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX, top), new Vector2(140, 34));
        var best = Heading(panel, "NewBest", "NEW BEST!", 26f, SkinPalette.starGold, TextAnchor.MiddleRight);
        best.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX + 120, top), new Vector2(FiguresWidth - 120, 34));
        best.gameObject.SetActive(false);
        figures.m_NewBest = best.gameObject;
        figures.m_TextGrade = Heading(panel, "Grade", "", 104f, SkinPalette.text, TextAnchor.MiddleCenter);
        figures.m_TextGrade.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX, top + 34), new Vector2(FiguresWidth, 110));
        figures.m_GradeColors.AddRange(new[] { SkinPalette.textSoft, SkinPalette.text, SkinPalette.modeNormal, SkinPalette.player, SkinPalette.buttonFace, SkinPalette.starGold });
        figures.m_TextAccuracy = Heading(panel, "Accuracy", "", 40f, SkinPalette.text, TextAnchor.MiddleCenter);
        figures.m_TextAccuracy.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX, top + 146), new Vector2(FiguresWidth, 48));
        var combo = Heading(panel, "BestCombo", "BEST COMBO", 26f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        combo.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX, top + 206), new Vector2(200, 40));
        figures.m_TextMaxCombo = Label(panel, "BestComboCount", "", 30f, SkinPalette.text, TextAnchor.MiddleRight);
        figures.m_TextMaxCombo.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX + 200, top + 206), new Vector2(FiguresWidth - 200, 40));
        figures.m_TextMaxCombo.bold = true;

        var timing = Heading(panel, "Timing", "TIMING", 30f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        timing.rectTransform.Place(Vector2.Zero, new Vector2(44, timingY), new Vector2(160, 40));
        figures.m_TextTimingMean = Label(panel, "TimingMean", "", 28f, SkinPalette.text, TextAnchor.MiddleLeft);
        figures.m_TextTimingMean.rectTransform.Place(Vector2.Zero, new Vector2(204, timingY), new Vector2(440, 40));
        figures.m_TextTimingSpread = Label(panel, "TimingSpread", "", 28f, SkinPalette.text, TextAnchor.MiddleRight);
        figures.m_TextTimingSpread.rectTransform.Place(Vector2.Zero, new Vector2(FiguresX, timingY), new Vector2(FiguresWidth, 40));
        figures.m_TextTimingSpread.bold = true;
        return figures;
    }

    static PopupRate BuildRate(Transform screens)
    {
        var (screen, panel) = Popup(screens, "PopupRate", new Vector2(700, 360));
        var popup = screen.gameObject.AddComponent<PopupRate>();
        // Read once while building, so the popup starts with the link the store settings held at
        // that moment.
        popup.linkRate = StoreSettings.Load().linkRate;
        CentredLine(panel, "Title", "ENJOYING SINGOFF?", 24, 56, 42f, s_Title);
        var question = Label(panel, "Question", "If the battles made you smile, rate the game in the store. It helps a lot!",
            28f, SkinPalette.text, TextAnchor.MiddleCenter);
        question.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(620, 100));
        question.wrap = true;

        var rate = MakeButton(panel, "ButtonRate", "RATE", Vector2.Zero, new Vector2(28, 240), new Vector2(200, 80), false, ButtonTextScale);
        var later = MakeButton(panel, "ButtonLater", "LATER", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(200, 80), true, ButtonTextScale);
        var deny = MakeButton(panel, "ButtonDeny", "NO THANKS", new Vector2(1, 0), new Vector2(-28, 240), new Vector2(200, 80), true, ButtonTextScale);
        // The three answers are bound directly to the popup's methods and no button is stored in
        // its fields, so a new button here needs its own Bind and a place in the Modal call.
        Bind(rate, popup.OnRate);
        Bind(later, popup.OnLater);
        Bind(deny, popup.OnDeny);
        Modal(screen, later, rate, later, deny);
        return popup;
    }

    static PopupMessage BuildMessage(Transform screens)
    {
        var holder = Box(screens, "PopupMessage").Stretch();
        var (notice, panel) = Popup(holder.transform, "Notice", new Vector2(660, 320));
        var text = Label(panel, "Message", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(600, 160));
        text.wrap = true;
        var ok = MakeButton(panel, "ButtonOk", "OK", new Vector2(0.5f, 0f), new Vector2(0, 212), new Vector2(220, 80), false, ButtonTextScale);
        // Sits on the holder, outside the notice it is given as m_Root, so hiding the notice does
        // not put the component to sleep.
        var popup = holder.gameObject.AddComponent<PopupMessage>();
        popup.m_Root = notice.gameObject;
        popup.m_TextMessage = text;
        popup.m_ButtonOk = ok;
        Modal(notice, ok, ok);
        return popup;
    }

    /// <summary>A centred heading across the panel, <paramref name="top"/> pixels below its top.</summary>
    static Text CentredLine(Transform panel, string name, string text, float top, float height, float size, Color color)
    {
        var t = Heading(panel, name, text, size, color, TextAnchor.MiddleCenter);
        t.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(PanelRect(panel).sizeDelta.X - 48, height));
        return t;
    }

    /// <summary>
    /// For panels made by Popup with a fixed size. The callers read sizeDelta as the width in
    /// pixels, which would not hold for a stretched panel.
    /// </summary>
    static RectTransform PanelRect(Transform panel) => panel.gameObject.GetComponent<RectTransform>()!;

    /// <summary>A word and its count on one line <paramref name="width"/> wide from (<paramref name="x"/>, <paramref name="y"/>); returns the count.</summary>
    static Text CountRow(Transform panel, string word, Color color, float x, float y, float width)
    {
        var label = Heading(panel, word, word, 30f, color, TextAnchor.MiddleLeft);
        label.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width * 0.55f, 40));
        var count = Label(panel, word + "Count", "0", 30f, SkinPalette.text, TextAnchor.MiddleRight);
        count.rectTransform.Place(Vector2.Zero, new Vector2(x + width * 0.55f, y), new Vector2(width * 0.45f, 40));
        count.bold = true;
        return count;
    }
}
