namespace Singoff.Game.Settings;

/// <summary>How the window fills the display. In "settings.json" each value is its name in lower case.</summary>
public enum WindowMode
{
    /// <summary>A window of its own size, with a frame.</summary>
    Windowed,

    /// <summary>A frameless window the size of the display.</summary>
    Borderless,

    /// <summary>Fullscreen at the display's own size.</summary>
    Fullscreen,
}
