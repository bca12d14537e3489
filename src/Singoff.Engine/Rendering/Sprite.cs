using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// An image to draw: either an image file from the content folder or a <see cref="VectorDrawing"/>. Its size in world
/// units is its pixel size divided by <see cref="pixelsPerUnit"/>; <see cref="pivot"/> (0..1, origin bottom left) is the
/// point that sits on the object's position.
/// </summary>
public sealed class Sprite
{
    Sprite(string name, int width, int height, string? file, VectorDrawing? drawing)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.file = file;
        this.drawing = drawing;
    }

    public string name { get; }

    /// <summary>Size in pixels.</summary>
    public int width { get; }

    public int height { get; }

    /// <summary>Full path of the image file, or null for a drawn sprite.</summary>
    public string? file { get; }

    public VectorDrawing? drawing { get; }

    public float pixelsPerUnit { get; init; } = 100f;

    public Vector2 pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>Slot the backend keeps its texture in; engine code leaves it alone.</summary>
    public object? backendHandle { get; set; }

    public static Sprite FromDrawing(string name, VectorDrawing drawing, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, drawing.width, drawing.height, null, drawing) { pixelsPerUnit = pixelsPerUnit, pivot = pivot ?? new Vector2(0.5f, 0.5f) };

    /// <summary>A sprite from an image file whose pixel size is known (read from the file's header by the content loader).</summary>
    public static Sprite FromFile(string name, string file, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, width, height, file, null) { pixelsPerUnit = pixelsPerUnit, pivot = pivot ?? new Vector2(0.5f, 0.5f) };

    public override string ToString() => "Sprite " + name;
}
