/*
 * Tests the story screen: paging weeks and difficulties, locks, rivals' portraits, starting a week
 * and handing the keyboard focus around. Most tests use StoryWorld, which wires only the objects
 * the screen talks to; the one on the ways of pressing an arrow runs the whole game. A test
 * usually calls Open, which goes through the menu and resets the screen to Week 2 at NORMAL, then
 * clicks, taps keys or sets m_CurrentWeekDataID and calls UpdateUI. The screen redraws its locks
 * on Open, paging or UpdateUI, not when the progress changes, so a test that unlocks songs has to
 * refresh it.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Progress;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class StoryModeTests
{
    /// <summary>
    /// The two colours of a track line: white when its song is unlocked, grey when it is locked.
    /// </summary>
    static readonly Color White = new(1f, 1f, 1f, 1f), Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [Fact]
    public void OpensOnTheSecondSelectableWeekAtNormalAndPagesWeeksOneToNineWithoutTheTutorial()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        Assert.Equal(2, story.m_CurrentWeekData!.id);
        Assert.Equal("Week 2", story.m_TextBossName!.text);
        Assert.Equal(SongMode.NORMAL, story.m_SongMode);
        Assert.Equal("NORMAL", story.m_TextMode!.text);
        Assert.DoesNotContain(story.m_WeekDatas, week => week.id == 0);

        // Moves off NORMAL before any paging; otherwise the later check that paging keeps the
        // difficulty would also pass if paging reset it.
        story.OnNextMode();
        w.Click(story.m_ButtonBossPrevious!);
        Assert.Equal(1, story.m_CurrentWeekData.id);
        Assert.False(story.m_ButtonBossPrevious!.gameObject.activeSelf);
        Assert.True(story.m_ButtonBossNext!.gameObject.activeSelf);

        var seen = new List<int> { story.m_CurrentWeekData.id };
        // Ends because the next arrow hides at the last week. The list then holds Week 1, noted
        // before the loop, and one entry per click.
        while (story.m_ButtonBossNext.gameObject.activeSelf)
        {
            w.Click(story.m_ButtonBossNext);
            seen.Add(story.m_CurrentWeekData!.id);
            Assert.True(story.m_ButtonBossPrevious.gameObject.activeSelf);
        }
        Assert.Equal(Enumerable.Range(1, 9), seen);
        Assert.Equal("Week 9", story.m_TextBossName.text);
        // Paging weeks leaves the difficulty alone.
        Assert.Equal(SongMode.HARD, story.m_SongMode);

        // Opening again starts over, whatever was shown last.
        w.Open();
        // Coming from Week 9 at HARD, both the week and the difficulty must return to their
        // opening values.
        Assert.Equal(2, story.m_CurrentWeekData!.id);
        Assert.Equal(SongMode.NORMAL, story.m_SongMode);
    }

    // Each press of ">" is one week on, however it comes (a key held for a while, a key the system repeats, a pad's
    // A, a click), and the ends stop the paging instead of wrapping round.
    [Fact]
    public void EveryWayOfPressingTheWeekArrowsStepsOneWeekInOrderAndNeitherEndWrapsRound()
    {
        // Uses the whole game instead of StoryWorld, so that held keys, repeats and the pad pass
        // through the real menu and input handling.
        using var run = new EndToEnd.GameRun();
        var story = run.story;
        // The menu starts with the focus on its story button, so Return opens the screen.
        run.Key(KeyCode.Return);
        Assert.True(story.gameObject.activeSelf);
        Assert.Equal("Week 2", story.m_TextBossName!.text);
        var next = story.m_ButtonBossNext!;
        var previous = story.m_ButtonBossPrevious!;
        Assert.Same(previous, EventSystem.selected);
        // The arrow key only moves the focus from "<" to ">"; the week must not change until the
        // button is pressed.
        run.Key(KeyCode.RightArrow);
        Assert.Same(next, EventSystem.selected);
        Assert.Equal("Week 2", story.m_TextBossName.text);

        var seen = new List<string>();
        // Notes the week shown after each press, so a press that steps twice or not at all leaves
        // a gap or a repeat in the list.
        void Press(Action press)
        {
            press();
            seen.Add(story.m_TextBossName!.text);
        }
        Press(() => run.Key(KeyCode.Return));
        Press(() =>
        {
            // Holds the key for 40 frames, and the week may still move only once.
            run.host.KeyDown(KeyCode.Return);
            run.host.Frames(40);
            run.host.KeyUp(KeyCode.Return);
            run.host.Frame();
        });
        Press(() =>
        {
            // A press repeated by the system while the key stays down.
            run.host.KeyDown(KeyCode.Space);
            run.host.Frame();
            run.host.KeyDown(KeyCode.Space);
            run.host.Frame();
            // The third key-down has its release in the same frame; the whole group of events
            // still counts as one press.
            run.host.KeyDown(KeyCode.Space);
            run.host.KeyUp(KeyCode.Space);
            run.host.Frame();
        });
        Press(() =>
        {
            Input.QueueButton(GamepadButton.FaceDown, true);
            run.host.Frames(10);
            Input.QueueButton(GamepadButton.FaceDown, false);
            run.host.Frame();
        });
        while (next.gameObject.activeSelf) Press(() => run.Click(next));
        // The four presses above lead from Week 2 to Weeks 3, 4, 5 and 6, and the clicks add 7, 8
        // and 9: seven entries starting at 3.
        Assert.Equal(Enumerable.Range(3, 7).Select(n => "Week " + n), seen);
        // At the last week ">" hides and hands the focus to "<"; nothing goes past the end.
        Assert.Same(previous, EventSystem.selected);
        // Called directly because the hidden button can no longer be clicked: the method itself
        // has to stop at the last week.
        story.OnNextWeek();
        Assert.Equal("Week 9", story.m_TextBossName.text);

        while (previous.gameObject.activeSelf) run.Key(KeyCode.Return);
        Assert.Equal("Week 1", story.m_TextBossName.text);
        // The same at the other end: Week 1 stays, with no wrap to Week 9.
        story.OnPreviousWeek();
        Assert.Equal("Week 1", story.m_TextBossName.text);
        Assert.Same(next, EventSystem.selected);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void WithTheInitialProgressEveryWeekIsLockedButTheDifficultyStillChanges()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        for (int id = 0; id < story.m_WeekDatas.Count; id++)
        {
            // This is a position in m_WeekDatas, not a week's id: position 0 holds Week 1, since
            // the tutorial is left out. UpdateUI must follow, as setting the field redraws
            // nothing.
            story.m_CurrentWeekDataID = id;
            story.UpdateUI();
            var songs = story.m_WeekDatas[id].songNames;
            var lines = new[] { story.m_TextTrack1!, story.m_TextTrack2!, story.m_TextTrack3! };
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal((i + 1) + ". " + songs[i], lines[i].text);
                // Song 1 of the catalogue comes unlocked; no other song of the story does.
                bool open = songs[i] == ProgressFixtures.SongOne;
                Assert.Equal(open ? White : Grey, story.m_TextTracks[i]!.color);
                Assert.Equal(!open, story.m_ImageLocks[i]!.activeSelf);
            }
            // One open song is not enough: the week with song 1 is locked as a whole, like the
            // others.
            Assert.True(story.m_Lock!.activeSelf);
            Assert.True(story.m_TextRequire!.activeSelf);
            Assert.False(story.m_PanelPlay!.activeSelf);
        }

        // The lock covers playing only, so the difficulty arrows answer on a locked week too.
        w.Click(story.m_ButtonModeNext!);
        Assert.Equal(SongMode.HARD, story.m_SongMode);
        Assert.Equal("HARD", story.m_TextMode!.text);
    }

    /// <summary>
    /// The two flags say which arrows show: the easier one is missing at NORMAL and the harder one
    /// at CRAZY, the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(SongMode.NORMAL, "NORMAL", false, true)]
    [InlineData(SongMode.HARD, "HARD", true, true)]
    [InlineData(SongMode.CRAZY, "CRAZY", true, false)]
    public void TheDifficultyLabelItsColourAndItsArrows(SongMode mode, string label, bool previous, bool next)
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        while (story.m_SongMode < mode) w.Click(story.m_ButtonModeNext!);

        Assert.Equal(label, story.m_TextMode!.text);
        // The colours are indexed by the mode's number, so the list has to keep the order of the
        // SongMode values. The next check makes sure that no two modes share a colour.
        Assert.Equal(story.m_ModeColors[(int)mode], story.m_TextMode.color);
        Assert.Equal(3, story.m_ModeColors.Distinct().Count());
        Assert.Equal(previous, story.m_ButtonModePrevious!.gameObject.activeSelf);
        Assert.Equal(next, story.m_ButtonModeNext!.gameObject.activeSelf);
    }

    [Fact]
    public void UnlockingAWeeksSongsMakesItPlayableTheNextTimeItIsShown()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        var songs = story.m_CurrentWeekData!.songNames;
        w.player.UnlockSong(songs[0]);
        // Unlocks the third song by its upper-case name; its line must still turn white, so song
        // names are matched without regard to case.
        w.player.UnlockSong(songs[2].ToUpperInvariant());
        story.UpdateUI();
        // One song still locked: its line alone is grey and marked, and the whole week stays locked.
        Assert.Equal(new[] { White, Grey, White }, story.m_TextTracks.Select(t => t!.color));
        Assert.Equal(new[] { false, true, false }, story.m_ImageLocks.Select(l => l!.activeSelf));
        Assert.True(story.m_Lock!.activeSelf);
        Assert.False(story.m_PanelPlay!.activeSelf);

        w.player.UnlockSong(songs[1]);
        // The last song is unlocked now, but the screen still shows the lock: UnlockSong does not
        // redraw it, the next Open does.
        Assert.True(story.m_Lock.activeSelf);
        w.Open();
        Assert.False(story.m_Lock.activeSelf);
        Assert.False(story.m_TextRequire!.activeSelf);
        Assert.True(story.m_PanelPlay.activeSelf);
        Assert.All(story.m_TextTracks, t => Assert.Equal(White, t!.color));
        Assert.All(story.m_ImageLocks, l => Assert.False(l!.activeSelf));
    }

    [Theory]
    [InlineData(1, "Saltdocks - Grumm", "Grumm")]
    [InlineData(2, "Fishmarket - Scalla", "Scalla")]
    [InlineData(9, "Crown Arcade - Vellamy", "Vellamy")]
    public void AWeekShowsItsNameAndItsRivalStandingInTheRivalsStage(int id, string name, string rival)
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        // Looks the position up by id, since UpdateUI expects a place in the list and not the
        // week's number.
        story.m_CurrentWeekDataID = story.m_WeekDatas.FindIndex(week => week.id == id);
        story.UpdateUI();

        Assert.Equal("Week " + id, story.m_TextBossName!.text);
        Assert.Equal(name, story.m_TextWeekName!.text);
        var boss = w.prefabs.GetBossData(rival)!;
        Assert.True(story.m_ImageStage!.gameObject.activeInHierarchy);
        Assert.Same(boss.background, story.m_ImageStage.sprite);
        var portrait = story.m_ImageBossAvatars[1]!;
        Assert.Same(boss.bossSprite, portrait.sprite);
        // The portrait stands inside the part of the stage picture that is drawn, at its own shape.
        var stage = story.m_ImageStage.rectTransform.rect;
        // Only the fillAmount share of the stage picture is drawn, at the end with the larger y.
        // With a height of 400 and a fill of 0.75, the portrait must lie between y + 100 and y +
        // 400.
        float shown = stage.height * story.m_ImageStage.fillAmount;
        var r = portrait.rectTransform.rect;
        Assert.InRange(r.x, stage.x, stage.x + stage.width - r.width);
        Assert.InRange(r.y, stage.y + stage.height - shown, stage.y + stage.height - r.height);
        // The cast keeps the division from being done in whole numbers; the stage must keep its
        // picture's proportions to two decimals.
        Assert.Equal(boss.background!.width / (float)boss.background.height, stage.width / stage.height, 2);
    }

    /// <summary>
    /// The slots depend on how many different opponents there are: one takes the middle (1), two
    /// the outer ones (0 and 2), three all of them. An opponent who returns in a later song gets no
    /// second portrait, and the names keep the order of first appearance.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Auction-Bell", "Scale-Run", "Icebox-Jig" }, new[] { "Scalla" }, new[] { 1 })]
    [InlineData(new[] { "Cargo-Hymn", "Auction-Bell", "Ropeknot" }, new[] { "Grumm", "Scalla" }, new[] { 0, 2 })]
    [InlineData(new[] { "Lantern-Step", "Cargo-Hymn", "Auction-Bell" }, new[] { "Wickett", "Grumm", "Scalla" }, new[] { 0, 1, 2 })]
    [InlineData(new[] { "Bell-Cord" }, new[] { "Tramma" }, new[] { 1 })]
    public void EachDistinctOpponentGetsOnePortraitInTheSlotsForTheirNumber(string[] songs, string[] bosses, int[] slots)
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        var week = new WeekData();
        week.Init(5, "Mixed", new List<string>(songs), new List<string>(), "");
        // Replaces the catalogue's weeks with this one made-up week, so the position must be 0
        // before UpdateUI reads it.
        story.m_WeekDatas = new List<WeekData> { week };
        story.m_CurrentWeekDataID = 0;
        story.UpdateUI();

        Assert.Equal(bosses, story.m_BossNames);
        for (int slot = 0; slot < 3; slot++)
        {
            var image = story.m_ImageBossAvatars[slot]!;
            // Finds which opponent belongs in this slot, or -1 for a slot that must be hidden.
            // With slots 0 and 2, slot 2 gives k = 1, the second name, and slot 1 gives -1.
            int k = Array.IndexOf(slots, slot);
            Assert.Equal(k >= 0, image.gameObject.activeSelf);
            if (k < 0) continue;
            var sprite = w.prefabs.GetBossData(bosses[k])!.bossSprite!;
            Assert.Same(sprite, image.sprite);
            // The size comes from the method that APortraitTakesItsNativeSizeScaledDownToItsSlot
            // checks with plain numbers; here it only has to be the one applied.
            Assert.Equal(PanelStoryMode.FitNativeSize(sprite, story.m_AvatarMaxSize), image.rectTransform.sizeDelta);
            // The portrait stays inside its slot.
            var box = image.transform.parent!.gameObject.GetComponent<RectTransform>()!.rect;
            var r = image.rectTransform.rect;
            // The margin of 0.01 allows for float rounding where a portrait fills its slot from
            // edge to edge.
            Assert.True(r.x >= box.x - 0.01f && r.x + r.width <= box.x + box.width + 0.01f
                && r.y >= box.y - 0.01f && r.y + r.height <= box.y + box.height + 0.01f);
        }
        // A week shorter than three: the missing lines are blank and unmarked.
        for (int i = songs.Length; i < 3; i++)
        {
            Assert.Equal("", story.m_TextTracks[i]!.text);
            Assert.False(story.m_ImageLocks[i]!.activeSelf);
        }
    }

    /// <summary>
    /// The scale is the smaller of the two ratios and at most 1. In a slot of 218 by 288, 600 by
    /// 300 gives 218 / 600 = 0.363 against 0.96, so 218 by 109; 100 by 400 gives 288 / 400 = 0.72,
    /// so 72 by 288; 120 by 80 already fits and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(384, 384, 384, 384)]
    [InlineData(600, 300, 218, 109)]
    [InlineData(100, 400, 72, 288)]
    [InlineData(120, 80, 120, 80)]
    public void APortraitTakesItsNativeSizeScaledDownToItsSlot(int width, int height, float expectedWidth, float expectedHeight)
    {
        var sprite = Sprite.FromFile("Portrait", "portrait.png", width, height);
        // The 384 row gets a larger limit, 400 by 400, into which it fits unscaled; the other rows
        // share the smaller one.
        var max = width == 384 ? new Vector2(400, 400) : new Vector2(218, 288);
        var size = PanelStoryMode.FitNativeSize(sprite, max);
        Assert.Equal(expectedWidth, size.X, 0.01f);
        Assert.Equal(expectedHeight, size.Y, 0.01f);
    }

    [Fact]
    public void PlayStartsTheWeekAtTheChosenDifficultyAndHidesTheScreenAndTheMenu()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        var week = story.m_CurrentWeekData!;
        foreach (var song in week.songNames)
        {
            w.player.UnlockSong(song);
            // Writes the HARD chart alone, so the start succeeds only if the chosen difficulty
            // really reaches the driver.
            w.WriteChart(song, SongMode.HARD);
        }
        // Opens again so that the unlocked week shows its Play button. This also resets the
        // difficulty to NORMAL, from where one click gives HARD.
        w.Open();
        w.Click(story.m_ButtonModeNext!);

        w.Click(story.m_ButtonPlay!);

        Assert.Null(w.driver.m_StartError);
        Assert.Equal(PlayMode.WEEK, w.driver.m_PlayMode);
        // The driver must hold the very week object the screen showed, and begin with its first
        // song.
        Assert.Same(week, w.driver.m_WeekData);
        Assert.Equal(SongMode.HARD, w.driver.m_SongMode);
        Assert.Equal(week.songNames[0], w.driver.m_Song!.songName);
        Assert.True(w.clickSounded);
        Assert.False(story.gameObject.activeSelf);
        Assert.False(w.menu.IsShown);
        Assert.Null(ModalScreen.top);
    }

    [Fact]
    public void ARefusedStartLeavesThePlayerOnTheStoryScreenUnderTheMessage()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        // The songs are unlocked but no chart is written, so Play can be pressed and the driver
        // then refuses the start.
        foreach (var song in story.m_CurrentWeekData!.songNames) w.player.UnlockSong(song);
        w.Open();

        w.Click(story.m_ButtonPlay!);

        Assert.NotNull(w.driver.m_StartError);
        Assert.True(story.gameObject.activeSelf);
        Assert.True(w.menu.IsShown);
        var popup = PopupMessage.Instance!;
        Assert.True(popup.IsOpen);
        // The popup repeats the driver's own error text, so the player reads the actual reason.
        Assert.Equal(w.driver.m_StartError, popup.m_TextMessage!.text);
        // The message has the keyboard; closing it hands it back to the story screen.
        Assert.Same(popup.m_Root!.GetComponent<ModalScreen>(), ModalScreen.top);
        w.Key(KeyCode.Return);
        Assert.False(popup.IsOpen);
        // With the popup closed, the story screen is the top modal again and receives the keys.
        Assert.Same(story.GetComponent<ModalScreen>(), ModalScreen.top);
    }

    [Fact]
    public void EscapeIsBackToTheMenu()
    {
        using var w = new StoryWorld();
        w.Open();
        Assert.Same(w.story.GetComponent<ModalScreen>(), ModalScreen.top);

        w.Key(KeyCode.Escape);

        Assert.False(w.story.gameObject.activeSelf);
        Assert.True(w.menu.IsShown);
        Assert.True(w.clickSounded);
        // The menu is not a modal screen itself, so with the story screen gone nothing is left on
        // top.
        Assert.Null(ModalScreen.top);
    }

    [Fact]
    public void TabReachesOnlyTheShownControlsOfTheScreen()
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        w.host.Frame();
        Assert.Same(story.m_ButtonBossPrevious, EventSystem.selected);

        var reached = new HashSet<Selectable>();
        // Eight Tabs for the four expected controls go round twice, so a fifth control in the ring
        // would land in the set. Sets compare without regard to order.
        for (int i = 0; i < 8; i++)
        {
            reached.Add(EventSystem.selected!);
            w.Key(KeyCode.Tab);
        }
        // A locked week at NORMAL: no Play, no easier difficulty; nothing of the menu beneath.
        Assert.Equal(new HashSet<Selectable> { story.m_ButtonBossPrevious!, story.m_ButtonBossNext!, story.m_ButtonModeNext!, story.m_ButtonBack! }, reached);
    }

    [Theory]
    [InlineData("week next")]
    [InlineData("mode next")]
    [InlineData("mode previous")]
    public void AnArrowThatHidesAtTheEndOfItsRangeHandsTheFocusToItsPartner(string which)
    {
        using var w = new StoryWorld();
        w.Open();
        var story = w.story;
        Button arrow, partner;
        switch (which)
        {
            case "week next":
                // Starts on the week before the last, so that a single press reaches the end and
                // hides the arrow.
                story.m_CurrentWeekDataID = story.m_WeekDatas.Count - 2;
                story.UpdateUI();
                (arrow, partner) = (story.m_ButtonBossNext!, story.m_ButtonBossPrevious!);
                break;
            case "mode next":
                // From NORMAL to HARD, one step short of CRAZY, where the next arrow hides.
                story.OnNextMode();
                (arrow, partner) = (story.m_ButtonModeNext!, story.m_ButtonModePrevious!);
                break;
            default:
                // From NORMAL to HARD, so that one press of the previous arrow returns to NORMAL,
                // where that arrow hides.
                story.OnNextMode();
                (arrow, partner) = (story.m_ButtonModePrevious!, story.m_ButtonModeNext!);
                break;
        }
        EventSystem.SetSelected(arrow);

        w.Key(KeyCode.Return);

        Assert.False(arrow.gameObject.activeSelf);
        Assert.Same(partner, EventSystem.selected);
        // The focus is on the partner now, so the same key steps back from the end and the hidden
        // arrow returns.
        w.Key(KeyCode.Return);
        Assert.True(arrow.gameObject.activeSelf);
    }
}

/// <summary>
/// A world with what the story screen talks to: the event bus, the real catalogue records, the player's progress on
/// the host's temp data folder, the opponents' records, a match driver, the HUD (for the message popup), a main menu
/// and the story screen on the menu screens' canvas. Charts and audio are served from a temp folder.
/// </summary>
sealed class StoryWorld : IDisposable
{
    /// <summary>
    /// Created by its initializer, so the host is there before the constructor's body makes objects
    /// or configures Resources.
    /// </summary>
    public readonly HeadlessHost host = new();
    /// <summary>
    /// The random part of the name gives each world its own folder, so charts written by one test
    /// are not found by another.
    /// </summary>
    public readonly string root = Path.Combine(Path.GetTempPath(), "singoff-story-" + Guid.NewGuid().ToString("N"));
    public readonly PlayerData player;
    public readonly PrefabManager prefabs;
    public readonly SongGenerate driver;
    public readonly PanelMenu menu;
    public readonly PanelStoryMode story;
    /// <summary>
    /// Kept in a field because clickSounded compares the playing clip with this very object.
    /// </summary>
    readonly AudioClip m_Click = AudioClip.Create("Click", new float[100], 1, 100);

    public StoryWorld()
    {
        Directory.CreateDirectory(root);
        // Points the content at the empty temp folder, so the only charts to be found are those a
        // test writes with WriteChart.
        Resources.Configure(root, null);
        // Gives a short silent clip for any path under Sounds/ and null for the rest, so a song
        // can start without sound files.
        Resources.audioProvider = path => path.StartsWith("Sounds/", StringComparison.Ordinal)
            ? AudioClip.Create(path, new float[3000], 1, 100) : null;

        new GameObject("EventManager").AddComponent<EventManager>();
        // Takes the catalogue from the repository's own records, so the week and rival names the
        // tests expect must match those files.
        var records = Directory.GetFiles(Path.Combine(RepoContent.Root(), "Catalogue"), "*.json")
            .Select(f => new TextAsset(File.ReadAllText(f), "Catalogue/" + Path.GetFileName(f), Path.GetFileNameWithoutExtension(f)));
        SongData.CatalogueFixtures.Build(records);
        player = ProgressFixtures.StartPlayer();
        player.SetFirstMatchPass();

        var prefabObject = new GameObject("PrefabManager");
        // Kept inactive until the opponents' records are assigned, so that the component finds
        // them when it becomes active. The driver and the menu below are wired in the same way.
        prefabObject.SetActive(false);
        prefabs = prefabObject.AddComponent<PrefabManager>();
        prefabs.m_BossDatas = Opponents.BossDatas();
        prefabObject.SetActive(true);
        // Registers a bare character for each opponent, just an animator and the Character that
        // refers to it, under the path built from its prefab name, so a match can create its rival
        // without artwork.
        foreach (var boss in prefabs.m_BossDatas)
            Resources.RegisterTemplate("Characters/" + boss.bossPrefabName, new Template(boss.bossPrefabName, go =>
            {
                var animator = go.AddComponent<Animator>();
                go.AddComponent<Character>().m_Animator = animator;
            }));

        var driverObject = new GameObject("SongGenerate");
        driverObject.SetActive(false);
        driver = driverObject.AddComponent<SongGenerate>();
        driver.m_AudioBGM = driverObject.AddComponent<AudioSource>();
        driver.m_AudioInst = driverObject.AddComponent<AudioSource>();
        driver.m_AudioVoice = driverObject.AddComponent<AudioSource>();
        driver.m_AudioSoundFx = driverObject.AddComponent<AudioSource>();
        for (int i = 0; i < 4; i++) driver.m_AudioClipBGM.Add(AudioClip.Create("Music" + i, new float[100], 1, 100));
        for (int i = 0; i < 4; i++) driver.m_AudioClipStartVoice.Add(AudioClip.Create("Cue" + i, new float[100], 1, 100));
        // Has to come after the four cues: the click is played from position 4 of this list.
        driver.m_AudioClipStartVoice.Add(m_Click);
        driverObject.SetActive(true);

        MatchHud.Build(UiKit.Canvas("Canvas", 10).transform);
        var menuCanvas = UiKit.Canvas("Menu Canvas", 15).transform;
        var menuObject = new GameObject("PanelMenu");
        menuObject.SetActive(false);
        menuObject.transform.SetParent(menuCanvas, false);
        menuObject.AddComponent<RectTransform>().Stretch();
        menu = menuObject.AddComponent<PanelMenu>();
        var menuRoot = new GameObject("Menu");
        menuRoot.transform.SetParent(menuObject.transform, false);
        menuRoot.AddComponent<RectTransform>().Stretch();
        // The menu's visible part is a child object, separate from the object carrying PanelMenu.
        // Both this root and the story screen are assigned before the menu is activated.
        menu.m_Root = menuRoot;
        story = StoryModeLayout.Build(menuCanvas);
        menu.m_PanelStoryMode = story;
        menuObject.SetActive(true);
        host.Frame();
    }

    /// <summary>The click sound is playing.</summary>
    public bool clickSounded => driver.m_AudioSoundFx!.isPlaying && driver.m_AudioSoundFx.clip == m_Click;

    /// <summary>Opens the story screen the way the menu's story button does.</summary>
    public void Open()
    {
        // Goes through the menu, so calling it again on an open screen starts it over at Week 2
        // and NORMAL; tests rely on this to refresh the locks.
        menu.OnOpenStoryMode();
        host.Frame();
    }

    /// <summary>Presses and releases the mouse over the control's centre (two frames).</summary>
    public void Click(Selectable target)
    {
        // Silences the effects first, so that a true clickSounded afterwards comes from this click
        // and not from an earlier one.
        driver.m_AudioSoundFx!.Stop();
        host.Click(target.rectTransform.rect.center);
        host.Frames(2);
    }

    /// <summary>Taps a key (down one frame, up the next).</summary>
    public void Key(KeyCode key)
    {
        // Stopped for the same reason as in Click: clickSounded must speak of this key alone.
        driver.m_AudioSoundFx!.Stop();
        host.Tap(key);
        host.Frames(2);
    }

    /// <summary>Writes an empty chart of <paramref name="song"/> at <paramref name="mode"/>.</summary>
    public void WriteChart(string song, SongMode mode)
    {
        // The file endings do not match the mode names: NORMAL reads "-easy", HARD has no ending
        // and CRAZY reads "-hard". A HARD chart of Cargo-Hymn is therefore
        // Data/Cargo-Hymn/Cargo-Hymn.json.
        string suffix = mode switch { SongMode.NORMAL => "-easy", SongMode.CRAZY => "-hard", _ => "" };
        string file = Path.Combine(root, "Data", song, song + suffix + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The song's name goes into the JSON unescaped, so it must hold no quotes or backslashes.
        // The empty note list is enough for a start.
        File.WriteAllText(file, "{\"song\":{\"song\":\"" + song + "\",\"needsVoices\":true,\"speed\":1,\"notes\":[]}}");
    }

    public void Dispose()
    {
        // The host goes first, then the folder its content was read from. If the folder cannot be
        // deleted because of an IOException, it is left behind instead of failing the test.
        host.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
