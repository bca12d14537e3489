/*
 * Draws the head pieces and clothes of four singers as layers on a figure. A public method takes a
 * CharacterPainter, reads its measures, look colours and pose, and draws through its pen; nothing
 * is kept between calls. Head pieces scale with R around 0,0, while clothes start near -T and mix
 * fractions of T with fixed pixels. Later shapes cover earlier ones, so the order of calls is the
 * layering, and a BeginOutline needs its EndOutline before the unoutlined details follow.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>Hair, hats, faces and clothes of the singers: the steps their looks plug into the figure.</summary>
/// <summary>The looks of the river district rivals: Grumm, Scalla, Wickett and Tramma.</summary>
internal static class RivalDetails
{
    static Color H(string hex) => Color.FromHex(hex);

    static Vector2 OnHead(CharacterPainter p, float deg, float grow) => CharacterDetails.OnHead(p, deg, grow);

    static Vector2[] Cap(CharacterPainter p, float from, float to, float grow) => CharacterDetails.Cap(p, from, to, grow);

    // ---- Grumm ----

    public static void GrummHat(CharacterPainter p)
    {
        float R = p.R;
        var hat = H("#F08A24");
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hat, Cap(p, 185f, 355f, 1.14f));
        // The brim runs from -1.2R to 1.3R, a little further out on the side the face looks to.
        p.pen.RoundRect(-R * 1.2f, -R * 0.42f, R * 2.5f, R * 0.22f, 6f, CharacterPainter.Shade(hat, -0.1f));
        p.pen.EndOutline();
        // The stripe stops at -0.42R, the brim's top edge, so it stays on the crown although it is
        // drawn after the brim.
        p.pen.Poly(H("#FFF4E0"), new Vector2(-R * 0.12f, -R * 1.13f), new Vector2(R * 0.12f, -R * 1.13f), new Vector2(R * 0.2f, -R * 0.42f), new Vector2(-R * 0.2f, -R * 0.42f));
        p.pen.Ellipse(R * 0.55f, -R * 0.82f, 8f, 6f, CharacterPainter.Shade(hat, 0.45f));
    }

    public static void GrummFace(CharacterPainter p)
    {
        float R = p.R;
        var beard = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(beard, new Vector2(-R * 0.3f, R * 0.2f), new Vector2(R * 0.35f, R * 0.3f), new Vector2(R * 0.9f, R * 0.38f),
            new Vector2(R * 0.85f, R * 0.85f), new Vector2(R * 0.3f, R * 1.2f), new Vector2(-R * 0.4f, R * 0.95f));
        p.pen.Poly(beard, OnHead(p, 120f, 1.0f), OnHead(p, 160f, 0.98f), new Vector2(-R * 0.3f, R * 0.2f), new Vector2(-R * 0.1f, R * 0.6f));
        p.pen.EndOutline();
        // The mouth shows through the beard.
        var m = new Vector2(R * 0.5f, R * 0.55f);
        // An ellipse is placed by its centre but a rectangle by its corner, so the grimace steps
        // back half its 24 by 10 size to stay centred on m. Shapes other than Smile and Grimace
        // share the open mouth, which is taller for Wide.
        if (p.rig.mouth == MouthShape.Smile) p.pen.Ellipse(m, 10f, 4f, p.ink);
        else if (p.rig.mouth == MouthShape.Grimace) p.pen.RoundRect(m.X - 12f, m.Y - 5f, 24f, 10f, 3f, Color.white);
        else p.pen.Ellipse(m, 11f, p.rig.mouth == MouthShape.Wide ? 15f : 11f, p.look.lips);
        // Drawn last, so the moustache lies over both the beard and the mouth.
        p.pen.Stroke(7f, CharacterPainter.Shade(beard, -0.2f), new Vector2(R * 0.1f, R * 0.4f), new Vector2(R * 0.5f, R * 0.34f), new Vector2(R * 0.9f, R * 0.42f));
    }

    public static void GrummCoat(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        // The bands are fractions of T and move with it: at T = 150 this one runs from -78 to -63.
        p.Band(-T * 0.52f, -T * 0.42f, H("#DDE6EA"), 2f);
        p.Band(-T * 0.2f, -T * 0.1f, H("#DDE6EA"), 2f);
        pen.Line(new Vector2(12f, -T + 4f), new Vector2(16f, 20f), 3f, CharacterPainter.Shade(p.look.top, -0.3f));
        // The pitch is a fixed 32 pixels, so the last toggle ends at -T + 132 however long the
        // coat is.
        for (int i = 0; i < 4; i++) pen.RoundRect(18f, -T + 30f + i * 32f, 14f, 6f, 3f, H("#6B4A2E"));
        // The collar comes after the front seam and hides its upper end, which starts at -T + 4.
        pen.Poly(CharacterPainter.Shade(p.look.top, -0.2f), new Vector2(-22f, -T - 2f), new Vector2(44f, -T - 2f), new Vector2(40f, -T + 16f), new Vector2(-20f, -T + 16f));
    }

    // ---- Scalla ----

    public static void ScallaHair(CharacterPainter p)
    {
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hair, Cap(p, 110f, 200f, 1.05f));
        p.pen.EndOutline();
    }

    /// <summary>Slicked-back hair with a quiff, under a green eyeshade.</summary>
    public static void ScallaVisor(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        // The arc starts at -178 degrees, the same direction as 182, while ScallaHair ends at 200.
        // The two overlap by 18 degrees, which leaves no gap at the back of the head.
        p.pen.Poly(hair, Cap(p, -178f, -30f, 1.05f));
        p.pen.Poly(hair, OnHead(p, -75f, 1.0f), new Vector2(R * 0.75f, -R * 1.3f), new Vector2(R * 1.05f, -R * 0.95f), OnHead(p, -30f, 1.0f));
        p.pen.EndOutline();
        p.pen.Stroke(2.5f, CharacterPainter.Shade(hair, 0.25f), OnHead(p, -150f, 0.8f), OnHead(p, -110f, 0.86f), OnHead(p, -70f, 0.84f));
        p.pen.BeginOutline(p.ink, 3f);
        // The points run forward along one edge of the band and back along the other; in another
        // order the shape would cross itself.
        p.pen.Poly(H("#2F8F76"), OnHead(p, -158f, 1.03f), OnHead(p, -28f, 1.04f), OnHead(p, -16f, 1.04f), OnHead(p, -168f, 1.03f));
        p.pen.Poly(H("#2F8F76"), new Vector2(R * 0.6f, -R * 0.5f), new Vector2(R * 1.5f, -R * 0.44f), new Vector2(R * 1.4f, -R * 0.32f), new Vector2(R * 0.6f, -R * 0.36f));
        p.pen.EndOutline();
        // At 0.55 alpha this tints the brim instead of hiding it, so it has to follow the opaque
        // green.
        p.pen.Poly(new Color(0.36f, 0.78f, 0.66f, 0.55f), new Vector2(R * 0.9f, -R * 0.44f), new Vector2(R * 1.45f, -R * 0.42f), new Vector2(R * 1.38f, -R * 0.34f), new Vector2(R * 0.85f, -R * 0.38f));
    }

    public static void ScallaClothes(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var navy = H("#2B3A5A");
        // Stripes are 12 high at a pitch of 34, leaving 22 of the top showing between them. The
        // apron covers their middle afterwards.
        for (int i = 0; i < 4; i++) p.Band(-T + 12f + i * 34f, -T + 24f + i * 34f, navy);
        // The rubber apron with its bib, neck strap and a fish peeking out of the pocket.
        var apron = p.look.skirt;
        pen.BeginOutline(p.ink, 3f);
        // The bib is a fixed 46 pixels wide and the lower part follows wh. The waist points at -T
        // * 0.5 stay below the bib's top only while T is over 68.
        pen.Poly(apron, new Vector2(-10f, -T + 34f), new Vector2(36f, -T + 34f), new Vector2(p.wh + 6f, -T * 0.5f), new Vector2(p.wh + 14f, 64f), new Vector2(-p.wh + 2f, 64f), new Vector2(-p.wh + 8f, -T * 0.5f));
        pen.EndOutline();
        pen.Line(new Vector2(-8f, -T + 36f), new Vector2(2f, -T), 4f, CharacterPainter.Shade(apron, -0.3f));
        pen.Line(new Vector2(34f, -T + 36f), new Vector2(24f, -T), 4f, CharacterPainter.Shade(apron, -0.3f));
        pen.Poly(CharacterPainter.Shade(apron, 0.35f), new Vector2(28f, -T + 44f), new Vector2(34f, -T + 44f), new Vector2(p.wh + 8f, 40f), new Vector2(p.wh, 40f));
        // The fish goes in before the pocket, whose top edge at -30 then hides its lower part.
        CharacterProps.Fish(p, new Vector2(-2f, -34f));
        pen.BeginOutline(p.ink, 2.5f);
        pen.RoundRect(-20f, -30f, 38f, 26f, 4f, CharacterPainter.Shade(apron, -0.15f));
        pen.EndOutline();
    }

    public static void RubberBoots(CharacterPainter p)
    {
        var boot = H("#F2C230");
        // Lift raises the boots, since up is negative: a lift of 20 puts footY at -30.
        float footY = -10f - p.rig.lift;
        float spread = 16f + p.rig.stance * 0.5f;
        // With hipDx 10 and stance 20 the feet stand at 3 + 26 = 29 and 3 - 26 = -23. The left
        // boot is drawn second and covers the right one where they meet: at stance 0 its toe
        // reaches 13 pixels past the other's heel side.
        foreach (float x in new[] { p.rig.hipDx * 0.3f + spread, p.rig.hipDx * 0.3f - spread })
        {
            p.pen.BeginOutline(p.ink, p.line);
            p.pen.RoundRect(x - 15f, footY - 44f, 30f, 46f, 6f, boot);
            p.pen.Ellipse(x + 8f, footY + 1f, 22f, 10f, boot);
            p.pen.EndOutline();
            p.pen.Rect(x - 15f, footY - 44f, 30f, 7f, CharacterPainter.Shade(boot, -0.25f));
        }
    }

    // ---- Wickett ----

    public static void WickettHat(CharacterPainter p)
    {
        float R = p.R;
        var hat = H("#2A2730");
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hat, new Vector2(-R * 0.62f, -R * 0.72f), new Vector2(R * 0.66f, -R * 0.72f), new Vector2(R * 0.6f, -R * 1.78f), new Vector2(-R * 0.56f, -R * 1.78f));
        // The brim spans -0.86R to -0.66R and so hides the crown's lower edge at -0.72R.
        p.pen.RoundRect(-R * 1.0f, -R * 0.86f, R * 2.05f, R * 0.2f, 5f, hat);
        p.pen.EndOutline();
        // The band's corners follow the crown's taper to within about a hundredth of R; a change
        // to the crown's slope needs the same change here.
        p.pen.Poly(H("#F2B84B"), new Vector2(-R * 0.61f, -R * 1.0f), new Vector2(R * 0.65f, -R * 1.0f), new Vector2(R * 0.64f, -R * 1.16f), new Vector2(-R * 0.6f, -R * 1.16f));
    }

    public static void WickettFace(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, 3f);
        // The hair hangs from 40 degrees of the head's back edge, 170 to 210 (written as -150),
        // and comes forward to a point beside the cheek.
        p.pen.Poly(hair, OnHead(p, 170f, 1.02f), OnHead(p, -150f, 1.04f), new Vector2(-R * 0.25f, -R * 0.35f), new Vector2(-R * 0.12f, R * 0.45f), new Vector2(-R * 0.4f, R * 0.55f));
        p.pen.EndOutline();
        p.pen.Ellipse(R * 0.75f, R * 0.5f, 7f, 4f, new Color(0.25f, 0.22f, 0.25f, 0.45f));
    }

    public static void WickettCoat(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        pen.Poly(H("#F2B84B"), new Vector2(0f, -T + 2f), new Vector2(34f, -T + 2f), new Vector2(30f, 8f), new Vector2(4f, 8f));
        for (int i = 0; i < 4; i++) pen.Circle(new Vector2(18f, -T + 40f + i * 26f), 3.5f, H("#7A5418"));
        // The shirt front ends at -T + 24, clear of the first button, whose top is at -T + 36.5.
        pen.Poly(H("#F4EEE0"), new Vector2(4f, -T + 2f), new Vector2(30f, -T + 2f), new Vector2(17f, -T + 24f));
        // The lapels are centred on the waistcoat's slanting sides and cover those edges, so they
        // must come after it.
        pen.Poly(CharacterPainter.Shade(p.look.top, -0.3f), new Vector2(-4f, -T + 2f), new Vector2(4f, -T + 2f), new Vector2(8f, 8f), new Vector2(0f, 8f));
        pen.Poly(CharacterPainter.Shade(p.look.top, -0.3f), new Vector2(38f, -T + 2f), new Vector2(30f, -T + 2f), new Vector2(26f, 8f), new Vector2(34f, 8f));
        pen.Line(new Vector2(-p.wh + 6f, -T * 0.55f), new Vector2(4f, -T * 0.62f), 2.5f, H("#F2B84B"));
    }

    // ---- Tramma ----

    public static void TrammaCap(CharacterPainter p)
    {
        float R = p.R;
        var navy = H("#27305A");
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(H("#1A1416"), Cap(p, 120f, 200f, 1.05f));
        p.pen.Poly(navy, new Vector2(-R * 0.95f, -R * 0.45f), new Vector2(R * 0.9f, -R * 0.55f), new Vector2(R * 1.05f, -R * 1.2f), new Vector2(-R * 1.0f, -R * 1.12f));
        p.pen.Poly(CharacterPainter.Shade(navy, -0.3f), new Vector2(R * 0.5f, -R * 0.58f), new Vector2(R * 1.45f, -R * 0.44f), new Vector2(R * 1.35f, -R * 0.3f), new Vector2(R * 0.5f, -R * 0.42f));
        p.pen.EndOutline();
        // The hatband rises by 0.1R from left to right, the same slant as the crown's lower edge.
        p.pen.Poly(H("#E07A5F"), new Vector2(-R * 0.96f, -R * 0.5f), new Vector2(R * 0.9f, -R * 0.6f), new Vector2(R * 0.93f, -R * 0.74f), new Vector2(-R * 0.97f, -R * 0.64f));
        p.pen.BeginOutline(p.ink, 2f);
        p.pen.Poly(H("#E8C15A"), NoteArt.Star(R * 0.35f, -R * 0.9f, 9f, 5f, 6, 0f));
        p.pen.EndOutline();
    }

    public static void TrammaFace(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, 2.5f);
        // The upper edge is listed left to right and the lower edge back again, with the tips
        // hanging lower than the middle.
        p.pen.Poly(hair, new Vector2(R * 0.28f, R * 0.36f), new Vector2(R * 0.55f, R * 0.3f), new Vector2(R * 0.86f, R * 0.36f), new Vector2(R * 0.95f, R * 0.46f), new Vector2(R * 0.55f, R * 0.42f), new Vector2(R * 0.2f, R * 0.46f));
        p.pen.EndOutline();
    }

    public static void TrammaJacket(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var brass = H("#E8C15A");
        pen.Poly(CharacterPainter.Shade(p.look.top, -0.2f), new Vector2(-14f, -T - 2f), new Vector2(40f, -T - 2f), new Vector2(36f, -T + 16f), new Vector2(-12f, -T + 16f));
        // Four rows in two columns, from -T + 36 to -T + 114, with a fixed pitch of 26 pixels.
        for (int i = 0; i < 4; i++)
        {
            pen.Circle(new Vector2(4f, -T + 36f + i * 26f), 4f, brass);
            pen.Circle(new Vector2(30f, -T + 36f + i * 26f), 4f, brass);
        }
        p.Band(-12f, 2f, H("#27305A"));
        // The ticket satchel's strap, across from the far shoulder to the near hip.
        pen.BeginOutline(p.ink, 2.5f);
        // The strap's lower end lies between -24 and -14, behind the bag's top at -30, so the bag
        // drawn next hides the cut end.
        pen.Poly(H("#6B4226"), new Vector2(p.ws - 14f, -T + 4f), new Vector2(p.ws - 2f, -T + 10f), new Vector2(-p.wh + 8f, -14f), new Vector2(-p.wh - 2f, -24f));
        pen.RoundRect(-p.wh - 18f, -30f, 36f, 34f, 6f, H("#7A4B2A"));
        pen.EndOutline();
        // The flap covers the bag's top 10 pixels and ends at -20, where the clasp sits on its
        // edge, centred on -wh like the bag.
        pen.Rect(-p.wh - 18f, -30f, 36f, 10f, H("#5C3A20"));
        pen.Circle(new Vector2(-p.wh, -20f), 3f, brass);
    }
}
