using System.Numerics;

namespace Singoff.Desktop.Window;

/// <summary>
/// Where the logical canvas sits in the window: scaled uniformly to the largest size that fits, centred, with bars on
/// the two sides (or above and below) that it does not fill.
/// </summary>
internal readonly struct Letterbox
{
    public readonly float scale;

    /// <summary>The canvas's top left corner in window pixels.</summary>
    public readonly int x, y;

    /// <summary>The canvas's size in window pixels.</summary>
    public readonly int width, height;

    Letterbox(float scale, int x, int y, int width, int height)
    {
        this.scale = scale;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>False for a window with no area (minimised on some desktops).</summary>
    public bool isDrawable => width > 0 && height > 0;

    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || logicalWidth <= 0 || logicalHeight <= 0) return new Letterbox(1f, 0, 0, 0, 0);
        float scale = MathF.Min(windowWidth / (float)logicalWidth, windowHeight / (float)logicalHeight);
        int w = Math.Clamp((int)MathF.Round(logicalWidth * scale, MidpointRounding.AwayFromZero), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(logicalHeight * scale, MidpointRounding.AwayFromZero), 1, windowHeight);
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point in canvas pixels; points over the bars land outside the canvas, as they should.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - x) / scale, (window.Y - y) / scale);
}
