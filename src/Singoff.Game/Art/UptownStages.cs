/*
 * Paints the fixed scenery behind five stages, one static method per stage, with no state kept
 * between calls. Each method works from back to front, because a later shape covers an earlier
 * one: sky or hall wall first, then buildings, then the floor through Boards, then whatever stands
 * or shines in front of it. Reordering calls therefore changes the picture. Most positions are
 * literals that assume a canvas 1280 wide with scenery standing on y 560, so changing Width,
 * Height or FloorTop moves only the few shapes that use them. The accent colour is the caller's
 * way to tint a stage.
 */
using System.Numerics;
using Singoff.Engine;
using static Singoff.Game.Art.StageArt;

namespace Singoff.Game.Art;

/// <summary>The backdrops of the upper town: Clock Square, the glasshouses, the ironworks, Starhill and the Crown Arcade.</summary>
internal static class UptownStages
{
    static Color Shade(Color c, float k) => CharacterPainter.Shade(c, k);

    public static void ClockSquare(Pen pen, Color accent)
    {
        Sky(pen, H("#1E2A44"), H("#8A7BA8"), 460f);
        Stars(pen, 18, 21, 200f, H("#F4ECD8"));
        // Flanking houses with arcades at street level.
        var wall = H("#5A4A5E");
        // The houses span x 0 to 420 and 860 to 1280, which leaves 80 pixels of sky on each side
        // of the tower at 500 to 780.
        foreach (float x in new[] { 0f, 860f })
        {
            pen.Rect(x, 230f, 420f, 330f, wall);
            pen.Poly(Shade(wall, -0.2f), new Vector2(x - 10f, 234f), new Vector2(x + 210f, 170f), new Vector2(x + 430f, 234f));
            for (int i = 0; i < 4; i++)
            {
                float ax = x + 20f + i * 100f;
                pen.Rect(ax, 440f, 70f, 120f, H("#2A2232"));
                // Centred on the top edge of the opening and half its width in radius, so the
                // upper half rounds the arch while the lower half vanishes into the rectangle of
                // the same colour.
                pen.Ellipse(ax + 35f, 440f, 35f, 26f, H("#2A2232"));
                // Lit windows follow from the index, so they stay the same on every redraw: upper
                // ones at 0 and 2, lower ones at 0 and 3.
                pen.Rect(ax + 10f, 270f, 50f, 60f, i % 2 == 0 ? H("#FFD98A") : H("#3A3046"));
                pen.Rect(ax + 10f, 350f, 50f, 50f, i % 3 == 0 ? H("#FFD98A") : H("#3A3046"));
            }
        }
        // The clock tower.
        var stone = H("#6E5A48");
        pen.Rect(500f, 130f, 280f, 430f, stone);
        pen.Poly(Shade(stone, -0.25f), new Vector2(480f, 134f), new Vector2(640f, 20f), new Vector2(800f, 134f));
        pen.Rect(490f, 126f, 300f, 16f, accent);
        pen.Circle(640f, 250f, 104f, accent);
        pen.Circle(640f, 250f, 92f, H("#FFF8E6"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Sine for x and negative cosine for y put index 0 at the top and run clockwise, since
            // y points down. Index 3 gives a quarter turn and the direction (1, 0), the three
            // o'clock mark.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Marks start at radius 76 and run inwards, to 62 at the quarters and 68 elsewhere, so
            // they all stay inside the face of radius 92.
            pen.Line(new Vector2(640f, 250f) + dir * 76f, new Vector2(640f, 250f) + dir * (i % 3 == 0 ? 62f : 68f), i % 3 == 0 ? 6f : 3f, H("#2A2230"));
        }
        pen.Line(new Vector2(640f, 250f), new Vector2(640f, 192f), 7f, H("#2A2230"));
        pen.Line(new Vector2(640f, 250f), new Vector2(680f, 262f), 7f, H("#2A2230"));
        pen.Circle(640f, 250f, 8f, accent);
        pen.RoundRect(590f, 400f, 100f, 160f, 40f, H("#2A2232"));
        Glow(pen, 640f, 250f, 170f, H("#FFF0C8"));
        var flags = new[] { accent, H("#E07A5F"), H("#5CC8A8"), H("#F4ECD8") };
        Bunting(pen, new Vector2(0f, 200f), new Vector2(500f, 170f), 60f, flags, 10);
        Bunting(pen, new Vector2(780f, 170f), new Vector2(1280f, 200f), 60f, flags, 10);
        Boards(pen, H("#7A6E62"), accent);
        // Each seam slants 40 pixels to the left, so the last one has to start beyond the right
        // edge, at 1300, to end at 1260.
        for (int i = 0; i < 14; i++) pen.Line(i * 100f, FloorTop + 10f, i * 100f - 40f, Height, 3f, H("#6A5E54"));
    }

    public static void Glasshouses(Pen pen, Color accent)
    {
        Sky(pen, H("#BFE3CF"), H("#EAF7D8"), 560f, 8);
        // The great glasshouse: a domed roof of panes over iron ribs.
        var iron = H("#3E5A48");
        var pane = new Color(1f, 1f, 1f, 0.22f);
        pen.Ellipse(640f, 300f, 560f, 240f, pane);
        pen.Rect(80f, 300f, 1120f, 260f, pane);
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // The angle runs from pi down to 0, so ribs go from left to right: index 0 lands at
            // (80, 300), index 4 at the crown (640, 60) and index 8 at (1200, 300). The same t
            // spaces the upright ribs 140 pixels apart.
            float a = MathF.PI * (1f - t);
            var top = new Vector2(640f + MathF.Cos(a) * 560f, 300f - MathF.Sin(a) * 240f);
            pen.Line(new Vector2(640f + MathF.Cos(a) * 200f, 300f - MathF.Sin(a) * 86f), top, 4f, iron);
            pen.Line(new Vector2(80f + t * 1120f, 300f), new Vector2(80f + t * 1120f, 560f), 5f, iron);
        }
        // With y pointing down, 180 to 360 degrees is the upper half of the ellipse. The centre
        // and radii must match the pane and the ribs above, or the rim comes away from them.
        var arc = Pen.EllipsePoints(new Vector2(640f, 300f), 560f, 240f, 16, 180f, 360f);
        for (int i = 0; i + 1 < arc.Length; i++) pen.Line(arc[i], arc[i + 1], 6f, iron);
        pen.Line(80f, 300f, 1200f, 300f, 6f, iron);
        pen.Line(80f, 430f, 1200f, 430f, 4f, iron);
        // Palms, ferns and big leaves, in two greens.
        var dark = H("#3F7A3A");
        var leaf = accent;
        // Here h is the trunk's height above y 560. The trunk leans 20 pixels right, so the first
        // palm's crown sits at (250, 260).
        foreach (var (x, h) in new[] { (230f, 300f), (1050f, 330f) })
        {
            pen.Taper(new Vector2(x, 560f), 16f, new Vector2(x + 20f, 560f - h), 8f, H("#7A5A3A"));
            for (int k = 0; k < 6; k++)
            {
                // The origin moves to the crown before turning, so each leaf swings around the
                // trunk's top. Restoring after each leaf keeps the turns from adding up; they run
                // from -150 to 100 degrees in steps of 50.
                pen.Save();
                pen.Translate(x + 20f, 560f - h);
                pen.Rotate(-150f + k * 50f);
                pen.Ellipse(0f, -70f, 22f, 74f, k % 2 == 0 ? dark : leaf);
                pen.Restore();
            }
        }
        for (int i = 0; i < 9; i++)
        {
            // The outer save holds the plant's position and the inner one each leaf's turn, so all
            // three leaves fan out from the same root.
            pen.Save();
            pen.Translate(60f + i * 145f, 560f);
            for (int k = 0; k < 3; k++)
            {
                pen.Save();
                pen.Rotate(-40f + k * 40f);
                // Adding i and k swaps the two greens from one plant to the next.
                pen.Ellipse(0f, -46f, 16f, 48f, (i + k) % 2 == 0 ? leaf : dark);
                pen.Restore();
            }
            pen.Restore();
        }
        // Hanging pots.
        foreach (float x in new[] { 420f, 860f })
        {
            pen.Line(x, 120f, x, 210f, 2f, iron);
            pen.Poly(H("#B86F50"), new Vector2(x - 26f, 210f), new Vector2(x + 26f, 210f), new Vector2(x + 18f, 244f), new Vector2(x - 18f, 244f));
            pen.Ellipse(x - 10f, 206f, 16f, 10f, leaf);
            pen.Ellipse(x + 12f, 202f, 14f, 12f, dark);
        }
        Boards(pen, H("#B86F50"), Shade(accent, 0.2f));
        for (int i = 0; i < 16; i++) pen.Line(i * 84f, FloorTop + 10f, i * 84f + 20f, Height, 2f, H("#9A5A40"));
        // These pots stand on the floor, so they must be drawn after Boards.
        foreach (float x in new[] { 70f, 1210f })
        {
            pen.Poly(H("#9A5A40"), new Vector2(x - 40f, 590f), new Vector2(x + 40f, 590f), new Vector2(x + 30f, 660f), new Vector2(x - 30f, 660f));
            pen.Ellipse(x, 580f, 40f, 26f, dark);
            pen.Ellipse(x + 10f, 566f, 26f, 20f, leaf);
        }
    }

