/*
 * Checks how the local ad network answers initialising and loading: once per request, after the
 * configured delay, and on the main thread's next frame. Elapse lets the manual clock's timers run
 * out, which merely queues the answer; the following host frame delivers it to the event handlers.
 * Recorded events have the form "text@frame", so a test can pin the exact frame as well as the
 * order. The same steps run for interstitial and rewarded ads under the three fill settings.
 */
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Platform;

[Collection("World")]
public sealed class LocalAdLoadTests
{
    [Fact]
    public void InitialisationIsReportedOnTheMainThreadAtTheNextFrame()
    {
        using var w = new LocalAdTestWorld();
        w.ads.InitializeSdk();
        Assert.False(w.ads.isInitialized);
        Assert.Empty(w.events);

        w.host.Frame();
        Assert.True(w.ads.isInitialized);
        // The number after the @ is the frame count, so this event has to arrive in frame 2.
        Assert.Equal(new[] { "initialised@2" }, w.events);
        w.host.Frames(10);
        Assert.Single(w.events);
    }

    /// <summary>
    /// Columns: fill setting, format, event expected from the load, readiness after it, and what
    /// Show leads to. With displayfail the load succeeds and the fault appears at Show, while
    /// nofill fails at the load and leaves Show with NotReady.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> Fills => new()
    {
        { "fill", "interstitial", "interstitial loaded", true, "shown" },
        { "nofill", "interstitial", "interstitial load failed NoFill", false, "interstitial display failed NotReady" },
        { "displayfail", "interstitial", "interstitial loaded", true, "interstitial display failed DisplayFailed" },
        { "fill", "rewarded", "rewarded loaded", true, "shown" },
        { "nofill", "rewarded", "rewarded load failed NoFill", false, "rewarded display failed NotReady" },
        { "displayfail", "rewarded", "rewarded loaded", true, "rewarded display failed DisplayFailed" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void LoadAnswersAfterItsDelayAsTheFillSettingSays(string fill, string format, string loadEvent, bool ready, string showOutcome)
    {
        using var w = new LocalAdTestWorld(fill);
        // Set before the load, which is when the delay is requested from the clock.
        w.settings.adLoadDelayMs = 750;
        var f = format == "rewarded" ? LocalAdFormat.Rewarded : LocalAdFormat.Interstitial;
        bool Ready() => f == LocalAdFormat.Rewarded ? w.ads.IsRewardedAdReady("unit") : w.ads.IsInterstitialReady("unit");
        if (f == LocalAdFormat.Rewarded) w.ads.LoadRewardedAd("unit");
        else w.ads.LoadInterstitial("unit");

        // However many frames pass, nothing arrives before the delay's timer.
        Assert.Equal(new[] { 750 }, w.clock.delays);
        // Frames do not move the manual clock, so 120 of them, two seconds of play, still bring no
        // answer.
        w.host.Frames(120);
        Assert.False(Ready());
        Assert.Empty(w.events);

        // The timer has run out but its answer waits for a frame, so the list stays empty until
        // the next Frame call.
        w.Elapse();
        Assert.Empty(w.events);
        w.host.Frame();
        Assert.Equal(new[] { loadEvent + "@" + Time.frameCount }, w.events);
        Assert.Equal(ready, Ready());

        w.events.Clear();
        w.Show(f);
        w.host.Frame();
        if (showOutcome == "shown")
        {
            Assert.NotNull(FrameLoop.overlay);
            // An ad that opened reports nothing yet, because its events are held back until the
            // game runs again.
            Assert.Empty(w.events);
            w.RunUntilClosed();
            return;
        }
        Assert.Null(FrameLoop.overlay);
        Assert.Equal(new[] { showOutcome + "@" + Time.frameCount }, w.events);
        // A failed display uses the ad up: with displayfail it was ready before Show and is not
        // afterwards.
        Assert.False(Ready());
    }

    [Fact]
    public void ALoadAskedWhileLoadingOrLoadedIsAnsweredOnce()
    {
        using var w = new LocalAdTestWorld();
        w.ads.LoadInterstitial("unit");
        w.ads.LoadInterstitial("unit");
        // The second request joins the load in progress instead of starting another timer.
        Assert.Single(w.clock.delays);
        w.Elapse();
        w.host.Frame();
        w.ads.LoadInterstitial("unit");
        Assert.Empty(w.clock.delays);
        w.host.Frames(5);
        // The answer came in the first of the six frames run since Elapse, hence five back; a
        // repeated answer would make the list longer.
        Assert.Equal(new[] { "interstitial loaded@" + (Time.frameCount - 5) }, w.events);
        Assert.True(w.ads.IsInterstitialReady("unit"));
    }

    [Fact]
    public void FormatsAndAdUnitsAreLoadedSeparatelyEvenWithEmptyIds()
    {
        using var w = new LocalAdTestWorld();
        w.LoadReady(LocalAdFormat.Interstitial, "");
        Assert.True(w.ads.IsInterstitialReady(""));
        // The same empty id under the other format must still count as not loaded, so the format
        // is part of what identifies an ad.
        Assert.False(w.ads.IsRewardedAdReady(""));
        Assert.False(w.ads.IsInterstitialReady("other"));
        Assert.Contains(w.lines, l => l == "Local ads: loading an interstitial (the ad unit id is empty)");
    }

    [Fact]
    public void CompletionsThatComeAfterDisposeDoNothing()
    {
        using var w = new LocalAdTestWorld();
        // One completion already handed to the main thread, one timer still running, one event pending.
        w.ads.LoadInterstitial("handed over");
        w.Elapse();
        w.ads.LoadInterstitial("still loading");
        w.ads.InitializeSdk();
        w.ads.Dispose();
        // Fires the timer that outlived Dispose; the frames after it give the queued completions a
        // chance to surface.
        w.Elapse();
        w.host.Frames(3);

        Assert.Empty(w.events);
        Assert.False(w.ads.isInitialized);
        Assert.False(w.ads.IsInterstitialReady("handed over"));
        Assert.DoesNotContain(w.lines, l => l.EndsWith(" loaded", StringComparison.Ordinal));
    }
}
