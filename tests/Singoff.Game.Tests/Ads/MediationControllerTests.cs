/*
 * Checks how the mediation controller drives the ad SDK: start-up calls, event subscriptions,
 * reports, banners, log lines and clean-up. The fake SDK in MediationTestWorld counts the calls it
 * receives and raises events on demand. Most tests begin with Boot, which instantiates the
 * template, runs one frame and raises sdkInitialized; the start-up test takes these steps by hand
 * to check the calls between them.
 */
using Singoff.Engine;
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public class MediationControllerTests
{
    [Fact]
    public void SetUpRunningTwiceRequestsTwiceButEachEventReachesOneHandler()
    {
        using var world = new MediationTestWorld();
        var root = EngineObject.Instantiate(MediationTestWorld.AdsTemplate());
        var controller = root.GetComponentInChildren<NetworkMediationController>(includeInactive: true)!;

        // Creation activates the controller and sets it up; the SDK itself starts only before the first frame.
        Assert.True(controller.gameObject.activeSelf);
        Assert.True(controller.IsActive && controller.IsInited);
        // Both ad formats are already requested once here, while InitializeSdk has not been
        // called.
        Assert.Equal((0, 1, 1), (world.sdk.Count("InitializeSdk"), world.sdk.Count("LoadInterstitial"), world.sdk.Count("LoadRewardedAd")));

        world.host.Frame();
        // The filter keeps the calls in order, so this also proves that the key is set before the
        // SDK starts.
        Assert.Equal(new[] { "SetSdkKey", "InitializeSdk" }, world.sdk.calls.Where(c => c.Contains("Sdk")).ToArray());
        Assert.Equal(MediationTestWorld.SdkKey, world.sdk.sdkKey);

        // The event runs the set-up a second time, which takes the load counts from 1 to 2. The
        // subscriptions must stay at one per event, or each ad event would be handled and reported
        // twice.
        world.sdk.Raise("sdkInitialized");
        Assert.Equal((1, 2, 2), (world.sdk.Count("InitializeSdk"), world.sdk.Count("LoadInterstitial"), world.sdk.Count("LoadRewardedAd")));
        foreach (var name in FakeAdSdk.EventNames)
            Assert.True(world.sdk.Subscribers(name) == 1, name);

        world.analytics.calls.Clear();
        world.sdk.Raise("interstitialLoaded");
        Assert.Equal(new[] { "ad_inter_load" }, world.analytics.calls);
    }

    [Theory]
    [InlineData("interstitialLoaded", "ad_inter_load", "af_inters_api_called", "Interstitial loaded")]
    [InlineData("interstitialLoadFailed", "ad_inter_fail", "", "Interstitial failed to load: NoFill: nothing for unit (hidden)")]
    [InlineData("interstitialDisplayed", "", "af_inters_displayed", "Interstitial displayed")]
    [InlineData("rewardedLoaded", "", "af_rewarded_api_called", "Reward Ad Loaded")]
    [InlineData("rewardedLoadFailed", "", "", "Reward video failed to load: NoFill: nothing for unit (hidden)")]
    [InlineData("rewardedDisplayed", "", "af_rewarded_displayed", "Reward video displayed")]
    [InlineData("rewardedReward", "", "af_rewarded_ad_completed", "Reward video earned its reward")]
    [InlineData("rewardedClicked", "", "", "Reward video clicked")]
    [InlineData("rewardedDisplayFailed", "", "", "Reward video failed to display: DisplayFailed: nothing for unit (hidden)")]
    public void EachEventSendsItsAnalyticsAndAttributionAndLogsItsLine(string sdkEvent, string analytics, string attribution, string line)
    {
        using var world = new MediationTestWorld().Boot();
        // Drops whatever start-up recorded, so only the raised event is compared. The log is not
        // cleared: the expected line must occur once with start-up included.
        world.analytics.calls.Clear();
        world.tracker.events.Clear();

        world.sdk.Raise(sdkEvent);

        Assert.Equal(Split(analytics), world.analytics.calls);
        Assert.Equal(Split(attribution), world.TrackerEvents());
        Assert.Equal(1, world.LineCount(line));
    }

    [Fact]
    public void BannerShowsOnEveryLoadAndHidingDoesNothing()
    {
        using var world = new MediationTestWorld().Boot();
        // Set-up has run twice by the end of Boot, hence two banners created and coloured, but
        // none is shown before a load arrives.
        Assert.Equal((2, 2, 0), (world.sdk.Count("CreateBanner TopCenter"), world.sdk.Count("SetBannerBackgroundColor black"),
            world.sdk.Count("ShowBanner")));

        world.sdk.Raise("bannerLoaded");
        Assert.Equal(1, world.sdk.Count("ShowBanner"));
        world.sdk.Raise("bannerLoaded");
        Assert.Equal(2, world.sdk.Count("ShowBanner"));

        // Hiding never reaches the SDK, so HideBanner stays at 0, while the explicit show takes
        // ShowBanner from 2 to 3.
        world.manager.HideBannerAds();
        world.manager.ShowBannerAds();
        Assert.Equal((0, 3), (world.sdk.Count("HideBanner"), world.sdk.Count("ShowBanner")));
    }

    [Fact]
    public void NoLogLineCarriesTheKeyOrAnAdUnit()
    {
        using var world = new MediationTestWorld().Boot();
        // A ready video lets the rewarded show go ahead. With both shows requested, every SDK
        // event raised and 400 frames run, the log covers loading, showing and failing.
        world.sdk.rewardedReady = true;
        world.manager.ShowInterstitial(() => { }, () => { }, false);
        world.manager.ShowRewardVideo(() => { }, () => { });
        foreach (var name in FakeAdSdk.EventNames) world.sdk.Raise(name);
        world.host.Frames(400);

        string[] secrets = [MediationTestWorld.SdkKey, MediationTestWorld.InterstitialUnit, MediationTestWorld.RewardedUnit, MediationTestWorld.BannerUnit];
        var lines = world.Lines();
        // Proves that the failure was logged with its ad unit masked, so the search below does not
        // pass merely because the log is empty.
        Assert.Contains("Interstitial failed to load: NoFill: nothing for unit (hidden)", lines);
        foreach (var secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyedControllerNoLongerHearsTheSdk()
    {
        using var world = new MediationTestWorld().Boot();
        // DestroyImmediate takes effect within the call, so the subscribers can be counted without
        // running a frame.
        EngineObject.DestroyImmediate(world.controller.gameObject);

        foreach (var name in FakeAdSdk.EventNames)
            Assert.True(world.sdk.Subscribers(name) == 0, name);
    }

    /// <summary>
    /// An empty column means that nothing may be sent: "" becomes an empty array, where
    /// string.Split alone would give one empty string and match no empty record. "a|b" gives two
    /// entries, compared in order.
    /// </summary>
    static string[] Split(string list) => list.Length == 0 ? [] : list.Split('|');
}
