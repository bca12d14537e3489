/*
 * Checks that Yielders.Get hands back the same wait object for an equal duration and a different
 * one for another, with its seconds set.
 */
using Singoff.Engine.Headless;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Services;

[Collection("World")]
public class YieldersTests
{
    [Fact]
    public void EachExactDurationHasOneSharedWait()
    {
        using var host = new HeadlessHost();
        var one = Yielders.Get(1f);

        Assert.Same(one, Yielders.Get(1f));
        Assert.NotSame(one, Yielders.Get(0.5f));
        Assert.Equal(0.5f, Yielders.Get(0.5f).seconds);
        Assert.Equal(1f, one.seconds);
    }
}
