/*
 * Checks when the ad gate lets an interstitial or a rewarded video through and what it reports.
 * Each test builds its own GatingTestWorld, then reads RewardAdsManager.Instance, which creates
 * the gate on first access, and moves the headless clock to either side of a cooldown. Outcomes
 * are read from return values, callback counts and the world's records of analytics, attribution
 * and bus events.
 */
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public sealed class GatingTests
{
    /// <summary>
    /// 14.9 and 15.1 lie on either side of the 15-second cooldown. Inside it a request leaves no
    /// trace in analytics or attribution unless it skips the cooldown. Once past that check the
    /// click is logged in either case, and the loaded flag picks ad_inter_show or
    /// ad_inter_show_fail.
    /// </summary>
    public static TheoryData<double, bool, bool, bool, string[], string[]> Requests => new()
    {
        // seconds after start, skip the cooldown, loaded => asked to show, analytics, attribution
        { 14.9, false, true, false, [], [] },
        { 14.9, true, true, true, ["ad_inter_click", "ad_inter_show"], ["af_inters_ad_eligible"] },
        { 15.1, false, false, false, ["ad_inter_click", "ad_inter_show_fail"], ["af_inters_ad_eligible"] },
        { 15.1, false, true, true, ["ad_inter_click", "ad_inter_show"], ["af_inters_ad_eligible"] },
    };

    [Theory, MemberData(nameof(Requests))]
    public void InterstitialRequestPassesTheCooldownThenNeedsALoadedAd(double after, bool skip, bool loaded, bool shown,
        string[] analytics, string[] attribution)
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        w.interstitialLoaded = loaded;
        // The gate was created before the clock moves, so these seconds count against its
        // cooldown.
        w.host.Seconds(after);

        int closes = 0;
        Assert.Equal(shown, gate.ShowInterstitial(() => closes++, null, skip));

        // Refused: the caller has already gone on. Shown: its close callback waits for the ad.
        Assert.Equal(shown ? 0 : 1, closes);
        Assert.Equal(analytics, w.analytics);
        Assert.Equal(attribution, w.attribution);
        Assert.Equal(shown ? 1 : 0, w.BusCount(EventNames.TurnOnLoading));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded without a video")]
    public void ARequestHoldsInterstitialsOffForAFullCooldown(string request)
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        w.interstitialLoaded = true;
        w.host.Seconds(15.1);
        if (request == "interstitial")
        {
            Assert.True(gate.ShowInterstitial(null, null, false));
        }
        else
        {
            int calls = 0;
            // No video is loaded, so neither callback runs. The request restarts the interstitial
            // cooldown all the same, which the refusal 14.9 seconds later shows.
            Assert.False(gate.IsRewardAdsLoaded());
            gate.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, () => calls++, () => calls++);
            Assert.Equal(0, calls);
            Assert.False(w.Has("Start Show Reward"));
        }
        int sent = w.analytics.Count;

        w.host.Seconds(14.9);
        int closes = 0;
        Assert.False(gate.ShowInterstitial(() => closes++, null, false));
        Assert.Equal(1, closes);
        Assert.Equal(sent, w.analytics.Count);

        // 14.9 + 0.2 = 15.1 seconds since the request. The refused attempt in between must not
        // restart the cooldown, or this one would be refused too.
        w.host.Seconds(0.2);
        Assert.True(gate.ShowInterstitial(null, null, false));
    }

    /// <summary>
    /// The value 40 arrives at second 5, but the running cooldown keeps its 15 seconds: 5 + 10.1 =
    /// 15.1 lets the first request through. That request restarts the cooldown with 40, so 39.9
    /// seconds later is refused and 40.1 passes.
    /// </summary>
    [Fact]
    public void RemoteCooldownArrivingMidCooldownChangesOnlyTheNextRestart()
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        w.interstitialLoaded = true;
        w.Remote("remote_inter_time", "40");
        w.host.Seconds(5);
        w.PushRemote();

        w.host.Seconds(10.1);
        Assert.True(gate.ShowInterstitial(null, null, false));
        w.host.Seconds(39.9);
        Assert.False(gate.ShowInterstitial(null, null, false));
        w.host.Seconds(0.2);
        Assert.True(gate.ShowInterstitial(null, null, false));
    }

    [Fact]
    public void EarnedRewardRunsTheLatestCallerFirstThenLogsItsType()
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        var ran = new List<string>();
        gate.ShowRewardAds(WatchVideoRewardType.X3_COIN, () => ran.Add("first"), null);
        // Replaces the callback and the type of the first request. The recorded text holds the
        // analytics count at the moment the callback runs, so 0 shows that the reward event is
        // logged only afterwards.
        gate.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, () => ran.Add("second, saw " + w.analytics.Count + " events"), null);

        gate.OnRewardedSuccessCallback();

        Assert.Equal(["second, saw 0 events"], ran);
        Assert.Equal(["ads_reward_show type=UNLOCK_SONG"], w.analytics);
    }

    [Fact]
    public void CooldownsStandStillWhilePausedAndTheRewardOneRaisesCheckBonusOnce()
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        gate.Setup(1.0);
        Assert.False(gate.IsGoodToShowReward());

        // Twenty seconds at time scale 0 outlast both the 1-second reward cooldown and the
        // 15-second interstitial one, yet neither runs down. After the pause the reward cooldown
        // still needs its full second: 0.9 is too short, 1.1 is enough.
        Time.timeScale = 0f;
        w.host.Seconds(20);
        Assert.False(gate.IsGoodToShowReward());
        Assert.True(gate.IsOnCappingTime());
        Assert.Equal(0, w.BusCount(EventNames.CheckBonus));

        Time.timeScale = 1f;
        w.host.Seconds(0.9);
        Assert.False(gate.IsGoodToShowReward());
        w.host.Seconds(0.2);
        Assert.True(gate.IsGoodToShowReward());
        // One more second after the end shows that CheckBonus is raised on crossing zero, not on
        // each frame spent ready.
        w.host.Seconds(1);
        Assert.Equal(1, w.BusCount(EventNames.CheckBonus));
    }

    [Fact]
    public void GateIsMadeOnFirstAccessKeptAcrossScenesAndACopyDestroysItself()
    {
        using var w = new GatingTestWorld();
        var gate = RewardAdsManager.Instance;
        Assert.Same(gate, RewardAdsManager.Instance);
        Assert.Equal("RewardAdsManager", gate.gameObject.name);
        Assert.Equal("DontDestroyOnLoad", gate.gameObject.scene.name);

        var copy = new GameObject("RewardAdsManager copy");
        copy.AddComponent<RewardAdsManager>();
        Assert.True(copy.isDestroyed);
        Assert.Same(gate, RewardAdsManager.Instance);

        // The surviving gate still hears the bus after the copy is gone. The field takes the new
        // length at once, even though a cooldown already running is not changed by it.
        w.Remote("remote_inter_time", "33");
        w.PushRemote();
        Assert.Equal(33, gate.m_InterstitialCooldownTime);
    }
}
