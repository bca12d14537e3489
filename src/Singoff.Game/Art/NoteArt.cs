using System.Numerics;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>
/// The match's note sprites. Arrows are drawn pointing up and everything else about them is round, so a lane turns
/// its sprite with <see cref="LaneAngle"/> and the lighting stays the same in every lane. The player's notes are
/// bright discs with a white arrow; the opponent's are dark octagons with a ring of studs; receptors are hollow, and
/// filled in their lane's colour when lit.
/// All sprites are 128 pixels to the unit and made once per process.
/// </summary>
public static class NoteArt
{
    const int Size = 128;
    const float C = Size * 0.5f;

    static readonly Color s_Ink = Color.FromHex("#1A1430");
    static readonly Color s_Steel = Color.FromHex("#8C93A8");

    static readonly Color[] s_LaneColors =
    {
        Color.FromHex("#FF6B8B"), // LEFT: rose
        Color.FromHex("#3FB4F0"), // DOWN: sky
        Color.FromHex("#FFC63D"), // UP: sunflower
        Color.FromHex("#4FD69C"), // RIGHT: mint
    };

    // Okabe and Ito's colours, told apart by hue or by lightness with every common colour blindness (the standard rose
    // and mint look alike to many), as the lanes also are by their arrows.
    static readonly Color[] s_ColorblindLaneColors =
    {
        Color.FromHex("#D55E00"), // LEFT: vermilion
        Color.FromHex("#56B4E9"), // DOWN: sky blue
        Color.FromHex("#F0E442"), // UP: yellow
        Color.FromHex("#0072B2"), // RIGHT: blue
    };

    /// <summary>The lanes' colours the next sprites are drawn in: the colour-blind friendly ones when true. Set before the match is built.</summary>
    public static bool colorblind { get; set; }

    /// <summary>Pixels per world unit of every note sprite: a note is one unit across.</summary>
    public const float PixelsPerUnit = Size;

    /// <summary>The colour of a lane.</summary>
    public static Color LaneColor(NotePos lane) => (colorblind ? s_ColorblindLaneColors : s_LaneColors)[(int)lane];

    // Each palette's sprites are kept apart.
    static string Key(string name, NotePos lane) => name + "/" + lane + (colorblind ? "/colorblind" : "");

    /// <summary>The angle (degrees about z) that turns an upward sprite to point along a lane.</summary>
    public static float LaneAngle(NotePos lane) => lane switch
    {
        NotePos.LEFT => 90f,
        NotePos.DOWN => 180f,
        NotePos.RIGHT => -90f,
        _ => 0f,
    };

    /// <summary>The player's note of a lane: a disc in the lane's colour with a white arrow pointing up.</summary>
    public static Sprite Arrow(NotePos lane) => ArtCache.Drawn(Key("Note", lane), () => PlayerNote(LaneColor(lane)), PixelsPerUnit);

    /// <summary>The opponent's note for any lane: a steel octagon with a pointing-up arrow (the lane turns it).</summary>
    public static Sprite EnemyArrow() => ArtCache.Drawn("EnemyNote", () => EnemyNote(s_Steel), PixelsPerUnit);

    /// <summary>The opponent's note in a dark, greyed shade of the lane's colour.</summary>
    public static Sprite EnemyArrow(NotePos lane) => ArtCache.Drawn(Key("EnemyNote", lane), () => EnemyNote(LaneColor(lane)), PixelsPerUnit);

    /// <summary>A lane's receptor: a hollow arrow in a ring, pointing up.</summary>
    public static Sprite Receptor(NotePos lane) => ArtCache.Drawn(Key("Receptor", lane), () => ReceptorDrawing(LaneColor(lane)), PixelsPerUnit);

    /// <summary>A receptor lit by a press: its ring and arrow filled bright in the lane's colour, drawn over the receptor.</summary>
    public static Sprite ReceptorLit(NotePos lane) => ArtCache.Drawn(Key("ReceptorLit", lane), () => ReceptorLitDrawing(LaneColor(lane)), PixelsPerUnit);

    /// <summary>
    /// The glow of a lane taking a held trail (1 by 3 units, not turned with the lane): a beam in the lane's colour
    /// rising from the receptor, which sits <see cref="HoldGlowReceptorY"/> units below the sprite's centre.
    /// </summary>
    public static Sprite HoldGlow(NotePos lane) => ArtCache.Drawn(Key("HoldGlow", lane), () => HoldGlowDrawing(LaneColor(lane)), PixelsPerUnit);

    /// <summary>How far below the centre of <see cref="HoldGlow"/> its receptor's centre lies, in sprite units.</summary>
    public const float HoldGlowReceptorY = 1f;

    /// <summary>A plain light piece of sustain trail, for tinting; pieces tile top to bottom.</summary>
    public static Sprite TrailPiece() => ArtCache.Drawn("TrailPiece", () => TrailBodyDrawing(new Color(0.92f, 0.93f, 0.97f)), PixelsPerUnit);

