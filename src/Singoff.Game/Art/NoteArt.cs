using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game;

/// <summary>
/// Drawn sprites of the match's pooled objects: lane arrows, the opponent's note, a trail piece, the hit burst and the
/// receptor flash. Made once per process and shared (the window host rasterises each drawing once).
/// </summary>
public static class NoteArt
{
    const int Size = 128;

    static readonly Color[] s_LaneColors =
    {
        Color.FromHex("#C24B99"), // LEFT
        Color.FromHex("#00FFFF"), // DOWN
        Color.FromHex("#12FA05"), // UP
        Color.FromHex("#F9393F"), // RIGHT
    };

    static readonly Sprite?[] s_Arrows = new Sprite?[4];
    static Sprite? s_Enemy, s_Trail, s_Hit, s_Flash;

    /// <summary>The colour of a lane.</summary>
    public static Color LaneColor(NotePos lane) => s_LaneColors[(int)lane];

    /// <summary>The angle (degrees about z) that turns the upward arrow to point along a lane.</summary>
    public static float LaneAngle(NotePos lane) => lane switch
    {
        NotePos.LEFT => 90f,
        NotePos.DOWN => 180f,
        NotePos.RIGHT => -90f,
        _ => 0f,
    };

    /// <summary>An upward arrow in the lane's colour (turn it with <see cref="LaneAngle"/>).</summary>
    public static Sprite Arrow(NotePos lane) => s_Arrows[(int)lane] ??= Sprite.FromDrawing("Arrow" + lane, ArrowDrawing(LaneColor(lane)), Size);

    /// <summary>The opponent's note: a grey arrow that the lane turns.</summary>
    public static Sprite EnemyArrow() => s_Enemy ??= Sprite.FromDrawing("EnemyArrow", ArrowDrawing(Color.FromHex("#9AA3B5")), Size);

    /// <summary>One piece of a sustain trail: a rounded bar.</summary>
    public static Sprite TrailPiece() => s_Trail ??= Sprite.FromDrawing("TrailPiece",
        new VectorDrawing(32, 64).RoundedRect(6, 0, 20, 64, 8, new Color(1f, 1f, 1f, 0.85f)), Size);

    /// <summary>The burst shown where a note is hit.</summary>
    public static Sprite HitBurst() => s_Hit ??= Sprite.FromDrawing("HitBurst", BurstDrawing(), Size);

    /// <summary>The flash of a receptor.</summary>
    public static Sprite ReceptorFlash() => s_Flash ??= Sprite.FromDrawing("ReceptorFlash",
        new VectorDrawing(Size, Size).Ring(64, 64, 52, 12, new Color(1f, 1f, 1f, 0.9f)).Circle(64, 64, 40, new Color(1f, 1f, 1f, 0.35f)), Size);

    static VectorDrawing ArrowDrawing(Color fill)
    {
        var d = new VectorDrawing(Size, Size);
        var outline = new Color(0.08f, 0.08f, 0.12f);
        d.Polygon(outline, new Vector2(64, 4), new Vector2(124, 66), new Vector2(88, 66), new Vector2(88, 124), new Vector2(40, 124), new Vector2(40, 66), new Vector2(4, 66));
        d.Polygon(fill, new Vector2(64, 16), new Vector2(110, 60), new Vector2(80, 60), new Vector2(80, 116), new Vector2(48, 116), new Vector2(48, 60), new Vector2(18, 60));
        return d;
    }

    static VectorDrawing BurstDrawing()
    {
        var d = new VectorDrawing(Size, Size);
        var points = new Vector2[16];
        for (int i = 0; i < points.Length; i++)
        {
            float r = i % 2 == 0 ? 60f : 26f;
            float a = i * MathF.PI * 2f / points.Length;
            points[i] = new Vector2(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
        }
        d.Polygon(new Color(1f, 0.95f, 0.6f, 0.9f), points);
        d.Circle(64, 64, 18, Color.white);
        return d;
    }
}
