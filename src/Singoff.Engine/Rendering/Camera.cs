using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// The 2D world camera: its object's position is the centre of the view, and <see cref="orthographicSize"/> is half the
/// view's height in world units. The view's width follows the logical screen's aspect.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The camera drawn by the host (the first camera made live, until it leaves).</summary>
    public static Camera? main => RenderRegistry.mainCamera;

    public float orthographicSize = 5f;

    public Color backgroundColor = Color.black;

    /// <summary>Pixels of the logical screen per world unit.</summary>
    public float pixelsPerUnit => RenderRegistry.logicalHeight / (2f * orthographicSize);

    /// <summary>Turns a world point into logical screen pixels (origin top left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector2(RenderRegistry.logicalWidth * 0.5f + (world.X - c.X) * ppu, RenderRegistry.logicalHeight * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Turns logical screen pixels into a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - RenderRegistry.logicalWidth * 0.5f) / ppu, c.Y - (screen.Y - RenderRegistry.logicalHeight * 0.5f) / ppu, 0f);
    }

    protected override void OnEnable() => RenderRegistry.AddCamera(this);

    protected override void OnDisable() => RenderRegistry.RemoveCamera(this);
}
