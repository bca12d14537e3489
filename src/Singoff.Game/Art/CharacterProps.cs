/*
 * Draws the things the figures hold or wear, each as fixed shapes around a local origin, with
 * later shapes covering earlier ones. For a hand prop, CharacterPainter.Arm moves the pen to the
 * hand, turns it by the rig's propTilt, runs the prop, restores the pen and then paints the hand
 * on top, so whatever lies near the origin ends up under the fist. Nothing is kept between calls:
 * the outfit, ink colour and pose are read from the painter or passed in. The pose changes a
 * prop's own shapes only through the rig's squeeze (the accordion) and singing (ringing marks,
 * drops and sparks); otherwise it only moves and tilts them.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The singers' things: hand props are drawn in hand space (origin at the hand, up is -y) before the hand closes
/// on them; body props in torso space.
/// </summary>
internal static class CharacterProps
{
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The sign of k picks the direction: 0.35 goes 35% of the way to white, -0.35 goes 35% of the
    /// way to black.
    /// </summary>
    static Color Shade(Color c, float k) => CharacterPainter.Shade(c, k);

    /// <summary>Tibo's small accordion on its strap, in front of the chest; its bellows follow the pose.</summary>
    public static void Accordion(CharacterPainter p, bool themed)
    {
        var pen = p.pen;
        float T = p.T;
        var bellows = themed ? H("#3C6FD1") : H("#C0392B");
        var wood = themed ? H("#2B2F4A") : H("#6B3E26");
        var trim = themed ? H("#F2C14E") : H("#E8D9B0");
        // Half the bellows' width, so squeeze widens both sides about cx: 0.15 (Right) gives 26.4,
        // 1 (Left) gives 40, which puts the bellows from x = -26 to 54. The boards, folds and keys
        // below are placed from this value and move with it.
        float half = 24f + 16f * p.rig.squeeze;
        float cy = -T * 0.42f, h = 60f;
        float cx = 14f;
        // The straps start at the same x factors as the arm joints in CharacterPainter.Arm (-0.45
        // near, 0.5 far), so keep the two in step. They are drawn first because their lower ends
        // lie inside the end boards, which then hide them.
        pen.Line(new Vector2(-p.ws * 0.45f, -T + 8f), new Vector2(cx - half, cy - h * 0.3f), 5f, H("#3A2A1E"));
        pen.Line(new Vector2(p.ws * 0.5f, -T + 8f), new Vector2(cx + half, cy - h * 0.3f), 5f, H("#3A2A1E"));
        pen.BeginOutline(p.ink, 3.5f);
        pen.Rect(cx - half, cy - h * 0.5f + 4f, half * 2f, h - 8f, bellows);
        pen.RoundRect(cx - half - 12f, cy - h * 0.5f, 16f, h, 4f, wood);
        pen.RoundRect(cx + half - 4f, cy - h * 0.5f, 16f, h, 4f, wood);
        pen.EndOutline();
        // The cast drops the fraction, so the count steps from 3 to 6 and reaches 6 only at a
        // squeeze of 1; Idle's 0.55 gives 3 + 1 = 4.
        int folds = 3 + (int)(p.rig.squeeze * 3f);
        for (int i = 1; i <= folds; i++)
        {
            // Dividing by folds + 1 leaves a gap at both ends, so no fold falls on a board. With
            // squeeze 1 the span is 76 from x = -22, in 7 gaps of about 10.9; the last fold is
            // near x = 43, short of the right board at 50.
            float x = cx - half + 4f + (half * 2f - 4f) * i / (folds + 1);
            pen.Line(new Vector2(x, cy - h * 0.5f + 5f), new Vector2(x, cy + h * 0.5f - 5f), 2.5f, Shade(bellows, -0.35f));
        }
        pen.Rect(cx + half - 1f, cy - h * 0.5f + 6f, 10f, h - 12f, trim);
        for (int i = 0; i < 4; i++) pen.Line(new Vector2(cx + half - 1f, cy - h * 0.5f + 14f + i * 11f), new Vector2(cx + half + 6f, cy - h * 0.5f + 14f + i * 11f), 3f, p.ink);
        pen.Circle(new Vector2(cx - half - 4f, cy), 4f, trim);
    }

    /// <summary>Lirra's lantern hanging at her belt, lit.</summary>
    public static void Lantern(CharacterPainter p, Vector2 at)
    {
        var pen = p.pen;
        var brass = H("#C9A24A");
        // The translucent glow goes first so that it stays behind the lantern; its centre, 30
        // below the hook point, is the middle of the glass (18 to 42).
        pen.Circle(at + new Vector2(0f, 30f), 26f, new Color(1f, 0.85f, 0.4f, 0.25f));
        pen.Line(at, at + new Vector2(0f, 12f), 3f, brass);
        pen.BeginOutline(p.ink, 2.5f);
        pen.Poly(brass, at + new Vector2(-9f, 12f), at + new Vector2(9f, 12f), at + new Vector2(12f, 18f), at + new Vector2(-12f, 18f));
        pen.RoundRect(at.X - 10f, at.Y + 18f, 20f, 24f, 4f, H("#FFE7A0"));
        pen.Rect(at.X - 12f, at.Y + 42f, 24f, 5f, brass);
        pen.EndOutline();
        pen.Ellipse(at + new Vector2(0f, 31f), 4f, 7f, H("#FFB23D"));
        pen.Line(at + new Vector2(0f, 18f), at + new Vector2(0f, 42f), 2f, brass);
    }

    /// <summary>
    /// The centre is about 18 units from the hand, well inside the rim's radius of 30, so the fist
    /// painted afterwards overlaps the skin.
    /// </summary>
    public static void Tambourine(CharacterPainter p)
    {
        var pen = p.pen;
        var rim = H("#C98B4E");
        var skin = H("#F3E3C3");
        var jingle = H("#E8C15A");
        var c = new Vector2(8f, -16f);
        // The ribbons are drawn before the drum because their top ends, about 26 units from the
        // centre, must vanish under the rim.
        if (p.look.outfit == CharacterOutfit.Themed)
        {
            pen.Stroke(4f, H("#F2784B"), c + new Vector2(-6f, 26f), c + new Vector2(-14f, 52f), c + new Vector2(-4f, 70f));
            pen.Stroke(4f, H("#5CC8A8"), c + new Vector2(4f, 26f), c + new Vector2(12f, 50f), c + new Vector2(4f, 66f));
        }
        pen.BeginOutline(p.ink, 3f);
        pen.Circle(c, 30f, rim);
        pen.EndOutline();
        pen.Circle(c, 23f, skin);
        pen.Ring(c, 23f, 2f, Shade(rim, -0.3f));
        pen.BeginOutline(p.ink, 2f);
        for (int i = 0; i < 6; i++)
        {
            // Six jingles 60 degrees apart, centred on the rim's edge. The 30 degree offset puts
            // one straight below the centre (i = 1, at 90 degrees, since y runs down) and one
            // straight above.
            float a = (i * 60f + 30f) * MathF.PI / 180f;
            pen.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 30f, 6f, jingle);
        }
        pen.EndOutline();
        // The jingles reach 30 + 6 = 36 from the centre, so a radius of 38 keeps the marks clear
        // of them.
        if (p.rig.singing) Shake(p, c, 38f);
    }

    /// <summary>Short lines either side of a prop that is being rung or shaken.</summary>
    static void Shake(CharacterPainter p, Vector2 c, float r)
    {
        // r is the half width to keep free: marks start 6 beyond it and end 14 or 15 beyond. They
        // are drawn in the prop's own space, so they tilt with it.
        var ink = p.ink;
        p.pen.Line(c + new Vector2(-r - 6f, -8f), c + new Vector2(-r - 14f, -14f), 3f, ink);
        p.pen.Line(c + new Vector2(-r - 6f, 6f), c + new Vector2(-r - 15f, 8f), 3f, ink);
        p.pen.Line(c + new Vector2(r + 6f, -8f), c + new Vector2(r + 14f, -14f), 3f, ink);
        p.pen.Line(c + new Vector2(r + 6f, 6f), c + new Vector2(r + 15f, 8f), 3f, ink);
    }

    /// <summary>Grumm's crane hook on a short chain.</summary>
    public static void Hook(CharacterPainter p)
    {
        var pen = p.pen;
        var steel = H("#8A939E");
        for (int i = 0; i < 3; i++) pen.Ring(new Vector2(0f, 10f + i * 13f), 6f, 3.5f, Shade(steel, -0.2f));
        pen.BeginOutline(p.ink, 3f);
        pen.RoundRect(-10f, 44f, 20f, 14f, 4f, H("#F08A24"));
        // Each capsule starts where the last one ended, which keeps the bend unbroken; move a
        // joint in both calls.
        pen.Capsule(new Vector2(0f, 58f), new Vector2(0f, 80f), 6f, steel);
        pen.Capsule(new Vector2(0f, 80f), new Vector2(14f, 92f), 6f, steel);
        pen.Capsule(new Vector2(14f, 92f), new Vector2(24f, 82f), 6f, steel);
        pen.Capsule(new Vector2(24f, 82f), new Vector2(24f, 72f), 5f, steel);
        pen.EndOutline();
    }

    /// <summary>Scalla's brass auction bell: handle up, mouth down.</summary>
    public static void Bell(CharacterPainter p)
    {
        var pen = p.pen;
        var brass = H("#E0B04A");
        pen.BeginOutline(p.ink, 3f);
        pen.RoundRect(-6f, -30f, 12f, 30f, 5f, H("#6B3E26"));
        pen.Poly(brass, new Vector2(-10f, 4f), new Vector2(10f, 4f), new Vector2(16f, 24f), new Vector2(26f, 40f), new Vector2(-26f, 40f), new Vector2(-16f, 24f));
        // The clapper spans y = 38 to 50 while the mouth is at 40, so most of it shows below the
        // rim.
        pen.Circle(new Vector2(0f, 44f), 6f, Shade(brass, -0.3f));
        pen.EndOutline();
        pen.Poly(Shade(brass, 0.4f), new Vector2(4f, 8f), new Vector2(9f, 8f), new Vector2(16f, 36f), new Vector2(10f, 36f));
        if (p.rig.singing) Shake(p, new Vector2(0f, 26f), 30f);
    }

    /// <summary>Wickett's long brass pole with its hook and flame, held upright.</summary>
    public static void Pole(CharacterPainter p)
    {
        var pen = p.pen;
        var brass = H("#C9A24A");
        // The hook and flame are both measured from top, so changing it lengthens the pole without
        // parting them.
        float top = -180f;
        pen.BeginOutline(p.ink, 3f);
        pen.Capsule(new Vector2(0f, 60f), new Vector2(0f, top), 5f, brass);
        pen.Capsule(new Vector2(0f, top), new Vector2(16f, top - 14f), 4f, brass);
        pen.Capsule(new Vector2(16f, top - 14f), new Vector2(24f, top), 4f, brass);
        pen.EndOutline();
        var flame = new Vector2(24f, top + 8f);
        pen.Circle(flame + new Vector2(0f, -6f), 18f, new Color(1f, 0.8f, 0.3f, 0.3f));
        pen.BeginOutline(p.ink, 2f);
        pen.Poly(H("#FF9A3D"), flame + new Vector2(0f, -22f), flame + new Vector2(8f, -6f), flame + new Vector2(6f, 2f), flame + new Vector2(-6f, 2f), flame + new Vector2(-8f, -6f));
        pen.EndOutline();
        pen.Poly(H("#FFE07A"), flame + new Vector2(0f, -12f), flame + new Vector2(4f, -2f), flame + new Vector2(-4f, -2f));
    }

    /// <summary>Tramma's ticket punch, a ticket in its jaws.</summary>
    public static void TicketPunch(CharacterPainter p)
    {
        var pen = p.pen;
        var steel = H("#C0C6CF");
        pen.BeginOutline(p.ink, 3f);
        // The ticket comes before the arms and pivot so that the jaws appear to grip it.
        pen.Poly(H("#F4E7B8"), new Vector2(8f, -42f), new Vector2(36f, -48f), new Vector2(40f, -30f), new Vector2(12f, -24f));
        pen.Capsule(new Vector2(-4f, 8f), new Vector2(2f, -36f), 5f, steel);
        pen.Capsule(new Vector2(6f, 10f), new Vector2(14f, -34f), 5f, steel);
        pen.Circle(new Vector2(8f, -38f), 9f, Shade(steel, -0.15f));
        pen.EndOutline();
        pen.Circle(new Vector2(26f, -38f), 3f, p.ink);
    }

    /// <summary>Pendra's winding key for the square's clock.</summary>
    public static void WindingKey(CharacterPainter p)
    {
        var pen = p.pen;
        var brass = H("#C9A66B");
        pen.BeginOutline(p.ink, 3f);
        pen.Ring(new Vector2(0f, -34f), 14f, 8f, brass);
        pen.Capsule(new Vector2(0f, -20f), new Vector2(0f, 44f), 5f, brass);
        // Both teeth start on the shaft's centre line, so they join it without a gap and stick out
        // 11 and 7 past its half width of 5.
        pen.Rect(0f, 30f, 16f, 8f, brass);
        pen.Rect(0f, 42f, 12f, 6f, brass);
        pen.EndOutline();
    }

    /// <summary>Fernly's watering can, spilling a few drops while singing.</summary>
    public static void WateringCan(CharacterPainter p)
    {
        var pen = p.pen;
        var metal = H("#8FB3A8");
        pen.BeginOutline(p.ink, 3f);
        pen.Ring(new Vector2(0f, 4f), 16f, 6f, metal);
        pen.Poly(metal, new Vector2(20f, 26f), new Vector2(60f, -6f), new Vector2(66f, 0f), new Vector2(26f, 34f));
        pen.Poly(Shade(metal, -0.2f), new Vector2(58f, -10f), new Vector2(72f, -14f), new Vector2(74f, 4f), new Vector2(64f, 4f));
        // The body is painted after the handle and spout to cover the ends that run into it.
        pen.RoundRect(-26f, 14f, 52f, 42f, 8f, metal);
        pen.EndOutline();
        pen.Rect(-26f, 24f, 52f, 8f, H("#5E9E3A"));
        // Only the drops may follow this return; anything added below it would show only while
        // singing.
        if (!p.rig.singing) return;
        var water = H("#7FD3F0");
        pen.BeginOutline(p.ink, 2f);
        pen.Ellipse(78f, 14f, 4f, 6f, water);
        pen.Ellipse(86f, 30f, 4f, 6f, water);
        pen.Ellipse(74f, 38f, 4f, 6f, water);
        pen.EndOutline();
    }

    /// <summary>Anvara's smithing hammer, head up.</summary>
    public static void Hammer(CharacterPainter p)
    {
        var pen = p.pen;
        var iron = H("#5A5F66");
        pen.BeginOutline(p.ink, 3f);
        pen.Capsule(new Vector2(0f, 22f), new Vector2(0f, -52f), 6f, H("#8A5A32"));
        // The head covers the shaft's top end, which reaches up inside it.
        pen.RoundRect(-26f, -76f, 52f, 26f, 5f, iron);
        pen.EndOutline();
        pen.Rect(-22f, -72f, 44f, 5f, Shade(iron, 0.35f));
        pen.Rect(20f, -74f, 4f, 22f, Shade(iron, 0.2f));
        if (p.rig.singing)
        {
            var spark = H("#FFB23D");
            pen.Poly(spark, NoteArt.Star(34f, -82f, 9f, 3f, 4, 0f));
            pen.Poly(spark, NoteArt.Star(-32f, -80f, 7f, 2.5f, 4, 20f));
        }
    }

    /// <summary>Quasa's folding telescope, pointing up and forward.</summary>
    public static void Telescope(CharacterPainter p)
    {
        var pen = p.pen;
        var brass = H("#C9A24A");
        pen.Save();
        // The tubes are laid out pointing straight up, then turned clockwise. This adds to the
        // lean and prop tilt already on the pen: in Right, 10 + 22 + 50 = 82 degrees from upright,
        // nearly level; in Up, -3 - 10 + 50 = 37.
        pen.Rotate(50f);
        pen.BeginOutline(p.ink, 3f);
        pen.RoundRect(-10f, -16f, 20f, 38f, 4f, brass);
        // Each tube is 4 narrower and lighter than the one before and overlaps it by 2, so no gap
        // shows at the joints.
        pen.RoundRect(-8f, -42f, 16f, 28f, 3f, Shade(brass, 0.15f));
        pen.RoundRect(-6f, -62f, 12f, 22f, 3f, Shade(brass, 0.3f));
        pen.EndOutline();
        pen.Rect(-10f, -2f, 20f, 5f, H("#5C6BC0"));
        pen.Circle(new Vector2(0f, -62f), 4.5f, H("#BFE6FF"));
        // Must match the Save above, or Arm's own Restore would undo only this turn and the hand
        // would be painted out of place.
        pen.Restore();
    }

    /// <summary>Vellamy's feathered fan, spread.</summary>
    public static void Fan(CharacterPainter p)
    {
        var pen = p.pen;
        var a = H("#F7C6DE");
        var b = H("#E57BB3");
        pen.BeginOutline(p.ink, 2.5f);
        for (int i = 0; i < 7; i++)
        {
            // Seven feathers from -70 to 68 degrees, turned about the hand. Save and Restore in
            // each pass keep the angles from adding up.
            float deg = -70f + i * 23f;
            pen.Save();
            pen.Rotate(deg);
            pen.Ellipse(0f, -34f, 10f, 26f, i % 2 == 0 ? a : b);
            pen.Restore();
        }
        pen.EndOutline();
        pen.BeginOutline(p.ink, 2f);
        // Painted last to cover the place where the feathers' inner ends crowd together.
        pen.Circle(0f, -6f, 8f, H("#F2D16B"));
        pen.EndOutline();
    }

    /// <summary>A fish peeking head-up out of a pocket (drawn before the pocket).</summary>
    public static void Fish(CharacterPainter p, Vector2 at)
    {
        var pen = p.pen;
        var scales = H("#9FC6D8");
        pen.BeginOutline(p.ink, 2.5f);
        pen.Ellipse(at + new Vector2(0f, -14f), 10f, 18f, scales);
        // The tail reaches 10 below the given point and 10 to each side, so the pocket drawn
        // afterwards has to cover that area to hide it.
        pen.Poly(scales, at + new Vector2(0f, -2f), at + new Vector2(10f, 10f), at + new Vector2(-10f, 10f));
        pen.EndOutline();
        pen.Circle(at + new Vector2(3f, -22f), 2.5f, p.ink);
    }
}
