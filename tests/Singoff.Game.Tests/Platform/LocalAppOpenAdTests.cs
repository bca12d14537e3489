/*
 * Checks app open ads of the local ad network in a headless world, from load through presentation
 * to close. Three tests go through Load, which returns the ad or the error, plus a list that keeps
 * filling with the ad's later events, each stamped with its frame. The last test lets
 * AppOpenAdsBootstrap load and show the ads and judges it by the overlay and the log. Overlay and
 * frame count are static, so the class joins the World collection, whose tests xUnit does not run
 * side by side.
 */
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Platform;

[Collection("World")]
public sealed class LocalAppOpenAdTests
{
    static (IAppOpenAd? ad, AdError? error, List<string> seen) Load(LocalAdTestWorld w)
    {
        IAppOpenAd? ad = null;
        AdError? error = null;
        // Frame counts are not negative, so -1 means the callback has not run yet.
        int completedAt = -1;
        w.ads.Load("aoa", ScreenOrientation.Portrait, AdRequest.Default(), (a, e) =>
        {
            Assert.True(MainThread.isMainThread);
            (ad, error, completedAt) = (a, e, Time.frameCount);
        });
        // Frames alone must not finish the load: its timer fires only in Elapse, and the result
        // arrives in the frame after that.
        w.host.Frames(3);
        Assert.Equal(-1, completedAt);
        w.Elapse();
        w.host.Frame();
        Assert.Equal(Time.frameCount, completedAt);

        var seen = new List<string>();
        if (ad != null)
        {
            ad.OnAdFullScreenContentOpened += () => seen.Add("opened@" + Time.frameCount);
            ad.OnAdImpressionRecorded += () => seen.Add("impression@" + Time.frameCount);
            // An amount strictly between 0 and 10 is noted as "small", so tests need not know the
            // exact value; any other amount is printed and fails the comparison.
            ad.OnAdPaid += v => seen.Add("paid " + v.currencyCode + " " + (v.value is > 0 and < 10 ? "small" : v.value.ToString()) + "@" + Time.frameCount);
            ad.OnAdFullScreenContentClosed += () => seen.Add("closed@" + Time.frameCount);
            ad.OnAdFullScreenContentFailed += e => seen.Add("failed " + e.code + "@" + Time.frameCount);
        }
        return (ad, error, seen);
    }

    [Fact]
    public void AppOpenAdShowsOnceAndItsCloseReachesTheGamesNextFrame()
    {
        using var w = new LocalAdTestWorld();
        var (ad, error, seen) = Load(w);
        Assert.Null(error);

        ad!.Show();
        w.host.Frame();
        int f = Time.frameCount;
        Assert.NotNull(FrameLoop.overlay);
        Assert.Equal("pause True@" + f, w.game.heard[^1]);
        Assert.Equal(new[] { "opened@" + f, "impression@" + f, "paid USD small@" + f }, seen);

        w.RunUntilClosed();
        w.host.Frame();
        // Time.frameCount stands still while updates run under the ad, so the close lands on f + 1
        // however many of them it took.
        Assert.Equal("closed@" + (f + 1), seen[^1]);

        ad.Show();
        w.host.Frame();
        Assert.Null(FrameLoop.overlay);
        Assert.Equal("failed DisplayFailed@" + (f + 2), seen[^1]);
        // Opened, impression, paid, closed and one failure: the second Show adds nothing else.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void NoFillCompletesWithAnError()
    {
        using var w = new LocalAdTestWorld("nofill");
        var (ad, error, _) = Load(w);
        Assert.Null(ad);
        Assert.Equal(AdErrorCode.NoFill, error!.code);
    }

    [Fact]
    public void DisplayFailAdLoadsButFailsToPresent()
    {
        using var w = new LocalAdTestWorld("displayfail");
        var (ad, _, seen) = Load(w);
        ad!.Show();
        w.host.Frame();
        Assert.Null(FrameLoop.overlay);
        Assert.Equal(new[] { "failed DisplayFailed@" + Time.frameCount }, seen);
    }

    [Fact]
    public void ClosingTheStartUpAdReturnsToTheGameWithoutASecondOne()
    {
        using var w = new LocalAdTestWorld();
        Platforms.appOpenAds = w.ads;
        new GameObject("AppOpenAds").AddComponent<AppOpenAdsBootstrap>();
        w.host.Frame();
        w.Elapse();
        w.host.Frame();
        Assert.NotNull(FrameLoop.overlay);

        // The game hears it came back while the ad is still on screen for the manager: it shows nothing more.
        w.RunUntilClosed();
        w.host.Frames(2);
        w.Elapse();
        w.host.Frames(2);
        Assert.Null(FrameLoop.overlay);
        Assert.Equal(1, w.lines.Count(l => l == "Displayed app open ad"));
        Assert.Equal(1, w.lines.Count(l => l == "Closed app open ad"));
        // One success is the start-up ad, the other the load that the second Elapse completes,
        // which stays unshown.
        Assert.Equal(2, w.lines.Count(l => l == "Load Ads Success"));
        Assert.DoesNotContain(w.lines, l => l.StartsWith("Failed to present", StringComparison.Ordinal));
    }
}
