/*
 * Checks which characters VectorFont has glyphs for, whether drawn strokes stay in the box that
 * Measure predicts, and whether DrawCentered puts the middle of the ink on the given point. The
 * drawing tests render into a VectorDrawing and read the shapes back through Extent, which adds
 * stroke thickness, so they test visible ink and not just stroke paths.
 */
using Singoff.Engine;
using Singoff.Game.Art;

namespace Singoff.Game.Tests.Art;

public class MatchLetteringTests
{
    const string Advertised = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 !?.:-+/'\"%()*=<>#";

    [Fact]
    public void EveryAdvertisedCharacterHasAGlyphAndLowerCaseReadsAsUpper()
    {
        foreach (char c in Advertised) Assert.True(VectorFont.Has(c), "no glyph for '" + c + "'");
        Assert.True(VectorFont.Has('q'));
        Assert.False(VectorFont.Has('~'));
        Assert.Equal(VectorFont.Measure("Go", 40f, 6f), VectorFont.Measure("GO", 40f, 6f));
    }

    /// <summary>
    /// The last case holds '~', which has no glyph, so Draw and Measure must also agree on a
    /// character the font lacks.
    /// </summary>
    [Theory]
    [InlineData("PERFECT", 0f)]
    [InlineData("WEEK 7: 98%", 0f)]
    [InlineData("GO!", 0.2f)]
    [InlineData("Q~Z", 0f)]
    public void TextStaysInsideTheBoxItMeasures(string text, float slant)
    {
        const float x = 40f, y = 30f, height = 50f, stroke = 8f;
        var d = new VectorDrawing(1200, 200);
        VectorFont.Draw(d, text, x, y, height, stroke, Color.white, slant: slant);
        float width = VectorFont.Measure(text, height, stroke);
        Assert.NotEmpty(d.shapes);
        foreach (var s in d.shapes)
        {
            var (x0, y0, x1, y1) = Extent(s);
            // The slant widens the limit by slant * height: 0.2 * 50 allows 10 more units for the
            // third case. The extra 1 on each side is tolerance.
            Assert.InRange(x0, x - 1f, x + width + slant * height + 1f);
            Assert.InRange(x1, x - 1f, x + width + slant * height + 1f);
            Assert.InRange(y0, y - 1f, y + height + stroke + 1f);
            Assert.InRange(y1, y - 1f, y + height + stroke + 1f);
        }
    }

    [Fact]
    public void CentredTextIsCentred()
    {
        var d = new VectorDrawing(400, 200);
        VectorFont.DrawCentered(d, "HOHO", 200f, 100f, 60f, 10f, Color.white);
        float left = d.shapes.Min(s => Extent(s).x0);
        float right = d.shapes.Max(s => Extent(s).x1);
        float top = d.shapes.Min(s => Extent(s).y0);
        float bottom = d.shapes.Max(s => Extent(s).y1);
        // Precision 0 rounds both sides to whole units, so a middle of 200.4 still passes.
        Assert.Equal(200f, (left + right) * 0.5f, 0);
        Assert.Equal(100f, (top + bottom) * 0.5f, 0);
    }

    /// <summary>A stroke's reach: circles by their radius, lines by half their thickness round their ends.</summary>
    static (float x0, float y0, float x1, float y1) Extent(Shape s)
    {
        if (s.kind == ShapeKind.Circle) return (s.x - s.w, s.y - s.h, s.x + s.w, s.y + s.h);
        float half = s.radius * 0.5f;
        return (s.points!.Min(p => p.X) - half, s.points!.Min(p => p.Y) - half, s.points!.Max(p => p.X) + half, s.points!.Max(p => p.Y) + half);
    }
}
