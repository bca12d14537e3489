namespace Singoff.Game.Settings;

/// <summary>The lanes' colours. In "settings.json" each value is its name in lower case.</summary>
public enum NotePalette
{
    /// <summary>Rose, sky, sunflower and mint.</summary>
    Standard,

    /// <summary>Colours told apart with any common colour blindness: vermilion, blue, yellow and bluish green.</summary>
    Colorblind,
}
