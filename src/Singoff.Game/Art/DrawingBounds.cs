using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>How far the shapes of a drawing reach, for fitting a figure into a picture.</summary>
internal static class DrawingBounds
{
    /// <summary>(min x, min y, max x, max y) over every shape; a line counts its thickness across it.</summary>
    public static Vector4 Of(VectorDrawing d)
    {
        var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var s in d.shapes) b = Union(b, Of(s));
        return b;
    }

    public static Vector4 Of(Shape s)
    {
        switch (s.kind)
        {
            case ShapeKind.Rect:
            case ShapeKind.RoundedRect:
                return new Vector4(s.x, s.y, s.x + s.w, s.y + s.h);
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                return new Vector4(s.x - s.w, s.y - s.h, s.x + s.w, s.y + s.h);
            case ShapeKind.Ring:
                float e = s.radius * 0.5f;
                return new Vector4(s.x - s.w - e, s.y - s.h - e, s.x + s.w + e, s.y + s.h + e);
            case ShapeKind.Line:
                // A line is a quad with flat ends: its corners are the ends moved across it by half the thickness.
                var a = s.points![0];
                var d = s.points[1] - a;
                var across = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) * (s.radius * 0.5f) : Vector2.Zero;
                return Union(Union(Point(a + across), Point(a - across)), Union(Point(s.points[1] + across), Point(s.points[1] - across)));
            default:
                var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                foreach (var p in s.points ?? Array.Empty<Vector2>()) b = Union(b, Point(p));
                return b;
        }
    }

    static Vector4 Point(Vector2 p) => new(p.X, p.Y, p.X, p.Y);

    static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));
}
