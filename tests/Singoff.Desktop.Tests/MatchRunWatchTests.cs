/*
 * Steps MatchRunWatch through frames of a HeadlessHost, with MatchLaunch's static fields set by
 * hand, to pin when Check ends a run and which failure it leaves.
 */
using Singoff.Engine.Headless;
using Singoff.Game.Match;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Classes sharing an xUnit collection don't run in parallel, so their writes to static state can't
/// interleave.
/// </summary>
[Collection("World")]
public class MatchRunWatchTests
{
    [Fact]
    public void AMatchTheMainSceneNeverStartsEndsTheRunAfterThirtySeconds()
    {
        // At 0.5 s a frame, 59 frames stay under the 30 s limit and the 60th reaches it.
        using var host = new HeadlessHost(step: 0.5);
        MatchLaunch.song = "Tutorial";
        var watch = new MatchRunWatch(MatchLaunch.requested);
        var idle = new MatchRunWatch(false);

        Assert.False(host.Until(watch.Check, 59)); // 29.5 s
        Assert.Null(watch.failure);
        host.Frame();
        Assert.True(watch.Check());
        Assert.Contains("the main scene did not come up within 30 s", watch.failure);
        Assert.False(idle.Check()); // a run without a match only ends by its limits
    }

    [Fact]
    public void AMatchThatCouldNotStartEndsTheRunWithItsMessage()
    {
        // A startError ends the run even after handled is set.
        using var host = new HeadlessHost();
        var watch = new MatchRunWatch(true);
        host.Frame();
        MatchLaunch.handled = true;
        Assert.False(watch.Check()); // started: wait for the result screen

        MatchLaunch.startError = "Cannot start Nowhere: no chart";
        Assert.True(watch.Check());
        Assert.Equal("Cannot start Nowhere: no chart", watch.failure);
    }
}
