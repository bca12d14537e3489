namespace Singoff.Engine.UI;

/// <summary>A drawable UI element: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    RectTransform? m_Rect;

    public Color color = Color.white;

    /// <summary>Whether this element catches pointer clicks (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    /// <summary>The element's box (added with the element if the object had none).</summary>
    public RectTransform rectTransform => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour the element is drawn with: its own, tinted by a selectable's state if one drives it.</summary>
    public Color drawColor => color * tint;

    /// <summary>Multiplied in by a selectable for hover, pressed and disabled looks.</summary>
    public Color tint = Color.white;

    protected override void Awake() => _ = rectTransform;
}