    /// <summary>A piece of a lane's sustain trail (32 by 64 pixels); pieces tile top to bottom.</summary>
    public static Sprite TrailBody(NotePos lane) => ArtCache.Drawn(Key("TrailBody", lane), () => TrailBodyDrawing(LaneColor(lane)), PixelsPerUnit);

    /// <summary>The top end of a lane's sustain trail: a body piece with a rounded cap.</summary>
    public static Sprite TrailEnd(NotePos lane) => ArtCache.Drawn(Key("TrailEnd", lane), () => TrailEndDrawing(LaneColor(lane)), PixelsPerUnit);

    /// <summary>The burst shown where a note is hit.</summary>
    public static Sprite HitBurst() => ArtCache.Drawn("HitBurst", BurstDrawing, PixelsPerUnit);

    /// <summary>A white receptor flash, for tinting with the lane's colour.</summary>
    public static Sprite ReceptorFlash() => ArtCache.Drawn("ReceptorFlash", () => FlashDrawing(Color.white), PixelsPerUnit);

    /// <summary>A lane's flash in its colour with a white core.</summary>
    public static Sprite LaneFlash(NotePos lane) => ArtCache.Drawn(Key("LaneFlash", lane), () => FlashDrawing(LaneColor(lane)), PixelsPerUnit);

    static Vector2[] ArrowPoints(float scale)
    {
        var pts = new[]
        {
            // The extra points along the head lift the points' mean above the notches, so the outline stays
            // star-shaped around it (the rasteriser fans every polygon from that mean).
            new Vector2(0, -40), new Vector2(11.3f, -28), new Vector2(22.7f, -16), new Vector2(34, -4), new Vector2(13, -4), new Vector2(13, 36),
            new Vector2(-13, 36), new Vector2(-13, -4), new Vector2(-34, -4), new Vector2(-22.7f, -16), new Vector2(-11.3f, -28),
        };
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(C, C) + pts[i] * scale;
        return pts;
    }

