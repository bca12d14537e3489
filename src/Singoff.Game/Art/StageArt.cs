using System.Numerics;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>
/// A stage backdrop per week, the week's district of Quaymouth with its open-air stage in front: 1280 by 720 pixels
/// at 72 to the unit, so one covers a view ten units high. The stage floor begins at <see cref="FloorLine"/>.
/// Made once per process.
/// </summary>
public static class StageArt
{
    public const int Width = 1280, Height = 720;

    /// <summary>Pixels per world unit: the backdrop is exactly ten units high.</summary>
    public const float PixelsPerUnit = 72f;

    /// <summary>Canvas row where the stage floor begins.</summary>
    internal const float FloorTop = 560f;

    /// <summary>World y of the stage floor's back edge, measured from the backdrop's centre (negative: below it).</summary>
    public const float FloorLine = (Height * 0.5f - FloorTop) / PixelsPerUnit;

    /// <summary>The districts in week order, the tutorial's ferry landing first.</summary>
    public static IReadOnlyList<string> Districts { get; } = new[]
    {
        "Ferry Landing", "Saltdocks", "Fishmarket", "Lamplight Row", "Tramyard", "Clock Square", "Glasshouses", "Ironworks", "Starhill", "Crown Arcade",
    };

    /// <summary>The backdrop of week <paramref name="week"/> (0, the tutorial, to 9).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a week of the table.</exception>
    public static Sprite Stage(int week)
    {
        if (week < 0 || week >= Districts.Count) throw new ArgumentOutOfRangeException(nameof(week), week, "a week is 0 to " + (Districts.Count - 1));
        return ArtCache.Drawn("Stage/" + Districts[week], () => Draw(week), PixelsPerUnit);
    }

