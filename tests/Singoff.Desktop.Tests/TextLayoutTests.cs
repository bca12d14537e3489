/*
 * Checks how TextLayout breaks text into lines, shrinks it to a box and skips needless work. A
 * fake font with one fixed advance replaces real glyph metrics, so expected widths can be worked
 * out by hand. Each test calls Update on a fresh layout and then reads its lines, size, height and
 * overflow flag; the helpers turn line ranges back into strings and check them against the box.
 */
using Singoff.Desktop.Window;

namespace Singoff.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every glyph half a size wide: a line of n characters at size s is n*s/2 wide.</summary>
    sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    static readonly Monospace s_Mono = new();

    /// <summary>
    /// Lines are stored as start and length within the source text, so the same string passed to
    /// Update must be given here. Trailing spaces are trimmed, so a range may include the space it
    /// broke at.
    /// </summary>
    static string[] Lines(TextLayout layout, string text)
    {
        var result = new string[layout.lines.Count];
        for (int i = 0; i < result.Length; i++) result[i] = text.Substring(layout.lines[i].start, layout.lines[i].length).TrimEnd();
        return result;
    }

    /// <summary>
    /// Line widths are stored for size 1 and need scaling, while the height is already at the final
    /// size. The 0.02 absorbs float rounding.
    /// </summary>
    static void AssertFits(TextLayout layout, float w, float h)
    {
        foreach (var line in layout.lines) Assert.True(line.width * layout.size <= w + 0.02f, "a line is wider than its box");
        Assert.True(layout.height <= h + 0.02f, "the lines are taller than their box");
    }

    /// <summary>
    /// The box is 1000 high and best fit is off, so only the width can cause a wrap and the size
    /// must stay 40.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 200f, new[] { "one two", "three four" })] // 20 px per glyph: 10 glyphs a line
    [InlineData("one two three four", 1000f, new[] { "one two three four" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("abcdefghijklmnop", 200f, new[] { "abcdefghij", "klmnop" })] // a word wider than the box breaks inside
    [InlineData("a  b", 1000f, new[] { "a  b" })]
    public void WrapBreaksAtSpacesAndNewlines(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Update(text, width, 1000f, 40f, wrap: true, bestFit: false, minSize: 8f, s_Mono);
        Assert.Equal(expected, Lines(layout, text));
        Assert.Equal(40f, layout.size);
    }

    [Fact]
    public void LineWidthLeavesOutTrailingSpaces()
    {
        var layout = new TextLayout();
        layout.Update("ab   \ncd", 1000f, 1000f, 10f, wrap: false, bestFit: false, minSize: 8f, s_Mono);
        Assert.Equal(1f, layout.lines[0].width); // "ab" at size 1
    }

    /// <summary>
    /// An expected size of 0 marks a case with no size worked out by hand; it is checked by its
    /// properties instead.
    /// </summary>
    [Theory]
    [InlineData("Engine check", 120f, 100f, false, 20f)] // 12 glyphs * s/2 = 120 -> s = 20
    [InlineData("Engine check", 1000f, 30f, false, 30f)] // the height limits it
    [InlineData("Engine check", 1000f, 100f, false, 40f)] // fits at its own size
    [InlineData("one two three four five six", 200f, 120f, true, 0f)] // wrapped: searched, checked below
    public void BestFitShrinksUntilTheTextFitsItsBox(string text, float w, float h, bool wrap, float expected)
    {
        var layout = new TextLayout();
        layout.Update(text, w, h, 40f, wrap, bestFit: true, minSize: 8f, s_Mono);
        Assert.False(layout.overflows);
        AssertFits(layout, w, h);
        if (expected > 0) Assert.Equal(expected, layout.size, 3);
        else
        {
            Assert.True(layout.size < 40f);
            // A little larger would not fit.
            var bigger = new TextLayout();
            // With best fit off the size is taken as given, so an overflow at 5% more shows that
            // the search did not stop far too small.
            bigger.Update(text, w, h, layout.size * 1.05f, wrap, bestFit: false, minSize: 8f, s_Mono);
            Assert.True(bigger.overflows);
        }
    }

    [Fact]
    public void TextThatCannotFitAtTheSmallestSizeSaysSo()
    {
        var layout = new TextLayout();
        // 25 glyphs at the minimum size of 12 need 25 * 6 = 150, three times the box's width, so
        // the size stops at the minimum and the overflow is reported.
        layout.Update("far too long for this box", 50f, 10f, 40f, wrap: false, bestFit: true, minSize: 12f, s_Mono);
        Assert.Equal(12f, layout.size);
        Assert.True(layout.overflows);
    }

    [Fact]
    public void AnUnchangedTextIsNotLaidOutAgain()
    {
        var layout = new TextLayout();
        // Update returns whether it laid the text out. The calls share one layout and their order
        // matters, as each is compared with the one before: equal content returns false, while a
        // new text or a new width alone returns true.
        Assert.True(layout.Update("Clicks: 1", 300f, 60f, 30f, false, true, 8f, s_Mono));
        Assert.False(layout.Update("Clicks: " + 1, 300f, 60f, 30f, false, true, 8f, s_Mono)); // equal text, new string
        Assert.True(layout.Update("Clicks: 2", 300f, 60f, 30f, false, true, 8f, s_Mono));
        Assert.True(layout.Update("Clicks: 2", 200f, 60f, 30f, false, true, 8f, s_Mono));
    }
}
