/*
 * Tests when app-open ads are loaded, held and shown, with a fake SDK that delivers an ad only
 * when told to. Each test builds a Rig, which sets the remote values, creates the bootstrap and
 * runs its first frame, by which time the first load has been requested. Two clocks are in play:
 * frames move the game's time, while the age of a held ad follows the Rig's own date, which moves
 * only when a test assigns it. Returning to the foreground is a pause and a resume with no frame
 * between them.
 */
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public sealed class AppOpenAdTests
{
    /// <summary>The gate's world with the fake app-open SDK, the bootstrap through its first frame and a test clock.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GatingTestWorld w = new();
        public readonly FakeAppOpenSdk sdk = new();
        public readonly AppOpenAdsBootstrap bootstrap;
        /// <summary>
        /// Read through a lambda at each use, so assigning a new value takes effect at once.
        /// Running frames does not move it.
        /// </summary>
        public DateTime now = new(2031, 3, 4, 12, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// The SDK and the remote values are in place before the bootstrap exists, because its
        /// first frame already starts a load. The clock is replaced before a test can deliver an
        /// ad.
        /// </summary>
        public Rig(bool aoa = false, string aoaTime = "15")
        {
            Platforms.appOpenAds = sdk;
            w.Remote("remote_aoa", aoa ? "true" : "false");
            w.Remote("remote_aoa_time", aoaTime);
            bootstrap = new GameObject("AppOpenAdsBootstrap").AddComponent<AppOpenAdsBootstrap>();
            w.host.Frame();
            AppOpenAdManager.Instance.utcNow = () => now;
        }

        /// <summary>
        /// No frame runs in between, so an ad that a test sees shown right after this was shown by
        /// the resume itself.
        /// </summary>
        public void ReturnToForeground()
        {
            w.host.SetPaused(true);
            w.host.SetPaused(false);
        }

        /// <summary>The start-up ad arrives, is shown and closed; the next one arrives and is held.</summary>
        public FakeAppOpenAd HoldSecondAd()
        {
            // Closing the first ad is what requests the second, so the second Deliver has a load
            // to complete. Without the close there would be only the start-up request.
            var first = sdk.Deliver();
            first.RaiseOpened();
            first.RaiseClosed();
            return sdk.Deliver();
        }

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 1.0)]
    [InlineData(false, 10.0)]
    [InlineData(true, 10.0)]
    public void StartUpAdIsShownOnceWhenItArrivesWhateverTheRemoteFlag(bool aoa, double arrival)
    {
        using var r = new Rig(aoa);
        Assert.True(r.w.Has("AAA"));
        Assert.True(r.w.Has("Start Load"));
        Assert.Equal([("", ScreenOrientation.Portrait)], r.sdk.requests);

        // The two arrivals lie on either side of the remote read at two seconds.
        r.w.host.Seconds(arrival);
        var ad = r.sdk.Deliver();
        ad.RaiseOpened();
        // Carries the early case past the read as well (1 + 3 = 4 s), so a second show caused by
        // the flag would be counted below.
        r.w.host.Seconds(3);

        Assert.Equal(1, ad.showCount);
        Assert.True(r.w.Has("Load Ads Success"));
        Assert.True(r.w.Has("Show Open Ads"));
        // The 2-second read came before a slow ad and found nothing to show.
        string read = "AOA active = " + (aoa ? "True" : "False");
        // An ad arriving at 1 s is shown before the read is logged, one arriving at 10 s after it;
        // the comparison has to come out accordingly.
        Assert.Equal(arrival > 2, r.w.IndexOf(read) < r.w.IndexOf("Show Open Ads"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void FreshnessLimitOfZeroOrLessNeverShowsAnAd(string aoaTime)
    {
        using var r = new Rig(aoa: true, aoaTime);
        // Lets the remote read at two seconds take in the limit before the ad arrives. Zero
        // minutes of age is not below 0 or -3, so even a brand new ad counts as too old.
        r.w.host.Seconds(2.5);
        var ad = r.sdk.Deliver();
        r.ReturnToForeground();
        // Reading the settings again is the third chance to show the ad, after its arrival and the
        // return.
        r.w.host.Tap(KeyCode.R);
        r.w.host.Frame();

        Assert.Equal(0, ad.showCount);
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(14.9, true)]
    [InlineData(15.0, false)]
    [InlineData(59.0, false)]
    [InlineData(65.0, false)]
    [InlineData(125.5, false)]
    public void HeldAdIsShownOnReturnOnlyBeforeAoaTimeWholeMinutesHavePassed(double minutes, bool shown)
    {
        // The remote flag is off here, yet a fresh held ad is shown, so a return to the foreground
        // does not depend on it.
        using var r = new Rig();
        r.w.host.Seconds(2.5);
        Assert.True(r.w.Has("AOA time = 15"));
        var second = r.HoldSecondAd();

        // Whole minutes are compared with 15: 14.9 counts as 14 and passes, 15.0 does not. 65 and
        // 125.5 minutes are 1 h 5 min and 2 h 5 min, so a count that dropped the hours would see 5
        // and wrongly show the ad.
        r.now = r.now.AddMinutes(minutes);
        r.ReturnToForeground();

        Assert.Equal(shown ? 1 : 0, second.showCount);
    }

    [Fact]
    public void ClosedAdIsDroppedAndTheNextOneWaitsForAReturnToTheForeground()
    {
        using var r = new Rig(aoa: true);
        var first = r.sdk.Deliver();
        first.RaiseOpened();
        first.RaiseClosed();
        Assert.True(r.w.Has("Closed app open ad"));
        Assert.Equal(2, r.sdk.requests.Count);

        // The second load is still open, so nothing is held and the closed ad must not be shown
        // again.
        r.ReturnToForeground();
        Assert.Equal(1, first.showCount);

        var second = r.sdk.Deliver();
        r.w.host.Seconds(2.5); // the remote read never shows after the first show
        Assert.Equal(0, second.showCount);

        r.ReturnToForeground();
        Assert.Equal(1, second.showCount);
        Assert.Equal(1, first.showCount);
    }

    [Fact]
    public void ReturnWhileIgnoredShowsNothingUntilHalfASecondOfPlayAfterTheClear()
    {
        using var r = new Rig();
        var held = r.HoldSecondAd();
        r.bootstrap.SetIgnoreAppOpenAds(true, 0f);
        // An ignore asked with no wait is set in the next frame, so this frame is needed before
        // the return.
        r.w.host.Frame();
        r.ReturnToForeground();
        Assert.Equal(0, held.showCount);

        r.bootstrap.SetIgnoreAppOpenAds(false, 0.5f);
        Time.timeScale = 0f;
        // The half second runs on scaled time: two seconds of frames at scale 0 use up none of it.
        r.w.host.Seconds(2);
        r.ReturnToForeground();
        Time.timeScale = 1f;
        // 0.45 s of play is still short of 0.5. The check below covers this return and the one
        // made while time stood still; the further 0.1 s brings it to 0.55.
        r.w.host.Seconds(0.45);
        r.ReturnToForeground();
        Assert.Equal(0, held.showCount);

        r.w.host.Seconds(0.1);
        r.ReturnToForeground();
        Assert.Equal(1, held.showCount);
    }

    [Fact]
    public void AReturnBeforeAnAskedIgnoreTakesEffectShowsNothing()
    {
        // The coordinator asks just before showing its own ad; a network that presents it in the same frame brings the
        // game back before the flag is set, and that return is the ad's own, not a reason for an app-open ad.
        using var r = new Rig();
        var held = r.HoldSecondAd();
        r.bootstrap.SetIgnoreAppOpenAds(true, 0f);
        Assert.False(r.bootstrap.m_IgnoreAppOpenAds);
        // The flag still reads false at this point, so the return has to be refused because of the
        // pending request.
        r.ReturnToForeground();
        Assert.Equal(0, held.showCount);

        // The first frame applies the ignore and the second its clearing, each one frame after it
        // was asked for.
        r.w.host.Frame();
        r.bootstrap.SetIgnoreAppOpenAds(false, 0f);
        r.w.host.Frame();
        r.ReturnToForeground();
        Assert.Equal(1, held.showCount);
    }

    /// <summary>Asks the bootstrap for the ignore flag with no wait from inside its Update, and reads the flag late that frame.</summary>
    sealed class IgnoreProbe : Behaviour
    {
        public bool ask;
        /// <summary>
        /// Null until a LateUpdate has run with ask set. Assert.False fails on null, so the test
        /// cannot pass without the probe having run.
        /// </summary>
        public bool? flagLateInThatFrame;

        protected override void Update()
        {
            if (!ask) return;
            AppOpenAdsBootstrap.Instance!.SetIgnoreAppOpenAds(true, 0f);
        }

        protected override void LateUpdate()
        {
            if (!ask) return;
            // Cleared after Update has made the request, so one ask leads to one request in one
            // frame.
            ask = false;
            flagLateInThatFrame = AppOpenAdsBootstrap.Instance!.m_IgnoreAppOpenAds;
        }
    }

    [Fact]
    public void IgnoreFlagWithNoWaitIsSetOnlyInTheNextFrame()
    {
        using var r = new Rig();
        var probe = new GameObject("Probe").AddComponent<IgnoreProbe>();
        // Takes the probe through its first frame before it is armed, so that the next frame is an
        // ordinary one.
        r.w.host.Frame();
        probe.ask = true;
        r.w.host.Frame();
        Assert.False(probe.flagLateInThatFrame);

        r.w.host.Frame();
        Assert.True(r.bootstrap.m_IgnoreAppOpenAds);
    }

    [Theory]
    [InlineData("presented", "Displayed app open ad", 1)]
    [InlineData("impression", "Recorded ad impression", 1)]
    [InlineData("paid", "Received paid event. (currency: USD, value: 1250", 1)]
    [InlineData("failed", "Failed to present the ad (reason: display failed)", 2)]
    [InlineData("closed", "Closed app open ad", 2)]
    public void AdEventLogsItsLineAndOnlyAnEndingStartsTheNextLoad(string ev, string line, int loads)
    {
        using var r = new Rig();
        var ad = r.sdk.Deliver();
        switch (ev)
        {
            case "presented": ad.RaiseOpened(); break;
            case "impression": ad.RaiseImpression(); break;
            case "paid": ad.RaisePaid("USD", 1250); break;
            case "failed": ad.RaiseFailed("display failed"); break;
            default: ad.RaiseOpened(); ad.RaiseClosed(); break;
        }

        Assert.True(r.w.Has(line));
        // The start-up request counts as 1. A failed or closed ad adds the next load and gives 2;
        // the other events leave it at 1.
        Assert.Equal(loads, r.sdk.requests.Count);
    }

    [Fact]
    public void FailedLoadIsLoggedAndNotRetried()
    {
        using var r = new Rig(aoa: true);
        r.sdk.Fail("no fill");
        // Neither time, including the remote read at two seconds, nor a return may start another
        // load.
        r.w.host.Seconds(5);
        r.ReturnToForeground();

        Assert.True(r.w.Has("Failed to load the ad. (reason: no fill)"));
        Assert.Single(r.sdk.requests);
    }

    [Fact]
    public void RKeyReadsTheRemoteSettingsAgain()
    {
        using var r = new Rig();
        // The first read happens here with the old values False and 15, so the lines counted below
        // can come only from the key.
        r.w.host.Seconds(2.5);
        r.w.Remote("remote_aoa", "true");
        r.w.Remote("remote_aoa_time", "30");

        r.w.host.Tap(KeyCode.R);
        r.w.host.Frame();

        Assert.Equal(1, r.w.Count("AOA active = True"));
        Assert.Equal(1, r.w.Count("AOA time = 30"));
    }

    [Fact]
    public void ASecondManagerComponentRemovesOnlyItself()
    {
        using var r = new Rig();
        var manager = AppOpenAdManager.Instance;
        var other = new GameObject("Other");
        var copy = other.AddComponent<AppOpenAdManager>();

        // Checked with no frame in between: the copy is destroyed while it is being added, its
        // object stays, and the start-up line is not logged a second time.
        Assert.True(copy.isDestroyed);
        Assert.False(other.isDestroyed);
        Assert.Same(manager, AppOpenAdManager.Instance);
        Assert.Equal(1, r.w.Count("AAA"));
    }
}
