namespace Singoff.Engine;

/// <summary>Screen sleep settings: values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window's size in pixels and the screen sleep timeout.</summary>
public static class Screen
{
    /// <summary>Window width in pixels (the logical width when headless).</summary>
    public static int width { get; internal set; } = 1280;

    /// <summary>Window height in pixels (the logical height when headless).</summary>
    public static int height { get; internal set; } = 720;

    /// <summary>
    /// The screen sleep timeout. The value is recorded; when it is <see cref="SleepTimeout.NeverSleep"/>, the desktop
    /// host keeps the display on while a song plays (not while it is paused), where the system lets it.
    /// </summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Whether the window covers the screen (set by the host).</summary>
    public static bool fullScreen { get; set; }

    public static void SetSize(int w, int h)
    {
        width = w;
        height = h;
    }

    internal static void ResetState()
    {
        width = 1280;
        height = 720;
        sleepTimeout = SleepTimeout.SystemSetting;
        fullScreen = false;
    }
}
