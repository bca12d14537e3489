/*
 * Pins down how long a pooled Effect stays active and what its return to the pool resets.
 * SpawnEffect takes the effect from a pool of one, frames of a quarter second run its life down,
 * and the tests look at the active flag, the remaining life and the pool's count. With a single
 * instance in the pool, a second spawn must give the same object back.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class EffectTests
{
    const string Pool = "Hit";

    // Quarter-second frames add up exactly in floats, so the returning frame is known to the frame.
    static HeadlessHost QuarterSecondHost() => new(step: 0.25);

    static Effect SpawnEffect()
    {
        // Preloading only when the pool is missing keeps it at one instance when a test spawns
        // again.
        if (!SimplePool.IsHasPool(Pool)) SimplePool.Preload(new Template(Pool, root => root.AddComponent<Effect>()), 1, Pool);
        return SimplePool.Spawn(Pool, default, 0f).GetComponent<Effect>()!;
    }

    [Fact]
    public void ReturnsToItsPoolOnceTheFrameTimesReachItsLife()
    {
        using var host = QuarterSecondHost();
        var effect = SpawnEffect();
        Assert.Equal(2f, effect.m_LifeTime);

        // Seven frames make 1.75 s of the 2 s life, so the effect is still out; the eighth reaches
        // 2 s and returns it.
        host.Frames(7);
        Assert.True(effect.gameObject.activeSelf);
        host.Frame();
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(1, SimplePool.GetPoolingObjectCount(Pool));

        // Deactivating an effect that is already back must not pool it twice, or two later spawns
        // would share one object.
        effect.Deactive();
        host.Frames(8);
        Assert.Equal(1, SimplePool.GetPoolingObjectCount(Pool));
        Assert.Same(effect, SpawnEffect());
    }

    [Fact]
    public void PausedTimeDoesNotCount()
    {
        using var host = QuarterSecondHost();
        var effect = SpawnEffect();
        // Four frames use up 1 s and leave 1 s in m_LifeTime, which counts down. The hundred
        // frames at scale zero take nothing, so it needs exactly four more.
        host.Frames(4);
        Time.timeScale = 0f;
        host.Frames(100);
        Assert.Equal(1f, effect.m_LifeTime);
        Time.timeScale = 1f;
        host.Frames(3);
        Assert.True(effect.gameObject.activeSelf);
        host.Frame();
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void SetupLastsForOneActivationOnly()
    {
        using var host = QuarterSecondHost();
        var effect = SpawnEffect();
        effect.Setup(0.5f);
        host.Frames(2);
        Assert.False(effect.gameObject.activeSelf);

        // The shortened life must not survive the return: the same object comes out with 2 s again
        // and outlasts seven frames.
        Assert.Same(effect, SpawnEffect());
        Assert.Equal(2f, effect.m_LifeTime);
        host.Frames(7);
        Assert.True(effect.gameObject.activeSelf);
    }
}