    static VectorDrawing PlayerNote(Color lane)
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        pen.BeginOutline(s_Ink, 5f);
        pen.Circle(C, C, 55f, Color.Lerp(lane, Color.black, 0.22f));
        pen.EndOutline();
        pen.Circle(C, C, 48f, lane);
        pen.Circle(C, C, 36f, Color.Lerp(lane, Color.white, 0.22f));
        pen.Ring(new Vector2(C, C), 51.5f, 2.5f, Color.Lerp(lane, Color.white, 0.55f));
        pen.BeginOutline(s_Ink, 4.5f);
        pen.Poly(Color.Lerp(Color.white, lane, 0.08f), ArrowPoints(0.95f));
        pen.EndOutline();
        return d;
    }

    static Color Greyed(Color c, float keep, float dark)
    {
        float luma = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var grey = new Color(luma, luma, luma);
        return Color.Lerp(Color.Lerp(grey, c, keep), Color.black, dark);
    }

    static VectorDrawing EnemyNote(Color lane)
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        var body = Greyed(lane, 0.45f, 0.55f);
        var octagon = Pen.EllipsePoints(new Vector2(C, C), 55f, 55f, 8, 22.5f, 382.5f);
        var inner = Pen.EllipsePoints(new Vector2(C, C), 44f, 44f, 8, 22.5f, 382.5f);
        pen.BeginOutline(Color.FromHex("#0B0A12"), 5f);
        pen.Poly(body, octagon);
        pen.EndOutline();
        pen.Poly(Greyed(lane, 0.45f, 0.7f), inner);
        var stud = Greyed(lane, 0.5f, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            pen.Circle(C + MathF.Cos(a) * 49.5f, C + MathF.Sin(a) * 49.5f, 3.2f, stud);
        }
        pen.BeginOutline(Color.FromHex("#0B0A12"), 4f);
        pen.Poly(Greyed(lane, 0.55f, 0.1f), ArrowPoints(0.82f));
        pen.EndOutline();
        // A dark slot down the arrow: the opponent's notes read as "not yours" even at a glance.
        pen.RoundRect(C - 4f, C - 18f, 8f, 44f, 4f, Greyed(lane, 0.45f, 0.7f));
        return d;
    }

    static VectorDrawing ReceptorDrawing(Color lane)
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        var rim = Color.Lerp(Color.FromHex("#D8DCEA"), lane, 0.35f);
        pen.Circle(C, C, 56f, new Color(0.05f, 0.04f, 0.1f, 0.5f));
        pen.Ring(new Vector2(C, C), 53f, 5f, rim);
        pen.Ring(new Vector2(C, C), 46f, 1.5f, rim.WithAlpha(0.45f));
        pen.BeginOutline(rim, 5f);
        pen.Poly(new Color(0.1f, 0.09f, 0.18f, 0.85f), ArrowPoints(0.9f));
        pen.EndOutline();
        return d;
    }

    static VectorDrawing ReceptorLitDrawing(Color lane)
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        var bright = Color.Lerp(lane, Color.white, 0.35f);
        pen.Circle(C, C, 60f, lane.WithAlpha(0.3f));
        pen.Ring(new Vector2(C, C), 53f, 6f, bright);
        pen.Ring(new Vector2(C, C), 46f, 2f, Color.white.WithAlpha(0.7f));
        pen.BeginOutline(Color.white, 5f);
        pen.Poly(lane, ArrowPoints(0.9f));
        pen.EndOutline();
        return d;
    }

    // Bands that fade out upwards, a brighter core, and a halo round the receptor near the bottom.
    static VectorDrawing HoldGlowDrawing(Color lane)
    {
        const int Width = Size, Height = Size * 3, Bands = 24;
        const float ReceptorAt = Height * 0.5f + HoldGlowReceptorY * Size;
        var d = new VectorDrawing(Width, Height);
        var pen = new Pen(d);
        float bandHeight = ReceptorAt / Bands;
        var main = Color.Lerp(lane, Color.white, 0.2f);
        var core = Color.Lerp(lane, Color.white, 0.65f);
        for (int i = 0; i < Bands; i++)
        {
            float t = (i + 1f) / Bands;
            float y = i * bandHeight, h = bandHeight + 1f;
            pen.Rect(8f, y, Width - 16f, h, lane.WithAlpha(0.3f * t));
            pen.Rect(24f, y, Width - 48f, h, main.WithAlpha(0.55f * t));
            pen.Rect(46f, y, Width - 92f, h, core.WithAlpha(0.85f * t));
        }
        pen.Circle(C, ReceptorAt, 62f, lane.WithAlpha(0.4f));
        pen.Ring(new Vector2(C, ReceptorAt), 58f, 5f, core.WithAlpha(0.9f));
        return d;
    }

    static VectorDrawing TrailBodyDrawing(Color lane)
    {
        var d = new VectorDrawing(32, 64);
        var pen = new Pen(d);
        pen.Rect(5, 0, 22, 64, s_Ink.WithAlpha(0.9f));
        pen.Rect(8, 0, 16, 64, lane);
        pen.Rect(13, 0, 6, 64, Color.Lerp(lane, Color.white, 0.5f));
        return d;
    }

    static VectorDrawing TrailEndDrawing(Color lane)
    {
        var d = new VectorDrawing(32, 64);
        var pen = new Pen(d);
        var ink = s_Ink.WithAlpha(0.9f);
        pen.RoundRect(5, 4, 22, 60, 11, ink);
        pen.Rect(5, 34, 22, 30, ink);
        pen.RoundRect(8, 7, 16, 57, 8, lane);
        pen.Rect(8, 34, 16, 30, lane);
        pen.RoundRect(13, 13, 6, 51, 3, Color.Lerp(lane, Color.white, 0.5f));
        return d;
    }

    static VectorDrawing BurstDrawing()
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        pen.Poly(new Color(1f, 0.78f, 0.35f, 0.55f), Star(C, C, 62f, 30f, 12, 15f));
        pen.Poly(new Color(1f, 0.95f, 0.6f, 0.95f), Star(C, C, 52f, 22f, 12, 0f));
        pen.Circle(C, C, 20f, Color.white);
        var spark = new Color(1f, 1f, 0.9f, 0.95f);
        pen.Poly(spark, Star(22, 24, 10f, 2.5f, 4, 0f));
        pen.Poly(spark, Star(106, 30, 8f, 2f, 4, 0f));
        pen.Poly(spark, Star(100, 104, 10f, 2.5f, 4, 0f));
        pen.Poly(spark, Star(26, 100, 7f, 2f, 4, 0f));
        return d;
    }

    static VectorDrawing FlashDrawing(Color tint)
    {
        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        var soft = Color.Lerp(tint, Color.white, 0.25f);
        pen.Circle(C, C, 61f, tint.WithAlpha(0.22f));
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(C, C);
            pen.Poly(soft.WithAlpha(0.85f), c + dir * 38f, c + dir * 50f + side * 4f, c + dir * 62f, c + dir * 50f - side * 4f);
        }
        pen.Ring(new Vector2(C, C), 50f, 9f, tint.WithAlpha(0.95f));
        pen.Ring(new Vector2(C, C), 42f, 3f, Color.white.WithAlpha(0.85f));
        pen.Circle(C, C, 34f, Color.white.WithAlpha(0.3f));
        return d;
    }

    /// <summary>Points of a star around (cx, cy), tips first, turned by <paramref name="turnDeg"/>.</summary>
    internal static Vector2[] Star(float cx, float cy, float outer, float inner, int tips, float turnDeg)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (turnDeg - 90f) * MathF.PI / 180f + i * MathF.PI / tips;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
