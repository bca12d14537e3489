using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// A 2D collider. Trigger contacts between two colliders (at least one a trigger) are reported once per frame by the
/// trigger pass to the behaviours of both objects.
/// </summary>
public abstract class Collider2D : Component
{
    internal int m_Index = -1;

    /// <summary>Whether this collider is a trigger zone.</summary>
    public bool isTrigger;

    /// <summary>Whether the collider takes part in contacts (a disabled collider leaves every zone).</summary>
    public bool enabled = true;

    /// <summary>Offset of the shape's centre from the object's position, in local units.</summary>
    public Vector2 offset;

    /// <summary>World-space axis-aligned bounds (rotation is not taken into account).</summary>
    public abstract void GetBounds(out Vector2 min, out Vector2 max);

    internal bool Participates => enabled && !m_Destroyed && gameObject.m_Live;

    internal override void OnLiveChanged(bool live)
    {
        if (live) Physics2D.Add(this);
    }

    internal override void OnRemoved() { }
}
