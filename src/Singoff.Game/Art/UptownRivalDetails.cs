/*
 * Draws the hair, headwear, face details and clothing of five characters as vector shapes, through
 * the pen of the CharacterPainter passed in. The drawing steps store and return nothing: positions
 * and sizes come from the painter's measures, its rig and its look. Head steps work in multiples
 * of p.R, torso steps hang from the -T level, and hem steps follow the rig's hips and lift; y
 * grows downward, so negative offsets go up. Later shapes cover earlier ones, so statement order
 * is part of the picture, and each BeginOutline is closed by an EndOutline in the same method.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>Hair, hats, faces and clothes of the singers: the steps their looks plug into the figure.</summary>
/// <summary>The looks of the upper town rivals: Pendra, Fernly, Anvara, Quasa and Vellamy.</summary>
internal static class UptownRivalDetails
{
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Forwards to CharacterDetails, so a change to the head geometry there moves the curls, dots
    /// and straps placed here.
    /// </summary>
    static Vector2 OnHead(CharacterPainter p, float deg, float grow) => CharacterDetails.OnHead(p, deg, grow);

    static Vector2[] Cap(CharacterPainter p, float from, float to, float grow) => CharacterDetails.Cap(p, from, to, grow);

    // ---- Pendra ----

    public static void PendraHairBack(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Circle(new Vector2(-R * 0.55f, -R * 0.95f), R * 0.45f, hair);
        p.pen.Poly(hair, Cap(p, 120f, 340f, 1.05f));
        p.pen.EndOutline();
        // Shares the bun's centre with a smaller radius, 0.28 R inside 0.45 R, so it reads as a
        // coil within the bun; move both together.
        p.pen.Ring(new Vector2(-R * 0.55f, -R * 0.95f), R * 0.28f, 3f, CharacterPainter.Shade(hair, -0.2f));
    }

    public static void PendraHairFront(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, 3f);
        p.pen.Poly(hair, Cap(p, -165f, -30f, 1.04f));
        p.pen.EndOutline();
        // A little clock face pinned in the bun.
        p.pen.BeginOutline(p.ink, 2f);
        // The centre lies about 0.34 R from the bun's centre, inside its 0.45 R radius. Both hands
        // start from this same point, so all three calls must move together.
        p.pen.Circle(new Vector2(-R * 0.3f, -R * 1.18f), 9f, H("#FFF8E6"));
        p.pen.EndOutline();
        p.pen.Line(new Vector2(-R * 0.3f, -R * 1.18f), new Vector2(-R * 0.3f, -R * 1.18f - 6f), 2f, p.ink);
        p.pen.Line(new Vector2(-R * 0.3f, -R * 1.18f), new Vector2(-R * 0.3f + 4f, -R * 1.18f + 1f), 2f, p.ink);
    }

    public static void PendraFace(CharacterPainter p)
    {
        float R = p.R;
        var brass = H("#C9A66B");
        // Pendulum earrings hang from the ear and swing against the lean.
        var ear = new Vector2(-R * 0.3f, R * 0.3f);
        // The minus sign makes the earring swing opposite to the combined lean and head tilt, and
        // 1.6 exaggerates it: a lean of 4 and a tilt of 1 give Dir(-8).
        var swing = CharacterPainter.Dir(-(p.rig.lean + p.rig.headTilt) * 1.6f);
        var bob = ear + swing * 40f;
        p.pen.Line(ear, bob, 2.5f, brass);
        p.pen.BeginOutline(p.ink, 2f);
        p.pen.Circle(bob, 9f, brass);
        p.pen.EndOutline();
        // A monocle on the far eye, on a chain.
        p.pen.Ring(new Vector2(R * 0.64f, -R * 0.06f), 13f, 3.5f, brass);
        // The chain starts about 0.24 R from the monocle's centre, while the ring's radius is a
        // fixed 13, so the two meet when R is near 54. Resize one with the other.
        p.pen.Line(new Vector2(R * 0.62f, R * 0.18f), new Vector2(R * 0.4f, R * 0.9f), 1.5f, brass);
    }

    public static void PendraDress(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var brass = H("#C9A66B");
        pen.BeginOutline(p.ink, 3f);
        pen.Poly(CharacterPainter.Shade(p.look.top, -0.15f), new Vector2(-18f, -T - 16f), new Vector2(40f, -T - 16f), new Vector2(42f, -T + 6f), new Vector2(-20f, -T + 6f));
        pen.EndOutline();
        // Buttons run from -T + 22 to -T + 110 in steps of 22.
        for (int i = 0; i < 5; i++) pen.Circle(new Vector2(16f, -T + 22f + i * 22f), 3.5f, brass);
        p.Band(-14f, -4f, brass);
        // The watch chain starts on the third button (22 + 2 * 22 = 66) and ends at -T + 80,
        // inside the fob, whose top is at -T + 77. The fob is drawn afterwards and hides the
        // chain's end.
        pen.Line(new Vector2(16f, -T + 66f), new Vector2(36f, -T + 80f), 2f, brass);
        pen.BeginOutline(p.ink, 2f);
        pen.Circle(new Vector2(36f, -T + 84f), 7f, brass);
        pen.EndOutline();
    }

    /// <summary>
    /// Draws the hem line of a gown, also as the last step of RobeStars. With hipDx 20, lift 10 and
    /// wh 30 it runs from x = 76 to x = -74 at y = -20.
    /// </summary>
    public static void GownTrim(CharacterPainter p)
    {
        // The hem takes only 30 percent of the hips' sideways shift, so it trails behind them.
        float baseX = p.rig.hipDx * 0.3f;
        float bottom = -2f - p.rig.lift;
        // The key must match exactly, case included; any other look gets the brass colour.
        var trim = p.look.key == "Vellamy" ? H("#F2D16B") : H("#C9A66B");
        p.pen.Line(new Vector2(baseX + p.wh + 40f, bottom - 8f), new Vector2(baseX - p.wh - 50f, bottom - 8f), 4f, trim);
    }

    // ---- Fernly ----

    public static void FernlyHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, 3f);
        // Four curls at 150, 172, 194 and 216 degrees; their radius is a fixed 12 and does not
        // scale with R.
        for (int i = 0; i < 4; i++) p.pen.Circle(OnHead(p, 150f + i * 22f, 0.95f), 12f, hair);
        p.pen.EndOutline();
    }

    public static void FernlyHat(CharacterPainter p)
    {
        float R = p.R;
        var straw = H("#D9B26A");
        var fern = H("#5E9E3A");
        var leaf = H("#8BC34A");
        // Fronds first, so the crown of the hat sits in front of their stems.
        Frond(p, new Vector2(-R * 0.3f, -R * 1.1f), -30f, 58f, fern);
        Frond(p, new Vector2(R * 0.1f, -R * 1.15f), 8f, 66f, leaf);
        Frond(p, new Vector2(R * 0.4f, -R * 1.05f), 40f, 50f, fern);
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Ellipse(0f, -R * 0.62f, R * 1.45f, R * 0.2f, straw);
        p.pen.Poly(straw, Cap(p, 190f, 350f, 1.1f));
        p.pen.EndOutline();
        // Drawn after the brim and crown so that the hat band lies across them.
        p.pen.Poly(H("#6B4A2E"), new Vector2(-R * 1.02f, -R * 0.7f), new Vector2(R * 1.04f, -R * 0.7f), new Vector2(R * 1.02f, -R * 0.84f), new Vector2(-R * 1.0f, -R * 0.84f));
    }

    /// <summary>A fern frond: a stem with paired leaflets, pointing <paramref name="deg"/> from straight up.</summary>
    static void Frond(CharacterPainter p, Vector2 root, float deg, float length, Color color)
    {
        // A deg of 0 must point straight up, hence the half turn. There up is (0, -1) and side
        // becomes (1, 0), so plus side is the right-hand leaflet.
        var up = CharacterPainter.Dir(180f + deg);
        var side = new Vector2(-up.Y, up.X);
        p.pen.BeginOutline(p.ink, 2.5f);
        p.pen.Line(root, root + up * length, 4f, color);
        for (int i = 1; i <= 4; i++)
        {
            // Dividing by 5 with i ending at 4 keeps the leaflets off both root and tip: a length
            // of 50 puts them at 10, 20, 30 and 40.
            var c = root + up * (length * i / 5f);
            // Leaflets shorten towards the tip: 12.6, 9.8, 7 and 4.2.
            float w = 14f * (1.1f - i / 5f);
            // Each leaflet is a triangle with its base on the stem and its outer corner 8 further
            // along it, so the pair slants towards the tip.
            p.pen.Poly(color, c, c + side * w + up * 8f, c + up * 4f);
            p.pen.Poly(color, c, c - side * w + up * 8f, c + up * 4f);
        }
        p.pen.Circle(root + up * length, 4f, color);
        p.pen.EndOutline();
    }

    public static void FernlyOveralls(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var green = p.look.lowerColor;
        pen.BeginOutline(p.ink, 3f);
        // The belly widens only the positive x side, the way the figure faces. The bib's top edge
        // stays above the belly corner only while T is over about 84; a shorter torso would fold
        // the outline.
        pen.Poly(green, new Vector2(-20f, -T + 46f), new Vector2(40f, -T + 46f), new Vector2(p.wh + p.look.belly * 0.8f, -T * 0.45f), new Vector2(p.wh + 6f, 24f), new Vector2(-p.wh - 4f, 24f), new Vector2(-p.wh + 2f, -T * 0.4f));
        pen.EndOutline();
        // The straps start 2 below the bib's top edge so no gap opens between them, and the
        // buttons drawn next cover those lower ends.
        pen.Line(new Vector2(-18f, -T + 48f), new Vector2(-26f, -T + 4f), 6f, green);
        pen.Line(new Vector2(38f, -T + 48f), new Vector2(34f, -T + 4f), 6f, green);
        pen.Circle(new Vector2(-18f, -T + 50f), 4f, H("#E8C15A"));
        pen.Circle(new Vector2(38f, -T + 50f), 4f, H("#E8C15A"));
        pen.BeginOutline(p.ink, 2f);
        // The pocket's top is at -T + 66 and the trowel's handle ends at -T + 68, so they overlap
        // by 2; shift them together.
        pen.RoundRect(0f, -T + 66f, 28f, 24f, 4f, CharacterPainter.Shade(green, -0.15f));
        pen.EndOutline();
        // A trowel in the bib pocket.
        pen.Rect(8f, -T + 52f, 5f, 16f, H("#8A5A32"));
    }

    // ---- Anvara ----

    public static void AnvaraHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        var scarf = H("#D9534F");
        float R = p.R;
        p.pen.BeginOutline(p.ink, p.line);
        // Hair is needed only at the back: AnvaraScarf covers 175 to 345 degrees with a larger
        // grow, 1.08 against 1.04, so the two overlap by 25 degrees.
        p.pen.Poly(hair, Cap(p, 120f, 200f, 1.04f));
        p.pen.Poly(scarf, new Vector2(-R * 0.9f, -R * 0.25f), new Vector2(-R * 1.5f, R * 0.05f), new Vector2(-R * 1.35f, R * 0.3f), new Vector2(-R * 0.85f, R * 0.05f));
        p.pen.Poly(scarf, new Vector2(-R * 0.9f, -R * 0.2f), new Vector2(-R * 1.3f, R * 0.5f), new Vector2(-R * 1.05f, R * 0.6f), new Vector2(-R * 0.78f, R * 0.05f));
        p.pen.EndOutline();
    }

    public static void AnvaraScarf(CharacterPainter p)
    {
        float R = p.R;
        var scarf = H("#D9534F");
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(scarf, Cap(p, 175f, 345f, 1.08f));
        p.pen.EndOutline();
        // The dots fall at -150, -105 and -60 degrees, within the scarf's span, and 0.8 keeps them
        // inside its 1.08 edge.
        for (int i = 0; i < 3; i++) p.pen.Circle(OnHead(p, -150f + i * 45f, 0.8f), 4f, H("#F4D7C9"));
        // Goggles pushed up on the brow.
        p.pen.Line(OnHead(p, -175f, 1.02f), OnHead(p, -20f, 1.04f), 6f, H("#3A3A40"));
        p.pen.BeginOutline(p.ink, 3f);
        p.pen.Circle(new Vector2(R * 0.25f, -R * 0.62f), 13f, H("#F2A03D"));
        p.pen.Circle(new Vector2(R * 0.72f, -R * 0.58f), 11f, H("#F2A03D"));
        p.pen.EndOutline();
        p.pen.Circle(new Vector2(R * 0.29f, -R * 0.66f), 4f, H("#FFE0A8"));
        // A translucent smudge, drawn last so that it tints what is already there.
        p.pen.Ellipse(R * 0.1f, R * 0.55f, 7f, 4f, new Color(0.2f, 0.16f, 0.16f, 0.4f));
    }

    public static void AnvaraApron(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var leather = p.look.skirt;
        pen.BeginOutline(p.ink, 3f);
        // As with the overalls, only the front side makes room for the belly. The top edge stays
        // above the waist corners while T is over 52.
        pen.Poly(leather, new Vector2(-14f, -T + 26f), new Vector2(40f, -T + 26f), new Vector2(p.wh + p.look.belly, -T * 0.5f), new Vector2(p.wh + 16f, 66f), new Vector2(-p.wh + 4f, 66f), new Vector2(-p.wh + 8f, -T * 0.5f));
        pen.EndOutline();
        pen.Line(new Vector2(-12f, -T + 28f), new Vector2(-20f, -T), 5f, CharacterPainter.Shade(leather, -0.3f));
        pen.Line(new Vector2(38f, -T + 28f), new Vector2(32f, -T), 5f, CharacterPainter.Shade(leather, -0.3f));
        for (int i = 0; i < 3; i++) pen.Circle(new Vector2(-4f + i * 18f, -T + 40f), 3f, H("#C9A66B"));
        pen.Ellipse(20f, -20f, 10f, 6f, new Color(0.12f, 0.1f, 0.1f, 0.35f));
    }

    // ---- Quasa ----

    public static void QuasaHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        float R = p.R;
        p.pen.BeginOutline(p.ink, p.line);
        // Alternating radii, 0.36 R and 0.3 R, give the curls an uneven edge from 130 to 322
        // degrees.
        for (int i = 0; i < 7; i++) p.pen.Circle(OnHead(p, 130f + i * 32f, 1.02f), R * (i % 2 == 0 ? 0.36f : 0.3f), hair);
        p.pen.Circle(new Vector2(-R * 0.2f, -R * 0.75f), R * 0.5f, hair);
        p.pen.EndOutline();
    }

    public static void QuasaFace(CharacterPainter p)
    {
        float R = p.R;
        var brass = H("#C9A66B");
        p.pen.Ring(new Vector2(R * 0.2f, -R * 0.04f), 15f, 3.5f, brass);
        p.pen.Ring(new Vector2(R * 0.64f, -R * 0.06f), 12f, 3.5f, brass);
        // The bridge joins the inner edges of the two lenses, so its ends use their radii, 15 and
        // 12. Its length is 0.44 R - 27, which reaches zero near R = 61; below that the lenses
        // overlap.
        p.pen.Line(new Vector2(R * 0.2f + 15f, -R * 0.06f), new Vector2(R * 0.64f - 12f, -R * 0.06f), 3f, brass);
        p.pen.Line(new Vector2(R * 0.2f - 15f, -R * 0.04f), new Vector2(-R * 0.3f, -R * 0.1f), 3f, brass);
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, 3f);
        // These curls come after the glasses so that they fall in front of them.
        p.pen.Circle(OnHead(p, -60f, 1.0f), R * 0.28f, hair);
        p.pen.Circle(OnHead(p, -100f, 1.0f), R * 0.32f, hair);
        p.pen.EndOutline();
    }

    public static void QuasaRobe(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        var star = H("#FFE9A8");
        pen.Poly(star, NoteArt.Star(-18f, -T + 60f, 7f, 2.5f, 4, 0f));
        pen.Poly(star, NoteArt.Star(24f, -T + 100f, 5f, 2f, 4, 0f));
        pen.Poly(star, NoteArt.Star(-6f, -T + 118f, 6f, 2.5f, 4, 0f));
        pen.BeginOutline(p.ink, 3f);
        pen.Poly(H("#F2B84B"), new Vector2(-p.ws + 6f, -T + 10f), new Vector2(-p.ws + 16f, -T - 4f), new Vector2(p.ws - 8f, -T - 4f), new Vector2(p.ws, -T + 10f), new Vector2(4f, -T + 24f));
        // The hanging end starts at -T + 18, above the wrap's lowest point at -T + 24, so the two
        // pieces join without a gap.
        pen.Poly(H("#F2B84B"), new Vector2(-2f, -T + 18f), new Vector2(12f, -T + 18f), new Vector2(10f, -T + 80f), new Vector2(-6f, -T + 76f));
        pen.EndOutline();
        pen.Line(new Vector2(-2f, -T + 66f), new Vector2(12f, -T + 68f), 3f, H("#D9534F"));
    }

    public static void RobeStars(CharacterPainter p)
    {
        // The same hem position as in GownTrim; change both together or the stars drift from the
        // trim.
        float baseX = p.rig.hipDx * 0.3f;
        float bottom = -2f - p.rig.lift;
        var star = H("#FFE9A8");
        p.pen.Poly(star, NoteArt.Star(baseX - 20f, bottom - 60f, 7f, 2.5f, 4, 0f));
        p.pen.Poly(star, NoteArt.Star(baseX + 30f, bottom - 30f, 6f, 2.5f, 4, 0f));
        // This star is tied to the hip's height instead of the hem, so its distance to the other
        // two changes as the figure lifts or bends.
        p.pen.Poly(star, NoteArt.Star(baseX + 6f, p.hip.Y + 20f, 5f, 2f, 4, 0f));
        GownTrim(p);
    }

    // ---- Vellamy ----

    public static void VellamyHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        float R = p.R;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Ellipse(-R * 0.2f, -R * 1.05f, R * 0.75f, R * 0.6f, hair);
        p.pen.Ellipse(-R * 0.35f, -R * 1.55f, R * 0.5f, R * 0.42f, hair);
        p.pen.Poly(hair, Cap(p, 95f, 340f, 1.08f));
        p.pen.Ellipse(-R * 0.75f, R * 0.3f, R * 0.35f, R * 0.6f, hair);
        p.pen.EndOutline();
        p.pen.Stroke(3f, CharacterPainter.Shade(hair, 0.2f), new Vector2(-R * 0.6f, -R * 1.2f), new Vector2(-R * 0.2f, -R * 1.45f), new Vector2(R * 0.2f, -R * 1.2f));
    }

    public static void VellamyHairFront(CharacterPainter p)
    {
        float R = p.R;
        var hair = p.look.hair;
        var gold = H("#F2D16B");
        p.pen.BeginOutline(p.ink, 3f);
        p.pen.Poly(hair, Cap(p, -175f, -30f, 1.05f));
        // A loose lock: it starts within the fringe's span at -60 degrees, passes its end at -30,
        // and hangs down beside the face.
        p.pen.Poly(hair, OnHead(p, -60f, 1.04f), OnHead(p, -25f, 1.04f), new Vector2(R * 0.95f, R * 0.05f));
        p.pen.EndOutline();
        // Tiara and a plume.
        p.pen.BeginOutline(p.ink, 2.5f);
        p.pen.Poly(H("#F7C6DE"), new Vector2(-R * 0.55f, -R * 1.35f), new Vector2(-R * 1.15f, -R * 1.85f), new Vector2(-R * 0.9f, -R * 1.92f), new Vector2(-R * 0.4f, -R * 1.45f));
        p.pen.Poly(gold, new Vector2(-R * 0.3f, -R * 0.98f), new Vector2(-R * 0.1f, -R * 1.3f), new Vector2(R * 0.05f, -R * 1.02f));
        p.pen.Poly(gold, new Vector2(R * 0.05f, -R * 1.02f), new Vector2(R * 0.3f, -R * 1.36f), new Vector2(R * 0.5f, -R * 0.98f));
        // The band spans -1.04 R to -0.96 R, covering the bases of both peaks (-0.98 R and -1.02
        // R) and the point they share, so the tiara reads as one piece.
        p.pen.Rect(-R * 0.3f, -R * 1.04f, R * 0.8f, R * 0.08f, gold);
        p.pen.EndOutline();
        p.pen.Circle(new Vector2(R * 0.1f, -R * 1.12f), 4f, H("#E04A8A"));
        p.pen.Circle(new Vector2(R * 0.78f, R * 0.2f), 2.5f, p.ink);
    }

    public static void VellamyBodice(CharacterPainter p)
    {
        var pen = p.pen;
        float T = p.T;
        // Paints skin over the dress to form the neckline, so it must come before the band and the
        // boa.
        pen.Poly(p.look.skin, new Vector2(-p.ws + 10f, -T + 1f), new Vector2(p.ws - 10f, -T + 1f), new Vector2(p.ws - 6f, -T + 26f), new Vector2(20f, -T + 40f), new Vector2(-p.ws + 6f, -T + 26f));
        p.Band(-20f, -6f, H("#F2D16B"));
        // The feather boa round the shoulders.
        var boa = H("#F7C6DE");
        pen.BeginOutline(p.ink, 3f);
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 for seven puffs makes t run from 0 to 1 inclusive, so the boa reaches
            // both shoulders; change the count and the divisor together.
            float t = i / 6f;
            // The sine makes the boa sag: -T + 14 at the ends, -T + 25 at i = 1 and -T + 36 in the
            // middle.
            var c = new Vector2(-p.ws + 4f + t * (2f * p.ws - 8f), -T + 14f + MathF.Sin(t * MathF.PI) * 22f);
            pen.Circle(c, 13f, boa);
        }
        pen.EndOutline();
    }
}
