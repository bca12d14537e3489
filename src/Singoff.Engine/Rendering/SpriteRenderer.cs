namespace Singoff.Engine;

/// <summary>
/// Draws a sprite at its object's world position, rotation and scale. Renderers with a higher
/// <see cref="sortingOrder"/> are drawn on top; equal orders draw in creation order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    internal int m_Index = -1;

    public Sprite? sprite;

    /// <summary>Tint and opacity multiplied into the sprite.</summary>
    public Color color = Color.white;

    public int sortingOrder;

    public bool flipX;

    public bool flipY;

    /// <summary>Whether it draws.</summary>
    public bool enabled = true;

    /// <summary>True when it should be drawn this frame.</summary>
    public bool isVisible => enabled && sprite != null && color.a > 0f && !m_Destroyed && gameObject.m_Live;

    internal override void OnLiveChanged(bool live)
    {
        if (live) RenderRegistry.Add(this);
        else RenderRegistry.Remove(this);
    }

    internal override void OnRemoved() => RenderRegistry.Remove(this);
}
