/*
 * Checks that a PrefabManager fills the match pools from its templates, spawns and takes back
 * objects by name, and looks up bosses. A test first creates a HeadlessHost, then builds the
 * manager through Make or MakeObject, whose template sets the manager's fields. The results are
 * read from the manager and from the static SimplePool it fills, and PoolProbe.source tells which
 * template built an object.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because the pools
/// and the manager's Instance are static.
/// </summary>
[Collection("World")]
public class PrefabManagerTests
{
    static PrefabManager Make(IEnumerable<Template?> templates, params BossData[] bosses) =>
        MakeObject(templates, bosses).GetComponent<PrefabManager>()!;

    /// <summary>
    /// The fields are set inside the build callback, so they are in place when start-up reads them;
    /// the pools are already full when Instantiate returns, with no frame run.
    /// </summary>
    static GameObject MakeObject(IEnumerable<Template?> templates, params BossData[] bosses) =>
        EngineObject.Instantiate(new Template("PrefabManager", go =>
        {
            var pm = go.AddComponent<PrefabManager>();
            pm.m_IngameObjectPrefabs = templates.ToArray();
            pm.m_BossDatas.AddRange(bosses);
        }));

    /// <summary>
    /// The query is lazy and would make new templates on a second pass; the ToArray in MakeObject
    /// settles on one set.
    /// </summary>
    static IEnumerable<Template?> MatchTemplates(string? except = null) =>
        MatchPools.table.Where(p => p.name != except).Select(p => PoolProbe.Make(p.name));

    [Fact]
    public void StartUpFillsTheElevenPoolsWith132Objects()
    {
        using var host = new HeadlessHost();
        // The null entry has to be skipped, and the second "Hit" carries its own source so that
        // the last check can tell that the first one wins.
        var templates = MatchTemplates().Prepend(null).Append(PoolProbe.Make("Hit", "second Hit")).ToList();

        var pm = Make(templates);

        Assert.Same(pm, PrefabManager.Instance);
        Assert.Equal("DontDestroyOnLoad", pm.gameObject.scene.name);
        Assert.All(MatchPools.table, p => Assert.Equal(p.count, SimplePool.GetPoolingObjectCount(p.name)));
        // The check above follows the table's own counts; the fixed total also catches a change to
        // the table.
        Assert.Equal(132, MatchPools.table.Sum(p => SimplePool.GetPoolingObjectCount(p.name)));
        Assert.Equal("Hit", pm.SpawnPool("Hit")!.GetComponent<PoolProbe>()!.source);
    }

    [Fact]
    public void SecondManagerIsDestroyedWithoutRefillingThePools()
    {
        using var host = new HeadlessHost();
        var first = Make(MatchTemplates());

        var second = MakeObject(MatchTemplates());

        Assert.True(second.isDestroyed);
        Assert.Same(first, PrefabManager.Instance);
        Assert.Equal(20, SimplePool.GetPoolingObjectCount("Hit"));
    }

    [Fact]
    public void MissingTemplateIsReportedAndTheOtherPoolsAreStillMade()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Attached before the manager is made, because the error is logged during its start-up.
        Debug.LineLogged += (line, isError) => { if (isError) errors.Add(line); };

        var pm = Make(MatchTemplates(except: "BeatUp"));

        Assert.Contains("\"BeatUp\"", Assert.Single(errors));
        Assert.False(pm.HasPool("BeatUp"));
        Assert.Null(pm.SpawnPool("BeatUp"));
        Assert.All(MatchPools.table.Where(p => p.name != "BeatUp"), p => Assert.Equal(p.count, SimplePool.GetPoolingObjectCount(p.name)));
    }

    [Fact]
    public void SpawnPoolMakesAMissingPoolFromItsTemplateOrReturnsNone()
    {
        using var host = new HeadlessHost();
        var pm = Make(MatchTemplates().Append(PoolProbe.Make("Confetti")));

        var made = pm.SpawnPool("Confetti", new Vector3(3, 4, 0));
        var none = pm.SpawnPool("Nothing");

        Assert.Equal("Confetti (1)", made!.name);
        Assert.Equal(new Vector3(3, 4, 0), made.transform.position);
        // The new pool held one object and that one was handed out, so none waits until
        // DespawnPool brings it back.
        Assert.Equal(0, SimplePool.GetPoolingObjectCount("Confetti"));
        Assert.Null(none);
        Assert.False(pm.HasPool("Nothing"));

        pm.DespawnPool(made);
        Assert.Equal(1, SimplePool.GetPoolingObjectCount("Confetti"));
    }

    /// <summary>
    /// The bosses are stored as "Dad" and "mom", so case differs on either side; "Dads" rules out a
    /// match on the beginning of a name.
    /// </summary>
    [Theory]
    [InlineData("dad", "Daddy")]
    [InlineData("DAD", "Daddy")]
    [InlineData("Mom", "Mommy")]
    [InlineData("Dads", null)]
    public void BossLookupIgnoresLetterCase(string asked, string? expectedRealName)
    {
        using var host = new HeadlessHost();
        var avatar = Sprite.FromFile("dad-avatar", "dad.png", 10, 10);
        var pm = Make(MatchTemplates(),
            new BossData { name = "Dad", realName = "Daddy", bossAvatar = avatar },
            new BossData { name = "mom", realName = "Mommy" });

        Assert.Equal(expectedRealName, pm.GetBossData(asked)?.realName);
        Assert.Equal(expectedRealName == "Daddy" ? avatar : null, pm.GetBossAvatar(asked));
    }

    [Fact]
    public void BossPrefabComesFromTheCharactersFolder()
    {
        using var host = new HeadlessHost();
        var pm = Make(MatchTemplates());
        var character = PoolProbe.Make("Dad");
        // Registered under the folder path but looked up by the bare name, and after start-up, so
        // the lookup happens at the call.
        Resources.RegisterTemplate("Characters/Dad", character);

        Assert.Same(character, pm.GetBossPrefab("Dad"));
        Assert.Null(pm.GetBossPrefab("Nobody"));
    }
}
