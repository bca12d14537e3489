using System.Numerics;

namespace Singoff.Engine;

/// <summary>An axis-aligned box collider; its size scales with the object's world scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 size = Vector2.One;

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var t = transform;
        var scale = t.lossyScale;
        var centre = t.TransformPoint(new Vector3(offset, 0f));
        var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f;
        var c = new Vector2(centre.X, centre.Y);
        min = c - half;
        max = c + half;
    }
}
