/*
 * Checks the free-play screen: its rows, unlocking a song by video, the pre-start panel with its
 * difficulties, scrolling, keyboard focus, Escape, and starting a match. Most tests build a
 * FreePlayWorld, call Open, drive the screen with Click and Key, and then read the panel, the rows
 * and the player's progress. The two that need a finished song or the game's own menu use a
 * GameRun. FreePlayWorld keeps its files in a temporary folder of its own and removes it on
 * Dispose.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Ads;
using Singoff.Game.Tests.Progress;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Screens;

/// <summary>
/// The engine and the game's services are reached through statics, so these tests share the "World"
/// collection, whose tests xUnit runs one after another.
/// </summary>
[Collection("World")]
public class FreePlayTests
{
    [Fact]
    public void EveryCatalogueSongHasARowWithItsOpponentArenaStarsAndPlayOrUnlock()
    {
        using var w = new FreePlayWorld();
        string song5 = ReadData.Instance.GetSongConfig(5)!.songName;
        w.player.UnlockSong(song5);
        w.player.SetLevelStar(1, 1, SongMode.NORMAL);
        w.player.SetLevelStar(1, 1, SongMode.HARD);
        w.Open();

        var names = ReadData.Instance.GetSongList();
        Assert.Equal(28, names.Count);
        Assert.Equal(names.Count, w.rows.Count);
        for (int i = 0; i < names.Count; i++)
        {
            var row = w.rows[i];
            var config = ReadData.Instance.GetSongConfig(names[i])!;
            // Songs 0 and 1 are open without any unlock; song 5 is the one unlocked above.
            bool unlocked = i is 0 or 1 or 5;
            Assert.Equal(names[i], row.m_TextSongName!.text);
            Assert.Equal(config.bossName, row.m_TextBossName!.text);
            Assert.Same(PrefabManager.Instance!.GetBossAvatar(config.bossName), row.m_ImageBossAvatar!.sprite);
            Assert.NotNull(row.m_ImageBossAvatar.sprite);
            Assert.Equal(config.weekID != 0, row.m_TextArena!.gameObject.activeSelf);
            if (config.weekID != 0) Assert.Equal("ARENA " + config.weekID, row.m_TextArena.text);
            Assert.Equal(ReadData.Instance.GetWeekColor(config.weekID), row.m_TextArena.color);
            Assert.Equal((unlocked, !unlocked, !unlocked), (row.m_ButtonPlay!.gameObject.activeSelf,
                row.m_ButtonUnlock!.gameObject.activeSelf, row.m_ImageLock!.activeSelf));
            Assert.False(row.m_PanelUnlockRequire!.activeSelf);
            // The two stars set above belong to row 1, for NORMAL and HARD. The other rows must
            // show none, which proves that stars are not shared between songs.
            Assert.Equal(i == 1 ? 2 : 0, row.m_UIStar!.m_Stars.Count(s => s!.activeSelf));
        }
        // The first song belongs to no arena, so its hidden label must be empty as well and hold
        // no "ARENA 0".
        Assert.Equal("", w.rows[0].m_TextArena!.text);
    }

    // stars, difficulty opened, the one Next leads to (null: Next is hidden at the top) and the note it shows there.
    [Theory]
    [InlineData(0, "NORMAL", "HARD", "Win NORMAL to open HARD")]
    [InlineData(1, "HARD", "CRAZY", "Win HARD to open CRAZY")]
    [InlineData(2, "CRAZY", null, null)]
    [InlineData(3, "CRAZY", null, null)]
    public void PreStartOpensAtTheHighestDifficultyTheStarsAllowAndRefusesTheNextOne(int stars, string opened, string? next, string? note)
    {
        using var w = new FreePlayWorld();
        // Stars are given from the easiest difficulty up: with 2, NORMAL and HARD are won and the
        // panel opens at CRAZY. With 3 it has nothing higher to open and stays there.
        for (int mode = 0; mode < stars; mode++) w.player.SetLevelStar(1, 1, (SongMode)mode);
        w.Open();
        w.Click(w.rows[1].m_ButtonPlay!);

        var p = w.panel;
        Assert.True(p.m_PanelPreStart!.activeSelf);
        Assert.Equal(w.rows[1].m_SongName.ToUpperInvariant(), p.m_TextSongName!.text);
        Assert.Equal(("ARENA 1", ReadData.Instance.GetWeekColor(1)), (p.m_TextArena!.text, p.m_TextArena.color));
        Assert.Equal(stars, p.m_UIStar!.m_Stars.Count(s => s!.activeSelf));
        Assert.Equal(opened, p.m_TextMode!.text);
        // Three stars still mean the last difficulty, so the index is held at 2.
        Assert.Equal(p.m_ModeColors[Math.Min(stars, 2)], p.m_TextMode.color);
        Assert.Equal(stars > 0, p.m_ButtonPrevious!.gameObject.activeSelf);
        Assert.True(p.m_ButtonPlay!.interactable);
        Assert.False(p.m_ModeRequire!.activeSelf);
        Assert.Equal(next != null, p.m_ButtonNext!.gameObject.activeSelf);
        // At the top difficulty there is no Next button to press, so those rows end here.
        if (next == null) return;

        w.Click(p.m_ButtonNext);
        Assert.Equal(next, p.m_TextMode.text);
        // A closed difficulty can be looked at but not played: the panel moves on to it, greys
        // Play and says what has to be won first.
        Assert.False(p.m_ButtonPlay.interactable);
        Assert.True(p.m_ModeRequire.activeSelf);
        Assert.Equal(note, p.m_TextModeRequire!.text);
        w.Click(p.m_ButtonPrevious);
        Assert.Equal((opened, true, false), (p.m_TextMode.text, p.m_ButtonPlay.interactable, p.m_ModeRequire.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWatchedVideoUnlocksTheSongAtItsPriceEvenBelowZeroAndAnEarlyCloseChangesNothing(bool watched)
    {
        using var w = new FreePlayWorld();
        w.Open();
        var row = w.rows[2];
        // Another locked row, put out of step by hand: the unlock's "UpdateCost" sets its buttons back.
        var other = w.rows[7];
        other.m_ButtonPlay!.gameObject.SetActive(true);
        other.m_ButtonUnlock!.gameObject.SetActive(false);
        // The ad must be ready before the click, because the click is what asks for it to be
        // shown.
        w.ads.sdk.rewardedReady = true;

        w.Click(row.m_ButtonUnlock!);
        Assert.Equal(1, w.ads.sdk.Count("ShowRewardedAd"));
        Assert.Contains("af_rewarded_ad_eligible", w.ads.TrackerEvents());
        // The reward is reported before the ad hides. Closing early raises the hidden event alone,
        // and this missing reward is the only difference between the two cases.
        if (watched) w.ads.sdk.Raise("rewardedReward");
        w.ads.sdk.rewardedReady = false;
        w.ads.sdk.Raise("rewardedHidden");
        w.host.Frames(2);

        // The player starts with 0 coins and the price is 3000, so a watched video leaves -3000:
        // the balance is charged but does not decide whether the song opens.
        Assert.Equal(watched ? -3000 : 0, w.player.GetCoin());
        Assert.Equal(watched, w.player.IsUnlockSong(row.m_SongName));
        Assert.Equal((watched, !watched, !watched), (row.m_ButtonPlay!.gameObject.activeSelf, row.m_ButtonUnlock!.gameObject.activeSelf,
            row.m_ImageLock!.activeSelf));
        // This row was set wrong on purpose. After a watched video it is put right; after an early
        // close it must still be wrong, which proves that no update was sent.
        Assert.Equal((!watched, watched), (other.m_ButtonPlay.gameObject.activeSelf, other.m_ButtonUnlock.gameObject.activeSelf));
    }

    // Rows whose centre lies on either marker count as inside, whichever marker is the upper one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARowOnTheBandsEdgeShowsItsContentAndRowsOutsideHideOnlyTheirs(bool markersSwapped)
    {
        using var w = new FreePlayWorld();
        w.Open();
        var p = w.panel;
        var upper = p.m_Top!.gameObject.GetComponent<RectTransform>()!;
        var lower = p.m_Bottom!.gameObject.GetComponent<RectTransform>()!;
        // The markers go exactly onto the centres of rows 2 and 5, so both border rows test that
        // the band includes its edges.
        MoveTo(upper, w.rows[2].rectTransform.rect.center.Y);
        MoveTo(lower, w.rows[5].rectTransform.rect.center.Y);
        // Swapped after the move, so m_Top now refers to the lower marker while the band on screen
        // stays the same.
        if (markersSwapped) (p.m_Top, p.m_Bottom) = (p.m_Bottom, p.m_Top);
        w.host.Frame();

        for (int i = 0; i < w.rows.Count; i++)
        {
            Assert.Equal(i is >= 2 and <= 5, w.rows[i].m_Content!.activeSelf);
            Assert.True(w.rows[i].gameObject.activeSelf);
        }
    }

    [Fact]
    public void WithoutABandMarkerEveryRowStaysShownAndTheSceneFaultIsLoggedOnce()
    {
        using var w = new FreePlayWorld();
        // Removed before the screen opens, so that it has no complete band from its first frame
        // on.
        w.panel.m_Bottom = null;
        w.Open();
        // Scrolling and three more frames give the screen several occasions to repeat the error;
        // Assert.Single allows one line.
        w.panel.m_ScrollRect!.verticalNormalizedPosition = 0.5f;
        w.host.Frames(3);

        Assert.All(w.rows, row => Assert.True(row.m_Content!.activeSelf));
        Assert.Single(w.log, line => line.StartsWith("ERROR PanelFreePlay/PanelFreePlay: m_Top and m_Bottom must be UI boxes", StringComparison.Ordinal));
    }

    [Fact]
    public void OpeningAgainReusesTheRowsAndShowsASongUnlockedMeanwhile()
    {
        using var w = new FreePlayWorld();
        w.Open();
        // A copy is needed, because rows is the pool's live list and would otherwise be compared
        // with itself.
        var first = w.rows.ToArray();
        w.Key(KeyCode.Escape);
        Assert.False(w.panel.gameObject.activeSelf);
        w.player.UnlockSong(first[3].m_SongName);
        // Counted with the screen closed and the song already unlocked, so a difference after Open
        // can come only from opening it.
        int objects = SceneManager.CountObjects();

        w.Open();

        Assert.Equal(first, w.rows.ToArray());
        Assert.Equal(objects, SceneManager.CountObjects());
        Assert.True(first[3].m_ButtonPlay!.gameObject.activeSelf);
        Assert.False(first[3].m_ImageLock!.activeSelf);
    }

    [Fact]
    public void ArrowsWalkTheRowsAndTheListScrollsToKeepTheFocusedOneInSight()
    {
        using var w = new FreePlayWorld();
        w.Open();
        Assert.Same(w.rows[0].activeButton, EventSystem.selected);

        for (int i = 1; i < w.rows.Count; i++)
        {
            w.Key(KeyCode.DownArrow);
            Assert.Same(w.rows[i].activeButton, EventSystem.selected);
            Assert.True(w.InSight(w.rows[i]), "row " + i + " out of sight");
        }
        Assert.True(w.scrolled > 0f);
        // One press beyond the end: the focus must stay on the last row and not wrap round or
        // leave the list.
        w.Key(KeyCode.DownArrow);
        Assert.Same(w.rows[^1].activeButton, EventSystem.selected);
        // The last row has the focus already, so the way back starts one above it.
        for (int i = w.rows.Count - 2; i >= 0; i--)
        {
            w.Key(KeyCode.UpArrow);
            Assert.Same(w.rows[i].activeButton, EventSystem.selected);
            Assert.True(w.InSight(w.rows[i]), "row " + i + " out of sight");
        }
        // Back at the first row the list must stand exactly at its top, not merely near enough to
        // show the row.
        Assert.Equal(0f, w.scrolled);
    }

    [Fact]
    public void PageDownAndTheWheelScrollTheListAndTheFocusStaysInSight()
    {
        using var w = new FreePlayWorld();
        w.Open();
        int at = 0, pages = 0;
        // Pages down until the last row has the focus. Each press must move it forward, so a press
        // without effect fails at once.
        while (at < w.rows.Count - 1)
        {
            float before = w.scrolled;
            w.Key(KeyCode.PageDown);
            int now = w.FocusedRow();
            Assert.True(now > at, "Page Down left the focus on row " + now);
            Assert.True(w.InSight(w.rows[now]));
            // The last page may find the list already at its lowest point, so there reaching the
            // last row is enough.
            Assert.True(w.scrolled > before || now == w.rows.Count - 1);
            at = now;
            // Stops the loop if the paging moves too little to get through the list in a
            // reasonable number of presses.
            Assert.True(++pages < 10);
        }
        // The lower limit rules out a Page Down that leaps straight to the end.
        Assert.True(pages > 2);
        w.Key(KeyCode.PageUp);
        Assert.True(w.FocusedRow() < at);

        float top = w.scrolled;
        // The pointer is put over the list before the wheel turns; positive steps must then bring
        // the list back up.
        Input.SetMousePosition(w.panel.m_ScrollRect!.viewport.rect.center);
        for (int i = 0; i < 6; i++)
        {
            Input.QueueScroll(1f);
            w.host.Frame();
        }
        w.host.Frame();
        Assert.True(w.scrolled < top);
        int focused = w.FocusedRow();
        // The wheel moves the list and not the focus, so a focused row could slide out of view.
        // The focus must have gone to a row that shows; -1 would mean that it left the list.
        Assert.True(focused >= 0 && w.InSight(w.rows[focused]));
    }

    [Fact]
    public void EscapeGoesFromAPanelBackToItsRowAndFromTheListBackToTheMenu()
    {
        using var w = new FreePlayWorld();
        w.Open();
        Assert.False(w.menuRoot.activeSelf);
        w.Key(KeyCode.DownArrow);
        w.Key(KeyCode.Return);
        Assert.True(w.panel.m_PanelPreStart!.activeSelf);
        Assert.Equal(w.rows[1].m_SongName, w.panel.m_SongName);
        Assert.Same(w.panel.m_ButtonPlay, EventSystem.selected);

        // Each Escape closes one layer: first the pre-start panel, later the coin panel, and last
        // the screen itself. The focus returns to the control that opened the layer, so a keyboard
        // player keeps their place.
        w.Key(KeyCode.Escape);
        Assert.False(w.panel.m_PanelPreStart.activeSelf);
        Assert.Same(w.rows[1].activeButton, EventSystem.selected);

        var coins = w.Button("ButtonAddCoin");
        w.Click(coins);
        Assert.True(w.panel.m_PanelAddCoin!.activeSelf);
        w.Key(KeyCode.Escape);
        Assert.False(w.panel.m_PanelAddCoin.activeSelf);
        Assert.Same(coins, EventSystem.selected);
        Assert.True(w.panel.gameObject.activeSelf);

        w.Key(KeyCode.Escape);
        Assert.False(w.panel.gameObject.activeSelf);
        Assert.True(w.menuRoot.activeSelf);
    }

    // A start the driver takes leaves both the menu and this screen; one it refuses says why and keeps the player here.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void PlayLeavesForTheMatchOnlyWhenTheDriverStartsIt(bool chartThere, bool tutorialButton)
    {
        using var w = new FreePlayWorld();
        // The temporary folder holds no charts, so without this file the driver has nothing to
        // load and refuses the start.
        if (chartThere) w.WriteTutorialChart();
        w.Open();
        if (tutorialButton)
        {
            w.Click(w.Button("ButtonTutorial"));
        }
        else
        {
            w.Click(w.rows[0].m_ButtonPlay!);
            w.Click(w.panel.m_ButtonPlay!);
        }

        Assert.Equal(chartThere, w.driver.IsStartGame);
        Assert.Equal(!chartThere, w.panel.gameObject.activeSelf);
        Assert.Equal(!chartThere, PopupMessage.Instance!.IsOpen);
        // Open has hidden the menu, and it must stay hidden in both cases: behind a started match,
        // and behind the screen after a refusal.
        Assert.False(w.menuRoot.activeSelf);
        if (chartThere)
        {
            Assert.Equal((SongGenerate.TutorialName, SongMode.NORMAL), (w.driver.m_Song!.songName, w.driver.m_SongMode));
            return;
        }
        Assert.StartsWith("Cannot start Tutorial: Data/Tutorial/Tutorial-easy", PopupMessage.Instance.m_TextMessage!.text);
        // The player's message must also be in the log word for word.
        Assert.Contains(PopupMessage.Instance.m_TextMessage.text, w.log);
        // After a refusal the pre-start panel stays as it was: open if the start came from a row,
        // closed if it came from the tutorial button, which does not use it.
        Assert.Equal(!tutorialButton, w.panel.m_PanelPreStart!.activeSelf);
    }

    [Fact]
    public void TheCoinPanelSaysWhatAWinPaysAsTheGameReallyPaysIt()
    {
        using var run = new EndToEnd.GameRun();
        int before = PlayerData.Instance.GetCoin();
        run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: true);
        // The frames to run are worked out from the song's own chart at the same difficulty, so
        // the run lasts as long as the song does.
        run.RunToResult(EndToEnd.GameRun.SongFrames(EndToEnd.GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL));
        var next = run.win.m_ButtonNext!;
        // The Next button shows up some time after the result, so a click straight away would hit
        // nothing.
        run.Until(() => next.gameObject.activeInHierarchy, EndToEnd.GameRun.Minute, "the Next button");
        run.Click(next);
        var rate = run.hud.m_PopupRate!;
        // The rating popup may come up over the list. It is dismissed only if it did, since it
        // would take the next click.
        if (rate.gameObject.activeSelf) run.Click(rate.transform.Find("Panel/ButtonLater")!.GetComponent<Button>()!);
        Assert.True(run.freePlay.gameObject.activeSelf);
        // A won song pays nothing...
        Assert.Equal(before, PlayerData.Instance.GetCoin());

        run.Click(run.freePlay.transform.Find("ButtonAddCoin")!.GetComponent<Button>()!);
        var panel = run.freePlay.m_PanelAddCoin!;
        Assert.True(panel.activeSelf);
        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts);
        // The panel's longest text is taken as its explanation, because the title and the button
        // labels are shorter.
        string said = texts.Select(t => t.text).MaxBy(t => t.Length)!;
        // ...and the panel says so instead of promising coins for wins.
        Assert.Contains("Wins pay no coins", said);
        // The search is for a piece of text, so "earned" or "earning" would fail here too.
        Assert.DoesNotContain("earn", said);
        Assert.Contains("video", said);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void LeftAndRightStepThePreStartDifficultyFromAnyControlAndTheFocusStaysOnAShownControl()
    {
        using var run = new EndToEnd.GameRun();
        var fp = run.freePlay;
        run.Click(run.menu.m_ButtonFreePlay!);
        string song = ReadData.Instance.GetSongConfig(1)!.songName;
        var row = fp.m_UISongs.Find(r => r.m_SongName == song)!;
        run.Click(row.m_ButtonPlay!);
        Assert.True(fp.m_PanelPreStart!.activeSelf);
        Assert.Same(fp.m_ButtonPlay, EventSystem.selected);

        // The third and the last step repeat the key at an end of the range, where the difficulty
        // must stay and not wrap round to the other end.
        var steps = new (KeyCode key, string mode)[]
        {
            (KeyCode.RightArrow, "HARD"), (KeyCode.RightArrow, "CRAZY"), (KeyCode.RightArrow, "CRAZY"),
            (KeyCode.LeftArrow, "HARD"), (KeyCode.LeftArrow, "NORMAL"), (KeyCode.LeftArrow, "NORMAL"),
        };
        foreach (var (key, mode) in steps)
        {
            run.Key(key);
            Assert.Equal(mode, fp.m_TextMode!.text);
            // Play goes grey at the closed HARD and CRAZY of a song without a star; the focus moves, never out of sight.
            Assert.True(EventSystem.selected is { isActiveAndEnabled: true }, "no shown control has the focus at " + mode);
        }

        // An end arrow pressed until it hides hands the focus to the other one.
        EventSystem.SetSelected(fp.m_ButtonNext);
        // From NORMAL, two presses of Next lead over HARD to CRAZY, where the button hides while
        // it still has the focus.
        run.Key(KeyCode.Return);
        run.Key(KeyCode.Return);
        Assert.Equal("CRAZY", fp.m_TextMode!.text);
        Assert.False(fp.m_ButtonNext!.gameObject.activeSelf);
        Assert.Same(fp.m_ButtonPrevious, EventSystem.selected);
        // The arrow key changes the difficulty and does not move the focus between the buttons.
        run.Key(KeyCode.LeftArrow);
        Assert.Equal("HARD", fp.m_TextMode.text);
        Assert.Same(fp.m_ButtonPrevious, EventSystem.selected);
        Assert.Empty(run.errors);
    }

    static void MoveTo(RectTransform marker, float y)
    {
        var p = marker.anchoredPosition;
        // Shifts the marker by the gap between where it is and where it should be: at an anchored
        // Y of 10 and a canvas Y of 100, a target of 130 gives 40.
        marker.anchoredPosition = new Vector2(p.X, p.Y + (y - marker.rect.y));
        // The shift works only if anchored units and canvas pixels have the same size and
        // direction, which this confirms.
        Assert.Equal(y, marker.rect.y);
    }
}

/// <summary>
/// The free-play screen in a world of its own: the ad stand-in that pays out when told (the event bus, attribution
/// and analytics recorded), the real catalogue and progress on a temporary folder, the opponents' records, a match
/// driver, the HUD with its message popup, a bare main menu, and the screen built by its layout on the menu canvas.
/// </summary>
sealed class FreePlayWorld : IDisposable
{
    public readonly MediationTestWorld ads;
    public readonly PlayerData player;
    public readonly SongGenerate driver;
    public readonly PanelFreePlay panel;
    public readonly PanelMenu menu;
    public readonly GameObject menuRoot;
    /// <summary>
    /// Holds ordinary lines as well as errors, so a test can look for either.
    /// </summary>
    public readonly List<string> log = new();
    /// <summary>
    /// The random part gives each world a folder of its own, so files from one test cannot reach
    /// another.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "singoff-freeplay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Goes from what is used to what uses it: the ad world with its host, the folder and
    /// resources, catalogue and player, prefabs, driver, HUD, menu and screen. The ads are booted
    /// last, and one frame then runs before a test takes over.
    /// </summary>
    public FreePlayWorld()
    {
        ads = new MediationTestWorld();
        Debug.LineLogged += (line, _) => log.Add(line);
        Directory.CreateDirectory(m_Root);
        Resources.Configure(m_Root, null);
        // Only the tutorial's sounds resolve, to clips of zero samples; for another path the
        // provider gives null.
        Resources.audioProvider = path => path.StartsWith("Sounds/Tutorial/", StringComparison.Ordinal)
            ? AudioClip.Create(path, new float[3000], 1, 100) : null;
        CatalogueFixtures.Build(CatalogueFixtures.AllRecords());
        player = ProgressFixtures.StartPlayer();
        // Counts the first match as won, the state in which the menu waits for the player.
        player.SetFirstMatchPass();
        EngineObject.Instantiate(new Template("PrefabManager", go =>
        {
            var prefabs = go.AddComponent<PrefabManager>();
            prefabs.m_IngameObjectPrefabs = MatchTemplates.All();
            prefabs.m_BossDatas = Opponents.BossDatas();
        }));

        var driverObject = new GameObject("SongGenerate");
        driver = driverObject.AddComponent<SongGenerate>();
        driver.m_AudioBGM = driverObject.AddComponent<AudioSource>();
        driver.m_AudioInst = driverObject.AddComponent<AudioSource>();
        driver.m_AudioVoice = driverObject.AddComponent<AudioSource>();
        driver.m_AudioSoundFx = driverObject.AddComponent<AudioSource>();

        MatchHud.Build(UiKit.Canvas("Canvas", 10).transform);
        var menuCanvas = UiKit.Canvas("Menu Canvas", 15).transform;
        menuRoot = new GameObject("Menu");
        menuRoot.transform.SetParent(menuCanvas, false);
        var menuObject = EngineObject.Instantiate(new Template("PanelMenu", go =>
        {
            var m = go.AddComponent<PanelMenu>();
            m.m_Root = menuRoot;
            // One button fills all three fields, because tests in this world open the screen by
            // calling the menu's method and do not click the menu.
            m.m_ButtonStoryMode = go.AddComponent<Button>();
            m.m_ButtonFreePlay = m.m_ButtonStoryMode;
            m.m_ButtonQuit = m.m_ButtonStoryMode;
        }), menuCanvas);
        menu = menuObject.GetComponent<PanelMenu>()!;
        panel = FreePlayLayout.Build(menuCanvas);
        // The menu needs this link before Open is called, as it is the menu that shows the screen.
        menu.m_PanelFreePlay = panel;
        ads.Boot();
        ads.host.Frame();
    }

    public Singoff.Engine.Headless.HeadlessHost host => ads.host;

    /// <summary>
    /// Returns the pool itself, so a later read sees rows added or changed since.
    /// </summary>
    public MiniPool<UISong> rows => panel.m_UISongs;

    /// <summary>Canvas pixels the list is scrolled down by.</summary>
    public float scrolled => panel.m_ScrollRect!.viewport.rect.y - panel.m_ScrollRect.content.rect.y;

    /// <summary>Opens the screen the way the menu's free-play button does.</summary>
    public void Open()
    {
        menu.OnOpenFreePlay();
        // The menu stays up under the screen; hidden here so that what Back and Play do to it shows.
        menuRoot.SetActive(false);
        host.Frame();
    }

    /// <summary>
    /// The row's button must lie wholly inside the viewport, with touching edges allowed, and the
    /// row's content must be switched on. A row hidden by the band therefore counts as out of sight
    /// even if its box would fit.
    /// </summary>
    public bool InSight(UISong row)
    {
        var r = row.activeButton!.rectTransform.rect;
        var view = panel.m_ScrollRect!.viewport.rect;
        return row.m_Content!.activeSelf && r.y >= view.y && r.yMax <= view.yMax;
    }

    /// <summary>A button of the screen's header by its object's name.</summary>
    public Button Button(string name) => panel.transform.Find(name)!.gameObject.GetComponent<Button>()!;

    public int FocusedRow()
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].activeButton == EventSystem.selected) return i;
        // The focus is on no row, for example on a header button or inside a panel.
        return -1;
    }

    /// <summary>
    /// Writes a chart without notes at the path that the refusal message names. It is enough for
    /// the driver to start the song, but has to be there before the start is asked for.
    /// </summary>
    public void WriteTutorialChart()
    {
        string file = Path.Combine(m_Root, "Data", "Tutorial", "Tutorial-easy.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"song\":{\"song\":\"Tutorial\",\"needsVoices\":true,\"speed\":1,\"notes\":[]}}");
    }

    /// <summary>Presses and releases the mouse over the control's centre (two frames).</summary>
    public void Click(Selectable target)
    {
        // The target is read from the control's present box, so a control that has just scrolled
        // is hit where it now stands. The extra frames let the screen react before the test reads
        // it.
        host.Click(target.rectTransform.rect.center);
        host.Frames(2);
    }

    /// <summary>Taps a key (down one frame, up the next).</summary>
    public void Key(KeyCode key)
    {
        host.Tap(key);
        host.Frames(2);
    }

    public void Dispose()
    {
        // The host is shut down first, so that the game has stopped before its folder is deleted.
        ads.Dispose();
        // A folder that cannot be removed because a file is still in use does not fail the test;
        // it stays in the temporary directory. Errors that are not an IOException, such as a
        // denied access, still come through.
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }
}