    public static void Ironworks(Pen pen, Color accent)
    {
        Sky(pen, H("#1A1012"), H("#4A1C1A"), 400f);
        // Chimneys with smoke.
        foreach (var (x, h) in new[] { (140f, 300f), (330f, 360f), (1040f, 320f), (1190f, 260f) })
        {
            // Chimneys stand on y 420, but the wall drawn later starts at y 300 and hides their
            // lowest 120 pixels.
            pen.Rect(x - 30f, 420f - h, 60f, h, H("#2A1C1E"));
            pen.Rect(x - 36f, 420f - h, 72f, 14f, H("#3A2628"));
            // Each puff drifts right and up, grows by 8 and fades by 0.08, from 0.45 to 0.21. The
            // alpha would drop below zero from a seventh puff on, so a longer plume needs a
            // smaller step.
            for (int k = 0; k < 4; k++) pen.Circle(x + k * 22f, 400f - h - k * 34f, 22f + k * 8f, new Color(0.35f, 0.3f, 0.32f, 0.45f - k * 0.08f));
        }
        // The works' back wall with a furnace mouth glowing.
        pen.Rect(0f, 300f, Width, 260f, H("#33252A"));
        for (int i = 0; i < 9; i++) pen.Rect(i * 150f, 300f, 10f, 260f, H("#231A1E"));
        Glow(pen, 640f, 440f, 260f, H("#FF8A3D"));
        // The mouth is layered from the dark rim to the bright core, each centre a little lower
        // than the last. The block drawn after them cuts all three off at y 500.
        pen.Ellipse(640f, 440f, 150f, 110f, H("#2A1416"));
        pen.Ellipse(640f, 450f, 120f, 86f, H("#FF7A2E"));
        pen.Ellipse(640f, 462f, 84f, 56f, H("#FFC45A"));
        pen.Rect(500f, 500f, 280f, 60f, H("#2A1416"));
        // Girders overhead.
        var girder = H("#4A3A3E");
        pen.Rect(0f, 270f, Width, 24f, girder);
        // Each pass draws one V of bracing 84 pixels wide, kept between y 272 and 292 so it stays
        // within the girder's band.
        for (int i = 0; i < 16; i++)
        {
            float x = i * 84f;
            pen.Line(x, 272f, x + 42f, 292f, 4f, Shade(girder, -0.3f));
            pen.Line(x + 42f, 292f, x + 84f, 272f, 4f, Shade(girder, -0.3f));
        }
        // Anvils at the sides.
        foreach (float x in new[] { 180f, 1100f })
        {
            pen.Poly(H("#2A2A30"), new Vector2(x - 70f, 500f), new Vector2(x + 90f, 500f), new Vector2(x + 60f, 524f), new Vector2(x - 40f, 524f));
            pen.Rect(x - 24f, 524f, 48f, 36f, H("#2A2A30"));
            pen.Rect(x - 70f, 500f, 160f, 6f, H("#5A5A64"));
        }
        Boards(pen, H("#3A3436"), accent);
        for (int i = 0; i < 20; i++) pen.Circle(32f + i * 64f, FloorTop + 28f, 4f, H("#5A5054"));
        // Sparks flying from the furnace.
        var rng = new Random(77);
        for (int i = 0; i < 36; i++)
        {
            // Angles run from 0.95 pi to 2.05 pi, the upper half circle plus 9 degrees at each
            // end, so sparks fly mostly upwards.
            float a = (float)(rng.NextDouble() * MathF.PI * 1.1 + MathF.PI * 0.95);
            float r = 120f + (float)rng.NextDouble() * 360f;
            // The spread is wider than it is high: the largest radius, just under 480, reaches
            // about 672 pixels sideways but only 336 up.
            var p = new Vector2(640f + MathF.Cos(a) * r * 1.4f, 440f + MathF.Sin(a) * r * 0.7f);
            var c = i % 3 == 0 ? H("#FFE27A") : H("#FF9A3D");
            if (i % 5 == 0) pen.Poly(c, NoteArt.Star(p.X, p.Y, 8f, 2.5f, 4, 0f));
            else pen.Circle(p.X, p.Y, 2f + (float)rng.NextDouble() * 2.5f, c);
        }
    }

