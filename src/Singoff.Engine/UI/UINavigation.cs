using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// Where the keyboard focus goes: by arrow, to the nearest reachable selectable in that direction (rect centres; the
/// distance off the direction's line counts double, so the most aligned wins); by Tab, to the next in reading order
/// (top to bottom, then left to right), wrapping around.
/// </summary>
internal static class UINavigation
{
    struct Candidate
    {
        public Selectable selectable;
        public Vector2 centre;
    }

    static readonly List<Candidate> s_Candidates = new(64);

    /// <summary>The first reachable selectable in reading order, or null.</summary>
    internal static Selectable? First()
    {
        Gather(null);
        var first = s_Candidates.Count > 0 ? s_Candidates[0].selectable : null;
        s_Candidates.Clear();
        return first;
    }

    /// <summary>The next (or previous) reachable selectable in reading order after <paramref name="from"/>, wrapping.</summary>
    internal static Selectable? Step(Selectable from, bool backwards)
    {
        Gather(from);
        int n = s_Candidates.Count, at = -1;
        for (int i = 0; i < n; i++)
            if (s_Candidates[i].selectable == from) { at = i; break; }
        Selectable? next = null;
        if (n > 0)
        {
            int i = at < 0 ? (backwards ? n - 1 : 0) : (at + (backwards ? n - 1 : 1)) % n;
            next = s_Candidates[i].selectable;
        }
        s_Candidates.Clear();
        return next;
    }

    /// <summary>The reachable selectable best placed in direction (<paramref name="dx"/>, <paramref name="dy"/>), y down, or null.</summary>
    internal static Selectable? InDirection(Selectable from, int dx, int dy)
    {
        Gather(from);
        var origin = from.rectTransform.rect.center;
        var dir = new Vector2(dx, dy);
        Selectable? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < s_Candidates.Count; i++)
        {
            var c = s_Candidates[i];
            if (c.selectable == from) continue;
            var d = c.centre - origin;
            float along = Vector2.Dot(d, dir);
            if (along < 0.5f) continue;
            float off = MathF.Abs(dx != 0 ? d.Y : d.X);
            float cost = along + 2f * off;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c.selectable;
            }
        }
        s_Candidates.Clear();
        return best;
    }

    /// <summary>Fills the candidates with every reachable selectable (plus <paramref name="include"/>), in reading order.</summary>
    static void Gather(Selectable? include)
    {
        s_Candidates.Clear();
        var all = Selectable.all;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s != include && !EventSystem.CanTarget(s)) continue;
            var c = new Candidate { selectable = s, centre = s.rectTransform.rect.center };
            int at = s_Candidates.Count;
            while (at > 0 && ReadsAfter(s_Candidates[at - 1].centre, c.centre)) at--;
            s_Candidates.Insert(at, c);
        }
    }

    // Centres on the same whole pixel row read as one row, so sub-pixel layout noise does not reorder it.
    static bool ReadsAfter(Vector2 a, Vector2 b)
    {
        float rowA = MathF.Round(a.Y), rowB = MathF.Round(b.Y);
        if (rowA != rowB) return rowA > rowB;
        return a.X > b.X;
    }
}
