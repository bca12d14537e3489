/*
 * Drives the ad coordinator through a fake mediation SDK and checks when it asks for new ads and
 * when it reports back. A test boots a world, raises SDK events by name, steps whole frames and
 * compares call counts before and after. Waits are counted in frames, with 300 frames standing for
 * five seconds. The world is disposed at the end of each test because the coordinator and the
 * reward gate are reached through static instances.
 */
using Singoff.Engine;
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public class AdsManagerTests
{
    [Theory]
    [InlineData("interstitialHidden", "Interstitial dismissed")]
    [InlineData("interstitialDisplayFailed", "Interstitial failed to display: DisplayFailed: nothing for unit (hidden)")]
    public void ClosedInterstitialRequestsAtOnceAndCallsBackInTheNextFrame(string closing, string line)
    {
        using var world = new MediationTestWorld().Boot();
        int closed = 0, shown = 0;

        world.manager.ShowInterstitial(() => closed++, () => shown++, false);
        // The SDK is asked inside the call itself, while the ignore flag for app-open ads is set
        // only by the next frame.
        Assert.Equal(1, world.sdk.Count("ShowInterstitial"));
        Assert.False(world.bootstrap.m_IgnoreAppOpenAds);
        world.host.Frame();
        Assert.True(world.bootstrap.m_IgnoreAppOpenAds);

        // Taken after the show, so the rise checked below comes from the closing event alone.
        int loads = world.sdk.Count("LoadInterstitial");
        world.sdk.Raise(closing);
        Assert.Equal(loads + 1, world.sdk.Count("LoadInterstitial"));
        // The reload, the end of the loading screen and the log line come inside the event; the
        // caller's callback is still at 0 and needs one more frame.
        Assert.Equal((0, 1, 1), (closed, world.turnOffLoading, world.LineCount(line)));
        world.host.Frame();
        Assert.Equal(1, closed);

        // The app-open ads come back half a second after the close.
        world.host.Frames(20);
        Assert.True(world.bootstrap.m_IgnoreAppOpenAds);
        world.host.Frames(20);
        Assert.False(world.bootstrap.m_IgnoreAppOpenAds);
        Assert.Equal((1, 0), (closed, shown));
    }

    // Counts of loads of each format: right after the cause, and added when the five seconds run out.
    [Theory]
    [InlineData("interstitialLoadFailed", false, false, 0, 1, 1)]
    [InlineData("interstitialLoadFailed", true, false, 0, 0, 1)]
    [InlineData("interstitialLoadFailed", false, true, 0, 1, 0)]
    [InlineData("rewardedDisplayFailed", false, false, 0, 1, 1)]
    [InlineData("rewardedHidden", false, false, 1, 1, 1)]
    [InlineData("rewardedHidden", true, true, 0, 0, 0)]
    public void ReloadCooldownRequestsWhatIsNotLoadedFiveSecondsLater(string cause, bool rewardedReady, bool interstitialReady,
        int rewardedAtOnce, int rewardedLater, int interstitialLater)
    {
        using var world = new MediationTestWorld().Boot();
        world.sdk.rewardedReady = rewardedReady;
        world.sdk.interstitialReady = interstitialReady;
        // Boot may already have loaded ads, so the checks compare with these starting counts and
        // not with zero.
        int rewarded = world.sdk.Count("LoadRewardedAd"), interstitial = world.sdk.Count("LoadInterstitial");

        world.sdk.Raise(cause);
        Assert.Equal((rewarded + rewardedAtOnce, interstitial), (world.sdk.Count("LoadRewardedAd"), world.sdk.Count("LoadInterstitial")));
        // The load made at once moves the baseline. For rewardedHidden with nothing ready,
        // rewarded goes up by 1 here and by 1 more after the cooldown, 2 in all, while
        // interstitial goes up by 1.
        rewarded += rewardedAtOnce;

        // 290 frames fall just short of the 300 of the cooldown, and the next 20 go past it.
        world.host.Frames(290);
        Assert.Equal((rewarded, interstitial), (world.sdk.Count("LoadRewardedAd"), world.sdk.Count("LoadInterstitial")));
        world.host.Frames(20);
        var later = (rewarded + rewardedLater, interstitial + interstitialLater);
        Assert.Equal(later, (world.sdk.Count("LoadRewardedAd"), world.sdk.Count("LoadInterstitial")));
        // Another ten seconds bring no further load, so one cause leads to one delayed round and
        // not a repeating one.
        world.host.Frames(600);
        Assert.Equal(later, (world.sdk.Count("LoadRewardedAd"), world.sdk.Count("LoadInterstitial")));
    }

    [Fact]
    public void ReloadCooldownStandsStillWhileTimeIsStopped()
    {
        using var world = new MediationTestWorld().Boot();
        int interstitial = world.sdk.Count("LoadInterstitial");
        world.sdk.Raise("interstitialLoadFailed");

        Time.timeScale = 0f;
        // Twice the cooldown in frames, none of which may count while the time scale is 0.
        world.host.Frames(600);
        Assert.Equal(interstitial, world.sdk.Count("LoadInterstitial"));
        Time.timeScale = 1f;
        // No frame ran between the event and the stop, so the full five seconds are still due: 290
        // frames are too few and 310 enough.
        world.host.Frames(290);
        Assert.Equal(interstitial, world.sdk.Count("LoadInterstitial"));
        world.host.Frames(20);
        Assert.Equal(interstitial + 1, world.sdk.Count("LoadInterstitial"));
    }

    [Fact]
    public void CreationPreparesTheRewardGateAndLogsTheMediation()
    {
        using var world = new MediationTestWorld();
        // The gate's interstitial cooldown starts at 15 s whatever it was.
        RewardAdsManager.Instance.m_CurrentInterstitialCooldownTime = 0;

        world.Boot();

        Assert.Equal(15, RewardAdsManager.Instance.m_CurrentInterstitialCooldownTime, 1);
        Assert.Equal(1, world.LineCount("Use mediation platform =============== PRIMARY"));
        Assert.Same(world.manager, AdsManager.Instance);
        // Only one format is made ready, so the pair also shows that the two questions are not
        // answered from the same state.
        world.sdk.interstitialReady = true;
        Assert.Equal((true, false), (world.manager.IsReadyToShowInterstitial(), world.manager.IsReadyToShowRewardVideo()));
    }

    [Fact]
    public void ALaterCoordinatorDestroysItsOwnObject()
    {
        using var world = new MediationTestWorld().Boot();
        int loads = world.sdk.Count("LoadInterstitial");

        // No frame is run after this, so the duplicate has to go during its own creation, before
        // it can load or log anything.
        var second = EngineObject.Instantiate(MediationTestWorld.AdsTemplate());

        Assert.True(second.isDestroyed);
        Assert.Same(world.manager, AdsManager.Instance);
        Assert.Equal(loads, world.sdk.Count("LoadInterstitial"));
        Assert.Equal(1, world.LineCount("Use mediation platform =============== PRIMARY"));
    }
}
