/*
 * Each test boots the game through GameRun, acts with clicks and keys, and reads the screens, the
 * match driver and the stored progress to see what came of it. Tests about the next start share
 * one data folder between two runs: the first run is disposed, GameRun.NextStart opens the same
 * save file, and a finally block deletes the folder after the second run has closed. The other
 * tests use a folder that goes with their run. Nearly all end by checking that the run logged no
 * errors. The static helpers at the bottom hold the steps and look-ups the tests have in common.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// The whole game from a fresh data folder, played only through its screens (clicks on their buttons and keys), and
/// started again on the same folder to see what the next start makes of the progress saved.
/// </summary>
[Collection("World")]
public class GameFlowTests
{
    [Fact]
    public void AWonFirstTutorialLeadsToFreePlayAndFromTheNextStartOnTheMenuWaitsWithItsMusic()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            // The block form of using matters: the first run must be disposed before NextStart
            // boots a second game on the same save file.
            using (var run = new GameRun(firstStart: true, dataDir: dir))
            {
                var d = run.driver;
                Assert.True(d.IsStartGame);
                // No click or key has come before this, so the tutorial must have started by
                // itself, as a single song at NORMAL.
                Assert.Equal((WeekTable.TutorialSong, SongMode.NORMAL, PlayMode.SONG), (d.m_Song!.songName, d.m_SongMode, d.m_PlayMode));
                Assert.False(run.menu.IsShown);
                Assert.False(run.menuMusic);

                TurnOnAutoplay(run);
                run.RunToResult(TutorialFrames());
                Assert.True(run.win.gameObject.activeSelf);
                // Zero misses also shows that autoplay took over early enough to hit the player's
                // first note.
                Assert.Equal(0, run.stats.miss);
                LeaveWinScreen(run);

                Assert.True(run.freePlay.gameObject.activeSelf);
                Assert.False(run.menu.IsShown);
                Assert.True(run.menuMusic);
                Assert.Empty(run.errors);
            }

            // NextStart makes up no earlier win, so the menu can only be waiting here because the
            // first run saved its own.
            using var next = GameRun.NextStart(dir);
            Assert.False(next.driver.IsStartGame);
            Assert.Null(next.driver.m_Song);
            Assert.True(next.menu.IsShown);
            Assert.True(next.menuMusic);
            // The tutorial's star was saved with the first win: its row shows it.
            next.Click(next.menu.m_ButtonFreePlay!);
            Assert.Equal(1, Stars(Row(next, WeekTable.TutorialSong).m_UIStar!));
            Assert.Empty(next.errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALostFirstTutorialGoesHomeToFreePlayAndTheNextStartPlaysItAgain()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            using (var run = new GameRun(firstStart: true, dataDir: dir))
            {
                // Autoplay stays off and no key is pressed, so the match is lost through missed
                // notes. The frame cap covers the whole song, and an earlier defeat simply ends
                // the wait sooner.
                run.RunToResult(TutorialFrames());
                Assert.True(run.lose.gameObject.activeSelf);
                var home = run.lose.m_ButtonHome!;
                // The lose screen opens before its buttons do, so the test waits for Home to be
                // active in the hierarchy before it looks at the focus.
                run.Until(() => home.gameObject.activeInHierarchy, GameRun.Minute, "the Home button");
                // Retry takes the focus first, in the frame after the buttons show; Home is to its right.
                run.host.Frame();
                Assert.Same(run.lose.m_ButtonRetry, EventSystem.selected);
                run.Key(KeyCode.RightArrow);
                Assert.Same(home, EventSystem.selected);
                run.Key(KeyCode.Return);

                Assert.False(run.hud.IsResultOpen);
                Assert.True(run.freePlay.gameObject.activeSelf);
                Assert.False(run.driver.IsStartGame);
                Assert.True(run.menuMusic);
                // The won-before mark must still read 0 after a defeat, since a stored win would
                // make the next start wait on the menu.
                Assert.Equal(0, PlayerPrefs.GetInt(Keys.key_first_match_pass));
                Assert.Empty(run.errors);
            }

            using var next = GameRun.NextStart(dir);
            Assert.True(next.driver.IsStartGame);
            Assert.Equal((WeekTable.TutorialSong, SongMode.NORMAL), (next.driver.m_Song!.songName, next.driver.m_SongMode));
            Assert.False(next.menu.IsShown);
            Assert.False(next.menuMusic);
            Assert.Empty(next.errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheStoryScreenOpensOnTheSecondWeekAtNormalAndWithTheFirstProgressEveryWeekIsLocked()
    {
        // The default run has the won-before mark set, so the menu is up and takes the key press
        // below instead of the tutorial starting.
        using var run = new GameRun();
        var story = run.story;
        // Story mode has the menu's first focus.
        run.Key(KeyCode.Return);
        Assert.True(story.gameObject.activeSelf);
        var weeks = ReadData.Instance.GetStoryWeekDatas();
        // A week's number is its index in this list, so the second week is entry 2. Entry 0 is
        // left out of the walk below.
        Assert.Equal(weeks[2].weekName, story.m_TextBossName!.text);
        Assert.Equal("NORMAL", story.m_TextMode!.text);

        // One step back from week 2 gives week 1, where the loop begins.
        run.Click(story.m_ButtonBossPrevious!);
        for (int week = 1; week < weeks.Count; week++)
        {
            Assert.Equal(weeks[week].weekName, story.m_TextBossName.text);
            Assert.True(story.m_Lock!.activeInHierarchy, weeks[week].weekName + " shows no lock");
            Assert.True(story.m_TextRequire!.activeInHierarchy);
            Assert.False(story.m_ButtonPlay!.gameObject.activeInHierarchy, weeks[week].weekName + " offers Play");
            for (int track = 0; track < 3; track++)
            {
                // Only song 1, the first track of week 1, is open from the start.
                bool open = week == 1 && track == 0;
                Assert.Equal(!open, story.m_ImageLocks[track]!.activeInHierarchy);
            }
            // The last week gets no click on Next, so screen and index stay in step. With a list
            // of 4 entries, weeks 1, 2 and 3 are checked and Next is clicked twice.
            if (week < weeks.Count - 1) run.Click(story.m_ButtonBossNext!);
        }
        Assert.Empty(run.errors);
    }

    [Fact]
    public void UnlockingWeekOnesOtherSongsByWatchedVideosMakesTheWeekPlayableOnTheNextStart()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            var week = new List<string>();
            using (var run = new GameRun(dataDir: dir, services: GameRun.FillingAds()))
            {
                // The start's app-open ad comes when its load does; it is out of the way first.
                run.UntilLogged("Closed app open ad");
                run.UntilNoAd();
                run.Click(run.menu.m_ButtonFreePlay!);
                // The names are copied into the test's own list because they are needed again
                // after this run is disposed.
                week.AddRange(ReadData.Instance.GetStoryWeekDatas()[1].songNames);
                int spent = 0;
                // Song 0 of the week is open from the start, so unlocking begins at index 1.
                for (int i = 1; i < week.Count; i++)
                {
                    var row = Row(run, week[i]);
                    Assert.True(row.m_ButtonUnlock!.gameObject.activeInHierarchy, week[i] + " is not offered for unlocking");
                    // Each unlock needs its own loaded video. Loads finish on worker threads while
                    // frames are stepped without sleeping, so the cap is far larger than for waits
                    // on the game itself.
                    run.Until(() => RewardAdsManager.Instance.IsRewardAdsLoaded(), 100_000, "a loaded rewarded video");
                    run.Click(row.m_ButtonUnlock);
                    run.Until(() => GameRun.adOnScreen, 3, "the video over the game");
                    run.UntilNoAd();
                    run.Until(() => row.IsUnlocked, GameRun.Minute, "the unlock of " + week[i]);
                    Assert.True(row.m_ButtonPlay!.gameObject.activeInHierarchy);
                    Assert.False(row.m_ImageLock!.activeInHierarchy);
                    // Each unlock is expected to take 2000 plus 500 times the song's id from the
                    // coin count, even though a video was watched. Ids 2 and 3, for example, give
                    // 3000 + 3500 = 6500, and the stored count would then be -6500.
                    spent += 2000 + 500 * row.m_SongID;
                }
                Assert.Equal(week.Count - 1, run.Logged("Local ads: rewarded video watched to its end"));
                // Only the start's app-open ad: closing a video brings none.
                Assert.Equal(1, run.Logged("Displayed app open ad"));
                Assert.Equal(-spent, PlayerPrefs.GetInt(Keys.key_coin));
                Assert.Empty(run.errors);
            }

            using var next = GameRun.NextStart(dir);
            var story = next.story;
            next.Click(next.menu.m_ButtonStoryMode!);
            // The story screen opens on week 2 again, so one step back is needed to reach the week
            // just unlocked.
            next.Click(story.m_ButtonBossPrevious!);
            Assert.Equal(ReadData.Instance.GetStoryWeekDatas()[1].weekName, story.m_TextBossName!.text);
            Assert.False(story.m_Lock!.activeInHierarchy);
            Assert.False(story.m_TextRequire!.activeInHierarchy);
            Assert.All(story.m_ImageLocks, mark => Assert.False(mark!.activeInHierarchy));
            Assert.All(story.m_TextTracks, line => Assert.Equal(Color.white, line!.color));

            next.Click(story.m_ButtonPlay!);
            var d = next.driver;
            Assert.True(d.IsStartGame);
            // A week is played as a whole: the mode is WEEK and the match begins with the week's
            // first song.
            Assert.Equal((PlayMode.WEEK, 1, week[0]), (d.m_PlayMode, d.m_WeekData!.id, d.m_Song!.songName));
            Assert.False(story.gameObject.activeSelf);
            Assert.False(next.menu.IsShown);
            Assert.Empty(next.errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ASongWithoutAStarRefusesHardUntilItsNormalIsWon()
    {
        using var run = new GameRun();
        var fp = run.freePlay;
        run.Click(run.menu.m_ButtonFreePlay!);
        // Song 1 is open without an unlock, so its row offers Play at once.
        var row = RowOf(run, 1);
        Assert.Equal(0, Stars(row.m_UIStar!));

        run.Click(row.m_ButtonPlay!);
        Assert.True(fp.m_PanelPreStart!.activeSelf);
        // The three values are the difficulty shown, whether Play can be clicked, and whether the
        // requirement note is visible. The later checks use the same order.
        Assert.Equal(("NORMAL", true, false), (fp.m_TextMode!.text, fp.m_ButtonPlay!.interactable, fp.m_ModeRequire!.activeSelf));
        run.Click(fp.m_ButtonNext!);
        Assert.Equal(("HARD", false, true), (fp.m_TextMode.text, fp.m_ButtonPlay.interactable, fp.m_ModeRequire.activeSelf));
        Assert.Equal("Win NORMAL to open HARD", fp.m_TextModeRequire!.text);
        // Clicking the disabled Play button must change nothing: no match starts and the panel
        // stays open.
        run.Click(fp.m_ButtonPlay);
        Assert.False(run.driver.IsStartGame);
        Assert.True(fp.m_PanelPreStart.activeSelf);

        run.Click(fp.m_ButtonPrevious!);
        run.Click(fp.m_ButtonPlay);
        var d = run.driver;
        Assert.True(d.IsStartGame);
        Assert.Equal((row.m_SongName, SongMode.NORMAL), (d.m_Song!.songName, d.m_SongMode));
        TurnOnAutoplay(run);
        // The cap is worked out for a whole song with its countdown, although the music is already
        // running, so it leaves ample room.
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(row.m_SongName, SongMode.NORMAL), SongMode.NORMAL));
        Assert.True(run.win.gameObject.activeSelf);
        LeaveWinScreen(run);

        // Back on the list, the row shows its star and opens at HARD, the next difficulty still closed.
        Assert.True(fp.gameObject.activeSelf);
        Assert.Equal(1, Stars(row.m_UIStar!));
        run.Click(row.m_ButtonPlay!);
        Assert.Equal(("HARD", true, false), (fp.m_TextMode.text, fp.m_ButtonPlay.interactable, fp.m_ModeRequire.activeSelf));
        Assert.NotNull(fp.m_ButtonNext);
        run.Click(fp.m_ButtonNext);
        Assert.Equal(("CRAZY", false, true), (fp.m_TextMode.text, fp.m_ButtonPlay.interactable, fp.m_ModeRequire.activeSelf));
        Assert.Equal("Win HARD to open CRAZY", fp.m_TextModeRequire.text);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void RowsFarOutsideTheListsViewHideTheirContentWhileEveryRowInViewShowsIt()
    {
        using var run = new GameRun();
        var fp = run.freePlay;
        run.Click(run.menu.m_ButtonFreePlay!);
        AssertBand(run, "at the top");

        for (int page = 1; page <= 3; page++)
        {
            run.Key(KeyCode.PageDown);
            AssertBand(run, "after " + page + " pages down");
        }
        Assert.False(fp.m_UISongs[0].m_Content!.activeSelf, "the first row still shows three pages down");

        // The wheel, notch by notch, back to the top.
        var scroll = fp.m_ScrollRect!;
        // The pointer is placed over the middle of the list so that the wheel notches queued below
        // reach it.
        Input.SetMousePosition(scroll.viewport.rect.center);
        // A normalized position of 1 is the top of the list. Sixty notches is only a cap, and if
        // the top is still out of reach the check after the loop fails.
        for (int notch = 0; notch < 60 && scroll.verticalNormalizedPosition < 1f; notch++)
        {
            Input.QueueScroll(1f);
            run.host.Frame();
            AssertBand(run, "after " + (notch + 1) + " notches of the wheel up");
        }
        Assert.True(fp.m_UISongs[0].m_Content!.activeSelf, "the wheel did not bring the first row back");
        Assert.Empty(run.errors);
    }

    // Every row whose box reaches into the viewport shows its content; a row more than two rows beyond it shows none,
    // and some rows are that far.
    static void AssertBand(GameRun run, string when)
    {
        var fp = run.freePlay;
        var view = fp.m_ScrollRect!.viewport.rect;
        // With a row pitch of 100 and a viewport from 0 to 600, a row is far out when its centre
        // is below -200 or above 800. Rows between the view and that limit are not checked, so the
        // list may show or hide them.
        float far = 2 * fp.m_RowPitch;
        int hidden = 0;
        for (int i = 0; i < fp.m_UISongs.Count; i++)
        {
            var row = fp.m_UISongs[i];
            var r = row.rectTransform.rect;
            // Both comparisons are strict, so a row that only touches the viewport's edge does not
            // count as in view.
            bool inView = r.yMax > view.y && r.y < view.yMax;
            bool farOut = r.center.Y < view.y - far || r.center.Y > view.yMax + far;
            if (inView) Assert.True(row.m_Content!.activeSelf, "row " + i + " is in view but hidden " + when);
            if (farOut)
            {
                Assert.False(row.m_Content!.activeSelf, "row " + i + " is far out of view but shown " + when);
                hidden++;
            }
        }
        // Without this check the far-out rule would pass unnoticed on a list too short to have
        // such rows.
        Assert.True(hidden > 0, "no row lies far out of view " + when);
    }

    // Escape pauses once the music plays (before the first player note), the switch turns auto-play on, Resume goes on.
    static void TurnOnAutoplay(GameRun run)
    {
        run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
        run.Key(KeyCode.Escape);
        Assert.True(run.hud.m_PanelPause!.activeSelf);
        run.Click(run.pause.m_AutoPlay!);
        // The click flips the switch, so this also catches a run in which autoplay was already on.
        Assert.True(run.pause.m_AutoPlay!.isOn);
        run.Click(run.pause.m_ButtonResume!);
        Assert.False(run.hud.m_PanelPause.activeSelf);
        Assert.True(run.driver.IsActiveAutoPlay);
        // Pausing stops game time, so the scale must be back at 1 or the song would never reach
        // its result.
        Assert.Equal(1f, Time.timeScale);
    }

    // Next once the count-up is done; the rate popup that a first win in the run brings is answered Later.
    static void LeaveWinScreen(GameRun run)
    {
        var next = run.win.m_ButtonNext!;
        run.Until(() => next.gameObject.activeInHierarchy, GameRun.Minute, "the Next button");
        run.Click(next);
        var rate = run.hud.m_PopupRate!;
        if (rate.gameObject.activeSelf) run.Click(rate.transform.Find("Panel/ButtonLater")!.GetComponent<Button>()!);
        Assert.False(run.hud.IsResultOpen);
        Assert.False(rate.gameObject.activeSelf);
    }

    /// <summary>
    /// The cap is the instrumental's length plus the mode's delay plus 10 seconds, at 60 frames a
    /// second. A 60 s song with a 3 s delay would get about 73 × 60 = 4380 frames.
    /// </summary>
    static int TutorialFrames() => GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL);

    static int Stars(UIStar stars) => stars.m_Stars.Count(s => s!.activeSelf);

    /// <summary>
    /// Finds a free-play row by song name, ignoring case, and returns the first match. A missing
    /// song throws with its name, which tells more than a null failing later in the test.
    /// </summary>
    static UISong Row(GameRun run, string song)
    {
        var rows = run.freePlay.m_UISongs;
        for (int i = 0; i < rows.Count; i++)
            if (string.Equals(rows[i].m_SongName, song, StringComparison.OrdinalIgnoreCase)) return rows[i];
        throw new InvalidOperationException("free play lists no " + song);
    }

    static UISong RowOf(GameRun run, int songID) => Row(run, ReadData.Instance.GetSongConfig(songID)!.songName);
}
