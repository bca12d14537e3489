/*
 * Tests the countdown that asks for an interstitial during play. Each test lets the reward gate's
 * own cooldown run out first, then makes the delay manager and sets a delay. The log line shows
 * that the manager asked, and the analytics events show that the gate let the ad through, so a
 * refused attempt leaves the first without the second.
 */
using Singoff.Engine;
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public sealed class DelayShowAdsTests
{
    const string Asked = "Show Ingame Interstitial";

    // Made and through its first frame, as the match finds it.
    static DelayShowAdsManager Make(GatingTestWorld w)
    {
        var delay = new GameObject("DelayShowAdsManager").AddComponent<DelayShowAdsManager>();
        w.host.Frame();
        return delay;
    }

    [Fact]
    public void CountdownRunsOnlyWhileTheRemoteFlagIsOnAndStartsFromTheTimeLeft()
    {
        using var w = new GatingTestWorld();
        w.interstitialLoaded = true;
        // The gate has to exist before the wait, since its interstitial cooldown starts at 15 s;
        // 16 s then leave it ready to show.
        _ = RewardAdsManager.Instance;
        w.host.Seconds(16);
        var delay = Make(w);
        Assert.Same(delay, DelayShowAdsManager.Instance);
        Assert.True(w.Has("Remote Ads False"));

        delay.SetDelay(5f);
        w.host.Seconds(10);
        // Ten seconds pass with the flag off and the five stay untouched, so the countdown later
        // starts from 5.
        Assert.Equal(5f, delay.m_CurrentTime);

        w.Remote("remote_show_ads_ingame", "true");
        w.PushRemote();
        Assert.True(w.Has("Remote Ads True"));
        w.host.Seconds(4.9);
        // 5 - 4.9 leaves about 0.1 s; the range allows for rounding to whole frames. The next 0.2
        // s take it below zero.
        Assert.InRange(delay.m_CurrentTime, 0.05f, 0.15f);
        Assert.Equal(0, w.Count(Asked));

        w.host.Seconds(0.2);
        Assert.Equal(1, w.Count(Asked));
        Assert.True(delay.m_IsShow);
        Assert.Equal(["ad_inter_click", "ad_inter_show"], w.analytics);
    }

    [Fact]
    public void OverdueCountdownAsksInTheFirstFrameAnInterstitialIsLoadedEvenWhilePaused()
    {
        using var w = new GatingTestWorld();
        w.Remote("remote_show_ads_ingame", "true");
        _ = RewardAdsManager.Instance;
        w.host.Seconds(16);
        var delay = Make(w);
        delay.SetDelay(2f);

        Time.timeScale = 0f;
        w.host.Frames(120);
        Assert.Equal(2f, delay.m_CurrentTime);

        Time.timeScale = 1f;
        w.host.Seconds(2.1);
        // The time has run out, but no ad is loaded, so the manager keeps waiting and asks
        // nothing.
        Assert.True(delay.m_CurrentTime < 0f);
        Time.timeScale = 0f;
        w.host.Frames(30);
        Assert.Equal(0, w.Count(Asked));
        Assert.Empty(w.analytics);

        w.interstitialLoaded = true;
        // The time scale is still 0: the countdown needs running time, but the check for a loaded
        // ad does not.
        w.host.Frame();
        Assert.Equal(1, w.Count(Asked));
        Assert.Equal(["ad_inter_click", "ad_inter_show"], w.analytics);
        w.host.Frames(30);
        Assert.Equal(1, w.Count(Asked));
    }

    [Fact]
    public void AttemptInsideTheCooldownIsRefusedResumesAndIsNotRetried()
    {
        using var w = new GatingTestWorld();
        w.Remote("remote_show_ads_ingame", "true");
        w.interstitialLoaded = true;
        var gate = RewardAdsManager.Instance;
        w.host.Seconds(16);
        // This show starts the gate's cooldown again, so the delay's attempt about a second later
        // falls inside it.
        Assert.True(gate.ShowInterstitial(null, null, false)); // the win screen's, just before the next song
        // Drops the events of that show, so the empty list below speaks for the delay's attempt
        // alone.
        w.analytics.Clear();
        var delay = Make(w);
        delay.SetDelay(1f);

        w.host.Seconds(1.1);
        Assert.Equal(1, w.Count(Asked));
        Assert.Equal(1, w.Count("Resume"));
        Assert.Empty(w.analytics);

        // An ad is loaded and the flag is on, yet the refused attempt has used up the delay; only
        // one ask is ever logged.
        w.host.Seconds(30);
        Assert.Equal(1, w.Count(Asked));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnarmedOrCancelledDelayNeverAsks(bool armedThenCancelled)
    {
        using var w = new GatingTestWorld();
        w.Remote("remote_show_ads_ingame", "true");
        w.interstitialLoaded = true;
        _ = RewardAdsManager.Instance;
        w.host.Seconds(16);
        var delay = Make(w);
        if (armedThenCancelled)
        {
            delay.SetDelay(1f);
            delay.CanelShowAds();
        }

        // Three times the cancelled delay of 1 s, so a countdown still running would have asked by
        // now.
        w.host.Seconds(3);
        Assert.Equal(0, w.Count(Asked));
        Assert.Empty(w.analytics);
    }
}
