namespace Singoff.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its rectangle is the whole logical screen. Canvases with a higher
/// <see cref="sortingOrder"/> draw on top and receive the pointer first; inside a canvas, later children draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => RenderRegistry.AddCanvas(this);

    protected override void OnDisable() => RenderRegistry.RemoveCanvas(this);
}
