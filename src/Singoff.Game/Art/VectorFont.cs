using System.Globalization;
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// A small stroke font drawn into <see cref="VectorDrawing"/>s: A-Z (lower case draws as upper case), 0-9, space and
/// <c>! ? . , : ; - + / ' " % ( ) * = &lt; &gt; _ #</c>. Glyphs are polylines on a grid ten units high, so text
/// keeps its look at any size; an unknown character draws as a small box. Coordinates are canvas pixels with y
/// pointing down; <c>height</c> is the cap height.
/// </summary>
public static class VectorFont
{
    /// <summary>Cap height of the glyph grid.</summary>
    const float Grid = 10f;

    /// <summary>Gap between glyphs, in grid units (the stroke width is added on top).</summary>
    const float Gap = 1.2f;

    sealed class Glyph
    {
        public float width;
        public Vector2[][] strokes = Array.Empty<Vector2[]>();
    }

    /// <summary>Whether <paramref name="c"/> has a glyph of its own (lower case counts as upper case).</summary>
    public static bool Has(char c) => c == ' ' || s_Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width of <paramref name="text"/> in pixels at cap height <paramref name="height"/>, strokes included.</summary>
    public static float Measure(string text, float height, float strokeWidth)
    {
        if (text.Length == 0) return 0f;
        float unit = height / Grid;
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(text[i]) * unit;
            if (i + 1 < text.Length) w += Gap * unit + strokeWidth;
        }
        return w + strokeWidth;
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top left corner (outside the strokes) at (<paramref name="x"/>,
    /// <paramref name="y"/>). <paramref name="slant"/> leans the glyphs right by that many pixels per pixel of height.
    /// With an <paramref name="outlineWidth"/> above 0 every glyph is first drawn fattened in <paramref name="outline"/>.
    /// </summary>
    public static void Draw(VectorDrawing d, string text, float x, float y, float height, float strokeWidth, Color fill,
        Color outline = default, float outlineWidth = 0f, float slant = 0f)
    {
        if (outlineWidth > 0f) Layer(d, text, x, y, height, strokeWidth, strokeWidth + 2f * outlineWidth, outline, slant, Vector2.Zero);
        Layer(d, text, x, y, height, strokeWidth, strokeWidth, fill, slant, Vector2.Zero);
    }

    /// <summary>Draws <paramref name="text"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>); see <see cref="Draw"/>.</summary>
    public static void DrawCentered(VectorDrawing d, string text, float cx, float cy, float height, float strokeWidth, Color fill,
        Color outline = default, float outlineWidth = 0f, float slant = 0f)
    {
        float w = Measure(text, height, strokeWidth);
        float x = cx - w * 0.5f - slant * height * 0.5f;
        float y = cy - (height + strokeWidth) * 0.5f;
        Draw(d, text, x, y, height, strokeWidth, fill, outline, outlineWidth, slant);
    }

    /// <summary>
    /// One pass of strokes of <paramref name="thickness"/>, laid out as if they were <paramref name="layoutStroke"/>
    /// wide, moved by <paramref name="shift"/>: used for outlines, shadows and shines under or over a <see cref="Draw"/>.
    /// </summary>
    public static void Layer(VectorDrawing d, string text, float x, float y, float height, float layoutStroke, float thickness,
        Color color, float slant, Vector2 shift)
    {
        float unit = height / Grid;
        float half = layoutStroke * 0.5f;
        float penX = x + half;
        float top = y + half;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != ' ')
            {
                if (s_Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g))
                    foreach (var stroke in g.strokes) Polyline(d, stroke, penX, top, unit, height, thickness, color, slant, shift);
                else
                    Tofu(d, penX, top, unit, height, thickness, color, slant, shift);
            }
            penX += Advance(c) * unit + Gap * unit + layoutStroke;
        }
    }

    static float Advance(char c)
    {
        if (c == ' ') return 3.5f;
        return s_Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g.width : 5f;
    }

    static Vector2 Place(Vector2 p, float penX, float top, float unit, float height, float slant, Vector2 shift)
    {
        float py = top + p.Y * unit;
        return new Vector2(penX + p.X * unit + slant * (top + height - py), py) + shift;
    }

    static void Polyline(VectorDrawing d, Vector2[] pts, float penX, float top, float unit, float height, float thickness, Color color, float slant, Vector2 shift)
    {
        if (pts.Length == 1)
        {
            var p = Place(pts[0], penX, top, unit, height, slant, shift);
            d.Circle(p.X, p.Y, thickness * 0.55f, color);
            return;
        }
        bool closed = Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-4f;
        int n = pts.Length;
        var placed = new Vector2[n];
        for (int i = 0; i < n; i++) placed[i] = Place(pts[i], penX, top, unit, height, slant, shift);
        float r = thickness * 0.5f;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = placed[i];
            var b = placed[i + 1];
            var dir = b - a;
            float len = dir.Length();
            if (len < 1e-3f) continue;
            dir /= len;
            // Gentle bends are closed by stretching both segments over the joint; sharp ones get a round join.
            float ea = i > 0 || closed ? Stretch(placed, i, closed, r) : 0f;
            float eb = i + 2 < n || closed ? Stretch(placed, i + 1, closed, r) : 0f;
            d.Line(a - dir * ea, b + dir * eb, thickness, color);
        }
        for (int i = 0; i < n; i++)
        {
            bool end = !closed && (i == 0 || i == n - 1);
            if (end || Turn(placed, i, closed) > 0.6f) d.Circle(placed[i].X, placed[i].Y, r, color);
        }
    }

    /// <summary>How far the segments meeting at corner <paramref name="i"/> reach past it to cover the outer wedge.</summary>
    static float Stretch(Vector2[] p, int i, bool closed, float r)
    {
        float turn = Turn(p, i, closed);
        return turn > 0.6f ? 0f : r * MathF.Tan(turn * 0.5f) + 0.5f;
    }

    /// <summary>Turning angle (radians) of the polyline at point <paramref name="i"/>, 0 at an end.</summary>
    static float Turn(Vector2[] p, int i, bool closed)
    {
        int n = p.Length;
        int prev = i - 1, next = i + 1;
        if (closed)
        {
            if (prev < 0) prev = n - 2;
            if (next > n - 1) next = 1;
        }
        if (prev < 0 || next > n - 1) return 0f;
        var a = p[i] - p[prev];
        var b = p[next] - p[i];
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f));
    }

    static void Tofu(VectorDrawing d, float penX, float top, float unit, float height, float thickness, Color color, float slant, Vector2 shift)
    {
        var box = new[] { new Vector2(0.5f, 2f), new Vector2(4.5f, 2f), new Vector2(4.5f, 10f), new Vector2(0.5f, 10f), new Vector2(0.5f, 2f) };
        Polyline(d, box, penX, top, unit, height, thickness * 0.6f, color, slant, shift);
    }

    // Glyph sources: strokes split by '|', points "x,y" on the 10-high grid, arcs "a(cx,cy,rx,ry,fromDeg,toDeg)"
    // (0 degrees points right, 90 down) appended to the stroke they sit in.
    static readonly (char c, float width, string strokes)[] s_Sources =
    {
        ('A', 6.4f, "0,10 3.2,0 6.4,10|1.3,6.6 5.1,6.6"),
        ('B', 6f, "0,10 0,0 3.2,0 a(3.2,2.45,2.45,2.45,-90,90) 0,4.9|0,4.9 3.4,4.9 a(3.4,7.45,2.55,2.55,-90,90) 0,10"),
        ('C', 6f, "a(3.3,5,3.3,5,-40,-320)"),
        ('D', 6.2f, "0,0 0,10 2.2,10 a(2.2,5,4,5,90,-90) 0,0"),
        ('E', 5.4f, "5.4,0 0,0 0,10 5.4,10|0,4.9 4.4,4.9"),
        ('F', 5.2f, "5.2,0 0,0 0,10|0,4.9 4.3,4.9"),
        ('G', 6.4f, "a(3.3,5,3.3,5,-40,-360) 6.6,5.2 3.6,5.2"),
        ('H', 6f, "0,0 0,10|6,0 6,10|0,5 6,5"),
        ('I', 3.6f, "0,0 3.6,0|1.8,0 1.8,10|0,10 3.6,10"),
        ('J', 5.2f, "5.2,0 5.2,7 a(2.6,7,2.6,3,0,180)"),
        ('K', 6f, "0,0 0,10|6,0 0,6.2|2.1,4.4 6,10"),
        ('L', 5.2f, "0,0 0,10 5.2,10"),
        ('M', 7.4f, "0,10 0,0 3.7,6.4 7.4,0 7.4,10"),
        ('N', 6f, "0,10 0,0 6,10 6,0"),
        ('O', 6.8f, "a(3.4,5,3.4,5,0,360)"),
        ('P', 5.8f, "0,10 0,0 3,0 a(3,2.75,2.8,2.75,-90,90) 0,5.5"),
        ('Q', 6.8f, "a(3.4,5,3.4,5,0,360)|4.2,7.2 6.8,10"),
        ('R', 6f, "0,10 0,0 3,0 a(3,2.75,2.8,2.75,-90,90) 0,5.5|2.8,5.5 6,10"),
        ('S', 6f, "a(3,2.5,2.9,2.5,-25,-270) a(3,7.5,3,2.5,-90,155)"),
        ('T', 6.2f, "0,0 6.2,0|3.1,0 3.1,10"),
        ('U', 6f, "0,0 0,6.6 a(3,6.6,3,3.4,180,0) 6,0"),
        ('V', 6.4f, "0,0 3.2,10 6.4,0"),
        ('W', 8f, "0,0 1.9,10 4,3.6 6.1,10 8,0"),
        ('X', 6.2f, "0,0 6.2,10|6.2,0 0,10"),
        ('Y', 6.2f, "0,0 3.1,5.2 6.2,0|3.1,5.2 3.1,10"),
        ('Z', 6f, "0,0 6,0 0,10 6,10"),
        ('0', 6f, "a(3,5,3,5,0,360)"),
        ('1', 4.6f, "0.4,2 2.6,0 2.6,10|0,10 4.6,10"),
        ('2', 6f, "a(3,3,2.9,3,-165,20) 0,10 6,10"),
        ('3', 6f, "a(3,2.5,2.8,2.5,-160,90) a(3,7.5,3,2.5,-90,160)"),
        ('4', 6.4f, "4.6,10 4.6,0 0,7 6.4,7"),
        ('5', 6f, "5.6,0 0.9,0 0.4,4.7 a(3,6.9,3,3.1,-135,150)"),
        ('6', 6f, "a(3.3,5.2,3.3,5.2,-55,-180) a(3,7,3,3,180,540)"),
        ('7', 6f, "0,0 6,0 2.2,10"),
        ('8', 6f, "a(3,2.45,2.6,2.45,90,450)|a(3,7.45,3,2.55,-90,270)"),
        ('9', 6f, "a(3,3,3,3,0,360) a(2.7,4.8,3.3,5.2,0,125)"),
        ('!', 1.6f, "0.8,0 0.8,6.6|0.8,9.6"),
        ('?', 5.6f, "a(2.8,2.8,2.8,2.8,-165,70) 2.8,6.9|2.8,9.6"),
        ('.', 1.6f, "0.8,9.6"),
        (',', 1.8f, "1.2,9 0.4,11"),
        (':', 1.6f, "0.8,3.4|0.8,9.6"),
        (';', 1.8f, "1,3.4|1.2,9 0.4,11"),
        ('-', 4.4f, "0.2,5.6 4.2,5.6"),
        ('+', 6f, "0,5.4 6,5.4|3,2.4 3,8.4"),
        ('/', 5f, "5,0 0,10"),
        ('\'', 1.6f, "0.8,0 0.8,3"),
        ('"', 3.6f, "0.6,0 0.6,3|3,0 3,3"),
        ('%', 6.4f, "a(1.5,1.8,1.5,1.8,0,360)|a(4.9,8.2,1.5,1.8,0,360)|5.8,0 0.6,10"),
        ('(', 3f, "a(4.2,5,3.6,5.6,-117,-243)"),
        (')', 3f, "a(-1.2,5,3.6,5.6,-63,63)"),
        ('*', 5.6f, "2.8,2.4 2.8,8|0.4,3.8 5.2,6.6|0.4,6.6 5.2,3.8"),
        ('=', 5.6f, "0.2,3.6 5.4,3.6|0.2,7 5.4,7"),
        ('<', 5f, "5,1.4 0,5.3 5,9.2"),
        ('>', 5f, "0,1.4 5,5.3 0,9.2"),
        ('_', 6f, "0,10.4 6,10.4"),
        ('#', 6.4f, "2,0.6 1,9.4|5.4,0.6 4.4,9.4|0,3.4 6.4,3.4|0,6.6 6.4,6.6"),
    };

    // Declared after the sources: static fields start in the order they are written.
    static readonly Dictionary<char, Glyph> s_Glyphs = Build();

    static Dictionary<char, Glyph> Build()
    {
        var glyphs = new Dictionary<char, Glyph>();
        foreach (var (c, width, source) in s_Sources)
        {
            var strokes = new List<Vector2[]>();
            foreach (var part in source.Split('|'))
                strokes.Add(ParseStroke(part, c));
            glyphs[c] = new Glyph { width = width, strokes = strokes.ToArray() };
        }
        return glyphs;
    }

    static Vector2[] ParseStroke(string source, char c)
    {
        var pts = new List<Vector2>();
        foreach (var token in source.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith("a(", StringComparison.Ordinal))
            {
                var v = Numbers(token.Substring(2, token.Length - 3), c);
                if (v.Length != 6) throw new FormatException("VectorFont glyph '" + c + "': arc " + token + " needs six numbers");
                float sweep = MathF.Abs(v[5] - v[4]);
                int n = Math.Clamp((int)MathF.Ceiling(sweep / 22.5f), 2, 16);
                var arc = Pen.EllipsePoints(new Vector2(v[0], v[1]), v[2], v[3], n, v[4], v[5]);
                if (sweep >= 359.9f)
                {
                    pts.AddRange(arc);
                    pts.Add(arc[0]);
                }
                else pts.AddRange(arc);
            }
            else
            {
                var v = Numbers(token, c);
                if (v.Length != 2) throw new FormatException("VectorFont glyph '" + c + "': point " + token + " needs two numbers");
                pts.Add(new Vector2(v[0], v[1]));
            }
        }
        return pts.ToArray();
    }

    static float[] Numbers(string s, char c)
    {
        var parts = s.Split(',');
        var v = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                throw new FormatException("VectorFont glyph '" + c + "': \"" + parts[i] + "\" is not a number");
        return v;
    }
}
