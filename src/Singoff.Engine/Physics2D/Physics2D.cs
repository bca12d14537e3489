using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// The trigger pass. Once per frame (before Update) it finds the overlapping pairs of colliders where at least one
/// is a trigger, and reports pairs that began (enter) or ended (exit) to the behaviours of both objects. A collider
/// that was moved away, disabled, deactivated or destroyed ends its contacts: the other side gets an exit.
/// Broad phase: colliders sorted by their left edge (ties in the order they joined), then each one paired only with
/// the colliders after it that reach it and of which one is a trigger. A trigger meets every collider in its reach;
/// a plain collider meets only the triggers there, found in a list of the triggers in sorted order, so a crowd of
/// plain colliders in one column (a long sustain's trail pieces) costs no pairs among themselves.
/// </summary>
public static class Physics2D
{
    struct Entry
    {
        public Collider2D collider;
        public Vector2 min, max;
        public int order;
    }

    // Made once: a sort given a comparer object would make a delegate of it at every call.
    static readonly Comparison<Entry> s_ByLeftEdge = (a, b) =>
    {
        int c = a.min.X.CompareTo(b.min.X);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };
    // Positions in the sorted entries of the triggers, ascending.
    static int[] s_Triggers = new int[16];

    static readonly List<Collider2D> s_Colliders = new(64);
    static Entry[] s_Entries = new Entry[64];
    static HashSet<long> s_Contacts = new();
    static HashSet<long> s_Previous = new();
    static readonly Dictionary<long, (Collider2D a, Collider2D b)> s_Pairs = new();
    static readonly List<long> s_Ended = new();
    static readonly List<Behaviour> s_Receivers = new();

    /// <summary>Number of colliders currently known to the pass.</summary>
    public static int colliderCount => s_Colliders.Count;

    /// <summary>Number of trigger contacts after the last pass.</summary>
    public static int contactCount => s_Contacts.Count;

    internal static void Add(Collider2D c)
    {
        if (c.m_Index >= 0) return;
        c.m_Index = s_Colliders.Count;
        s_Colliders.Add(c);
    }

    static void RemoveAt(int i)
    {
        var c = s_Colliders[i];
        int last = s_Colliders.Count - 1;
        if (i != last)
        {
            s_Colliders[i] = s_Colliders[last];
            s_Colliders[i].m_Index = i;
        }
        s_Colliders.RemoveAt(last);
        c.m_Index = -1;
    }

    static long Key(Collider2D a, Collider2D b)
    {
        int x = a.instanceId, y = b.instanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal static void Step()
    {
        // Gather the colliders that take part; drop the ones that left for good (not live).
        int n = 0;
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (c.m_Destroyed || !c.gameObject.m_Live) { RemoveAt(i--); continue; }
            if (!c.enabled) continue;
            if (n == s_Entries.Length) Array.Resize(ref s_Entries, n * 2);
            c.GetBounds(out s_Entries[n].min, out s_Entries[n].max);
            s_Entries[n].collider = c;
            s_Entries[n].order = n;
            n++;
        }
        s_Entries.AsSpan(0, n).Sort(s_ByLeftEdge);
        int triggers = 0;
        for (int i = 0; i < n; i++)
        {
            if (!s_Entries[i].collider.isTrigger) continue;
            if (triggers == s_Triggers.Length) Array.Resize(ref s_Triggers, triggers * 2);
            s_Triggers[triggers++] = i;
        }

        (s_Previous, s_Contacts) = (s_Contacts, s_Previous);
        s_Contacts.Clear();
        // The first trigger after entry i; the pairs are visited in the same order as a walk over every later entry.
        int nextTrigger = 0;
        for (int i = 0; i < n; i++)
        {
            while (nextTrigger < triggers && s_Triggers[nextTrigger] <= i) nextTrigger++;
            ref var a = ref s_Entries[i];
            if (a.collider.isTrigger)
            {
                for (int j = i + 1; j < n; j++)
                {
                    if (s_Entries[j].min.X > a.max.X) break;
                    Pair(ref a, ref s_Entries[j]);
                }
            }
            else
            {
                for (int t = nextTrigger; t < triggers; t++)
                {
                    ref var b = ref s_Entries[s_Triggers[t]];
                    if (b.min.X > a.max.X) break;
                    Pair(ref a, ref b);
                }
            }
        }
        for (int i = 0; i < n; i++) s_Entries[i].collider = null!;

        s_Ended.Clear();
        foreach (var key in s_Previous)
            if (!s_Contacts.Contains(key)) s_Ended.Add(key);
        foreach (var key in s_Ended)
        {
            if (!s_Pairs.Remove(key, out var pair)) continue;
            Notify(pair.a, pair.b, false);
        }
    }

    // Two colliders whose x ranges meet, at least one a trigger.
    static void Pair(ref Entry a, ref Entry b)
    {
        if (b.min.Y > a.max.Y || a.min.Y > b.max.Y) return;
        if (a.collider.gameObject == b.collider.gameObject) return;
        long key = Key(a.collider, b.collider);
        s_Contacts.Add(key);
        if (!s_Previous.Contains(key))
        {
            s_Pairs[key] = (a.collider, b.collider);
            Notify(a.collider, b.collider, true);
        }
    }

    static void Notify(Collider2D a, Collider2D b, bool enter)
    {
        Deliver(a, b, enter);
        Deliver(b, a, enter);
    }

    /// <summary>Calls the trigger callback on every enabled behaviour of <paramref name="self"/>'s live object.</summary>
    static void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        if (self.m_Destroyed) return;
        var go = self.gameObject;
        if (!go.m_Live) return;
        s_Receivers.Clear();
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.m_EnableCalled && !b.m_Destroyed) s_Receivers.Add(b);
        for (int i = 0; i < s_Receivers.Count; i++) s_Receivers[i].SafeTrigger(other, enter);
        s_Receivers.Clear();
    }

    /// <summary>Whether two colliders are in contact after the last pass.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => s_Contacts.Contains(Key(a, b));

    internal static void ResetState()
    {
        foreach (var c in s_Colliders) c.m_Index = -1;
        s_Colliders.Clear();
        s_Contacts.Clear();
        s_Previous.Clear();
        s_Pairs.Clear();
        Array.Clear(s_Entries);
    }
}
