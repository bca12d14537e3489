namespace Singoff.Game.Settings;

/// <summary>What paces the window's draws. In "settings.json" each value is its name in lower case.</summary>
public enum FrameLimiter
{
    /// <summary>One draw per refresh of the display.</summary>
    Vsync,

    /// <summary>Twice the display's refresh rate.</summary>
    Double,

    /// <summary>A draw after every update.</summary>
    Unlimited,
}
