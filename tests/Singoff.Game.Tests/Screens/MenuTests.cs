/*
 * Plays the whole game through GameRun and checks how it moves between the menu, matches, results
 * and the story and free play screens. Launch options go into MatchLaunch in the beforeBoot
 * callback, because the start of the game acts on them. Tests then send keys and clicks or run a
 * match to its result, and read the state from the driver, menu and HUD. Most finish by checking
 * that the run logged no errors.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Screens;

/// <summary>The main menu in the real game: what it does before its first frame, the screens it opens, the way back from a match, quitting.</summary>
[Collection("World")]
public class MenuTests
{
    // The click is over before a key press has taken its two frames: the sound is cleared first and the click looked for after.
    static bool Clicked(SongGenerate d) => d.m_AudioSoundFx!.clip == d.m_AudioClipStartVoice[4];

    /// <summary>
    /// Call this before the input under test. Clicked only compares the clip last set, so a clip
    /// left from an earlier click would make it true at once.
    /// </summary>
    static void ForgetSound(SongGenerate d)
    {
        d.m_AudioSoundFx!.Stop();
        d.m_AudioSoundFx.clip = null;
    }

    /// <summary>
    /// Both halves are needed: a stopped source keeps its clip, and a playing one may hold another
    /// track.
    /// </summary>
    static bool MenuMusic(SongGenerate d) => d.m_AudioBGM!.isPlaying && d.m_AudioBGM.clip == d.m_AudioClipBGM[0];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFirstStartPlaysTheTutorialAtOnceAndLaterStartsShowTheMenuWithItsMusic(bool firstStart)
    {
        using var run = new GameRun(firstStart);
        var d = run.driver;

        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        // The two kinds of start are opposites: menu and music on a later start, a running match
        // on a first one.
        Assert.Equal(!firstStart, run.menu.IsShown);
        Assert.Equal(!firstStart, MenuMusic(d));
        Assert.Equal(firstStart, d.IsStartGame);
        if (firstStart)
        {
            Assert.Equal(WeekTable.TutorialSong, d.m_Song!.songName);
            Assert.Equal((SongMode.NORMAL, PlayMode.SONG), (d.m_SongMode, d.m_PlayMode));
            Assert.True(run.hud.m_MatchRoot!.activeSelf);
            Assert.False(d.IsActiveAutoPlay);
        }
        else
        {
            // No song may be chosen yet, and the focus is already on Story mode so the keyboard
            // works without a click.
            Assert.Null(d.m_Song);
            Assert.Same(run.menu.m_ButtonStoryMode, EventSystem.selected);
        }
        Assert.Empty(run.errors);
    }

    [Fact]
    public void TheFirstStartsTutorialWonLeadsThroughTheWinScreenToFreePlay()
    {
        // Auto-play is set before the boot so that the tutorial, which starts by itself, is won
        // without any key presses.
        using var run = new GameRun(firstStart: true, beforeBoot: () => MatchLaunch.autoplay = true);
        var d = run.driver;
        // The frame limit is worked out from the chart, so it follows the song's length.
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL));
        Assert.Equal(MatchSession.Won, run.session.outcome);
        Assert.Equal(1, PlayerPrefs.GetInt(Keys.key_first_match_pass));

        var next = run.win.m_ButtonNext!;
        // Next isn't there as soon as the result opens, so the test waits for it, for a minute at
        // most.
        run.Until(() => next.gameObject.activeInHierarchy, GameRun.Minute, "the Next button");
        run.Click(next);
        // The first win asks for a rating; Later goes on.
        var rate = run.hud.m_PopupRate!;
        if (rate.gameObject.activeSelf) run.Click(rate.transform.Find("Panel/ButtonLater")!.GetComponent<Button>()!);

        Assert.False(run.hud.IsResultOpen);
        Assert.True(run.menu.m_PanelFreePlay!.gameObject.activeSelf);
        // Free play opens straight from the result; the menu itself stays hidden, though its music
        // plays.
        Assert.False(run.menu.IsShown);
        Assert.True(MenuMusic(d));
        Assert.Empty(run.errors);
    }

    // The command line's auto-play is for its one match: the next one, started from free play, is the player's to play.
    [Theory]
    [InlineData(null)]
    [InlineData("Ropeknot")]
    public void CommandLineAutoplayEndsWithItsMatchAndTheNextMatchIsPlayedByThePlayer(string? asked)
    {
        // Null leaves the song unset, so the first start falls back to the tutorial; the other row
        // names a song that takes its place.
        using var run = new GameRun(firstStart: true, beforeBoot: () =>
        {
            MatchLaunch.song = asked;
            MatchLaunch.autoplay = true;
        });
        var d = run.driver;
        string first = asked ?? WeekTable.TutorialSong;
        Assert.Equal(first, d.m_Song!.songName);
        Assert.True(d.IsActiveAutoPlay);
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(first, SongMode.NORMAL), SongMode.NORMAL));
        Assert.Equal(MatchSession.Won, run.session.outcome);
        var next = run.win.m_ButtonNext!;
        run.Until(() => next.gameObject.activeInHierarchy, GameRun.Minute, "the Next button");
        run.Click(next);
        var rate = run.hud.m_PopupRate!;
        // The question doesn't have to appear, so Later is clicked only when it is up.
        if (rate.gameObject.activeSelf) run.Click(rate.transform.Find("Panel/ButtonLater")!.GetComponent<Button>()!);
        var freePlay = run.menu.m_PanelFreePlay!;
        Assert.True(freePlay.gameObject.activeSelf);

        // The tutorial again, from free play's own button.
        run.Click(freePlay.transform.Find("ButtonTutorial")!.GetComponent<Button>()!);
        Assert.True(d.IsStartGame);
        // The flag was true for the first match and must be gone here, though nothing in the test
        // switched it off.
        Assert.False(d.IsActiveAutoPlay);
        // The match has started but its music hasn't, so the test waits for that before it pauses.
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
        run.Key(KeyCode.Escape);
        Assert.True(run.hud.m_PanelPause!.activeSelf);
        // The switch must agree with the flag, or the player would see auto-play on while having
        // to play.
        Assert.False(run.pause.m_AutoPlay!.isOn);
        run.Click(run.pause.m_ButtonResume!);
        // Nobody presses: every note of the player's goes by as a miss.
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL));
        // No judged hits together with some misses shows that notes did go by and that nothing
        // played them.
        Assert.Equal(0, run.stats.perfect + run.stats.great + run.stats.cool + run.stats.bad);
        Assert.True(run.stats.miss > 0);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AutoplayThePlayerTurnedOnLastsIntoTheNextMatch()
    {
        using var run = new GameRun(beforeBoot: () =>
        {
            // This isn't a first start, so the song must be named for a match to begin without the
            // menu.
            MatchLaunch.song = WeekTable.TutorialSong;
            MatchLaunch.autoplay = true;
        });
        var d = run.driver;
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
        // Off and on again: the switch is now the player's.
        run.Key(KeyCode.Escape);
        run.Click(run.pause.m_AutoPlay!);
        run.Click(run.pause.m_AutoPlay!);
        // Two flips end where they began, so what has changed is who set the flag, not its value.
        Assert.True(run.pause.m_AutoPlay!.isOn);
        run.Click(run.pause.m_ButtonResume!);
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL));
        var next = run.win.m_ButtonNext!;
        run.Until(() => next.gameObject.activeInHierarchy, GameRun.Minute, "the Next button");
        run.Click(next);
        var rate = run.hud.m_PopupRate!;
        if (rate.gameObject.activeSelf) run.Click(rate.transform.Find("Panel/ButtonLater")!.GetComponent<Button>()!);

        run.Click(run.menu.m_PanelFreePlay!.transform.Find("ButtonTutorial")!.GetComponent<Button>()!);
        Assert.True(d.IsStartGame);
        // The opposite of the command line's own auto-play, which is dropped after its one match.
        Assert.True(d.IsActiveAutoPlay);
        Assert.Empty(run.errors);
    }

    /// <summary>
    /// One row has no song but auto-play, the other a song without it, so each option is seen
    /// working alone.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Bell-Cord", false)]
    public void OnAFirstStartTheCommandLinesMatchComesFirstAndAutoplayServesEither(string? asked, bool autoplay)
    {
        using var run = new GameRun(firstStart: true, beforeBoot: () =>
        {
            MatchLaunch.song = asked;
            // HARD is set in both rows, yet the tutorial must still be played in NORMAL: the mode
            // counts only along with a song.
            MatchLaunch.mode = SongMode.HARD;
            MatchLaunch.autoplay = autoplay;
        });
        var d = run.driver;

        Assert.Equal(asked ?? WeekTable.TutorialSong, d.m_Song!.songName);
        Assert.Equal(asked == null ? SongMode.NORMAL : SongMode.HARD, d.m_SongMode);
        Assert.Equal(autoplay, d.IsActiveAutoPlay);
        // The launch request is marked as handled only if it named a song; the tutorial's own
        // start leaves it unmarked.
        Assert.Equal(asked != null, MatchLaunch.handled);
        Assert.False(run.menu.IsShown);
        Assert.False(MenuMusic(d));
        Assert.Empty(run.errors);
    }

    [Theory]
    [InlineData("story", "mouse")]
    [InlineData("story", "keyboard")]
    [InlineData("free", "mouse")]
    [InlineData("free", "keyboard")]
    public void EachButtonOpensItsScreenSetUpOverTheMenuWithTheClickAndEscapeComesBack(string which, string by)
    {
        using var run = new GameRun();
        var d = run.driver;
        var menu = run.menu;
        bool story = which == "story";
        var button = story ? menu.m_ButtonStoryMode! : menu.m_ButtonFreePlay!;
        // The two panels have different types, so one is cast to Behaviour to give the conditional
        // a common type.
        var screen = story ? (Behaviour)menu.m_PanelStoryMode! : menu.m_PanelFreePlay!;
        Assert.False(screen.gameObject.activeSelf);
        ForgetSound(d);

        if (by == "mouse") run.Click(button);
        else
        {
            // Story mode has the focus first; Free play is the next one down.
            if (!story) run.Key(KeyCode.DownArrow);
            // Return presses whatever has the focus, so this makes sure that it will be the button
            // under test.
            Assert.Same(button, EventSystem.selected);
            run.Key(KeyCode.Return);
        }

        Assert.True(screen.gameObject.activeSelf);
        Assert.True(Clicked(d));
        Assert.True(menu.IsShown);
        // The story screen lists one week fewer than the data holds, while free play lists every
        // song.
        if (story) Assert.Equal(ReadData.Instance.GetStoryWeekDatas().Count - 1, menu.m_PanelStoryMode!.m_WeekDatas.Count);
        else Assert.Equal(ReadData.Instance.GetSongList().Count, menu.m_PanelFreePlay!.m_UISongs.Count);

        run.Key(KeyCode.Escape);
        Assert.False(screen.gameObject.activeSelf);
        Assert.True(menu.IsShown);
        Assert.True(MenuMusic(d));
        Assert.Empty(run.errors);
    }

    [Theory]
    [InlineData(PlayMode.WEEK, "next")]
    [InlineData(PlayMode.WEEK, "home")]
    [InlineData(PlayMode.SONG, "next")]
    [InlineData(PlayMode.SONG, "home")]
    public void LeavingAMatchOpensTheStoryScreenAfterAWeekAndFreePlayAfterASong(PlayMode kind, string how)
    {
        using var run = new GameRun();
        var d = run.driver;
        if (kind == PlayMode.WEEK) run.StartWeek(1, SongMode.NORMAL, autoplay: false);
        else run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: false);
        // Half a minute isn't needed: a few frames put the match under way, so it is left in the
        // middle and not from a result.
        run.host.Frames(30);
        Assert.False(run.menu.IsShown);

        // Next and OnHome are called on the driver directly, since no result screen is open to
        // offer their buttons.
        if (how == "next") d.Next();
        else d.OnHome();
        run.host.Frame();

        var story = run.menu.m_PanelStoryMode!;
        var freePlay = run.menu.m_PanelFreePlay!;
        // Exactly one of the two screens may be open, so both are checked in each row.
        Assert.Equal(kind == PlayMode.WEEK, story.gameObject.activeSelf);
        Assert.Equal(kind == PlayMode.SONG, freePlay.gameObject.activeSelf);
        // Set up as when opened from the menu, which stays hidden behind it.
        if (kind == PlayMode.WEEK) Assert.NotNull(story.m_CurrentWeekData);
        else Assert.NotEmpty(freePlay.m_UISongs);
        Assert.False(run.menu.IsShown);
        Assert.True(MenuMusic(d));
        Assert.False(run.hud.m_MatchRoot!.activeSelf);

        // Back from that screen is the menu.
        run.Key(KeyCode.Escape);
        // The menu was hidden behind the screen, so Escape has to bring it up and not just close
        // what covers it.
        Assert.True(run.menu.IsShown);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void EscapeOnTheMenuAsksBeforeQuittingAndEscapeOnTheQuestionTakesItBack()
    {
        using var run = new GameRun();
        var menu = run.menu;
        var question = menu.m_PopupQuit!;

        run.Key(KeyCode.Escape);
        Assert.True(question.IsOpen);
        Assert.False(Application.isQuitting);
        // The focus starts on No, so pressing Return straight after Escape doesn't quit.
        Assert.Same(question.m_ButtonNo, EventSystem.selected);

        // The same key must now close the question and neither quit nor open it again, and the
        // focus goes back to Story mode.
        run.Key(KeyCode.Escape);
        Assert.False(question.IsOpen);
        Assert.True(menu.IsShown);
        Assert.Same(menu.m_ButtonStoryMode, EventSystem.selected);
        Assert.False(Application.isQuitting);

        // The Quit button asks too; Yes quits.
        run.Click(menu.m_ButtonQuit!);
        Assert.True(question.IsOpen);
        run.Click(question.m_ButtonYes!);
        Assert.True(Application.isQuitting);
        Assert.Empty(run.errors);
    }
}
