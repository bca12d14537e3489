/*
 * Checks when the success callback of a rewarded video runs and how long app-open ads stay
 * ignored. Each test boots the world, calls ShowRewardVideo, raises SDK events and steps frames to
 * see what is delivered. On a phone an earned reward arrives in the frame after the reward event,
 * elsewhere in the frame after the video closes; it does not arrive inside the event itself.
 */
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public class MediationRewardTests
{
    // phone: forced through the test setter; otherwise the headless platform decides (not a phone).
    [Theory]
    [InlineData(false, false, 0, "Don't have any callback", 0)]
    [InlineData(true, false, 0, "Don't have any callback", 0)]
    [InlineData(false, true, 0, "Do Callback Success", 1)]
    [InlineData(true, true, 1, "Don't have any callback", 1)]
    public void SuccessArrivesOnceInTheFrameAfterItsMoment(bool phone, bool earned, int afterRewardFrame, string closeLine, int total)
    {
        // Take the two earned rows. Off the phone, success is still 0 a frame after the reward;
        // closing logs "Do Callback Success" and the next frame makes it 1. On a phone it is 1 a
        // frame after the reward, so closing finds no callback left and the total stays 1.
        using var world = new MediationTestWorld().Boot();
        if (phone) NetworkMediationController.IsPhonePlatform = true;
        else Assert.False(NetworkMediationController.IsPhonePlatform);
        world.sdk.rewardedReady = true;
        int success = 0, fail = 0;

        world.manager.ShowRewardVideo(() => success++, () => fail++);
        Assert.Equal(1, world.sdk.Count("ShowRewardedAd"));
        var lines = world.Lines();
        int added = Array.IndexOf(lines, "Add Reward Ads Callback");
        Assert.True(added >= 0);
        Assert.Equal(new[] { "Show Video 1", "Show Video 2" }, lines[(added + 1)..(added + 3)]);
        world.host.Frame();
        Assert.True(world.bootstrap.m_IgnoreAppOpenAds);

        if (earned)
        {
            world.sdk.Raise("rewardedReward");
            Assert.Equal(0, success);
            world.host.Frame();
            Assert.Equal(afterRewardFrame, success);
        }
        // With no video ready, closing must request exactly one new load.
        world.sdk.rewardedReady = false;
        int loads = world.sdk.Count("LoadRewardedAd");
        world.sdk.Raise("rewardedHidden");
        Assert.Equal(afterRewardFrame, success);
        Assert.Equal(1, world.LineCount(closeLine));
        Assert.Equal(loads + 1, world.sdk.Count("LoadRewardedAd"));
        world.host.Frame();
        Assert.Equal(total, success);

        // Sixty further frames would reveal a second delivery or a late failure callback. By then
        // the close has also cleared the ignore flag that the show had set.
        world.host.Frames(60);
        Assert.Equal((total, 0), (success, fail));
        Assert.Equal(phone && earned ? 1 : 0, world.LineCount("Watch video Success Callback!"));
        Assert.False(world.bootstrap.m_IgnoreAppOpenAds);
    }

    [Fact]
    public void DisplayFailureStartsTheReloadCooldownWithoutRewardOrClose()
    {
        using var world = new MediationTestWorld().Boot();
        world.sdk.rewardedReady = true;
        int success = 0, fail = 0;
        world.manager.ShowRewardVideo(() => success++, () => fail++);
        world.sdk.rewardedReady = false;
        int loads = world.sdk.Count("LoadRewardedAd");

        world.sdk.Raise("rewardedDisplayFailed");

        // The failure sets a cooldown of 5 instead of loading again at once, so the load count has
        // not moved yet.
        Assert.Equal(5, world.manager.m_AdsLoadingCooldown);
        Assert.Equal(loads, world.sdk.Count("LoadRewardedAd"));
        world.host.Frames(120);
        Assert.Equal((0, 0), (success, fail));
        Assert.Equal(0, world.LineCount("Don't have any callback"));
        // No close follows, so the app-open ads stay ignored.
        Assert.True(world.bootstrap.m_IgnoreAppOpenAds);
    }

    [Fact]
    public void ShowWithoutALoadedVideoShowsNothingButSetsTheIgnoreFlag()
    {
        using var world = new MediationTestWorld().Boot();
        int success = 0;

        // Requesting the show is enough to set the ignore flag; no ad has to appear.
        world.manager.ShowRewardVideo(() => success++, null);
        world.host.Frames(60);

        Assert.Equal((0, 0), (world.sdk.Count("ShowRewardedAd"), success));
        Assert.True(world.bootstrap.m_IgnoreAppOpenAds);
    }

    [Fact]
    public void ANewShowDropsTheUndeliveredRewardOfThePreviousOne()
    {
        using var world = new MediationTestWorld().Boot();
        world.sdk.rewardedReady = true;
        int first = 0, second = 0;
        world.manager.ShowRewardVideo(() => first++, null);
        world.sdk.Raise("rewardedReward");

        // No frame has run since the reward event, so the first reward is still pending when this
        // call replaces it. Closing then delivers neither.
        world.manager.ShowRewardVideo(() => second++, null);
        world.sdk.Raise("rewardedHidden");
        world.host.Frames(3);

        // The second show has not earned its reward yet.
        Assert.Equal((0, 0), (first, second));
    }
}
