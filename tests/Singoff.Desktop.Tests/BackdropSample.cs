using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Art;
using Color = Singoff.Engine.Color;

namespace Singoff.Desktop.Tests;

/// <summary>
/// What a stage backdrop paints at a canvas point, worked out from its shapes in drawing order (each over the ones
/// before it, by its alpha) without the window's smoothing: enough to tell one week's backdrop from another's in a
/// screenshot, where the match draws it over the whole view at one canvas pixel to a screen pixel.
/// </summary>
internal static class BackdropSample
{
    /// <summary>The colour of <see cref="StageArt.Stage"/>(<paramref name="week"/>) at each of <paramref name="points"/>, as 0xRRGGBB.</summary>
    public static int[] Colours(int week, IReadOnlyList<(int x, int y)> points)
    {
        var shapes = StageArt.Stage(week).drawing!.shapes;
        var colours = new int[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = new Vector2(points[i].x + 0.5f, points[i].y + 0.5f);
            float r = 0, g = 0, b = 0;
            foreach (var s in shapes)
            {
                if (!Contains(s, p)) continue;
                float a = s.color.a;
                r += (s.color.r - r) * a;
                g += (s.color.g - g) * a;
                b += (s.color.b - b) * a;
            }
            colours[i] = ((int)MathF.Round(r * 255) << 16) | ((int)MathF.Round(g * 255) << 8) | (int)MathF.Round(b * 255);
        }
        return colours;
    }

    static bool Contains(Shape s, Vector2 p)
    {
        switch (s.kind)
        {
            case ShapeKind.Rect:
            case ShapeKind.RoundedRect:
                return p.X >= s.x && p.X < s.x + s.w && p.Y >= s.y && p.Y < s.y + s.h;
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
            {
                float dx = (p.X - s.x) / s.w, dy = (p.Y - s.y) / s.h;
                return dx * dx + dy * dy <= 1f;
            }
            case ShapeKind.Ring:
                return MathF.Abs(Vector2.Distance(p, new Vector2(s.x, s.y)) - s.w) <= s.radius * 0.5f;
            case ShapeKind.Line:
                return SegmentDistance(p, s.points![0], s.points[1]) <= s.radius * 0.5f;
            default:
                return InFan(s.points!, p);
        }
    }

    // The window fills a polygon as a fan of triangles from the mean of its points.
    static bool InFan(Vector2[] points, Vector2 p)
    {
        var centre = Vector2.Zero;
        foreach (var q in points) centre += q;
        centre /= points.Length;
        for (int i = 0; i < points.Length; i++)
            if (InTriangle(p, centre, points[i], points[(i + 1) % points.Length])) return true;
        return false;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
