/*
 * Trims a polygon or a segment to the rectangle from 0,0 to w,h, keeping no state between calls.
 * Polygon sends its points through four ClipEdge passes, each working on what the last one left.
 * Segment instead narrows one range t0..t1 along the line through four Clip tests and stops at the
 * first that fails.
 */
using System.Numerics;

namespace Singoff.Game.Art;

/// <summary>Cuts polygons (Sutherland-Hodgman) and segments (Liang-Barsky) at a canvas's edges.</summary>
internal static class PenClip
{
    /// <summary>The part of <paramref name="pts"/> on a canvas of <paramref name="w"/> by <paramref name="h"/>; convex stays convex.</summary>
    public static Vector2[] Polygon(Vector2[] pts, float w, float h)
    {
        bool inside = true;
        foreach (var v in pts)
            if (v.X < 0f || v.Y < 0f || v.X > w || v.Y > h) { inside = false; break; }
        // The caller's own array comes back here, not a copy.
        if (inside) return pts;
        var list = new List<Vector2>(pts);
        list = ClipEdge(list, v => v.X, 0f, true);
        list = ClipEdge(list, v => v.X, w, false);
        list = ClipEdge(list, v => v.Y, 0f, true);
        list = ClipEdge(list, v => v.Y, h, false);
        return list.ToArray();
    }

    static List<Vector2> ClipEdge(List<Vector2> pts, Func<Vector2, float> axis, float limit, bool keepAbove)
    {
        var result = new List<Vector2>(pts.Count + 4);
        for (int i = 0; i < pts.Count; i++)
        {
            var cur = pts[i];
            var prev = pts[(i + pts.Count - 1) % pts.Count];
            bool curIn = keepAbove ? axis(cur) >= limit : axis(cur) <= limit;
            bool prevIn = keepAbove ? axis(prev) >= limit : axis(prev) <= limit;
            if (curIn != prevIn)
            {
                // The ends lie on opposite sides of the limit, so the divisor is not zero: from
                // -10 to 30 with limit 0, t is 0.25.
                float t = (limit - axis(prev)) / (axis(cur) - axis(prev));
                result.Add(Vector2.Lerp(prev, cur, t));
            }
            if (curIn) result.Add(cur);
        }
        return result;
    }

    /// <summary>Trims a segment to the canvas; false when none of it is on it.</summary>
    public static bool Segment(ref Vector2 a, ref Vector2 b, float w, float h)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X, ref t0, ref t1) || !Clip(d.X, w - a.X, ref t0, ref t1) || !Clip(-d.Y, a.Y, ref t0, ref t1) || !Clip(d.Y, h - a.Y, ref t0, ref t1))
            return false;
        // Both new ends are measured from the old a, which the next line overwrites.
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float t = q / p;
        // A negative p means the line is entering, so t0 may rise; otherwise it is leaving and t1
        // may fall.
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
