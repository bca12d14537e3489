namespace Singoff.Game.Settings;

/// <summary>Which way the notes travel to their receptors. In "settings.json" each value is its name in lower case.</summary>
public enum ScrollDirection
{
    /// <summary>Receptors at the bottom of the stage, notes falling down to them.</summary>
    Down,

    /// <summary>Receptors at the top, notes rising up to them.</summary>
    Up,
}
