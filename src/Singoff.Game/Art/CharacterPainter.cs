using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// Draws one figure of a <see cref="CharacterLook"/> in one <see cref="PoseRig"/>: far arm, legs (or gown), torso,
/// head and face, near arm, then the pose's marks (notes when singing, stars when hit). The figure faces right. It
/// works in four spaces, handed to the look's steps through <see cref="pen"/>: figure space (origin between the
/// feet on the ground, y down), torso space (origin at the hip, turned by the lean), head space (origin at the
/// head's centre, radius <see cref="R"/>) and hand space (origin at the hand, upright but for the prop tilt).
/// </summary>
internal sealed class CharacterPainter
{
    public readonly Pen pen;
    public readonly CharacterLook look;
    public readonly PoseRig rig;

    /// <summary>Head radius, torso length, half widths at the shoulders and the hip.</summary>
    public readonly float R, T, ws, wh;

    /// <summary>Outline width of the figure's parts.</summary>
    public readonly float line = 4f;

    /// <summary>
    /// Limb lengths are taken from the look once, in the constructor; changing look.legs or
    /// look.arms afterwards has no effect on them, unlike colours and hem, which are read while
    /// drawing.
    /// </summary>
    readonly float m_Thigh, m_Shin, m_Upper, m_Fore;
    /// <summary>
    /// Set by Draw from the pose, and zero until then.
    /// </summary>
    Vector2 m_Hip;
    /// <summary>
    /// Rebuilt by each Draw in torso space; while it is empty, TorsoEdges finds no crossing and
    /// returns zeros.
    /// </summary>
    Vector2[] m_Torso = Array.Empty<Vector2>();

    /// <summary>
    /// The lengths leave out look.size, which Draw and DrawHead apply as a pen scale; including it
    /// here would count it twice. Torso length is the same for every singer, whatever the build.
    /// </summary>
    public CharacterPainter(Pen pen, CharacterLook look, PoseRig rig)
    {
        this.pen = pen;
        this.look = look;
        this.rig = rig;
        R = 54f * look.head;
        T = 138f;
        ws = 50f * look.build;
        wh = 42f * look.build;
        m_Thigh = 64f * look.legs;
        m_Shin = 60f * look.legs;
        m_Upper = 56f * look.arms;
        m_Fore = 52f * look.arms;
    }

    public Color ink => look.ink;

    /// <summary>
    /// Positive k mixes towards white and negative towards black: -0.12 is 12 percent of the way to
    /// black.
    /// </summary>
    public static Color Shade(Color c, float k) => k >= 0f ? Color.Lerp(c, Color.white, k) : Color.Lerp(c, Color.black, -k);

