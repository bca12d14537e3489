namespace Singoff.Desktop.Window;

/// <summary>How far a glyph moves the pen, for a font drawn at size 1 (letter spacing included).</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}
