using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>
/// Named pools of ready-made inactive copies of a template. Taking from an empty pool makes a new copy named
/// "Template (n)"; giving back deactivates the object and parks it under "PoolingRoot". That root is an ordinary
/// object of the scene it was made in: when a scene change destroys it, the parked objects go with it, their stale
/// entries are skipped, and the root is made again on need. Rotations are angles in degrees about z, as the
/// engine's transforms hold them. Main thread only.
/// </summary>
public static class SimplePool
{
    const string k_RootName = "PoolingRoot";

    static readonly Dictionary<string, Pool> pools = new(StringComparer.Ordinal);
    static Transform? m_sRoot;

    static SimplePool()
    {
        World.AddResetHook(() =>
        {
            pools.Clear();
            m_sRoot = null;
        });
    }

    /// <summary>The parking root, made (again) when missing.</summary>
    static Transform Root
    {
        get
        {
            if (!EngineObject.IsAlive(m_sRoot)) m_sRoot = new GameObject(k_RootName).transform;
            return m_sRoot!;
        }
    }

    /// <summary>
    /// Makes sure pool <paramref name="name"/> exists and holds at least <paramref name="qty"/> inactive objects.
    /// An existing pool keeps its template. Without a template, the pool must already exist.
    /// </summary>
    public static void Preload(Template? prefab, int qty, string name)
    {
        if (prefab != null && !pools.ContainsKey(name)) pools.Add(name, new Pool(prefab, qty));
        if (qty <= 0) return;
        if (!pools.ContainsKey(name))
            throw new ArgumentNullException(nameof(prefab), "SimplePool.Preload: no pool named \"" + name + "\" and no template to make it");
        // Taken all first, then given back in the same order: the last taken ends on top.
        var taken = new GameObject[qty];
        var root = Root;
        for (int i = 0; i < qty; i++)
        {
            taken[i] = Spawn(name, Vector3.Zero, 0f);
            taken[i].transform.SetParent(root, true);
        }
        for (int i = 0; i < qty; i++) Despawn(taken[i]);
    }

    /// <summary>An active object from pool <paramref name="name"/>, placed at <paramref name="position"/>, turned by <paramref name="angle"/> degrees.</summary>
    /// <exception cref="KeyNotFoundException">No pool has that name.</exception>
    public static GameObject Spawn(string name, Vector3 position, float angle)
    {
        if (!pools.TryGetValue(name, out var pool))
            throw new KeyNotFoundException("SimplePool.Spawn: no pool named \"" + name + "\" (preload it or spawn from its template)");
        return pool.Spawn(position, angle);
    }

    /// <summary>The same, from the pool named after <paramref name="pb"/>, made with one object when missing.</summary>
    public static GameObject Spawn(Template pb, Vector3 position, float angle)
    {
        if (!pools.ContainsKey(pb.name)) Preload(pb, 1, pb.name);
        return Spawn(pb.name, position, angle);
    }

    /// <summary>
    /// Returns <paramref name="obj"/> to its pool. An object that came from no pool is destroyed; one already back
    /// in its pool stays there once; a destroyed one is ignored.
    /// </summary>
    public static void Despawn(GameObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var member = obj!.GetComponent<PoolMember>();
        if (member?.myPool == null)
        {
            EngineObject.Destroy(obj);
            return;
        }
        member.myPool.Despawn(member);
    }

    public static bool IsHasPool(string name) => pools.ContainsKey(name);

    /// <summary>Inactive objects of pool <paramref name="name"/>; 0 when there is no such pool.</summary>
    public static int GetPoolingObjectCount(string name) => pools.TryGetValue(name, out var pool) ? pool.Count : 0;

    /// <summary>
    /// Objects pool <paramref name="name"/> has made since it was created: its high-water mark, since a pool makes one
    /// only when it has none left to hand out (so never fewer than the most it had out at once); 0 when there is no
    /// such pool. Clamped or released objects still count.
    /// </summary>
    public static int GetMadeCount(string name) => pools.TryGetValue(name, out var pool) ? pool.nextId - 1 : 0;

    /// <summary>Destroys the inactive objects of pool <paramref name="name"/> beyond <paramref name="amount"/>.</summary>
    public static void ClampPools(string name, int amount)
    {
        if (pools.TryGetValue(name, out var pool)) pool.Clamp(amount);
    }

    /// <summary>Destroys the inactive objects of every pool and forgets all pools. Objects handed out are left alone.</summary>
    public static void Release()
    {
        foreach (var pool in pools.Values) pool.Release();
        pools.Clear();
    }

    /// <summary>The same for pool <paramref name="name"/> only.</summary>
    public static void Release(string name)
    {
        if (!pools.Remove(name, out var pool)) return;
        pool.Release();
    }

    /// <summary>One pool: the template it copies and its inactive objects, last returned on top.</summary>
    public sealed class Pool
    {
        /// <summary>Number in the name of the next copy; starts at 1 and only grows.</summary>
        public int nextId = 1;

        public readonly Stack<GameObject> inactive;

        public readonly Template prefab;

        public Pool(Template prefab, int initialQty)
        {
            this.prefab = prefab;
            inactive = new Stack<GameObject>(Math.Max(initialQty, 0));
        }

        /// <summary>Inactive objects held, including any destroyed since they were parked.</summary>
        public int Count => inactive.Count;

        /// <summary>Pops a live object (or makes a copy when none is left), places it and activates it.</summary>
        public GameObject Spawn(Vector3 position, float angle)
        {
            GameObject? obj = null;
            while (inactive.Count > 0)
            {
                var top = inactive.Pop();
                if (EngineObject.IsAlive(top))
                {
                    obj = top;
                    break;
                }
            }
            if (obj == null)
            {
                obj = EngineObject.Instantiate(prefab, position, angle);
                obj.name = prefab.name + " (" + nextId + ")";
                nextId++;
                obj.AddComponent<PoolMember>().myPool = this;
            }
            else if (obj.GetComponent<PoolMember>() is { } member) member.parked = false;
            obj.transform.position = position;
            obj.transform.angle = angle;
            obj.SetActive(true);
            return obj;
        }

        /// <summary>Deactivates <paramref name="member"/>'s object, parks it once, under the root, keeping its world position.</summary>
        public void Despawn(PoolMember member)
        {
            var obj = member.gameObject;
            obj.SetActive(false);
            // The mark, not a search of the stack, guards against a double return: a pool of a long trail's pieces is large.
            if (!member.parked) inactive.Push(obj);
            member.parked = true;
            obj.transform.SetParent(Root, true);
        }

        /// <summary>Destroys inactive objects from the top until at most <paramref name="amount"/> remain.</summary>
        public void Clamp(int amount)
        {
            while (inactive.Count > amount && inactive.Count > 0) EngineObject.Destroy(inactive.Pop());
        }

        /// <summary>Destroys every inactive object. Handed-out objects keep their membership and can still come back.</summary>
        public void Release()
        {
            while (inactive.Count > 0) EngineObject.Destroy(inactive.Pop());
        }
    }

    /// <summary>Added to every object a pool makes, so the object can be returned without naming its pool.</summary>
    public sealed class PoolMember : Behaviour
    {
        public Pool? myPool;

        /// <summary>Whether the object lies in its pool's stack of inactive objects.</summary>
        internal bool parked;
    }
}
