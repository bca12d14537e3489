/*
 * Draws the hair, headwear and clothes of Tibo and Lirra as flat shapes on the painter's pen.
 * OnHead turns an angle into a point around the head; Cap and Lock build polygons from such
 * points, and Fringe combines a cap with hanging bangs. CharacterLooks stores the singer methods
 * in a look's delegates, so they run only when a figure is painted, and they take colours, outfit
 * and measurements from the painter they are given. Later shapes cover earlier ones, so the order
 * of calls is part of the picture, and BeginOutline, Save and their closing calls must stay
 * paired.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// Hair, hats, faces and clothes of the player and the partner, and the shared shapes of hair every look draws with:
/// the steps the looks plug into the figure.
/// </summary>
internal static class CharacterDetails
{
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Angles run clockwise on screen because y grows downward: 0 is the side the face looks to, 90
    /// the chin, 180 the back, and -90 or 270 the crown. With grow 1, -90 gives about (0, -R); a
    /// larger grow moves the point outward.
    /// </summary>
    public static Vector2 OnHead(CharacterPainter p, float deg, float grow)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * p.R * 0.98f * grow, MathF.Sin(a) * p.R * grow);
    }

    /// <summary>A cap of hair: the head's outline from <paramref name="from"/> to <paramref name="to"/> degrees (through the top), closed by a chord.</summary>
    public static Vector2[] Cap(CharacterPainter p, float from, float to, float grow)
    {
        // Twelve steps give thirteen points, both ends included. LirraHairFront reads index 12 as
        // the last point, so a change here must be matched there.
        const int n = 12;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = OnHead(p, from + (to - from) * i / n, grow);
        return pts;
    }

    /// <summary>A pointed lock of hair standing out from the head at <paramref name="deg"/>.</summary>
    public static Vector2[] Lock(CharacterPainter p, float deg, float halfWidth, float length, float sweep)
    {
        // The base corners sit at 0.92, inside the head's outline, so the lock has no gap at its
        // root. Dividing length by R puts the tip about that many pixels outside the outline. With
        // deg 175, halfWidth 14 and sweep 12, the base spans 161 to 189 and the tip points at 187.
        var a = OnHead(p, deg - halfWidth, 0.92f);
        var b = OnHead(p, deg + halfWidth, 0.92f);
        var tip = OnHead(p, deg + sweep, 1f + length / p.R);
        return new[] { a, tip, b };
    }

    /// <summary>A fringe: the cap of hair over the brow (convex) and pointed bangs hanging from its edge.</summary>
    public static void Fringe(CharacterPainter p, Color hair, float from, float to, float depth, int bangs, float bangLength)
    {
        var cap = Cap(p, from, to, 1.04f);
        var a = cap[0];
        var b = cap[^1];
        p.pen.Poly(hair, cap);
        for (int i = 0; i < bangs; i++)
        {
            // Bangs share the chord equally and fill the middle 80 percent of their slot. With
            // three, the first runs from 0.033 to 0.3 and the second from 0.367 to 0.633. Zero
            // bangs leave the bare cap.
            float t0 = (i + 0.1f) / bangs, t1 = (i + 0.9f) / bangs;
            var q0 = Vector2.Lerp(a, b, t0);
            var q1 = Vector2.Lerp(a, b, t1);
            // The tip hangs from the chord at 70 percent of the bang's width, so bangs lean
            // towards the face. Only the root is raised by depth, which overlaps the cap and hides
            // the seam.
            var tip = Vector2.Lerp(q0, q1, 0.7f) + new Vector2(2f, bangLength);
            p.pen.Poly(hair, q0 + new Vector2(0f, -depth), q1 + new Vector2(0f, -depth), tip);
        }
    }

    // ---- Tibo ----

    public static void TiboHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hair, Cap(p, 120f, 335f, 1.07f));
        p.pen.Poly(hair, Lock(p, 175f, 14f, 16f, 12f));
        p.pen.Poly(hair, Lock(p, 145f, 12f, 14f, 10f));
        p.pen.Poly(hair, Lock(p, -150f, 12f, 18f, 8f));
        p.pen.EndOutline();
    }

    /// <summary>
    /// The two tufts at the crown come before the fringe, so its cap covers their roots. Their
    /// sweeps are opposite: one tip lands at -116, leaning back, the other at -70, leaning forward.
    /// </summary>
    public static void TiboHairFront(CharacterPainter p)
    {
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hair, Lock(p, -110f, 16f, 22f, -6f));
        p.pen.Poly(hair, Lock(p, -80f, 14f, 18f, 10f));
        Fringe(p, hair, -165f, -22f, 4f, 3, 16f);
        p.pen.EndOutline();
    }

    /// <summary>
    /// Replaces TiboHairFront in the themed look, so it has to draw its own fringe.
    /// </summary>
    public static void TiboCap(CharacterPainter p)
    {
        var cap = H("#17676A");
        var hair = p.look.hair;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hair, Lock(p, 150f, 12f, 12f, 12f));
        Fringe(p, hair, -150f, -25f, 4f, 3, 14f);
        p.pen.EndOutline();
        p.pen.BeginOutline(p.ink, p.line);
        // At 1.1 the cap clears the fringe's 1.04 and hides its top, leaving the bangs below the
        // edge.
        p.pen.Poly(cap, Cap(p, 192f, 345f, 1.1f));
        p.pen.Poly(cap, new Vector2(p.R * 0.5f, -p.R * 0.62f), new Vector2(p.R * 1.45f, -p.R * 0.5f), new Vector2(p.R * 1.35f, -p.R * 0.36f), new Vector2(p.R * 0.4f, -p.R * 0.4f));
        p.pen.EndOutline();
        p.pen.Poly(CharacterPainter.Shade(cap, -0.25f), new Vector2(-p.R * 0.98f, -p.R * 0.3f), new Vector2(p.R * 1.0f, -p.R * 0.32f), new Vector2(p.R * 0.98f, -p.R * 0.44f), new Vector2(-p.R * 0.94f, -p.R * 0.42f));
        p.pen.Circle(new Vector2(-p.R * 0.05f, -p.R * 1.08f), 5f, H("#F2C14E"));
    }

    /// <summary>
    /// Heights are written as offsets from -T and follow the torso, while most x positions are
    /// fixed pixels and do not follow the look's build.
    /// </summary>
    public static void TiboCoat(CharacterPainter p, bool themed)
    {
        var pen = p.pen;
        float T = p.T;
        var shirt = themed ? H("#F6F1E7") : H("#E8DCC0");
        pen.Poly(shirt, new Vector2(-6f, -T + 2f), new Vector2(26f, -T + 2f), new Vector2(12f, -T + 46f));
        var lapel = CharacterPainter.Shade(p.look.top, -0.22f);
        pen.Poly(lapel, new Vector2(-10f, -T + 2f), new Vector2(-2f, -T + 2f), new Vector2(11f, -T + 50f), new Vector2(2f, -T + 42f));
        pen.Poly(lapel, new Vector2(30f, -T + 2f), new Vector2(22f, -T + 2f), new Vector2(13f, -T + 50f), new Vector2(24f, -T + 40f));
        if (themed)
        {
            var gold = H("#F2C14E");
            pen.Poly(H("#F2784B"), new Vector2(-8f, -T + 4f), new Vector2(30f, -T + 4f), new Vector2(10f, -T + 30f));
            pen.Line(new Vector2(-p.wh - 4f, -6f), new Vector2(p.wh + 4f, -6f), 5f, gold);
            for (int i = 0; i < 3; i++) pen.Circle(new Vector2(28f, -T + 62f + i * 22f), 4f, gold);
            pen.BeginOutline(p.ink, 2f);
            pen.Poly(gold, NoteArt.Star(-22f, -T + 34f, 9f, 4f, 5, 0f));
            pen.EndOutline();
        }
        else
        {
            Patch(p, new Vector2(-28f, -T + 70f), 18f, H("#B5654A"), 8f);
            Patch(p, new Vector2(26f, -28f), 15f, H("#5D7E9B"), -10f);
            for (int i = 0; i < 3; i++) pen.Circle(new Vector2(28f, -T + 62f + i * 22f), 4f, H("#3A2E20"));
        }
        // Comes last so that the accordion covers lapels, buttons and patches.
        CharacterProps.Accordion(p, themed);
    }

    static void Patch(CharacterPainter p, Vector2 c, float s, Color color, float turn)
    {
        // The square and its stitches are drawn around a local origin, so both turn together.
        // Without the matching Restore, the buttons and accordion that follow would be shifted and
        // turned too. For s = 18 the square spans -9 to 9 and the stitches stand at x -6.3, -0.9
        // and 4.5.
        p.pen.Save();
        p.pen.Translate(c);
        p.pen.Rotate(turn);
        p.pen.BeginOutline(p.ink, 2f);
        p.pen.Rect(-s * 0.5f, -s * 0.5f, s, s, color);
        p.pen.EndOutline();
        var stitch = CharacterPainter.Shade(color, 0.45f);
        for (int i = 0; i < 3; i++)
            p.pen.Line(new Vector2(-s * 0.35f + i * s * 0.3f, -s * 0.5f), new Vector2(-s * 0.35f + i * s * 0.3f, -s * 0.5f + 4f), 1.5f, stitch);
        p.pen.Restore();
    }

    // ---- Lirra ----

    public static void LirraHairBack(CharacterPainter p)
    {
        var hair = p.look.hair;
        float R = p.R;
        p.pen.BeginOutline(p.ink, p.line);
        p.pen.Poly(hair, Cap(p, 100f, 330f, 1.08f));
        p.pen.Ellipse(-R * 0.55f, R * 0.35f, R * 0.5f, R * 0.75f, hair);
        // The braid down the back, with a ribbon at its end.
        for (int i = 0; i < 4; i++) p.pen.Ellipse(-R * 0.82f - i * 3f, R * 0.95f + i * 17f, 11f - i, 12f, hair);
        p.pen.EndOutline();
        // The outfit is read from the look, not passed in; CharacterLooks.Get sets it before any
        // drawing starts.
        var ribbon = p.look.outfit == CharacterOutfit.Themed ? H("#FF8FB1") : H("#D9A441");
        p.pen.BeginOutline(p.ink, 2.5f);
        // Both halves of the bow share the knot at 64 below the braid's start. The last braid
        // segment is centred at 51 with a radius of 12, so it ends at 63, just above the knot.
        p.pen.Poly(ribbon, new Vector2(-R * 0.92f - 9f, R * 0.95f + 64f), new Vector2(-R * 0.92f - 22f, R * 0.95f + 56f), new Vector2(-R * 0.92f - 20f, R * 0.95f + 74f));
        p.pen.Poly(ribbon, new Vector2(-R * 0.92f - 9f, R * 0.95f + 64f), new Vector2(-R * 0.92f + 6f, R * 0.95f + 56f), new Vector2(-R * 0.92f + 4f, R * 0.95f + 74f));
        p.pen.EndOutline();
    }

    public static void LirraHairFront(CharacterPainter p)
    {
        var hair = p.look.hair;
        float R = p.R;
        p.pen.BeginOutline(p.ink, p.line);
        // Short bangs, so the eyes show under them.
        Fringe(p, hair, -170f, -22f, 6f, 2, 3f);
        p.pen.Poly(hair, OnHead(p, -40f, 1.02f), OnHead(p, -15f, 1.03f), new Vector2(R * 0.98f, -R * 0.05f));
        p.pen.EndOutline();
        if (p.look.outfit == CharacterOutfit.Themed)
        {
            var c = OnHead(p, -125f, 1.02f);
            p.pen.BeginOutline(p.ink, 2.5f);
            for (int i = 0; i < 5; i++)
            {
                // Petal centres lie 72 degrees apart on a circle of radius 8, about 9.4 pixels
                // from their neighbours; with a radius of 7 they overlap into one flower.
                float a = i * 72f * MathF.PI / 180f;
                p.pen.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 8f, 7f, H("#FF8FB1"));
            }
            p.pen.EndOutline();
            p.pen.Circle(c, 5f, H("#FFE066"));
        }
        else
        {
            p.pen.BeginOutline(p.ink, 2f);
            // Only the end points of the two caps are used, so the headband is a straight strip
            // from -150 to -40 degrees, not an arc. The corners go inner, outer, outer, inner to
            // keep the polygon from crossing itself.
            p.pen.Poly(H("#D9A441"), Cap(p, -150f, -40f, 1.0f)[0], Cap(p, -150f, -40f, 1.08f)[0], Cap(p, -150f, -40f, 1.08f)[12], Cap(p, -150f, -40f, 1.0f)[12]);
            p.pen.EndOutline();
        }
    }

    public static void LirraDress(CharacterPainter p, bool themed)
    {
        var pen = p.pen;
        float T = p.T;
        pen.Poly(p.look.skin, new Vector2(-16f, -T + 1f), new Vector2(30f, -T + 1f), new Vector2(8f, -T + 26f));
        if (themed)
        {
            var star = H("#FFE9A8");
            pen.Poly(star, NoteArt.Star(-20f, -T + 64f, 6f, 2.5f, 4, 0f));
            pen.Poly(star, NoteArt.Star(22f, -T + 96f, 5f, 2f, 4, 0f));
            pen.Poly(star, NoteArt.Star(-4f, -30f, 6f, 2.5f, 4, 0f));
            // The sash runs from the far shoulder's edge down to the near hip's.
            float shoulder = p.TorsoEdges(-T + 30f).right;
            // Each edge is sampled once, near the middle of the sash's end: 30 for corners at 22
            // and 44, 110 for corners at 100 and 122. Move the sample along with the corners.
            float hip = p.TorsoEdges(-T + 110f).left;
            pen.BeginOutline(p.ink, 2.5f);
            pen.Poly(H("#D64545"), new Vector2(shoulder - 4f, -T + 22f), new Vector2(shoulder - 2f, -T + 44f), new Vector2(hip + 4f, -T + 122f), new Vector2(hip + 2f, -T + 100f));
            pen.EndOutline();
        }
        else
        {
            // The shawl over the shoulders, knotted at the front.
            pen.BeginOutline(p.ink, 3f);
            pen.Poly(H("#D9A441"), new Vector2(-p.ws - 2f, -T + 22f), new Vector2(-p.ws + 14f, -T - 2f), new Vector2(p.ws - 10f, -T - 2f),
                new Vector2(p.ws + 2f, -T + 22f), new Vector2(18f, -T + 60f), new Vector2(4f, -T + 64f));
            pen.EndOutline();
            pen.Poly(H("#B8862F"), NoteArt.Star(12f, -T + 60f, 8f, 4f, 3, 0f));
        }
        // Belt and lantern belong to both outfits and go over the sash or shawl.
        p.Band(-8f, 4f, H("#4A2E2A"));
        CharacterProps.Lantern(p, new Vector2(p.wh * 0.75f, 4f));
    }
}
