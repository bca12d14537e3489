using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Tests.Art;

/// <summary>Cheap checks on drawn sprites that catch layout slips before anyone looks at them.</summary>
internal static class MatchDrawingChecks
{
    const float Slack = 0.5f;

    /// <summary>Every shape lies on the canvas; a line's two ends do (its thickness may spill where it was cut at an edge).</summary>
    public static void AssertOnCanvas(Sprite sprite)
    {
        var d = Assert.IsType<VectorDrawing>(sprite.drawing);
        for (int i = 0; i < d.shapes.Count; i++)
        {
            var (x0, y0, x1, y1) = Extent(d.shapes[i]);
            bool inside = x0 >= -Slack && y0 >= -Slack && x1 <= d.width + Slack && y1 <= d.height + Slack;
            Assert.True(inside, sprite.name + ": shapes[" + i + "] (" + d.shapes[i].kind + ") reaches " + x0 + ".." + x1 + " x " + y0 + ".." + y1
                + ", off its " + d.width + "x" + d.height + " canvas");
        }
    }

    /// <summary>
    /// Every polygon is star-shaped around the mean of its points, which is how the window host fills it (a fan from
    /// that mean); anything else paints outside its outline.
    /// </summary>
    public static void AssertPolygonsFanCleanly(Sprite sprite)
    {
        var d = sprite.drawing!;
        for (int i = 0; i < d.shapes.Count; i++)
        {
            var s = d.shapes[i];
            if (s.kind != ShapeKind.Polygon) continue;
            var p = s.points!;
            Assert.True(p.Length >= 3, sprite.name + ": shapes[" + i + "] is a polygon of " + p.Length + " points");
            var mean = Vector2.Zero;
            foreach (var v in p) mean += v;
            mean /= p.Length;
            int left = 0, right = 0;
            for (int k = 0; k < p.Length; k++)
            {
                var a = p[k] - mean;
                var b = p[(k + 1) % p.Length] - mean;
                float cross = a.X * b.Y - a.Y * b.X;
                if (cross > 0.5f) left++;
                else if (cross < -0.5f) right++;
            }
            Assert.True(left == 0 || right == 0, sprite.name + ": shapes[" + i + "] turns both ways around its mean (" + left + " and " + right + " edges)");
        }
    }

    public static void AssertShapeCount(Sprite sprite, int most)
    {
        int n = sprite.drawing!.shapes.Count;
        Assert.True(n > 0 && n <= most, sprite.name + " has " + n + " shapes (1 to " + most + " expected)");
    }

    static (float, float, float, float) Extent(Shape s)
    {
        switch (s.kind)
        {
            case ShapeKind.Rect:
            case ShapeKind.RoundedRect:
                return (s.x, s.y, s.x + s.w, s.y + s.h);
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                return (s.x - s.w, s.y - s.h, s.x + s.w, s.y + s.h);
            case ShapeKind.Ring:
                float e = s.radius * 0.5f;
                return (s.x - s.w - e, s.y - s.h - e, s.x + s.w + e, s.y + s.h + e);
            default:
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in s.points!)
                {
                    x0 = MathF.Min(x0, p.X);
                    y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X);
                    y1 = MathF.Max(y1, p.Y);
                }
                return (x0, y0, x1, y1);
        }
    }
}