    public static void Starhill(Pen pen, Color accent)
    {
        Sky(pen, H("#0B0E2A"), Shade(accent, -0.45f), 520f);
        // The drift of the sky: soft bands, then many stars.
        pen.Save();
        pen.Translate(640f, 220f);
        pen.Rotate(-18f);
        pen.Ellipse(0f, 0f, 700f, 60f, new Color(0.6f, 0.65f, 1f, 0.08f));
        pen.Ellipse(0f, 0f, 520f, 30f, new Color(0.75f, 0.8f, 1f, 0.1f));
        // The tilt has to end here, or the stars and everything after them would be turned as
        // well.
        pen.Restore();
        Stars(pen, 110, 81, 470f, H("#F4F6FF"));
        pen.Circle(200f, 120f, 52f, H("#F4ECD8"));
        // A disc close to the upper sky's colour covers the moon's upper right and leaves a
        // crescent. It comes after the stars to hide any behind the dark part, and must be changed
        // together with the sky's top colour.
        pen.Circle(222f, 106f, 46f, H("#0D1130"));
        pen.Line(new Vector2(880f, 80f), new Vector2(1010f, 130f), 3f, new Color(1f, 1f, 1f, 0.7f));
        pen.Poly(H("#FFFFFF"), NoteArt.Star(1012f, 131f, 8f, 2.5f, 4, 0f));
        // The hills and the observatory on the hilltop.
        pen.Ellipse(300f, 560f, 520f, 150f, H("#141A3A"));
        pen.Ellipse(1000f, 560f, 560f, 200f, H("#1A2148"));
        // The base at y 390 lies below the hill's surface, which is at about y 360 to 366 here, so
        // no gap shows under the walls.
        pen.Rect(860f, 300f, 240f, 90f, H("#2A3060"));
        pen.Ellipse(980f, 300f, 120f, 100f, H("#3A4278"));
        pen.Rect(960f, 200f, 40f, 100f, H("#141A3A"));
        pen.Line(new Vector2(980f, 250f), new Vector2(1090f, 170f), 18f, H("#C9A24A"));
        pen.Rect(860f, 296f, 240f, 10f, accent);
        for (int i = 0; i < 4; i++) pen.RoundRect(884f + i * 56f, 330f, 28f, 36f, 10f, H("#FFE3A0"));
        Glow(pen, 980f, 350f, 150f, accent);
        Boards(pen, H("#1E2A4A"), accent);
        for (int i = 0; i < 30; i++)
        {
            float x = 20f + i * 43f;
            // The remainder of i by 3 spreads the tufts over three rows, with bases at y 600, 630
            // and 660.
            pen.Poly(H("#2E3E66"), new Vector2(x, 600f + (i % 3) * 30f), new Vector2(x + 6f, 580f + (i % 3) * 30f), new Vector2(x + 12f, 600f + (i % 3) * 30f));
        }
    }

