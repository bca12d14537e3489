/*
 * Checks that a tween follows scaled time, stands still at scale 0, and ends on its target.
 */
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class TweenTests
{
    [Fact]
    public void TweenEasesOutToItsTargetInScaledTime()
    {
        using var host = new HeadlessHost();
        float value = 10f;
        bool done = false;
        Tween.To(() => value, v => value = v, 110f, 1f).OnComplete(() => done = true);
        host.Frames(30);
        // Three quarters of the way from 10 to 110 is 85.
        Assert.InRange(value, 84f, 86f); // ease-out: three quarters of the way at half time
        Time.timeScale = 0f;
        host.Frames(100);
        Assert.InRange(value, 84f, 86f);
        Time.timeScale = 1f;
        host.Frames(30);
        // Compared without tolerance, so the last step has to land on the target itself.
        Assert.Equal(110f, value);
        Assert.True(done);
        Assert.Equal(0, Tween.runningCount);
    }
}