    /// <summary>The direction of a limb at <paramref name="deg"/> (0 down, 90 forward, 180 up).</summary>
    public static Vector2 Dir(float deg)
    {
        // Sine gives x and cosine gives y because y points down: 0 gives (0, 1), 90 gives (1, 0)
        // and 180 gives (0, -1).
        float a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Where the head's centre landed on the canvas in the last <see cref="Draw"/> or <see cref="DrawHead"/>.</summary>
    public Vector2 headCentre { get; private set; }

    /// <summary>
    /// Draws the whole figure with its feet at (<paramref name="x"/>, <paramref name="ground"/>) on the canvas, at
    /// <paramref name="scale"/> times the look's own size.
    /// </summary>
    public void Draw(float x, float ground, float scale = 1f)
    {
        pen.Save();
        // Moving before scaling keeps x and ground in canvas units, whatever the figure's size.
        pen.Translate(x, ground);
        pen.Scale(look.size * scale);
        // Using 96 percent of the leg's length keeps the knees slightly bent at rest. With legs at
        // 1 this is 119.04, and the hip stands at -129.04 once the 10 for the foot's height is
        // added.
        float legReach = (m_Thigh + m_Shin) * 0.96f;
        // A positive hipDy lowers the hip while the feet stay, so Down, with 26, bends the knees.
        // In Up the hip rises 10 + 5 = 15 while the feet rise the full lift of 10.
        m_Hip = new Vector2(rig.hipDx, -(legReach + 10f + look.stilts) + rig.hipDy - rig.lift * 0.5f);
        // Must come before any look step runs, since TorsoEdges and Band measure this outline.
        m_Torso = TorsoOutline();

        InTorso(() => Arm(far: true));
        Legs();
        InTorso(() =>
        {
            // The neck goes under the torso, which hides its lower end.
            pen.Capsule(new Vector2(2f, -T + 8f), new Vector2(4f, -T - 18f), 13f * MathF.Sqrt(look.head), Shade(look.skin, -0.12f));
            pen.BeginOutline(ink, line);
            pen.Poly(look.top, m_Torso);
            pen.EndOutline();
            TorsoShade();
            look.torso?.Invoke(this);
            pen.Save();
            // The tilt turns about the neck and only then moves up to the head's centre, so the
            // head swings on the neck instead of spinning in place. At 0.82 of its radius the chin
            // ends about level with the shoulders.
            pen.Translate(4f, -T - 10f);
            pen.Rotate(rig.headTilt);
            pen.Translate(0f, -R * 0.82f);
            Head();
            pen.Restore();
            Arm(far: false);
        });
        pen.Restore();
    }

    /// <summary>
    /// Turns about the hip and restores the pen after each use, so the far arm and the upper body
    /// get the same placement although the legs are drawn between them.
    /// </summary>
    void InTorso(Action draw)
    {
        pen.Save();
        pen.Translate(m_Hip);
        pen.Rotate(rig.lean);
        draw();
        pen.Restore();
    }

    /// <summary>
    /// The points run down the back, along the hem and up the front. TorsoEdges joins neighbours
    /// and closes the loop, so the order matters. The belly counts in full at half the torso's
    /// height and by 0.4 lower down.
    /// </summary>
    Vector2[] TorsoOutline()
    {
        float hem = look.lower == LowerBody.Gown ? 14f : look.hem;
        float f = look.flare;
        return new[]
        {
            new Vector2(-ws + 12f, -T), new Vector2(-ws, -T + 20f), new Vector2(-wh, -T * 0.3f), new Vector2(-wh - f, hem),
            new Vector2(0f, hem + 2f), new Vector2(wh + f, hem), new Vector2(wh + look.belly * 0.4f, -T * 0.25f),
            new Vector2(wh + look.belly, -T * 0.5f), new Vector2(ws, -T + 20f), new Vector2(ws - 12f, -T),
        };
    }

    /// <summary>The shaded back edge of the torso (the light comes from the front), in two convex pieces.</summary>
    void TorsoShade()
    {
        // Must follow the same hem rule as TorsoOutline, or the shading would miss the garment's
        // lower edge.
        float hem = look.lower == LowerBody.Gown ? 14f : look.hem;
        var shade = Shade(look.top, -0.12f);
        pen.Poly(shade, new Vector2(-ws + 12f, -T), new Vector2(-ws + 24f, -T + 4f), new Vector2(-wh + 12f, -T * 0.3f), new Vector2(-wh, -T * 0.3f), new Vector2(-ws, -T + 20f));
        pen.Poly(shade, new Vector2(-wh, -T * 0.3f), new Vector2(-wh + 12f, -T * 0.3f), new Vector2(-wh - look.flare + 14f, hem), new Vector2(-wh - look.flare, hem));
    }

    /// <summary>Left and right edge of the torso at height <paramref name="y"/> (torso space).</summary>
    public (float left, float right) TorsoEdges(float y)
    {
        // Starting with the range inside out lets the last line tell that no edge was crossed.
        float left = float.MaxValue, right = float.MinValue;
        var p = m_Torso;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            // A positive product means both ends lie on the same side of y. Level edges are
            // skipped to avoid dividing by almost zero; their neighbours still supply the end
            // points.
            if ((a.Y - y) * (b.Y - y) > 0f || MathF.Abs(a.Y - b.Y) < 1e-4f) continue;
            // Interpolates along the edge. With build 1 and no belly, y = -69 gives about -44.9 at
            // the back and 42 at the front.
            float x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return left <= right ? (left, right) : (0f, 0f);
    }

    /// <summary>A horizontal band of the torso between two heights, inset from its edges (torso space).</summary>
    public void Band(float y0, float y1, Color color, float inset = 0f)
    {
        // Only the two heights are measured and the sides between them are straight, so a tall
        // band can cut across a bend in the outline.
        var (l0, r0) = TorsoEdges(y0);
        var (l1, r1) = TorsoEdges(y1);
        pen.Poly(color, new Vector2(l0 + inset, y0), new Vector2(r0 - inset, y0), new Vector2(r1 - inset, y1), new Vector2(l1 + inset, y1));
    }

    /// <summary>The hip's place in figure space.</summary>
    public Vector2 hip => m_Hip;

    void Legs()
    {
        // Half the distance between the feet: a stance of 8 gives 20. The feet follow only 0.3 of
        // the hip's sideways shift, so in Left the hip moves 10 back and the feet 3.
        float spread = 16f + rig.stance * 0.5f;
        float footY = -10f - rig.lift - look.stilts;
        var farFoot = new Vector2(rig.hipDx * 0.3f + spread, footY);
        var nearFoot = new Vector2(rig.hipDx * 0.3f - spread, footY);
        var farHip = m_Hip + new Vector2(14f * look.build, -4f);
        var nearHip = m_Hip + new Vector2(-14f * look.build, -4f);
        // Gown runs lowerDetail itself, so returning here keeps that step from running twice.
        if (look.lower == LowerBody.Gown)
        {
            Gown();
            return;
        }
        Leg(farHip, farFoot, true);
        Leg(nearHip, nearFoot, false);
        if (look.lower == LowerBody.Skirt) Skirt();
        look.lowerDetail?.Invoke(this);
    }

    void Leg(Vector2 hipJoint, Vector2 foot, bool far)
    {
        var knee = Knee(hipJoint, foot);
        var color = far ? Shade(look.lowerColor, -0.15f) : look.lowerColor;
        // The pole runs from the foot to 4 above the ground, 116 long for a foot at -120, and its
        // pad stays on the ground even when the foot lifts. Drawn before the leg, so the shoe
        // covers the pole's top.
        if (look.lower == LowerBody.Stilts)
        {
            var wood = Color.FromHex("#8A5A32");
            pen.BeginOutline(ink, line * 0.8f);
            pen.Rect(foot.X - 5f, foot.Y, 10f, -foot.Y - 4f, far ? Shade(wood, -0.2f) : wood);
            pen.RoundRect(foot.X - 13f, -8f, 26f, 8f, 3f, Shade(wood, -0.3f));
            pen.EndOutline();
        }
        // The square root softens the effect of build: 1.35 thickens the leg by only about 16
        // percent.
        float thick = 17f * MathF.Sqrt(look.build);
        pen.BeginOutline(ink, line);
        pen.Capsule(hipJoint, knee, thick, color);
        pen.Taper(knee, thick * 0.85f, foot + new Vector2(0f, -3f), thick * 0.62f, color);
        pen.Ellipse(foot.X + 10f, foot.Y + 1f, 22f, 10f, far ? Shade(look.shoes, -0.2f) : look.shoes);
        pen.EndOutline();
        pen.Ellipse(foot.X + 16f, foot.Y - 3f, 7f, 3f, Shade(look.shoes, 0.3f));
    }

    /// <summary>
    /// Finds the knee from the two bone lengths and the hip-to-foot distance. The two points must
    /// not coincide, because the direction is divided by that distance.
    /// </summary>
    Vector2 Knee(Vector2 hipJoint, Vector2 foot)
    {
        var d = foot - hipJoint;
        float len = d.Length();
        var dir = d / len;
        // A leg at or near full stretch is drawn straight, with the knee dividing the line in the
        // ratio of thigh to shin.
        if (len >= m_Thigh + m_Shin - 0.5f) return hipJoint + dir * (len * m_Thigh / (m_Thigh + m_Shin));
        // By the law of cosines, a is how far along the hip-to-foot line the knee lies and h how
        // far off it. For thigh 64, shin 60 and distance 100, a is 52.48 and h about 36.6. The Max
        // keeps the root real when the foot comes too close for the bones to meet.
        float a = (m_Thigh * m_Thigh - m_Shin * m_Shin + len * len) / (2f * len);
        float h = MathF.Sqrt(MathF.Max(m_Thigh * m_Thigh - a * a, 0f));
        var perp = new Vector2(dir.Y, -dir.X);
        // Of the two possible knees, picks the one towards +x, so the leg bends forward.
        if (perp.X < 0f) perp = -perp;
        return hipJoint + dir * a + perp * h;
    }

    /// <summary>
    /// Hangs from the hip in figure space, so it shifts with the hip but does not turn with the
    /// lean. It ends just above knee length and flares more in front (22) than behind (18).
    /// </summary>
    void Skirt()
    {
        float y = m_Hip.Y;
        float knee = y + m_Thigh * 0.95f;
        pen.BeginOutline(ink, line);
        pen.Poly(look.skirt, new Vector2(m_Hip.X - wh, y - 10f), new Vector2(m_Hip.X + wh, y - 10f), new Vector2(m_Hip.X + wh + 22f, knee),
            new Vector2(m_Hip.X + 6f, knee + 6f), new Vector2(m_Hip.X - wh - 18f, knee));
        pen.EndOutline();
        pen.Poly(Shade(look.skirt, -0.15f), new Vector2(m_Hip.X - wh, y - 10f), new Vector2(m_Hip.X - wh + 14f, y - 10f),
            new Vector2(m_Hip.X - wh - 2f, knee + 2f), new Vector2(m_Hip.X - wh - 18f, knee));
    }

    void Gown()
    {
        // Starts 20 above the hip, where the torso painted later covers the edge. The bottom is
        // tied to the ground, so lowering the hip shortens the gown instead of sinking it.
        float y = m_Hip.Y - 20f;
        float baseX = rig.hipDx * 0.3f;
        float bottom = -2f - rig.lift;
        var pts = new List<Vector2>
        {
            new(m_Hip.X - wh + 2f, y), new(m_Hip.X + wh - 2f + look.belly * 0.3f, y),
        };
        // The hem, a shallow curve from front to back.
        for (int i = 0; i <= 6; i++)
        {
            // t runs from the front, at baseX + wh + 44, to the back, at baseX - wh - 54. Since
            // the two waist points run from back to front, this direction keeps the polygon from
            // crossing itself. The sine lifts the middle by 6, and past 0.8 the back drops by up
            // to 6 as a small train.
            float t = i / 6f;
            float x = baseX + wh + 44f - t * (2f * wh + 98f);
            pts.Add(new Vector2(x, bottom - MathF.Sin(t * MathF.PI) * 6f + (t > 0.8f ? (t - 0.8f) * 30f : 0f)));
        }
        // Shoe tips peek out under the front of the hem.
        pen.BeginOutline(ink, line);
        pen.Ellipse(baseX + 30f, bottom - 4f, 16f, 8f, look.shoes);
        pen.EndOutline();
        pen.BeginOutline(ink, line);
        pen.Poly(look.skirt, pts.ToArray());
        pen.EndOutline();
        pen.Poly(Shade(look.skirt, -0.15f), new Vector2(m_Hip.X - wh + 2f, y), new Vector2(m_Hip.X - wh + 18f, y),
            new Vector2(baseX - wh - 20f, bottom - 4f), new Vector2(baseX - wh - 54f, bottom + 4f));
        pen.Poly(Shade(look.skirt, 0.12f), new Vector2(m_Hip.X + 6f, y + 20f), new Vector2(m_Hip.X + 16f, y + 20f),
            new Vector2(baseX + 30f, bottom - 10f), new Vector2(baseX + 12f, bottom - 8f));
        look.lowerDetail?.Invoke(this);
    }

    void Arm(bool far)
    {
        // The far shoulder sits in front of the torso's middle and the near one behind it, which
        // turns the body partly towards the viewer.
        var shoulder = new Vector2(far ? ws * 0.5f : -ws * 0.45f, -T + 22f);
        float sa = far ? rig.farShoulder : rig.nearShoulder;
        float ea = far ? rig.farElbow : rig.nearElbow;
        var elbow = shoulder + Dir(sa) * m_Upper;
        // The elbow angle adds to the shoulder's: the near arm in Idle has 14 + 40, so its forearm
        // points at 54 degrees.
        var hand = elbow + Dir(sa + ea) * m_Fore;
        float k = far ? -0.18f : 0f;
        float thick = 14f * MathF.Sqrt(look.build) * (0.8f + 0.2f * look.arms);
        pen.BeginOutline(ink, line);
        pen.Capsule(shoulder, elbow, thick, Shade(look.sleeve, k));
        // Stops 6 short of the hand's centre, so the hand drawn later covers the end.
        pen.Capsule(elbow, hand - Dir(sa + ea) * 6f, thick * 0.88f, Shade(look.forearm, k));
        pen.EndOutline();
        var prop = far ? look.farProp : look.nearProp;
        if (prop != null)
        {
            pen.Save();
            pen.Translate(hand);
            // The pen still carries the torso's lean, so the prop's whole turn is lean plus
            // propTilt, -9 - 22 = -31 degrees in Left. The arm's own angle plays no part.
            pen.Rotate(rig.propTilt);
            prop(this);
            pen.Restore();
        }
        pen.BeginOutline(ink, line);
        pen.Circle(hand, 12.5f * look.hands, Shade(look.handColor, k));
        pen.EndOutline();
        pen.Circle(hand + new Vector2(3f, -3f), 4f * look.hands, Shade(look.handColor, 0.25f + k));
    }

    /// <summary>Draws only the head (with its hair, hat and face), centred on <paramref name="centre"/>.</summary>
    public void DrawHead(Vector2 centre, float scale = 1f)
    {
        // Applies the look's size but not the pose's head tilt, so the head stands upright; the
        // face still follows the pose.
        pen.Save();
        pen.Translate(centre);
        pen.Scale(look.size * scale);
        Head();
        pen.Restore();
    }

    void Head()
    {
        headCentre = pen.ToCanvas(Vector2.Zero);
        look.hairBack?.Invoke(this);
        pen.BeginOutline(ink, line);
        pen.Ellipse(0f, 0f, R * 0.98f, R, look.skin);
        pen.Ellipse(-R * 0.32f, R * 0.1f, 10f, 14f, look.skin);
        FacePainter.Nose(this);
        pen.EndOutline();
        pen.Ellipse(-R * 0.32f, R * 0.12f, 5f, 8f, Shade(look.skin, -0.2f));
        FacePainter.Features(this);
        look.face?.Invoke(this);
        look.hairFront?.Invoke(this);
        if (rig.singing) Notes();
        if (rig.hit) Stars();
    }

    /// <summary>Two little notes float out of a singing mouth.</summary>
    void Notes()
    {
        // Starts 1.35 radii ahead of the centre, clear of the face; the second note is smaller,
        // further forward and lower.
        var c = new Vector2(R * 1.35f, -R * 0.55f);
        Note(c, 1f);
        Note(c + new Vector2(22f, 28f), 0.75f);
    }

    /// <summary>
    /// The scale s applies to every measure of the note but not to the outline width.
    /// </summary>
    void Note(Vector2 c, float s)
    {
        var color = Color.FromHex("#FFF3C4");
        pen.BeginOutline(ink, 2.5f);
        pen.Ellipse(c, 7f * s, 5.5f * s, color);
        pen.Rect(c.X + 4.5f * s, c.Y - 22f * s, 3.5f * s, 22f * s, color);
        pen.Poly(color, new Vector2(c.X + 8f * s, c.Y - 22f * s), new Vector2(c.X + 17f * s, c.Y - 14f * s), new Vector2(c.X + 8f * s, c.Y - 15f * s));
        pen.EndOutline();
    }

    /// <summary>Impact stars by the head, on the side the blow came from.</summary>
    void Stars()
    {
        var gold = Color.FromHex("#FFE066");
        pen.BeginOutline(ink, 2.5f);
        // Positions follow the head's radius while the star sizes are fixed, so a smaller head
        // gets relatively larger stars.
        pen.Poly(gold, NoteArt.Star(R * 1.3f, -R * 0.7f, 15f, 6f, 4, 0f));
        pen.Poly(gold, NoteArt.Star(R * 1.5f, -R * 0.05f, 10f, 4f, 4, 20f));
        pen.Poly(Color.white, NoteArt.Star(R * 0.95f, -R * 1.2f, 9f, 3.5f, 4, 10f));
        pen.EndOutline();
        pen.Stroke(4f, ink, new Vector2(R * 1.15f, R * 0.35f), new Vector2(R * 1.45f, R * 0.45f));
        pen.Stroke(4f, ink, new Vector2(R * 1.1f, R * 0.62f), new Vector2(R * 1.35f, R * 0.8f));
    }
}
