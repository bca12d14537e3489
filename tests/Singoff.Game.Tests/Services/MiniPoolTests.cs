/*
 * Checks that MiniPool fills a parent with items built from a Template, grows on a later Init
 * while keeping existing items, and rejects a template lacking the item component.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Services;

[Collection("World")]
public class MiniPoolTests
{
    /// <summary>
    /// The root is scaled to 2 so that the later check for scale 1 proves the pool resets it.
    /// </summary>
    static readonly Template Row = new("SongRow", root =>
    {
        root.AddComponent<PoolProbe>();
        root.transform.localScale = new Vector3(2, 2, 2);
    });

    /// <summary>
    /// The result is the larger of both numbers: 8 then 5 stays 8, 8 then 10 adds two.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8)]
    [InlineData(8, 10, 10)]
    [InlineData(0, 3, 3)]
    public void InitGrowsToAtLeastTheAmountAndNeverShrinks(int start, int amount, int expected)
    {
        using var host = new HeadlessHost();
        var list = new GameObject("List").transform;
        var pool = new MiniPool<PoolProbe>();
        pool.Init(start, Row, list);
        var before = pool.ToList();

        pool.Init(amount);

        Assert.Equal(expected, pool.Count);
        // Growing must keep the earlier items, in order, at the front.
        Assert.Equal(before, pool.Take(start));
        Assert.Equal(expected, list.childCount);
        Assert.All(pool, item => Assert.Same(list, item.transform.parent));
        Assert.All(pool, item => Assert.Equal(Vector3.One, item.transform.localScale));
    }

    [Fact]
    public void TemplateWithoutTheItemComponentFailsNamingItAndLeavesNothing()
    {
        using var host = new HeadlessHost();
        var list = new GameObject("List").transform;
        var pool = new MiniPool<PoolProbe>();

        var e = Assert.Throws<InvalidOperationException>(() => pool.Init(1, new Template("BareRow", _ => { }), list));

        Assert.Contains("\"BareRow\"", e.Message);
        Assert.Contains(nameof(PoolProbe), e.Message);
        // The failed item must remain neither in the pool nor under the parent.
        Assert.Empty(pool);
        Assert.Equal(0, list.childCount);
    }
}
