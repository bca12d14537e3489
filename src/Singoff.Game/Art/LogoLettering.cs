using System.Numerics;

namespace Singoff.Game.Art;

/// <summary>
/// The logo's letters as stroke centrelines, in letter units: the baseline at y = 0 (up is negative), strokes
/// <see cref="Thickness"/> wide. Curves are arcs, corners split the strokes, so every stroke is smooth along its length.
/// </summary>
internal static class LogoLettering
{
    public const float Thickness = 42f;

    /// <summary>One centreline, open (round caps) or closed.</summary>
    public sealed class Stroke
    {
        public Stroke(List<Vector2> points, bool closed)
        {
            this.points = points;
            this.closed = closed;
        }

        public readonly List<Vector2> points;
        public readonly bool closed;
    }

    /// <summary>The strokes of a letter and the pen's advance after it. Only the letters of the logo are drawn.</summary>
    public static (List<Stroke> strokes, float advance) Letter(char c)
    {
        var s = new List<Stroke>();
        switch (c)
        {
            case 'S':
            {
                var p = new List<Vector2>();
                SkinPen.Arc(p, new Vector2(55, -118), 38, -25, -270);
                SkinPen.Arc(p, new Vector2(55, -36), 44, -90, 155);
                s.Add(new Stroke(p, false));
                return (s, 112);
            }
            case 'i':
                s.Add(Line(new Vector2(20, -100), new Vector2(20, 0)));
                s.Add(new Stroke(new List<Vector2> { new(20, -152) }, false));
                return (s, 42);
            case 'n':
            {
                s.Add(Line(new Vector2(18, -104), new Vector2(18, 0)));
                var arch = new List<Vector2>();
                SkinPen.Arc(arch, new Vector2(58, -62), 40, 180, 360);
                arch.Add(new Vector2(98, 0));
                s.Add(new Stroke(arch, false));
                return (s, 116);
            }
            case 'g':
            {
                s.Add(Ring(new Vector2(50, -52), 45));
                var tail = new List<Vector2> { new(96, -98) };
                SkinPen.Arc(tail, new Vector2(54, 8), 42, 0, 150);
                s.Add(new Stroke(tail, false));
                return (s, 114);
            }
            case 'o':
                s.Add(Ring(new Vector2(50, -52), 47));
                return (s, 100);
            case 'f':
            {
                var hook = new List<Vector2> { new(32, 0) };
                SkinPen.Arc(hook, new Vector2(70, -118), 38, 180, 300);
                s.Add(new Stroke(hook, false));
                s.Add(Line(new Vector2(6, -98), new Vector2(70, -98)));
                return (s, 80);
            }
            default:
                throw new ArgumentException("The logo lettering has no '" + c + "'", nameof(c));
        }
    }

    static Stroke Line(Vector2 a, Vector2 b) => new(new List<Vector2> { a, b }, false);

    static Stroke Ring(Vector2 centre, float radius)
    {
        var p = new List<Vector2>();
        SkinPen.Arc(p, centre, radius, 0, 360, 7.5f);
        return new Stroke(p, true);
    }
}
