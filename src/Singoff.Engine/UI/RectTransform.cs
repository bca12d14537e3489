using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle, in canvas pixels with the origin at the top left and y down.
/// <see cref="anchorMin"/> and <see cref="anchorMax"/> (0..1 of the parent) give the anchor box; <see cref="sizeDelta"/>
/// is added to its size and <see cref="anchoredPosition"/> moves the <see cref="pivot"/> from the anchor box's
/// matching point. Anchors at one point make a fixed-size box; anchors (0,0)-(1,1) with a zero size stretch to the parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Extra scale applied to this box and its children (about the pivot).</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>The box in canvas pixels, after the parents' layout and scales.</summary>
    public Rect rect
    {
        get
        {
            var parent = ParentRect();
            if (parent == null) return new Rect(0, 0, RenderRegistry.logicalWidth, RenderRegistry.logicalHeight);
            var p = parent.rect;
            float ax0 = p.x + p.width * anchorMin.X, ay0 = p.y + p.height * anchorMin.Y;
            float ax1 = p.x + p.width * anchorMax.X, ay1 = p.y + p.height * anchorMax.Y;
            var s = parent.worldScale;
            float w = (ax1 - ax0) + sizeDelta.X * s.X * scale.X;
            float h = (ay1 - ay0) + sizeDelta.Y * s.Y * scale.Y;
            float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * s.X;
            float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * s.Y;
            return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
    }

    /// <summary>Product of the scales up to the canvas.</summary>
    public Vector2 worldScale
    {
        get
        {
            var parent = ParentRect();
            return parent == null ? scale : parent.worldScale * scale;
        }
    }

    RectTransform? ParentRect()
    {
        if (GetComponent<Canvas>() != null) return null;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Stretches the box over its parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size box anchored at one point of the parent (0..1), with the pivot at the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public bool Contains(Vector2 point) => rect.Contains(point);
}