    /// <summary>
    /// Accent colours only the velvet here, through two shades; the floor gets gold instead.
    /// </summary>
    public static void CrownArcade(Pen pen, Color accent)
    {
        // Indoors: the arcade's hall behind the stage.
        pen.Rect(0f, 0f, Width, FloorTop, H("#3A1A30"));
        var gold = H("#E8C15A");
        for (int i = 0; i < 6; i++)
        {
            float x = 100f + i * 216f;
            pen.Ellipse(x + 108f, 250f, 90f, 80f, H("#2A1024"));
            pen.Rect(x + 18f, 250f, 180f, 310f, H("#2A1024"));
            // The pillar ends at x + 18, exactly where the arch opening begins.
            pen.Rect(x - 10f, 150f, 28f, 410f, H("#F4E7C8"));
            pen.Rect(x - 16f, 150f, 40f, 18f, gold);
            pen.Rect(x - 16f, 540f, 40f, 20f, gold);
        }
        // Chandeliers.
        foreach (float x in new[] { 420f, 860f })
        {
            pen.Line(x, 0f, x, 90f, 3f, gold);
            Glow(pen, x, 110f, 110f, H("#FFE3A0"));
            pen.Ellipse(x, 110f, 70f, 16f, gold);
            for (int k = 0; k < 5; k++) pen.Circle(x - 56f + k * 28f, 98f, 7f, H("#FFF6D0"));
            pen.Poly(gold, new Vector2(x - 40f, 124f), new Vector2(x + 40f, 124f), new Vector2(x, 150f));
        }
        // Spotlight beams on the stage.
        var beam = new Color(1f, 0.92f, 0.96f, 0.12f);
        // The beams are drawn before the floor and their pools of light after it, so the pools lie
        // on top of the boards.
        pen.Poly(beam, new Vector2(330f, 0f), new Vector2(380f, 0f), new Vector2(560f, 640f), new Vector2(260f, 640f));
        pen.Poly(beam, new Vector2(900f, 0f), new Vector2(950f, 0f), new Vector2(1040f, 640f), new Vector2(740f, 640f));
        Boards(pen, H("#5A2A3A"), gold);
        pen.Ellipse(420f, 640f, 180f, 28f, new Color(1f, 0.92f, 0.96f, 0.14f));
        pen.Ellipse(890f, 640f, 180f, 28f, new Color(1f, 0.92f, 0.96f, 0.14f));
        // Velvet curtains either side, gathered with gold tassels, and the scalloped valance.
        var velvet = Shade(accent, -0.35f);
        var fold = Shade(accent, -0.55f);
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < 4; k++)
            {
                float x = side == 0 ? k * 50f : Width - (k + 1) * 50f;
                float swing = side == 0 ? 1f : -1f;
                // The hem is pushed towards the middle by 40, 30, 20 and 10 pixels, most for the
                // outermost strip. On the left, strip 0 goes from 0 to 50 at the top to 40 to 90
                // at the bottom, and each strip overlaps the one before by 10 there.
                pen.Poly(k % 2 == 0 ? velvet : fold, new Vector2(x, 0f), new Vector2(x + 50f, 0f), new Vector2(x + 50f + swing * (40f - k * 10f), 720f), new Vector2(x + swing * (40f - k * 10f), 720f));
            }
        pen.Capsule(new Vector2(200f, 380f), new Vector2(130f, 400f), 10f, gold);
        pen.Capsule(new Vector2(1080f, 380f), new Vector2(1150f, 400f), 10f, gold);
        pen.Rect(0f, 0f, Width, 70f, velvet);
        // Radius 40 at a spacing of 80 makes the scallops just touch, hanging to y 110. They
        // follow the curtains so the valance covers their tops.
        for (int i = 0; i < 17; i++) pen.Circle(i * 80f + 40f, 70f, 40f, i % 2 == 0 ? velvet : fold);
        pen.Rect(0f, 0f, Width, 14f, gold);
        Footlights(pen, H("#FFE3A0"), 8);
    }
}
