using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.Services;

namespace Singoff.Soak;

/// <summary>
/// How many scene objects the world may hold: the scene's own count, taken once at the idle menu (the pools already
/// filled), plus the objects the pools have made since (each pool's high-water mark times the objects in one of its
/// copies), plus the opponent of the current match and the soak's own script player. Anything over that is an
/// object the game made and never gave back.
/// </summary>
public sealed class ObjectBudget
{
    readonly int m_SceneOwn;
    readonly (string name, int madeAtStart, int size)[] m_Pools;

    ObjectBudget(int sceneOwn, (string, int, int)[] pools)
    {
        m_SceneOwn = sceneOwn;
        m_Pools = pools;
    }

    // Objects per root name at the menu, to name what a count over the bound added.
    Dictionary<string, int> m_Census = new(StringComparer.Ordinal);

    /// <summary>The scene's own count at the idle menu.</summary>
    public int sceneOwn => m_SceneOwn;

    /// <summary>Takes the scene's own count now, with the copies the pools hold parked.</summary>
    /// <exception cref="InvalidOperationException">A pool of the match is missing or holds no copy to measure.</exception>
    public static ObjectBudget TakeAtMenu()
    {
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        var root = GameObject.Find("PoolingRoot")
            ?? throw new InvalidOperationException("no PoolingRoot in the world: the pools were not filled");
        var tr = root.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var copy = tr.GetChild(i).gameObject;
            var pool = copy.GetComponent<SimplePool.PoolMember>()?.myPool;
            if (pool != null) sizes.TryAdd(pool.prefab.name, CountTree(copy));
        }
        var pools = new (string, int, int)[MatchPools.table.Count];
        for (int i = 0; i < pools.Length; i++)
        {
            string name = MatchPools.table[i].name;
            if (!sizes.TryGetValue(name, out int size))
                throw new InvalidOperationException("pool \"" + name + "\" has no parked copy at the menu");
            pools[i] = (name, SimplePool.GetMadeCount(name), size);
        }
        return new ObjectBudget(SceneManager.CountObjects(), pools) { m_Census = Census() };
    }

    /// <summary>Objects in the world by the name of their root object (children included), every loaded scene.</summary>
    public static Dictionary<string, int> Census()
    {
        var census = new Dictionary<string, int>(StringComparer.Ordinal);
        var roots = new List<GameObject>();
        foreach (var scene in AllScenes())
        {
            roots.Clear();
            scene.GetRootGameObjects(roots);
            foreach (var root in roots) census[root.name] = census.GetValueOrDefault(root.name) + CountTree(root);
        }
        return census;
    }

    /// <summary>What the world holds now beyond the menu's census: "name +n" for each root name that grew.</summary>
    public string GrowthSinceMenu()
    {
        var parts = new List<string>();
        foreach (var (name, n) in Census())
        {
            int before = m_Census.GetValueOrDefault(name);
            if (n > before) parts.Add(name + " +" + (n - before));
        }
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    // The engine names no list of scenes: the ones the game loads, and the scene of the objects kept across loads.
    static IEnumerable<Scene> AllScenes()
    {
        var seen = new List<Scene>();
        Scene?[] candidates =
        [
            SceneManager.GetActiveScene(),
            SceneManager.GetSceneByName(StartupScene.Name),
            SceneManager.GetSceneByName(MainScene.Name),
            SongGenerate.Instance?.gameObject.scene,
        ];
        foreach (var s in candidates)
            if (s != null && !seen.Contains(s)) seen.Add(s);
        return seen;
    }

    /// <summary>Objects the pools have made since the menu count, in all pools.</summary>
    public int PoolGrowth()
    {
        int n = 0;
        for (int i = 0; i < m_Pools.Length; i++) n += SimplePool.GetMadeCount(m_Pools[i].name) - m_Pools[i].madeAtStart;
        return n;
    }

    /// <summary>The pools' made counts, added up.</summary>
    public int PoolsMade()
    {
        int n = 0;
        for (int i = 0; i < m_Pools.Length; i++) n += SimplePool.GetMadeCount(m_Pools[i].name);
        return n;
    }

    /// <summary>Pooled objects handed out and not given back (made, less those parked).</summary>
    public int PooledOut()
    {
        int n = 0;
        for (int i = 0; i < m_Pools.Length; i++)
            n += SimplePool.GetMadeCount(m_Pools[i].name) - SimplePool.GetPoolingObjectCount(m_Pools[i].name);
        return n;
    }

    /// <summary>The most objects the world may hold now, <paramref name="own"/> being the soak's own objects in it.</summary>
    public int Bound(int own)
    {
        int n = m_SceneOwn + own + OpponentObjects();
        for (int i = 0; i < m_Pools.Length; i++)
        {
            var (name, madeAtStart, size) = m_Pools[i];
            n += (SimplePool.GetMadeCount(name) - madeAtStart) * size;
        }
        return n;
    }

    // The opponent is made from its template at each match and replaces the last one; the partners belong to the scene.
    static int OpponentObjects()
    {
        var driver = SongGenerate.Instance;
        var opponent = driver?.m_Player2;
        if (driver == null || !EngineObject.IsAlive(opponent) || opponent == driver.m_Honey || opponent == driver.m_Honey_Velquin) return 0;
        var tr = opponent!.transform;
        while (tr.parent != null) tr = tr.parent;
        return CountTree(tr.gameObject);
    }

    static int CountTree(GameObject go)
    {
        int n = 1;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) n += CountTree(tr.GetChild(i).gameObject);
        return n;
    }
}
