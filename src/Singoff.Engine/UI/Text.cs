namespace Singoff.Engine.UI;

/// <summary>Where text sits in its box.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A UI text. The backend draws it inside the element's box; with <see cref="bestFit"/> (on by default) the size
/// shrinks until the text fits, so text never overflows its box. <see cref="wrap"/> breaks long lines at spaces.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Size in canvas pixels.</summary>
    public float fontSize = 28f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap;

    public bool bestFit = true;

    /// <summary>Smallest size best fit may shrink to.</summary>
    public float minFontSize = 8f;

    public bool bold;

    /// <summary>An outline colour drawn behind the glyphs, or clear for none.</summary>
    public Color outline = Color.clear;

    public Text()
    {
        raycastTarget = false;
    }
}
