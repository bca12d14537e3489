/*
 * Every shape call maps its local points and sizes through the current matrix at once and packs
 * the result into a Prim in canvas units, so later Translate, Rotate or Scale calls do not touch
 * it. Add then passes the Prim straight to Emit, or stores it while an outline group is open.
 * EndOutline replays the stored list through Emit twice, grown copies first. Emit is the one place
 * that calls the drawing, and a clipping pen cuts or drops shapes there. Save must be paired with
 * Restore, and BeginOutline with EndOutline, or held shapes never reach the drawing.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// Draws into a <see cref="VectorDrawing"/> through a transform stack (translate, rotate, scale), so a figure can be
/// posed by turning its parts about their joints. Shapes the drawing cannot turn (ellipses, rounded rectangles) become
/// polygons when turned. Between <see cref="BeginOutline"/> and <see cref="EndOutline"/> shapes are held back and
/// drawn twice: first grown by the outline width in the outline colour, then as given, so a group of parts shares one
/// outline. A pen made with <c>clip</c> cuts polygons and lines at the canvas edge (for scenery that runs off it);
/// otherwise everything is expected to stay on the canvas.
/// </summary>
internal sealed class Pen
{
    enum Kind { Circle, Ellipse, Poly, Line, Ring, RoundRect }

    /// <summary>
    /// One shape already in canvas units; kind decides what the numbers mean. Circle, Ellipse and
    /// Ring keep their centre in x, y and their radii in w, h, while RoundRect keeps its top left
    /// corner and its size.
    /// </summary>
    struct Prim
    {
        public Kind kind;
        public Color color;
        /// <summary>
        /// r is the corner radius of a RoundRect but the full thickness of a Line or Ring; the
        /// other kinds leave it at zero.
        /// </summary>
        public float x, y, w, h, r;
        /// <summary>
        /// Set for Poly (the corners) and Line (the two ends), null for the other kinds.
        /// </summary>
        public Vector2[]? points;
    }

    readonly VectorDrawing m_Drawing;
    readonly Stack<Matrix3x2> m_Stack = new();
    /// <summary>
    /// Maps local points to the canvas. Each new transform is multiplied on the left, and
    /// System.Numerics uses row vectors, so the latest call acts on a point first.
    /// </summary>
    Matrix3x2 m_M = Matrix3x2.Identity;
    /// <summary>
    /// Null means that no group is open and shapes are drawn at once.
    /// </summary>
    List<Prim>? m_Group;
    Color m_OutlineColor;
    float m_OutlineWidth;

    readonly bool m_Clip;

    public Pen(VectorDrawing drawing, bool clip = false)
    {
        m_Drawing = drawing;
        m_Clip = clip;
    }

    public VectorDrawing drawing => m_Drawing;

    /// <summary>
    /// Keeps the matrix only; an open outline group, its colour and its width are not part of the
    /// saved state.
    /// </summary>
    public void Save() => m_Stack.Push(m_M);

    /// <summary>
    /// Needs an earlier Save, since popping an empty stack throws.
    /// </summary>
    public void Restore() => m_M = m_Stack.Pop();

    /// <summary>
    /// Moves the local origin, in units of the current transform. Translate to a joint and then
    /// Rotate turns what follows about that joint; the other order swings the joint itself about
    /// the old origin.
    /// </summary>
    public void Translate(float x, float y) => m_M = Matrix3x2.CreateTranslation(x, y) * m_M;

    public void Translate(Vector2 p) => Translate(p.X, p.Y);

    /// <summary>Turns clockwise on the canvas (y points down) by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => m_M = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * m_M;

    public void Scale(float s) => Scale(s, s);

    public void Scale(float sx, float sy) => m_M = Matrix3x2.CreateScale(sx, sy) * m_M;

    /// <summary>Where a local point lands on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 p) => Vector2.Transform(p, m_M);

    /// <summary>
    /// The square root of the area scale, which gives one factor for radii and thicknesses whatever
    /// the turn: scales of 2 and 8 give 4.
    /// </summary>
    float Unit => MathF.Sqrt(MathF.Abs(m_M.M11 * m_M.M22 - m_M.M12 * m_M.M21));

    /// <summary>
    /// True when the axes are no longer aligned with the canvas. A half turn leaves both terms near
    /// zero and only flips the signs of M11 and M22, so the unturned paths take absolute values.
    /// </summary>
    bool Turned => MathF.Abs(m_M.M12) > 1e-4f || MathF.Abs(m_M.M21) > 1e-4f;

    /// <summary>
    /// The width is in canvas pixels and is not scaled by the transform, because growing happens
    /// after shapes are mapped.
    /// </summary>
    public void BeginOutline(Color color, float width)
    {
        if (m_Group != null) throw new InvalidOperationException("outline groups do not nest");
        m_Group = new List<Prim>();
        m_OutlineColor = color;
        m_OutlineWidth = width;
    }

    public void EndOutline()
    {
        var group = m_Group ?? throw new InvalidOperationException("no outline group is open");
        m_Group = null;
        // All grown copies go before any fill, otherwise the outline of a later part would be
        // painted over the fill of an earlier one.
        foreach (var p in group) Emit(Grow(p, m_OutlineWidth, m_OutlineColor));
        foreach (var p in group) Emit(p);
    }

    public void Circle(Vector2 c, float r, Color color)
    {
        var p = ToCanvas(c);
        float s = Unit;
        // Uneven scales without a turn make an ellipse with its own radius per axis; the remaining
        // cases use the single factor from Unit.
        if (!Turned && MathF.Abs(MathF.Abs(m_M.M11) - MathF.Abs(m_M.M22)) > 1e-3f)
        {
            Add(new Prim { kind = Kind.Ellipse, x = p.X, y = p.Y, w = r * MathF.Abs(m_M.M11), h = r * MathF.Abs(m_M.M22), color = color });
            return;
        }
        Add(new Prim { kind = Kind.Circle, x = p.X, y = p.Y, w = r * s, h = r * s, color = color });
    }

    public void Circle(float x, float y, float r, Color color) => Circle(new Vector2(x, y), r, color);

    public void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        if (Turned)
        {
            Poly(color, EllipsePoints(c, rx, ry, 24));
            return;
        }
        var p = ToCanvas(c);
        Add(new Prim { kind = Kind.Ellipse, x = p.X, y = p.Y, w = rx * MathF.Abs(m_M.M11), h = ry * MathF.Abs(m_M.M22), color = color });
    }

    public void Ellipse(float x, float y, float rx, float ry, Color color) => Ellipse(new Vector2(x, y), rx, ry, color);

    /// <summary>A polygon in local points; it must be convex or star-shaped around the points' mean.</summary>
    public void Poly(Color color, params Vector2[] points)
    {
        // Fills a new array, so the caller's points stay in local units and can be reused.
        var q = new Vector2[points.Length];
        for (int i = 0; i < q.Length; i++) q[i] = ToCanvas(points[i]);
        Add(new Prim { kind = Kind.Poly, points = q, color = color });
    }

    /// <summary>A polygon from x, y pairs.</summary>
    public void Poly(Color color, params float[] xy)
    {
        // Integer division ignores a last value that has no partner.
        var q = new Vector2[xy.Length / 2];
        for (int i = 0; i < q.Length; i++) q[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        Poly(color, q);
    }

    public void Rect(float x, float y, float w, float h, Color color) => RoundRect(x, y, w, h, 0f, color);

    public void RoundRect(float x, float y, float w, float h, float radius, Color color)
    {
        if (Turned)
        {
            Poly(color, RoundRectPoints(x, y, w, h, radius));
            return;
        }
        // Under a negative scale the mapped corners swap sides, so the top left is taken as the
        // smaller of each coordinate and the size as the absolute difference.
        var a = ToCanvas(new Vector2(x, y));
        var b = ToCanvas(new Vector2(x + w, y + h));
        float sx = MathF.Abs(m_M.M11), sy = MathF.Abs(m_M.M22);
        Add(new Prim
        {
            kind = Kind.RoundRect, x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y), w = MathF.Abs(b.X - a.X), h = MathF.Abs(b.Y - a.Y),
            r = radius * MathF.Min(sx, sy), color = color,
        });
    }

    /// <summary>A bar with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Capsule(Vector2 a, Vector2 b, float r, Color color) => Taper(a, r, b, r, color);

    /// <summary>The hull of two circles: a limb, a tapering pole, a cone with a round tip.</summary>
    public void Taper(Vector2 a, float ra, Vector2 b, float rb, Color color)
    {
        var pa = ToCanvas(a);
        var pb = ToCanvas(b);
        float s = Unit;
        ra *= s;
        rb *= s;
        var d = pb - pa;
        float len = d.Length();
        // When one circle lies inside the other there is no common tangent, so the larger circle
        // is the whole hull. This also keeps a near-zero length out of the division below.
        if (len < 1e-3f || len <= MathF.Abs(ra - rb))
        {
            var big = ra >= rb ? pa : pb;
            Add(new Prim { kind = Kind.Circle, x = big.X, y = big.Y, w = MathF.Max(ra, rb), h = MathF.Max(ra, rb), color = color });
            return;
        }
        float theta = MathF.Atan2(d.Y, d.X);
        // The angle between the axis and the radii to the tangent points. With ra 5, rb 3 and
        // length 4 the ratio is 0.5 and phi is 60 degrees, so the arc round b spans 120 degrees
        // and the arc round a the other 240.
        float phi = MathF.Acos(Math.Clamp((ra - rb) / len, -1f, 1f));
        const int n = 9;
        var pts = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            // Around b from +phi to -phi through the far side, then around a the rest of the way.
            float t = i / (float)(n - 1);
            float ab = theta + phi - t * 2f * phi;
            pts[i] = pb + new Vector2(MathF.Cos(ab), MathF.Sin(ab)) * rb;
            float aa = theta - phi - t * (2f * MathF.PI - 2f * phi);
            pts[n + i] = pa + new Vector2(MathF.Cos(aa), MathF.Sin(aa)) * ra;
        }
        Add(new Prim { kind = Kind.Poly, points = pts, color = color });
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var pa = ToCanvas(a);
        var pb = ToCanvas(b);
        Add(new Prim { kind = Kind.Line, points = new[] { pa, pb }, r = thickness * Unit, color = color });
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color) => Line(new Vector2(x0, y0), new Vector2(x1, y1), thickness, color);

    public void Ring(Vector2 c, float r, float thickness, Color color)
    {
        var p = ToCanvas(c);
        float s = Unit;
        Add(new Prim { kind = Kind.Ring, x = p.X, y = p.Y, w = r * s, h = r * s, r = thickness * s, color = color });
    }

    /// <summary>A polyline with round joins and ends.</summary>
    public void Stroke(float thickness, Color color, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], thickness, color);
        // Discs of the line's width fill the gaps at the bends and round the ends; a single point
        // gives just a dot.
        for (int i = 0; i < points.Length; i++) Circle(points[i], thickness * 0.5f, color);
    }

    /// <summary>
    /// A full turn gives n points without repeating the first, while a part arc gives n + 1 so that
    /// both ends are included: 0 to 180 degrees with n = 4 yields 0, 45, 90, 135 and 180.
    /// </summary>
    public static Vector2[] EllipsePoints(Vector2 c, float rx, float ry, int n, float startDeg = 0f, float endDeg = 360f)
    {
        bool full = MathF.Abs(endDeg - startDeg) >= 359.9f;
        int count = full ? n : n + 1;
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = (startDeg + (endDeg - startDeg) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        }
        return pts;
    }

    static Vector2[] RoundRectPoints(float x, float y, float w, float h, float r)
    {
        // A radius over half the shorter side would make the corner arcs overlap, so it is cut
        // down to that; under half a unit the plain four corners do.
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        if (r < 0.5f) return new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };
        const int n = 4;
        var pts = new Vector2[4 * (n + 1)];
        // The order must match the angles below: top right sweeps from -90 to 0 degrees, then
        // bottom right, bottom left and top left, which keeps the outline running one way round.
        var centres = new[] { new Vector2(x + w - r, y + r), new Vector2(x + w - r, y + h - r), new Vector2(x + r, y + h - r), new Vector2(x + r, y + r) };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= n; i++)
            {
                float a = (-90f + c * 90f + 90f * i / n) * MathF.PI / 180f;
                pts[c * (n + 1) + i] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        return pts;
    }

    void Add(Prim p)
    {
        if (m_Group != null) m_Group.Add(p);
        else Emit(p);
    }

    /// <summary>
    /// Works on a copy of the struct, and Offset returns a new array, so the stored shape is
    /// unchanged for the second pass.
    /// </summary>
    static Prim Grow(Prim p, float by, Color color)
    {
        var g = p;
        g.color = color;
        switch (p.kind)
        {
            case Kind.Circle:
            case Kind.Ellipse:
                g.w += by;
                g.h += by;
                break;
            case Kind.Ring:
                // The thickness straddles the radius, so widening each side by the outline width
                // adds it twice.
                g.r += 2f * by;
                break;
            case Kind.RoundRect:
                g.x -= by;
                g.y -= by;
                g.w += 2f * by;
                g.h += 2f * by;
                g.r += by;
                break;
            case Kind.Line:
                g.r += 2f * by;
                break;
            case Kind.Poly:
                g.points = Offset(p.points!, by);
                break;
        }
        return g;
    }

    /// <summary>Moves every corner out along its mitred normal (mitres capped so spikes stay short).</summary>
    static Vector2[] Offset(Vector2[] p, float by)
    {
        int n = p.Length;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sum is twice the signed area, and its sign tells which way the corners run. It flips
        // the normals so they point outwards for either order.
        float side = area >= 0f ? 1f : -1f;
        var q = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var next = p[(i + 1) % n];
            var e1 = Dir(p[i] - prev);
            var e2 = Dir(next - p[i]);
            var n1 = new Vector2(e1.Y, -e1.X) * side;
            var n2 = new Vector2(e2.Y, -e2.X) * side;
            var m = n1 + n2;
            m = m.LengthSquared() < 1e-6f ? n1 : Vector2.Normalize(m);
            // Dividing by the cosine keeps the edges the full distance out: a square's corner
            // moves 7.07 along the diagonal for a width of 5. The floor of 0.5 limits the move to
            // twice the width, which takes effect at corners sharper than 60 degrees.
            float cos = MathF.Max(Vector2.Dot(m, n1), 0.5f);
            q[i] = p[i] + m * (by / cos);
        }
        return q;
    }

    /// <summary>
    /// A repeated point gives an edge of no length, which Normalize would turn into NaN.
    /// </summary>
    static Vector2 Dir(Vector2 v) => v.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(v);

    void Emit(Prim p)
    {
        var d = m_Drawing;
        // Polygons and lines are clipped in their own cases below. The others go through
        // EmitClipped, which returns false when it has already drawn the pieces or dropped the
        // shape.
        if (m_Clip && p.kind != Kind.Poly && p.kind != Kind.Line && !EmitClipped(p)) return;
        switch (p.kind)
        {
            case Kind.Circle:
                d.Circle(p.x, p.y, p.w, p.color);
                break;
            case Kind.Ellipse:
                d.Ellipse(p.x, p.y, p.w, p.h, p.color);
                break;
            case Kind.Ring:
                d.Ring(p.x, p.y, p.w, p.r, p.color);
                break;
            case Kind.RoundRect:
                if (p.r >= 0.5f) d.RoundedRect(p.x, p.y, p.w, p.h, p.r, p.color);
                else d.Rect(p.x, p.y, p.w, p.h, p.color);
                break;
            case Kind.Line:
                var a = p.points![0];
                var b = p.points[1];
                if (!m_Clip || PenClip.Segment(ref a, ref b, d.width, d.height)) d.Line(a, b, p.r, p.color);
                break;
            case Kind.Poly:
                var clipped = m_Clip ? PenClip.Polygon(p.points!, d.width, d.height) : p.points!;
                // Fewer than three corners enclose nothing, as when clipping leaves no area.
                if (clipped.Length >= 3) d.Polygon(p.color, clipped);
                break;
        }
    }

    /// <summary>
    /// Round shapes and rectangles that cross the canvas edge become clipped polygons (rings become a band of
    /// quads); ones wholly off the canvas are dropped. Returns true when the shape is wholly inside and still to draw.
    /// </summary>
    bool EmitClipped(Prim p)
    {
        var d = m_Drawing;
        // Half the band lies outside a ring's radius, so radius 50 with thickness 10 reaches out
        // to 55 and in to 45.
        float ex = p.kind == Kind.Ring ? p.r * 0.5f : 0f;
        float x0, y0, x1, y1;
        if (p.kind == Kind.RoundRect) { x0 = p.x; y0 = p.y; x1 = p.x + p.w; y1 = p.y + p.h; }
        else { x0 = p.x - p.w - ex; y0 = p.y - p.h - ex; x1 = p.x + p.w + ex; y1 = p.y + p.h + ex; }
        if (x0 >= 0f && y0 >= 0f && x1 <= d.width && y1 <= d.height) return true;
        if (x1 <= 0f || y1 <= 0f || x0 >= d.width || y0 >= d.height) return false;
        switch (p.kind)
        {
            case Kind.Circle:
            case Kind.Ellipse:
                // Re-enters Emit as a Poly, which skips this method and is cut by the polygon
                // clipper, so the recursion ends after one step.
                Emit(new Prim { kind = Kind.Poly, color = p.color, points = EllipsePoints(new Vector2(p.x, p.y), p.w, p.h, 40) });
                break;
            case Kind.RoundRect:
                Emit(new Prim { kind = Kind.Poly, color = p.color, points = RoundRectPoints(p.x, p.y, p.w, p.h, p.r) });
                break;
            case Kind.Ring:
                var outer = EllipsePoints(new Vector2(p.x, p.y), p.w + ex, p.h + ex, 32);
                // A band thicker than twice the radius has no hole, so the inner radius stops at
                // zero.
                var inner = EllipsePoints(new Vector2(p.x, p.y), MathF.Max(p.w - ex, 0f), MathF.Max(p.h - ex, 0f), 32);
                for (int i = 0; i < outer.Length; i++)
                {
                    int j = (i + 1) % outer.Length;
                    // A ring has a hole and cannot be one polygon that is star-shaped round its
                    // mean, so each of the 32 steps becomes its own quad, the last joining back to
                    // the first.
                    Emit(new Prim { kind = Kind.Poly, color = p.color, points = new[] { outer[i], outer[j], inner[j], inner[i] } });
                }
                break;
        }
        return false;
    }
}
