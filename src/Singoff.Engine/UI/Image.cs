namespace Singoff.Engine.UI;

/// <summary>How an image fills its box.</summary>
public enum ImageType
{
    /// <summary>The sprite is stretched over the box.</summary>
    Simple,

    /// <summary>Only <see cref="Image.fillAmount"/> of the box is drawn, from the <see cref="Image.fillOrigin"/> side.</summary>
    Filled,
}

/// <summary>Which side a filled image grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A UI image: a sprite (or a plain colour when there is none) drawn in the element's box.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillOrigin fillOrigin = FillOrigin.Left;

    /// <summary>0..1, used by <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount = 1f;

    /// <summary>Keeps the sprite's aspect inside the box.</summary>
    public bool preserveAspect;
}
