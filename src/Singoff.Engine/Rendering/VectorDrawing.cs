using System.Numerics;

namespace Singoff.Engine;

/// <summary>The kinds of shape a <see cref="VectorDrawing"/> holds.</summary>
public enum ShapeKind
{
    Rect,
    RoundedRect,
    Circle,
    Ellipse,
    Polygon,
    Line,
    Ring,
}

/// <summary>One filled (or stroked, for lines and rings) shape in sprite pixels, origin at the top left.</summary>
public sealed class Shape
{
    public ShapeKind kind;
    public Color color = Color.white;

    /// <summary>Rect: x, y, width, height. Circle/Ellipse/Ring: centre x, y, radius x, radius y.</summary>
    public float x, y, w, h;

    /// <summary>Corner radius (rounded rect), line thickness (line, ring).</summary>
    public float radius;

    /// <summary>Polygon points (convex or star-shaped around their mean), or the two ends of a line.</summary>
    public Vector2[]? points;
}

/// <summary>
/// A sprite drawn by code: a list of shapes on a canvas of <see cref="width"/> by <see cref="height"/> pixels.
/// The backend rasterises it once and caches the result.
/// </summary>
public sealed class VectorDrawing
{
    public VectorDrawing(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a drawing needs a positive size");
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    public List<Shape> shapes { get; } = new();

    public VectorDrawing Rect(float x, float y, float w, float h, Color c) => Add(new Shape { kind = ShapeKind.Rect, x = x, y = y, w = w, h = h, color = c });

    public VectorDrawing RoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        Add(new Shape { kind = ShapeKind.RoundedRect, x = x, y = y, w = w, h = h, radius = radius, color = c });

    public VectorDrawing Circle(float cx, float cy, float r, Color c) => Add(new Shape { kind = ShapeKind.Circle, x = cx, y = cy, w = r, h = r, color = c });

    public VectorDrawing Ellipse(float cx, float cy, float rx, float ry, Color c) => Add(new Shape { kind = ShapeKind.Ellipse, x = cx, y = cy, w = rx, h = ry, color = c });

    public VectorDrawing Ring(float cx, float cy, float r, float thickness, Color c) =>
        Add(new Shape { kind = ShapeKind.Ring, x = cx, y = cy, w = r, h = r, radius = thickness, color = c });

    public VectorDrawing Polygon(Color c, params Vector2[] points) => Add(new Shape { kind = ShapeKind.Polygon, points = points, color = c });

    public VectorDrawing Line(Vector2 from, Vector2 to, float thickness, Color c) =>
        Add(new Shape { kind = ShapeKind.Line, points = new[] { from, to }, radius = thickness, color = c });

    VectorDrawing Add(Shape s)
    {
        shapes.Add(s);
        return this;
    }
}
