namespace Singoff.Desktop.Window;

/// <summary>
/// What one draw put on the screen, counted by the drawers as they go: textured and plain quads (world sprites, UI
/// images and rectangles) with the target pixels they cover, and text lines with their glyphs (an outlined text counts
/// each of its passes, as each is drawn).
/// </summary>
internal sealed class DrawCounts
{
    public int quads;

    /// <summary>Window pixels the quads cover, overlaps counted each time.</summary>
    public double quadPixels;

    public int textLines;

    public int glyphs;

    /// <summary>The glyphs' sizes added up, in window pixels.</summary>
    public double glyphPixelSizes;

    /// <summary>Managed bytes the draw allocated (it should allocate none).</summary>
    public long allocatedBytes;

    public void Clear()
    {
        quads = 0;
        quadPixels = 0;
        textLines = 0;
        glyphs = 0;
        glyphPixelSizes = 0;
        allocatedBytes = 0;
    }
}
