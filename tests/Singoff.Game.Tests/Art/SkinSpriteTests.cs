/*
 * Checks the sprites that SkinArt and LogoArt draw: size, bounds, names, reuse and side colours.
 * The canvas test runs once per sprite name, fetches the sprite through Named and measures its
 * shapes with Bounds; the logo test uses the same Bounds to see how much of the canvas is filled.
 * Other tests ask for sizes or colours directly, and several compare instances, since repeated
 * requests must share one sprite.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Art;

/// <summary>The skin's drawn sprites: present, sized as asked, drawn inside their canvas, made once.</summary>
public class SkinSpriteTests
{
    /// <summary>
    /// Passes names instead of sprites, so each sprite is a separate test case that can be read in
    /// the results.
    /// </summary>
    public static TheoryData<string> SkinNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SkinArt.Sprites()) data.Add(s.name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice.
    /// </summary>
    static Sprite Named(string name) => SkinArt.Sprites().Single(s => s.name == name);

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void EverySkinSpriteIsADrawingThatStaysInsideItsCanvas(string name)
    {
        var sprite = Named(name);
        var d = sprite.drawing;
        Assert.NotNull(d);
        Assert.Equal((d!.width, d.height), (sprite.width, sprite.height));
        Assert.InRange(sprite.width, 32, 1024);
        Assert.InRange(sprite.height, 32, 1024);
        Assert.True(d.shapes.Count >= 3, name + ": only " + d.shapes.Count + " shapes");
        for (int i = 0; i < d.shapes.Count; i++)
        {
            var (min, max) = Bounds(d.shapes[i]);
            const float slack = 1f;
            Assert.True(min.X >= -slack && min.Y >= -slack && max.X <= d.width + slack && max.Y <= d.height + slack,
                name + ": shapes[" + i + "] (" + d.shapes[i].kind + ") reaches " + min + " to " + max + " outside " + d.width + "x" + d.height);
            Assert.True(d.shapes[i].color.a > 0f, name + ": shapes[" + i + "] is invisible");
        }
    }

    /// <summary>What a shape covers; lines and rings by half their thickness past their path.</summary>
    static (Vector2 min, Vector2 max) Bounds(Shape s)
    {
        switch (s.kind)
        {
            case ShapeKind.Rect:
            case ShapeKind.RoundedRect:
                return (new Vector2(s.x, s.y), new Vector2(s.x + s.w, s.y + s.h));
            case ShapeKind.Ring:
            {
                // For a ring, w and h reach to the middle of the band and radius holds its
                // thickness, so half of it lies outside the path.
                float half = s.radius * 0.5f;
                return (new Vector2(s.x - s.w - half, s.y - s.h - half), new Vector2(s.x + s.w + half, s.y + s.h + half));
            }
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                // Here x and y are the centre and w and h the half sizes, unlike the corner and
                // full size of a rectangle: x 50 with w 10 covers 40 to 60.
                return (new Vector2(s.x - s.w, s.y - s.h), new Vector2(s.x + s.w, s.y + s.h));
            default:
            {
                // A line's points run along its middle, so it needs padding; a polygon's points
                // already are its outline.
                var pad = new Vector2(s.kind == ShapeKind.Line ? s.radius * 0.5f : 0f);
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in s.points!)
                {
                    min = Vector2.Min(min, p - pad);
                    max = Vector2.Max(max, p + pad);
                }
                return (min, max);
            }
        }
    }

    [Fact]
    public void SkinSpritesHaveDistinctNamesAndAreMadeOnce()
    {
        var first = SkinArt.Sprites();
        var again = SkinArt.Sprites();
        Assert.Equal(first.Count, first.Select(s => s.name).Distinct().Count());
        Assert.Equal(first, again);
        Assert.Same(SkinArt.Panel(300, 120), SkinArt.Panel(300, 120));
        Assert.Same(SkinArt.ButtonLooks(), SkinArt.ButtonLooks());
        Assert.Same(LogoArt.Title(), SkinArt.Logo());
    }

    [Theory]
    [InlineData(300, 120)]
    [InlineData(1200, 640)]
    [InlineData(48, 48)]
    public void PanelsAreDrawnAtTheSizeTheyAreShown(int width, int height)
    {
        var panel = SkinArt.Panel(width, height);
        Assert.Equal((width, height), (panel.width, panel.height));
        // The face (the largest navy box) leaves the border showing all round.
        var face = panel.drawing!.shapes.Single(s => s.color == SkinPalette.panel);
        // Strict on all four sides: a face touching an edge would leave no border there.
        Assert.True(face.x > 0 && face.y > 0 && face.x + face.w < width && face.y + face.h < height);
    }

    /// <summary>
    /// Too narrow, zero high and too wide; the message must quote the pair as asked, such as
    /// 10x400.
    /// </summary>
    [Theory]
    [InlineData(10, 400)]
    [InlineData(640, 0)]
    [InlineData(5000, 300)]
    public void ASizeTheSkinCannotDrawIsRefusedWithTheSize(int width, int height)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SkinArt.Panel(width, height));
        Assert.Contains(width + "x" + height, e.Message);
    }

    [Fact]
    public void TheLogoIsWideAndUsesMostOfItsCanvas()
    {
        var logo = LogoArt.Title();
        Assert.Equal((1024, 320), (logo.width, logo.height));
        // Collects one box round all the logo's shapes; it must be more than 272 of 320 high and
        // more than about 717 of 1024 wide.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var s in logo.drawing!.shapes)
        {
            var (min, max) = Bounds(s);
            minX = Math.Min(minX, min.X);
            maxX = Math.Max(maxX, max.X);
            minY = Math.Min(minY, min.Y);
            maxY = Math.Max(maxY, max.Y);
        }
        Assert.True(maxY - minY > 320 * 0.85f, "the lettering is " + (maxY - minY) + " px tall");
        Assert.True(maxX - minX > 1024 * 0.7f, "the lettering is " + (maxX - minX) + " px wide");
    }

    [Fact]
    public void ThePointBarFillsCoverTheFramesTroughInTheSidesColours()
    {
        var frame = SkinArt.PointBarFrame();
        Assert.Equal((SkinArt.PointBarWidth, SkinArt.PointBarHeight), (frame.width, frame.height));
        foreach (var (player, colour) in new[] { (true, SkinPalette.player), (false, SkinPalette.opponent) })
        {
            var fill = SkinArt.PointBarFill(player);
            // The inset is taken off both ends of each axis, hence twice.
            Assert.Equal((SkinArt.PointBarWidth - 2 * SkinArt.PointBarInset, SkinArt.PointBarHeight - 2 * SkinArt.PointBarInset), (fill.width, fill.height));
            Assert.Contains(fill.drawing!.shapes, s => s.color == colour);
        }
        Assert.NotEqual(SkinPalette.player, SkinPalette.opponent);
        // Fills are kept per colour: the same colour returns the same sprite, and two week colours
        // must not share one.
        Assert.Same(SkinArt.PointBarFill(SkinPalette.opponent), SkinArt.PointBarFill(SkinPalette.opponent));
        Assert.NotSame(SkinArt.PointBarFill(Catalogue.WeekColors[3]), SkinArt.PointBarFill(Catalogue.WeekColors[4]));
    }
}
