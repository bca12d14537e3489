namespace Singoff.Engine.UI;

/// <summary>
/// Marks a box that clips its children: the renderer draws them only inside <see cref="rect"/>, and the pointer reaches
/// them only there. The box itself is not drawn by the mask (add an <see cref="Image"/> for a background).
/// </summary>
public sealed class RectMask : Behaviour
{
    RectTransform? m_Rect;

    /// <summary>The clipping box (added if the object had none).</summary>
    public RectTransform rectTransform => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The clipping rectangle in canvas pixels.</summary>
    public Rect rect => rectTransform.rect;

    protected override void Awake() => _ = rectTransform;
}
