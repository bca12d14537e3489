using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.Tests.EndToEnd;
using Singoff.Soak;

namespace Singoff.Game.Tests.Soak;

/// <summary>The soak's object bound on the real scene: what the pools make is allowed, anything else is not.</summary>
[Collection("World")]
public class ObjectBudgetTests
{
    [Fact]
    public void PoolGrowthRaisesTheBoundAndAStrayObjectGoesOverIt()
    {
        using var run = new GameRun();
        var budget = ObjectBudget.TakeAtMenu();
        Assert.Equal(SceneManager.CountObjects(), budget.Bound(own: 0));

        // One more than the pool's start-up fill: it makes one copy, which the bound allows for.
        var taken = new List<GameObject>();
        int fill = MatchPools.table.First(p => p.name == MatchPools.BeatLeft).count;
        for (int i = 0; i <= fill; i++) taken.Add(SimplePool.Spawn(MatchPools.BeatLeft, Vector3.Zero, 0f));
        Assert.Equal((fill + 1, 1), (budget.PooledOut(), budget.PoolGrowth()));
        Assert.Equal(SceneManager.CountObjects(), budget.Bound(own: 0));

        _ = new GameObject("Stray");
        Assert.Equal(budget.Bound(own: 0) + 1, SceneManager.CountObjects());
        Assert.Contains("Stray +1", budget.GrowthSinceMenu());

        foreach (var go in taken) SimplePool.Despawn(go);
        Assert.Equal(0, budget.PooledOut());
    }
}
