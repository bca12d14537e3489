using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>
/// The registry of in-game templates and opponent records, and the façade through which the game takes and returns
/// pooled objects. Guarded singleton: a later copy destroys its own object in Awake; the first survives scene loads,
/// registers <see cref="m_IngameObjectPrefabs"/> and fills the match's pools (<see cref="MatchPools"/>).
/// </summary>
public sealed class PrefabManager : Behaviour
{
    static PrefabManager? m_Instance;

    static PrefabManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    /// <summary>The in-game templates, set in the scene before Awake. Null slots are skipped; the first of a name wins.</summary>
    public Template?[] m_IngameObjectPrefabs = Array.Empty<Template?>();

    /// <summary>The opponents' presentation records, set in the scene.</summary>
    public List<BossData> m_BossDatas = new();

    readonly Dictionary<string, Template> m_IngameObjectPrefabDic = new(StringComparer.Ordinal);

    /// <summary>The live registry, or null before it wakes.</summary>
    public static PrefabManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
        InitPrefab();
    }

    /// <summary>
    /// Registers the templates and creates the match's pools in table order. A pool whose template is missing (or
    /// whose copies fail to build) is logged as an error and skipped; <see cref="SpawnPool(string)"/> makes it on
    /// first use if the template turns up. The other pools are still made.
    /// </summary>
    public void InitPrefab()
    {
        foreach (var template in m_IngameObjectPrefabs)
            if (template != null) m_IngameObjectPrefabDic.TryAdd(template.name, template);

        foreach (var (poolName, count) in MatchPools.table)
        {
            var prefab = GetPrefabByName(poolName);
            if (prefab == null)
            {
                Debug.LogError("PrefabManager.InitPrefab (" + logName + "): no template named \"" + poolName +
                    "\" in m_IngameObjectPrefabs; pool \"" + poolName + "\" is not made");
                continue;
            }
            try
            {
                CreatePool(poolName, prefab, count);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "PrefabManager.InitPrefab (" + logName + "): pool \"" + poolName + "\" failed");
            }
        }
    }

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public Template? GetPrefabByName(string name) => m_IngameObjectPrefabDic.TryGetValue(name, out var t) ? t : null;

    public void CreatePool(string name, Template? prefab, int amount) => SimplePool.Preload(prefab, amount, name);

    public bool HasPool(string name) => SimplePool.IsHasPool(name);

    public void ClearPools() => SimplePool.Release();

    public void ReleasePools(string name) => SimplePool.Release(name);

    /// <summary>An active pooled object at the origin; null when there is neither a pool nor a template of that name.</summary>
    public GameObject? SpawnPool(string name) => SpawnPool(name, Vector3.Zero);

    /// <summary>An active pooled object at <paramref name="pos"/>, making its pool with one object on first use; null when there is no template of that name.</summary>
    public GameObject? SpawnPool(string name, Vector3 pos)
    {
        if (!SimplePool.IsHasPool(name))
        {
            var template = GetPrefabByName(name);
            if (template == null) return null;
            SimplePool.Preload(template, 1, name);
        }
        return SimplePool.Spawn(name, pos, 0f);
    }

    /// <summary>Returns a pooled object; never destroy one yourself.</summary>
    public void DespawnPool(GameObject? go) => SimplePool.Despawn(go);

    /// <summary>The first record whose name equals <paramref name="bossName"/> once both are lower-cased, or null.</summary>
    public BossData? GetBossData(string? bossName)
    {
        if (bossName == null) return null;
        string wanted = bossName.ToLowerInvariant();
        foreach (var data in m_BossDatas)
            if (data?.name != null && data.name.ToLowerInvariant() == wanted) return data;
        return null;
    }

    public Sprite? GetBossAvatar(string? bossName) => GetBossData(bossName)?.bossAvatar;

    /// <summary>The opponent's character template at "Characters/" + <paramref name="prefabName"/>; not cached, the caller copies it.</summary>
    public Template? GetBossPrefab(string prefabName) => Resources.LoadTemplate("Characters/" + prefabName);
}
