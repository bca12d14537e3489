using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The title logo, "Singoff": fat rounded letters, each in a week's colour, tilted and bouncing off the baseline, in a
/// cream sticker outline with an ink rim and a violet extrusion below, plus two lamp sparkles. 1024x320, made once.
/// </summary>
public static class LogoArt
{
    public const int Width = 1024, Height = 320;
    public const string Word = "Singoff";

    const float Cream = 9f, Rim = 7f, Margin = 14f, Widen = 1.1f, Gap = 30f;
    const int ExtrudeSteps = 4;
    static readonly Vector2 s_ExtrudeStep = new(2.6f, 4f);

    // Per letter: colour, tilt (degrees), lift off the baseline (letter units, up is negative), size.
    static readonly (string color, float tilt, float lift, float size)[] s_Letters =
    {
        ("#F27DBE", -7f, -4f, 1.16f), // S, velvet rose
        ("#FFC24F", 5f, 8f, 1f),      // i, lamp amber
        ("#5CD6B2", -3f, -2f, 1f),    // n, seafoam
        ("#58B4E0", 6f, 6f, 1f),      // g, harbour blue
        ("#C2A8F0", -5f, -6f, 1f),    // o, lavender
        ("#F08A6A", 4f, 3f, 1f),      // f, brick coral
        ("#9ED65A", -6f, -3f, 1f),    // f, leaf green
    };

    static readonly Color s_Extrude = Color.FromHex("#4B2A80");
    static readonly Color s_Cream = Color.FromHex("#FFF6E5");

    static readonly object s_Lock = new();
    static Sprite? s_Title;

    /// <summary>The logo sprite (pivot in the centre).</summary>
    public static Sprite Title()
    {
        lock (s_Lock) return s_Title ??= Sprite.FromDrawing("Title logo", Drawing());
    }

    static VectorDrawing Drawing()
    {
        // Lay the letters out in letter units, then fit the whole word, outlines and extrusion included, to the canvas.
        var letters = new List<(List<LogoLettering.Stroke> strokes, Color color)>();
        var sparkles = new List<(Vector2 centre, float radius)>();
        float x = 0f;
        for (int i = 0; i < Word.Length; i++)
        {
            var (strokes, advance) = LogoLettering.Letter(Word[i]);
            var look = s_Letters[i];
            float size = look.size;
            var pivot = new Vector2(advance * 0.5f * Widen, -60f);
            var placed = new List<LogoLettering.Stroke>(strokes.Count);
            foreach (var s in strokes)
            {
                var p = new Vector2[s.points.Count];
                // A little wider than drawn: the word fills the wide canvas instead of leaving it empty at the ends.
                for (int k = 0; k < p.Length; k++) p[k] = s.points[k] * new Vector2(size * Widen, size);
                var turned = SkinPen.Turn(p, pivot * size, look.tilt, new Vector2(x, look.lift));
                placed.Add(new LogoLettering.Stroke(new List<Vector2>(turned), s.closed));
            }
            letters.Add((placed, Color.FromHex(look.color)));
            if (Word[i] == 'o') sparkles.Add((new Vector2(x + 74f, -166f), 22f));
            if (Word[i] == 'g') sparkles.Add((new Vector2(x + 30f, -178f), 13f));
            x += advance * size * Widen + Gap;
        }

        float reach = LogoLettering.Thickness * 0.5f + Cream + Rim;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (strokes, _) in letters)
            foreach (var s in strokes)
                foreach (var p in s.points)
                {
                    min = Vector2.Min(min, p - new Vector2(reach));
                    max = Vector2.Max(max, p + new Vector2(reach) + s_ExtrudeStep * ExtrudeSteps);
                }
        foreach (var (centre, radius) in sparkles)
        {
            var r = new Vector2(radius + Rim * 1.6f);
            min = Vector2.Min(min, centre - r);
            max = Vector2.Max(max, centre + r);
        }
        var span = max - min;
        float scale = Math.Min((Width - 2 * Margin) / span.X, (Height - 2 * Margin) / span.Y);
        var offset = new Vector2(Width, Height) * 0.5f - (min + span * 0.5f) * scale;
        Vector2 Map(Vector2 p) => p * scale + offset;

        var d = new VectorDrawing(Width, Height);
        float t = LogoLettering.Thickness * scale;
        float outer = t + 2 * (Cream + Rim) * scale;
        var mapped = new List<(List<List<Vector2>> strokes, List<bool> closed, Color color)>();
        foreach (var (strokes, color) in letters)
        {
            var list = new List<List<Vector2>>();
            var closed = new List<bool>();
            foreach (var s in strokes)
            {
                var p = new List<Vector2>(s.points.Count);
                foreach (var q in s.points) p.Add(Map(q));
                list.Add(p);
                closed.Add(s.closed);
            }
            mapped.Add((list, closed, color));
        }

        // Layer by layer over the whole word, so neighbouring letters share one sticker outline.
        for (int k = ExtrudeSteps; k >= 1; k--)
            Layer(d, mapped, outer, s_ExtrudeStep * (k * scale), _ => Color.Lerp(s_Extrude, SkinPalette.ink, k / (float)ExtrudeSteps * 0.5f));
        Layer(d, mapped, outer, Vector2.Zero, _ => SkinPalette.ink);
        Layer(d, mapped, t + 2 * Cream * scale, Vector2.Zero, _ => s_Cream);
        Layer(d, mapped, t, Vector2.Zero, c => c);
        // A glint along the upper left of every stroke, kept inside the stroke's own body.
        Layer(d, mapped, t * 0.24f, new Vector2(-0.11f, -0.17f) * t, c => Color.Lerp(c, Color.white, 0.55f));

        foreach (var (centre, radius) in sparkles)
        {
            var c = Map(centre);
            float r = radius * scale;
            d.Polygon(SkinPalette.ink, SkinPen.Sparkle(c, r + Rim * scale * 1.6f));
            d.Polygon(s_Cream, SkinPen.Sparkle(c, r));
            d.Polygon(Color.FromHex("#FFC24F"), SkinPen.Sparkle(c, r * 0.6f));
        }
        return d;
    }

    static void Layer(VectorDrawing d, List<(List<List<Vector2>> strokes, List<bool> closed, Color color)> letters, float thickness, Vector2 shift,
        Func<Color, Color> color)
    {
        foreach (var (strokes, closed, fill) in letters)
        {
            var c = color(fill);
            for (int i = 0; i < strokes.Count; i++)
            {
                var p = strokes[i];
                if (shift != Vector2.Zero)
                {
                    var moved = new List<Vector2>(p.Count);
                    foreach (var q in p) moved.Add(q + shift);
                    p = moved;
                }
                SkinPen.Stroke(d, p, closed[i], thickness, c);
            }
        }
    }
}
