/*
 * Checks the win result screen: its heading, the counting numbers, the rewarded claim, the Next
 * button and the rating question behind it. Five of the six tests build a ScreenWorld, open the
 * screen with ShowWin and then step frames, because counting and button changes happen over game
 * time. The remaining one plays a whole song on autoplay in a GameRun, so focus and ads are seen
 * under real play. Ad state lives on RewardAdsManager, where tests force a loaded video before
 * they open the screen.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class WinScreenTests
{
    static MatchStats Stats(int perfect, int great, int cool, int bad, int miss) =>
        new() { perfect = perfect, great = great, cool = cool, bad = bad, miss = miss };

    /// <summary>
    /// In SONG mode the heading is the song name in capitals. In WEEK mode it comes from the week
    /// number, so weekID 3 gives "ARENA 3" and the song name is ignored.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.SONG, SongMode.NORMAL, "Lantern Row", "LANTERN ROW", "NORMAL")]
    [InlineData(PlayMode.SONG, SongMode.HARD, "tutorial", "TUTORIAL", "HARD")]
    [InlineData(PlayMode.WEEK, SongMode.CRAZY, "Lantern Row", "ARENA 3", "CRAZY")]
    public void TheTitleTheDifficultyInItsColourAndTheOpponentsAvatar(PlayMode playMode, SongMode mode, string songName, string title, string label)
    {
        using var w = new ScreenWorld();
        var avatar = SkinArt.Star(true);
        // The object stays inactive until the boss entry is added, so whatever runs on activation
        // already finds "Rival".
        var go = new GameObject("PrefabManager");
        go.SetActive(false);
        go.AddComponent<PrefabManager>().m_BossDatas.Add(new BossData { name = "Rival", bossAvatar = avatar });
        go.SetActive(true);
        w.driver.m_PlayMode = playMode;
        w.driver.m_SongMode = mode;
        w.driver.m_SongConfig = new SongConfig { songID = 7, weekID = 3, songName = songName, bossName = "Rival" };

        w.hud.ShowWin(0, Stats(1, 2, 3, 4, 5));

        var win = w.winScreen;
        Assert.Equal(title, win.m_TextSongName!.text);
        Assert.Equal(label, win.m_TextSongMode!.text);
        Assert.Equal(win.m_ModeColors[(int)mode], win.m_TextSongMode.color);
        // Three distinct colours are required, since the colour check above would also pass if the
        // modes shared one.
        Assert.Equal(3, win.m_ModeColors.Distinct().Count());
        Assert.Same(avatar, win.m_ImageBossAvatar!.sprite);
        Assert.True(w.hud.IsResultOpen);
    }

    [Fact]
    public void TheCountUpShowsWholeNumbersReachesItsTargetsAndNextComesAtTwoSeconds()
    {
        using var w = new ScreenWorld();
        w.hud.ShowWin(7, Stats(12, 5, 3, 2, 1));
        var win = w.winScreen;
        Assert.Same(w.win, w.music);
        var next = win.m_ButtonNext!.gameObject;

        // Each label is paired with the running value behind it, as functions, so both are read
        // afresh after each frame. The order is coin, perfect, great, cool, bad, miss, which the
        // final check relies on.
        var pairs = new (Func<string>, Func<float>)[]
        {
            (() => win.m_TextCoin!.text, () => win.m_CuCoin), (() => win.m_TextGoalPerfect!.text, () => win.m_CuPerfectTime),
            (() => win.m_TextGoalGreat!.text, () => win.m_CuGreatTime), (() => win.m_TextGoalCool!.text, () => win.m_CuCoolTime),
            (() => win.m_TextGoalBad!.text, () => win.m_CuBadTime), (() => win.m_TextGoalMiss!.text, () => win.m_CuMissTime),
        };
        double opened = Time.timeAsDouble;
        while (Time.timeAsDouble - opened < 4.05)
        {
            // Compared on each pass, so Next must be hidden before two seconds as well as shown
            // after. The small tolerance absorbs rounding in the summed frame times.
            Assert.Equal(Time.timeAsDouble - opened >= 2.0 - 1e-6, next.activeSelf);
            w.host.Frame();
            foreach (var (text, value) in pairs) Assert.Equal(value().ToString("F0", CultureInfo.InvariantCulture), text());
        }

        // The loop covers 4.05 seconds, by which time the counters must rest exactly on the
        // numbers given to ShowWin.
        Assert.Equal(new[] { "7", "12", "5", "3", "2", "1" }, pairs.Select(p => p.Item1()).ToArray());
        Assert.True(next.activeSelf);
    }

    [Fact]
    public void TheClaimIsRefusedWhileTheRewardCooldownRunsAndOpensWhenItEnds()
    {
        using var w = new ScreenWorld();
        RewardAdsManager.rewardedLoadedOverride = () => true;
        var ads = RewardAdsManager.Instance;
        ads.m_CurrentCooldownTime = 1.0;
        w.hud.ShowWin(5, Stats(1, 0, 0, 0, 0));
        var claim = w.winScreen.m_ButtonWatchX3!;
        Assert.False(claim.interactable);

        // Calling the handler directly bypasses the disabled button, so the handler itself must
        // refuse: no reward type is set and no callback is stored.
        w.winScreen.OnWatchClaimX3();
        Assert.Equal(WatchVideoRewardType.NONE, ads.m_WatchType);
        Assert.Null(ads.m_RewardedSuccessCallback);

        // One more frame follows the end of the cooldown, so the screen can notice it before the
        // button is checked.
        Assert.True(w.host.Until(() => !(ads.m_CurrentCooldownTime > 0), 120));
        w.host.Frame();
        Assert.True(claim.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAWonSongEnterGoesToNextAndTheClaimSaysWhyWhenNoVideoCanShow(bool ads)
    {
        using var run = new GameRun(services: ads ? GameRun.FillingAds() : null);
        if (ads)
        {
            // The app open ad has to be closed and a rewarded video loaded before the song starts,
            // otherwise the claim would not be open on the result screen.
            run.UntilLogged("Closed app open ad");
            run.UntilNoAd();
            run.Until(() => RewardAdsManager.Instance.IsRewardAdsLoaded(), 100_000, "a loaded rewarded video");
        }
        run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: true);
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL), SongMode.NORMAL));
        run.UntilNoAd();
        var win = run.win;
        var claim = win.m_ButtonWatchX3!;
        var reason = win.m_TextClaimReason!;
        Assert.True(win.gameObject.activeInHierarchy);
        // Before Next shows, nothing takes the focus by itself: an early Enter plays no video.
        Assert.NotSame(claim, EventSystem.selected);
        Assert.Equal(ads, claim.interactable);
        Assert.Equal(!ads, reason.gameObject.activeInHierarchy);
        if (!ads) Assert.Equal(PanelWin.NoVideoText, reason.text);
        run.Key(KeyCode.Return);
        Assert.True(win.gameObject.activeSelf);

        var next = win.m_ButtonNext!;
        run.Until(() => next.gameObject.activeInHierarchy, GameRun.Minute, "the Next button");
        run.host.Frame();
        Assert.Same(next, EventSystem.selected);
        run.Key(KeyCode.Return);
        Assert.False(win.gameObject.activeSelf);
        // Neither Enter press may have started a video: the early one left the screen open and the
        // later one went to Next.
        Assert.Equal(0, run.Logged("Start Show Reward"));
        Assert.Empty(run.errors);
    }

    /// <summary>
    /// The credit doubles whole coins while the label triples the exact amount. For 2.6 the credit
    /// is 2 x 2 = 4, not 5.2 rounded to 5, and the label shows 3 x 2.6 = 7.8 as "8".
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0")]
    [InlineData(7f, 14, "21")]
    [InlineData(2.6f, 4, "8")]
    public void ThePaidClaimCreditsTwiceTheCoinsShowsThreeTimesAndIsDoneForThisShowing(float coin, int credited, string shown)
    {
        using var w = new ScreenWorld();
        RewardAdsManager.rewardedLoadedOverride = () => true;
        var ads = RewardAdsManager.Instance;
        w.hud.ShowWin((int)coin, Stats(3, 0, 0, 0, 0));
        var win = w.winScreen;
        // ShowWin is given a whole number here, so the fraction is set on the screen directly.
        win.m_Coin = coin;
        w.host.Frame();
        var claim = win.m_ButtonWatchX3!;

        w.Click(claim);
        Assert.True(w.clickSounded);
        Assert.Equal(WatchVideoRewardType.X3_COIN, ads.m_WatchType);
        // Invoking the callback by hand plays the part of a video watched to its end.
        ads.OnRewardedSuccessCallback();

        Assert.True(win.IsWatchedAds);
        Assert.False(claim.interactable);
        Assert.Equal(credited, w.player.GetCoin());
        w.host.Seconds(4.5);
        Assert.Equal(shown, win.m_TextCoin!.text);
        Assert.False(claim.interactable);
        // A repeated success callback must leave the balance as it was, so one showing pays once.
        ads.OnRewardedSuccessCallback();
        Assert.Equal(credited, w.player.GetCoin());

        // Opening the screen again clears the watched flag, so the next win can be claimed.
        w.hud.ShowWin(1, Stats(3, 0, 0, 0, 0));
        Assert.False(win.IsWatchedAds);
        Assert.True(claim.interactable);
    }

    /// <summary>
    /// Only rate state 0 together with no earlier question opens the rating panel; either condition
    /// failing goes straight to the menus.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    public void NextAsksForARatingOnlyWhileUnansweredAndNotYetAskedThisRun(int rateState, bool askedBefore, bool asks)
    {
        using var w = new ScreenWorld();
        w.player.SetRateGameState(rateState);
        w.player.IsShowRate = askedBefore;
        w.hud.ShowWin(0, Stats(1, 0, 0, 0, 0));
        // Next appears at two seconds, so Tab has a button to land on only after that.
        w.host.Seconds(2.1);

        w.Key(KeyCode.Tab);
        Assert.Same(w.winScreen.m_ButtonNext, Singoff.Engine.UI.EventSystem.selected);
        w.Key(KeyCode.Return);

        Assert.False(w.winScreen.gameObject.activeSelf);
        Assert.False(w.hud.IsResultOpen);
        Assert.Equal(asks, w.rate.gameObject.activeSelf);
        if (asks)
        {
            // The menus wait for the answer.
            Assert.Same(w.win, w.music);
            Assert.True(w.player.IsShowRate);
            w.Click(w.rate.transform.Find("Panel/ButtonLater")!.gameObject.GetComponent<Singoff.Engine.UI.Button>()!);
        }
        // Both paths end at the menu music: at once without the question, or after Later is
        // clicked.
        Assert.Same(w.menu, w.music);
    }
}