    /// <summary>The ten backdrops in week order, in a new array.</summary>
    public static Sprite[] All()
    {
        var all = new Sprite[Districts.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Stage(i);
        return all;
    }

    static VectorDrawing Draw(int week)
    {
        var d = new VectorDrawing(Width, Height);
        var pen = new Pen(d, clip: true);
        var accent = Catalogue.WeekColors[week];
        switch (week)
        {
            case 0: RiversideStages.FerryLanding(pen, accent); break;
            case 1: RiversideStages.Saltdocks(pen, accent); break;
            case 2: RiversideStages.Fishmarket(pen, accent); break;
            case 3: RiversideStages.LamplightRow(pen, accent); break;
            case 4: RiversideStages.Tramyard(pen, accent); break;
            case 5: UptownStages.ClockSquare(pen, accent); break;
            case 6: UptownStages.Glasshouses(pen, accent); break;
            case 7: UptownStages.Ironworks(pen, accent); break;
            case 8: UptownStages.Starhill(pen, accent); break;
            default: UptownStages.CrownArcade(pen, accent); break;
        }
        return d;
    }

    // ---- Shared scenery pieces ----

    internal static Color H(string hex) => Color.FromHex(hex);

    /// <summary>A sky fading from <paramref name="top"/> to <paramref name="bottom"/> in flat bands down to <paramref name="y1"/>.</summary>
    internal static void Sky(Pen pen, Color top, Color bottom, float y1, int bands = 12)
    {
        float h = y1 / bands;
        for (int i = 0; i < bands; i++)
            pen.Rect(0f, i * h, Width, h + 1f, Color.Lerp(top, bottom, i / (bands - 1f)));
    }

    /// <summary>A soft glow: three discs fading out.</summary>
    internal static void Glow(Pen pen, float x, float y, float r, Color color)
    {
        pen.Circle(x, y, r, color.WithAlpha(0.12f));
        pen.Circle(x, y, r * 0.66f, color.WithAlpha(0.16f));
        pen.Circle(x, y, r * 0.38f, color.WithAlpha(0.25f));
    }

    /// <summary>Small stars scattered above <paramref name="yMax"/>, the same every time for a seed.</summary>
    internal static void Stars(Pen pen, int count, int seed, float yMax, Color color)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = 8f + (float)rng.NextDouble() * (Width - 16f);
            float y = 8f + (float)rng.NextDouble() * (yMax - 16f);
            float r = 1.2f + (float)rng.NextDouble() * 2.2f;
            if (i % 9 == 0) pen.Poly(color, NoteArt.Star(x, y, r * 2.6f, r * 0.7f, 4, 0f));
            else pen.Circle(x, y, r, color.WithAlpha(0.55f + (float)rng.NextDouble() * 0.45f));
        }
    }

    /// <summary>A row of building fronts along <paramref name="baseY"/>, with lit and dark windows.</summary>
    internal static void Skyline(Pen pen, float baseY, float minH, float maxH, Color wall, Color lit, int seed, float litShare = 0.45f)
    {
        var rng = new Random(seed);
        float x = -10f;
        while (x < Width)
        {
            float w = 90f + (float)rng.NextDouble() * 90f;
            float h = minH + (float)rng.NextDouble() * (maxH - minH);
            pen.Rect(x, baseY - h, w - 6f, h, wall);
            if (rng.NextDouble() < 0.5) pen.Poly(wall, new Vector2(x - 6f, baseY - h), new Vector2(x + w * 0.5f - 3f, baseY - h - 34f), new Vector2(x + w, baseY - h));
            else pen.Rect(x + w * 0.6f, baseY - h - 26f, 14f, 26f, wall);
            for (float wy = baseY - h + 18f; wy < baseY - 22f; wy += 34f)
                for (float wx = x + 14f; wx < x + w - 30f; wx += 30f)
                    if (rng.NextDouble() < litShare) pen.Rect(wx, wy, 14f, 18f, lit);
            x += w;
        }
    }

    /// <summary>Stage boards from <see cref="FloorTop"/> down, with a lit front edge.</summary>
    internal static void Boards(Pen pen, Color wood, Color edge)
    {
        pen.Rect(0f, FloorTop, Width, Height - FloorTop, wood);
        var seam = CharacterPainter.Shade(wood, -0.25f);
        for (int i = 1; i < 6; i++)
        {
            float y = FloorTop + i * (Height - FloorTop) / 6f * (0.6f + i * 0.08f);
            pen.Line(0f, y, Width, y, 2f, seam);
        }
        for (int i = 0; i < 12; i++)
        {
            float x = i * 120f + (i % 2) * 50f;
            pen.Line(x, FloorTop, x - 60f + i * 10f, Height, 2f, seam);
        }
        pen.Rect(0f, FloorTop - 6f, Width, 10f, edge);
        pen.Rect(0f, FloorTop + 4f, Width, 5f, CharacterPainter.Shade(wood, -0.35f));
    }

    /// <summary>A string of little flags sagging between two points.</summary>
    internal static void Bunting(Pen pen, Vector2 a, Vector2 b, float sag, Color[] colors, int flags)
    {
        var prev = a;
        for (int i = 1; i <= flags; i++)
        {
            float t = i / (float)flags;
            var p = Vector2.Lerp(a, b, t) + new Vector2(0f, MathF.Sin(t * MathF.PI) * sag);
            pen.Line(prev, p, 2f, H("#2A2230"));
            var mid = (prev + p) * 0.5f;
            pen.Poly(colors[i % colors.Length], prev + new Vector2(4f, 1f), p + new Vector2(-4f, 1f), mid + new Vector2(0f, 26f));
            prev = p;
        }
    }

    /// <summary>Footlights along the front of the stage.</summary>
    internal static void Footlights(Pen pen, Color color, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = (i + 0.5f) * Width / count;
            pen.Circle(x, Height - 14f, 26f, color.WithAlpha(0.18f));
            pen.RoundRect(x - 22f, Height - 20f, 44f, 20f, 6f, H("#1C1822"));
            pen.Ellipse(x, Height - 18f, 16f, 5f, CharacterPainter.Shade(color, 0.5f));
        }
    }
}
