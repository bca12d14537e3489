using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// Shapes the skin needs that a <see cref="VectorDrawing"/> has no primitive for: thick strokes along polylines and
/// arcs (as quads, since the host fans a polygon from its mean), stars, and points turned about a centre.
/// </summary>
internal static class SkinPen
{
    /// <summary>Points along an arc (degrees, y down: 0 is right, 90 is down), ends included.</summary>
    public static void Arc(List<Vector2> into, Vector2 centre, float radius, float fromDegrees, float toDegrees, float degreesPerStep = 9f)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / degreesPerStep));
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * (MathF.PI / 180f);
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>
    /// A stroke of <paramref name="thickness"/> along the points: one quad per segment with mitred joints, round caps
    /// on an open stroke. Meant for opaque colours (the quads only touch, but caps overlap the ends).
    /// </summary>
    public static void Stroke(VectorDrawing d, IReadOnlyList<Vector2> path, bool closed, float thickness, Color color)
    {
        var points = Distinct(path, closed);
        int n = points.Count;
        float half = thickness * 0.5f;
        if (n == 1)
        {
            d.Circle(points[0].X, points[0].Y, half, color);
            return;
        }
        var offsets = new Vector2[n];
        for (int i = 0; i < n; i++) offsets[i] = Miter(points, i, closed) * half;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Vector2 a = points[i], b = points[j];
            d.Polygon(color, a + offsets[i], b + offsets[j], b - offsets[j], a - offsets[i]);
        }
        if (closed) return;
        d.Circle(points[0].X, points[0].Y, half, color);
        d.Circle(points[n - 1].X, points[n - 1].Y, half, color);
    }

    /// <summary>The path without repeated points (an arc joined to a line repeats the joint), a loop without its closing point.</summary>
    static List<Vector2> Distinct(IReadOnlyList<Vector2> path, bool closed)
    {
        var r = new List<Vector2>(path.Count);
        for (int i = 0; i < path.Count; i++)
            if (r.Count == 0 || Vector2.DistanceSquared(r[^1], path[i]) > 1e-4f) r.Add(path[i]);
        if (closed && r.Count > 2 && Vector2.DistanceSquared(r[0], r[^1]) <= 1e-4f) r.RemoveAt(r.Count - 1);
        return r;
    }

    /// <summary>The offset of one side of the stroke at point <paramref name="i"/>, for a half width of 1.</summary>
    static Vector2 Miter(IReadOnlyList<Vector2> p, int i, bool closed)
    {
        int n = p.Count;
        Vector2? before = i > 0 ? p[i] - p[i - 1] : closed ? p[0] - p[n - 1] : null;
        Vector2? after = i < n - 1 ? p[i + 1] - p[i] : closed ? p[0] - p[n - 1] : null;
        var na = Normal(after ?? before!.Value);
        var nb = Normal(before ?? after!.Value);
        var m = na + nb;
        if (m.LengthSquared() < 1e-6f) return na;
        m = Vector2.Normalize(m);
        // Sharp turns would make long spikes: the stroke is split at corners instead, this only keeps a slip in check.
        float cos = Math.Max(Vector2.Dot(m, na), 0.5f);
        return m / cos;
    }

    static Vector2 Normal(Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return Vector2.UnitY;
        dir = Vector2.Normalize(dir);
        return new Vector2(-dir.Y, dir.X);
    }

    /// <summary>The outline of a star with <paramref name="tips"/> points, the first one straight up.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int tips = 5)
    {
        var p = new Vector2[tips * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    /// <summary>A four-pointed sparkle: long tips up, down and sideways, thin waist.</summary>
    public static Vector2[] Sparkle(Vector2 centre, float radius) => Star(centre, radius, radius * 0.28f, 4);

    /// <summary>The points turned by <paramref name="degrees"/> about <paramref name="pivot"/> and moved by <paramref name="shift"/>.</summary>
    public static Vector2[] Turn(IReadOnlyList<Vector2> points, Vector2 pivot, float degrees, Vector2 shift)
    {
        float a = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var result = new Vector2[points.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var v = points[i] - pivot;
            result[i] = pivot + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos) + shift;
        }
        return result;
    }
}
