/*
 * Checks the static SimplePool: preloading, spawning by name or from a template, returning,
 * clamping and releasing. Pools are known by name, parked objects sit inactive under
 * "PoolingRoot", and a number in the object's name tells which one of its pool it is. The tests
 * use those numbers to tell a reused object from a new one, and PoolProbe.source to tell which
 * template built it. The pools and scenes are static state, so a test starts with its own
 * HeadlessHost and the class shares the "World" collection.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Services;

[Collection("World")]
public class SimplePoolTests
{
    [Fact]
    public void ThirteenSpawnsReuseTheTwelvePreloadedAndNameTheNewOneThirteen()
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("BeatLeft"), 12, "BeatLeft");
        // Counted after the preload, so the twelve objects and their root are already in the
        // baseline.
        int objectsAfterPreload = SceneManager.CountObjects();

        var spawned = new List<GameObject>();
        for (int i = 0; i < 13; i++) spawned.Add(SimplePool.Spawn("BeatLeft", new Vector3(i, 2, 0), 90f));

        // Thirteen spawns add one object: twelve came from the pool and the thirteenth was built
        // when it ran dry.
        Assert.Equal(objectsAfterPreload + 1, SceneManager.CountObjects());
        // Compared as sets, because the order of handing out is not the point here.
        var expected = Enumerable.Range(1, 13).Select(n => "BeatLeft (" + n + ")").ToHashSet();
        Assert.Equal(expected, spawned.Select(o => o.name).ToHashSet());
        Assert.All(spawned, o => Assert.True(o.activeSelf));
        Assert.Equal(new Vector3(12, 2, 0), spawned[12].transform.position);
        Assert.Equal(90f, spawned[12].transform.angle);
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("BeatLeft"));

        foreach (var o in spawned) SimplePool.Despawn(o);

        // The pool keeps the object it grew by, so it holds 13 and not the 12 it was preloaded
        // with.
        Assert.Equal(13, SimplePool.GetPoolingObjectCount("BeatLeft"));
        Assert.All(spawned, o => Assert.False(o.activeSelf));
        Assert.All(spawned, o => Assert.Equal("PoolingRoot", o.transform.parent!.gameObject.name));
    }

    [Fact]
    public void PreloadGivesBackInTakenOrderSoTheLastMadeIsOnTop()
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("Hit"), 3, "Hit");

        // Returned in the order 1, 2, 3, the objects form a stack with number 3 on top, and Spawn
        // takes from the top.
        Assert.Equal("Hit (3)", SimplePool.Spawn("Hit", Vector3.Zero, 0f).name);
    }

    /// <summary>
    /// The quantity is a target and not an addition: 3 then 5 gives 5 and not 8, while a smaller
    /// quantity or 0 takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(4, 0, 4)]
    public void PreloadOfAnExistingPoolKeepsTheLargerCount(int existing, int qty, int expected)
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("Note"), existing, "Note");

        // Another template under the same pool name: the pool keeps its first one, which the
        // source check below would show.
        SimplePool.Preload(PoolProbe.Make("Other", "other"), qty, "Note");

        Assert.Equal(expected, SimplePool.GetPoolingObjectCount("Note"));
        Assert.Equal("Note", SimplePool.Spawn("Note", Vector3.Zero, 0f).GetComponent<PoolProbe>()!.source);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NamesAreNeverReusedAndANewPoolAfterReleaseStartsAtOne(bool releaseAll)
    {
        using var host = new HeadlessHost();
        var template = PoolProbe.Make("PlayerLine");
        SimplePool.Preload(template, 2, "PlayerLine");
        // Both parked objects go, yet the next is number 3: the numbering counts objects made, not
        // objects left.
        SimplePool.ClampPools("PlayerLine", 0);
        Assert.Equal("PlayerLine (3)", SimplePool.Spawn("PlayerLine", Vector3.Zero, 0f).name);

        if (releaseAll) SimplePool.Release();
        else SimplePool.Release("PlayerLine");
        Assert.False(SimplePool.IsHasPool("PlayerLine"));

        // Spawned from the template because the name no longer has a pool; the new pool counts
        // from 1 again.
        Assert.Equal("PlayerLine (1)", SimplePool.Spawn(template, Vector3.Zero, 0f).name);
    }

    [Fact]
    public void SpawningAfterTheRootWentWithItsSceneMakesFreshObjects()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", _ => { });
        SimplePool.Preload(PoolProbe.Make("EnemyBeat"), 3, "EnemyBeat");
        var oldRoot = GameObject.Find("PoolingRoot")!;

        // Loading in Single mode unloads the scene that holds the root, and the three parked
        // objects go with it.
        SceneManager.LoadScene("Next", LoadSceneMode.Single);
        Assert.True(oldRoot.isDestroyed);

        var fresh = SimplePool.Spawn("EnemyBeat", Vector3.Zero, 0f);
        // The pool itself outlives its objects: it passes over the destroyed ones, builds from its
        // template and goes on counting after 3.
        Assert.Equal("EnemyBeat (4)", fresh.name);
        Assert.False(fresh.isDestroyed);

        // Parking needs a live parent, so by now a new root has to have replaced the destroyed
        // one.
        SimplePool.Despawn(fresh);
        var newRoot = fresh.transform.parent!.gameObject;
        Assert.Equal("PoolingRoot", newRoot.name);
        Assert.NotSame(oldRoot, newRoot);
        Assert.False(newRoot.isDestroyed);
    }

    [Fact]
    public void SpawnFromATemplateMakesItsPoolWithOneObject()
    {
        using var host = new HeadlessHost();

        var obj = SimplePool.Spawn(PoolProbe.Make("BeatUp"), new Vector3(1, 1, 0), 0f);

        Assert.True(SimplePool.IsHasPool("BeatUp"));
        Assert.Equal("BeatUp (1)", obj.name);
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("BeatUp"));
    }

    [Fact]
    public void SpawnByUnknownNameFailsNamingThePool()
    {
        using var host = new HeadlessHost();

        // A bare name brings no template to build from, so this overload throws where the template
        // overload makes a pool.
        var e = Assert.Throws<KeyNotFoundException>(() => SimplePool.Spawn("BeatSideways", Vector3.Zero, 0f));

        Assert.Contains("\"BeatSideways\"", e.Message);
    }

    [Fact]
    public void ReturningAnObjectThatCameFromNoPoolDestroysIt()
    {
        using var host = new HeadlessHost();
        var stray = new GameObject("Stray");

        SimplePool.Despawn(stray);
        // Gives a deferred destroy a frame to take effect before the check.
        host.Frame();

        Assert.True(stray.isDestroyed);
    }

    [Fact]
    public void ReturningAnObjectTwiceLeavesItOnceInItsPool()
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("BeatDown"), 1, "BeatDown");
        var obj = SimplePool.Spawn("BeatDown", Vector3.Zero, 0f);

        SimplePool.Despawn(obj);
        SimplePool.Despawn(obj);

        Assert.Equal(1, SimplePool.GetPoolingObjectCount("BeatDown"));
        // Had the second return stored the object again, both spawns would hand out the same one;
        // instead the second has to build number 2.
        Assert.Same(obj, SimplePool.Spawn("BeatDown", Vector3.Zero, 0f));
        Assert.Equal("BeatDown (2)", SimplePool.Spawn("BeatDown", Vector3.Zero, 0f).name);
    }

    [Fact]
    public void ClampDestroysOnlyTheInactiveSurplus()
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("BeatRight"), 13, "BeatRight");
        var active = SimplePool.Spawn("BeatRight", Vector3.Zero, 0f);
        var parked = GameObject.Find("PoolingRoot")!.transform;
        // Lists the twelve parked objects before the clamp; the filter leaves out the spawned one
        // should it still sit under the root.
        var inactive = Enumerable.Range(0, parked.childCount).Select(i => parked.GetChild(i).gameObject).Where(g => g != active).ToList();

        SimplePool.ClampPools("BeatRight", 5);
        host.Frame();

        Assert.Equal(5, SimplePool.GetPoolingObjectCount("BeatRight"));
        // Twelve parked less the five kept makes seven destroyed; the active object does not count
        // towards the limit.
        Assert.Equal(7, inactive.Count(g => g.isDestroyed));
        Assert.False(active.isDestroyed);
        // Asking about an unknown pool gives 0 and does not create it.
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("NoSuchPool"));
        Assert.False(SimplePool.IsHasPool("NoSuchPool"));
    }

    [Fact]
    public void ReleasedPoolTakesBackObjectsStillHandedOut()
    {
        using var host = new HeadlessHost();
        SimplePool.Preload(PoolProbe.Make("Hit"), 2, "Hit");
        var out1 = SimplePool.Spawn("Hit", Vector3.Zero, 0f);

        SimplePool.Release("Hit");
        SimplePool.Despawn(out1);
        host.Frame();

        // Unlike a stray object, one whose pool was released while it was out is switched off and
        // kept, though the name has no pool any more.
        Assert.False(out1.isDestroyed);
        Assert.False(out1.activeSelf);
        Assert.False(SimplePool.IsHasPool("Hit"));
    }
}
