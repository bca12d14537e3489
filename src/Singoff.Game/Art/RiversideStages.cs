/*
 * Paints five stage backdrops from back to front, in fixed pixel coordinates with y growing
 * downward. A public method starts with Sky, adds the distance and the middle ground, lays the
 * floor with Boards, and then draws what lies on the floor or stands before it. Later shapes cover
 * earlier ones, so moving a call changes what is hidden. Water serves the two waterside scenes,
 * and the accent colour passed in tints chosen parts of a scene.
 */
using System.Numerics;
using Singoff.Engine;
using static Singoff.Game.Art.StageArt;

namespace Singoff.Game.Art;

/// <summary>The backdrops of the river districts: the ferry landing, the docks, the fish market, Lamplight Row and the tram yard.</summary>
internal static class RiversideStages
{
    static Color Shade(Color c, float k) => CharacterPainter.Shade(c, k);

    /// <summary>Calm water from <paramref name="y0"/> to the stage, with light ripples.</summary>
    static void Water(Pen pen, float y0, Color top, Color bottom, Color ripple, int seed)
    {
        // The drop to the floor is split into five strips: a drop of 140 pixels gives strips of
        // 28.
        float h = (FloorTop - y0) / 5f;
        // The extra pixel of height overlaps the next strip, so no seam shows between them.
        // Dividing by 4 makes the last strip exactly the bottom colour.
        for (int i = 0; i < 5; i++) pen.Rect(0f, y0 + i * h, Width, h + 1f, Color.Lerp(top, bottom, i / 4f));
        // A fixed seed puts the ripples in the same places on each paint. The three numbers per
        // ripple are drawn in the order x, y, width, so adding or moving a draw shifts the ripples
        // after it.
        var rng = new Random(seed);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * Width;
            // Ripples start at least 10 pixels inside both edges, which needs a drop of more than
            // 20 pixels.
            float y = y0 + 10f + (float)rng.NextDouble() * (FloorTop - y0 - 20f);
            float w = 30f + (float)rng.NextDouble() * 70f;
            pen.RoundRect(x, y, w, 4f, 2f, ripple);
        }
    }

    public static void FerryLanding(Pen pen, Color accent)
    {
        Sky(pen, H("#3B2E5A"), H("#F3B6A0"), 420f);
        // The glow goes first so that the sun's disc keeps a sharp edge over it.
        Glow(pen, 960f, 360f, 170f, H("#FFE3B0"));
        pen.Circle(960f, 360f, 54f, H("#FFE9C4"));
        // The far shore.
        pen.Ellipse(200f, 420f, 360f, 60f, H("#4A3F6E"));
        pen.Ellipse(780f, 430f, 420f, 50f, H("#54487A"));
        pen.Rect(0f, 400f, Width, 30f, H("#4A3F6E"));
        // What is taken off the top is added to the height, so the buildings share a base at 408:
        // 382 + 26, 372 + 36 and 362 + 46.
        for (int i = 0; i < 9; i++) pen.Rect(60f + i * 130f, 382f - (i % 3) * 10f, 36f, 26f + (i % 3) * 10f, H("#3C3360"));
        // The water starts at 420 and covers the lower part of the shore's ellipses, leaving only
        // low hills.
        Water(pen, 420f, H("#7C6FB0"), H("#4B4285"), H("#C8B8F0").WithAlpha(0.5f), 10);
        // The ferry at its berth.
        var hull = H("#2E2A48");
        pen.Poly(hull, new Vector2(640f, 470f), new Vector2(1150f, 470f), new Vector2(1110f, 530f), new Vector2(690f, 530f));
        pen.Rect(660f, 478f, 470f, 8f, H("#F2EEF8"));
        pen.RoundRect(720f, 410f, 300f, 62f, 8f, H("#E8E2F4"));
        for (int i = 0; i < 7; i++) pen.RoundRect(736f + i * 40f, 424f, 24f, 20f, 4f, H("#FFD98A"));
        pen.Rect(900f, 360f, 36f, 52f, accent);
        pen.Rect(900f, 360f, 36f, 10f, H("#2E2A48"));
        // The smoke drifts right and up while it grows and fades: the first puff is at 930,340
        // with radius 16 and alpha 0.5, the fourth at 1008,268 with radius 34 and alpha 0.2. A
        // sixth puff would have no alpha left.
        for (int i = 0; i < 4; i++) pen.Circle(930f + i * 26f, 340f - i * 24f, 16f + i * 6f, H("#E8E2F4").WithAlpha(0.5f - i * 0.1f));
        pen.Line(new Vector2(640f, 470f), new Vector2(560f, 560f), 3f, H("#2A2230"));
        // Pier posts and the jetty deck.
        for (int i = 0; i < 8; i++)
        {
            float x = 40f + i * 170f;
            pen.Rect(x, 500f, 22f, 70f, H("#5A3E2E"));
            pen.Ellipse(x + 11f, 500f, 11f, 4f, H("#7A5A44"));
        }
        Boards(pen, H("#8A6A52"), Shade(accent, 0.3f));
        // A ticket booth with a lavender roof, lanterns on posts, and gulls.
        pen.Rect(70f, 410f, 120f, 150f, H("#EFE6D8"));
        // The roof overhangs the 120 pixel wall by 14 on both sides and peaks over its middle at
        // 130.
        pen.Poly(accent, new Vector2(56f, 414f), new Vector2(130f, 360f), new Vector2(204f, 414f));
        pen.RoundRect(94f, 446f, 72f, 44f, 6f, H("#FFD98A"));
        pen.Rect(94f, 466f, 72f, 4f, H("#8A6A52"));
        foreach (float x in new[] { 300f, 1220f })
        {
            pen.Rect(x - 5f, 420f, 10f, 140f, H("#2A2230"));
            Glow(pen, x, 414f, 60f, H("#FFD98A"));
            pen.RoundRect(x - 12f, 400f, 24f, 30f, 6f, H("#FFE3A0"));
        }
        foreach (var g in new[] { new Vector2(420f, 150f), new Vector2(470f, 190f), new Vector2(1100f, 120f) })
            pen.Stroke(3f, H("#2E2A48"), g + new Vector2(-14f, -6f), g, g + new Vector2(14f, -6f));
    }

    public static void Saltdocks(Pen pen, Color accent)
    {
        Sky(pen, H("#0E1E33"), H("#2C5676"), 470f);
        Stars(pen, 30, 11, 260f, H("#DCEBFF"));
        Water(pen, 470f, H("#1F4A66"), H("#12324A"), accent.WithAlpha(0.35f), 12);
        // Two cranes: towers, booms and cables with hooks.
        var steel = H("#2A3D52");
        // The sign dir mirrors the crane: the left boom reaches from 260 to 640 and the right one
        // from 1000 back to 620, so the tips overlap by 20 pixels.
        foreach (var (x, dir) in new[] { (260f, 1f), (1000f, -1f) })
        {
            pen.Rect(x - 22f, 150f, 44f, 320f, steel);
            // Seven crossed bays of 44 pixels run from 160 to 468, just short of the tower's foot
            // at 470.
            for (int i = 0; i < 7; i++)
            {
                float y = 160f + i * 44f;
                pen.Line(x - 20f, y, x + 20f, y + 44f, 3f, Shade(steel, 0.25f));
                pen.Line(x + 20f, y, x - 20f, y + 44f, 3f, Shade(steel, 0.25f));
            }
            float tip = x + dir * 380f;
            pen.Poly(steel, new Vector2(x - dir * 90f, 140f), new Vector2(tip, 150f), new Vector2(tip, 166f), new Vector2(x - dir * 90f, 172f));
            // Only the distance from the tower is mirrored. The 30 is half the box's width and
            // keeps its sign, since Rect takes the left edge for both cranes.
            pen.Rect(x - dir * 110f - 30f, 130f, 60f, 50f, Shade(steel, -0.2f));
            pen.RoundRect(x - 30f, 176f, 60f, 40f, 6f, accent);
            pen.Rect(x - 20f, 184f, 40f, 16f, H("#FFE7A0"));
            // The cable hangs 80 pixels short of the tip and starts at 166, within about a pixel
            // of the boom's tapering underside.
            float cable = x + dir * 300f;
            pen.Line(cable, 166f, cable, 330f, 2f, H("#9AA9B8"));
            pen.Capsule(new Vector2(cable, 330f), new Vector2(cable, 350f), 6f, H("#F08A24"));
            Glow(pen, tip, 158f, 30f, H("#FF6A5A"));
        }
        // Container stacks and a ship's hull.
        var colors = new[] { H("#C0392B"), accent, H("#E8A33D"), H("#3F8F6A"), H("#7A4FA3") };
        // Nine containers fill a row of five and a row of four above it. The pitch of 100 by 56
        // leaves gaps of 4 and 2 pixels round boxes of 96 by 54.
        for (int i = 0; i < 9; i++)
        {
            float x = 420f + (i % 5) * 100f;
            float y = 480f - (i / 5) * 56f;
            // Steps of 3 through five colours give 0, 3, 1, 4, 2, so neighbours in a row differ;
            // the upper row starts the same sequence again.
            var c = colors[(i * 3) % colors.Length];
            pen.Rect(x, y, 96f, 54f, c);
            for (int r = 1; r < 6; r++) pen.Line(x + r * 16f, y + 4f, x + r * 16f, y + 50f, 2f, Shade(c, -0.25f));
        }
        pen.Poly(H("#16222E"), new Vector2(980f, 420f), new Vector2(1280f, 420f), new Vector2(1280f, 540f), new Vector2(1010f, 540f));
        pen.Rect(1020f, 430f, 260f, 10f, H("#C0392B"));
        Boards(pen, H("#5A6470"), H("#E8C15A"));
        // Hazard stripes along the quay edge.
        for (int i = 0; i < 32; i++)
        {
            float x = i * 40f;
            pen.Poly(H("#1C1C22"), new Vector2(x, FloorTop + 9f), new Vector2(x + 18f, FloorTop + 9f), new Vector2(x + 8f, FloorTop + 24f), new Vector2(x - 10f, FloorTop + 24f));
        }
        foreach (float x in new[] { 120f, 1160f })
        {
            pen.RoundRect(x - 18f, 600f, 36f, 40f, 10f, H("#2A2A30"));
            pen.Ellipse(x, 600f, 24f, 8f, H("#3A3A44"));
        }
    }

    public static void Fishmarket(Pen pen, Color accent)
    {
        Sky(pen, H("#F6D7A7"), H("#9ED8C8"), 300f, 8);
        // The market hall: a brick front with tall arches.
        pen.Rect(0f, 120f, Width, 440f, H("#A8604A"));
        for (int i = 0; i < 6; i++)
        {
            float x = 40f + i * 210f;
            pen.Rect(x, 200f, 150f, 360f, H("#3E2A2A"));
            // The ellipse is centred on the doorway's top edge and is just as wide, so its upper
            // half rounds the opening off.
            pen.Ellipse(x + 75f, 200f, 75f, 60f, H("#3E2A2A"));
            pen.Ring(new Vector2(x + 75f, 200f), 80f, 10f, H("#C98A6A"));
        }
        pen.Rect(0f, 110f, Width, 22f, H("#7A3E30"));
        for (int i = 0; i < 5; i++) Glow(pen, 145f + i * 250f, 240f, 40f, H("#FFE3A0"));
        // Three stalls with striped awnings, ice and fish.
        var awning = new[] { accent, H("#F4F1E8") };
        for (int s = 0; s < 3; s++)
        {
            float x0 = 60f + s * 420f;
            // The awning widens downward, from stripes of 40 at the top to a pitch of 44 at the
            // hem. At the hem a stripe also reaches 8 pixels back over the one before it.
            for (int k = 0; k < 8; k++)
                pen.Poly(awning[k % 2], new Vector2(x0 + k * 40f, 300f), new Vector2(x0 + k * 40f + 40f, 300f), new Vector2(x0 + k * 44f + 44f, 352f), new Vector2(x0 + k * 44f - 8f, 352f));
            // The scallops sit in the middle of the stripes' lower edges and take the same k % 2
            // colour, so a stripe runs on into its scallop.
            for (int k = 0; k < 8; k++) pen.Circle(x0 + 18f + k * 44f, 354f, 20f, awning[k % 2]);
            pen.Rect(x0 + 4f, 360f, 8f, 140f, H("#5A3E2E"));
            pen.Rect(x0 + 330f, 360f, 8f, 140f, H("#5A3E2E"));
            // The counter comes after the awning posts and hides their feet, which end at 500.
            pen.Rect(x0 - 10f, 450f, 360f, 90f, H("#6B4A36"));
            pen.Rect(x0 - 10f, 440f, 360f, 16f, H("#DFF4FA"));
            for (int f = 0; f < 5; f++)
            {
                // Fish lie 64 pixels apart and face left: the eye is 14 left of the centre, and
                // the tail starts at 20 right, inside the body's radius of 24 so that it joins.
                float fx = x0 + 30f + f * 64f;
                var scale = f % 2 == 0 ? H("#9FC6D8") : H("#E8A07A");
                pen.Ellipse(fx, 438f, 24f, 10f, scale);
                pen.Poly(scale, new Vector2(fx + 20f, 438f), new Vector2(fx + 36f, 428f), new Vector2(fx + 36f, 448f));
                pen.Circle(fx - 14f, 436f, 2.5f, H("#1E1A2B"));
            }
            pen.RoundRect(x0 + 130f, 380f, 80f, 40f, 6f, H("#F4F1E8"));
            pen.Rect(x0 + 146f, 396f, 48f, 6f, accent);
        }
        Boards(pen, H("#7D8F8A"), Shade(accent, 0.2f));
        for (int i = 0; i < 7; i++) pen.Ellipse(90f + i * 180f, 640f + (i % 2) * 30f, 60f, 8f, H("#DFF4FA").WithAlpha(0.3f));
        // A stack of crates by the stage.
        for (int i = 0; i < 3; i++)
        {
            pen.Rect(1120f + (i % 2) * 40f, 480f - i * 40f + 40f, 80f, 40f, H("#A87A4E"));
            pen.Line(1120f + (i % 2) * 40f, 500f - i * 40f + 40f, 1200f + (i % 2) * 40f, 500f - i * 40f + 40f, 3f, H("#6B4A36"));
        }
    }

    public static void LamplightRow(Pen pen, Color accent)
    {
        Sky(pen, H("#141428"), H("#3A2F4A"), 440f);
        Stars(pen, 40, 13, 260f, H("#F8E8C8"));
        pen.Circle(1050f, 120f, 46f, H("#F8E8C8"));
        // A second disc, close to the sky's colour, bites the moon into a crescent. A change to
        // the sky's colours needs a matching one here.
        pen.Circle(1070f, 108f, 40f, H("#1B1A31"));
        Skyline(pen, 470f, 140f, 300f, H("#2A2236"), accent, 31, 0.35f);
        // The row's nearer houses, with steps and warm doors.
        var front = H("#3A2E44");
        // Houses are 250 wide at a pitch of 270, and the first starts 20 pixels off the left edge.
        for (int i = 0; i < 5; i++)
        {
            float x = i * 270f - 20f;
            pen.Rect(x, 300f, 250f, 260f, front);
            pen.Poly(front, new Vector2(x - 10f, 304f), new Vector2(x + 125f, 232f), new Vector2(x + 260f, 304f));
            // The chimney's foot at 290 is inside the roof and shares its colour, so no joint
            // shows.
            pen.Rect(x + 180f, 240f, 24f, 50f, front);
            pen.Rect(x + 30f, 340f, 50f, 70f, accent);
            // The left windows are all lit, but this one only in even houses: the first, third and
            // fifth.
            pen.Rect(x + 160f, 340f, 50f, 70f, i % 2 == 0 ? accent : H("#1E1828"));
            pen.Line(x + 55f, 340f, x + 55f, 410f, 3f, front);
            pen.RoundRect(x + 100f, 440f, 50f, 120f, 20f, H("#1E1828"));
            pen.Rect(x + 108f, 452f, 34f, 20f, Shade(accent, 0.3f));
        }
        Boards(pen, H("#4A4050"), accent);
        // The remainders by 3 and 4 spread the cobbles over four rows, from 610 to 676, and nudge
        // them sideways so that they don't line up.
        for (int i = 0; i < 26; i++) pen.Ellipse(30f + i * 50f + (i % 3) * 6f, 610f + (i % 4) * 22f, 20f, 7f, H("#5A5064"));
        // Lamp posts with their glow.
        foreach (float x in new[] { 150f, 640f, 1130f })
        {
            pen.Rect(x - 6f, 330f, 12f, 230f, H("#1A1620"));
            pen.Rect(x - 16f, 548f, 32f, 14f, H("#1A1620"));
            // The glow is laid over the post but under the cap and the lantern, which therefore
            // stay crisp.
            Glow(pen, x, 320f, 120f, accent);
            pen.Poly(H("#1A1620"), new Vector2(x - 22f, 300f), new Vector2(x + 22f, 300f), new Vector2(x, 282f));
            pen.RoundRect(x - 16f, 300f, 32f, 34f, 4f, H("#FFE3A0"));
            pen.Rect(x - 20f, 332f, 40f, 6f, H("#1A1620"));
        }
    }

    public static void Tramyard(Pen pen, Color accent)
    {
        Sky(pen, H("#2B2340"), Shade(accent, 0.1f), 420f);
        Skyline(pen, 250f, 40f, 130f, H("#3A2A3A"), H("#FFD98A"), 41, 0.3f);
        // The depot: a brick shed with an arched doorway.
        var brick = H("#8A3E32");
        pen.Rect(0f, 260f, Width, 300f, brick);
        for (int r = 0; r < 10; r++)
        {
            float y = 276f + r * 28f;
            pen.Line(0f, y, Width, y, 2f, Shade(brick, -0.25f));
        }
        pen.Rect(380f, 300f, 520f, 260f, H("#241A22"));
        pen.Ellipse(640f, 300f, 260f, 80f, H("#241A22"));
        // The trim's arc is 8 pixels larger than the opening, and its ends at 372 and 908 fall on
        // the middle of the two side pillars. With y growing downward, 180 to 360 degrees is the
        // upper half.
        var arch = Pen.EllipsePoints(new Vector2(640f, 300f), 268f, 88f, 12, 180f, 360f);
        // Stopping at i + 1 leaves the arc open; joining the last point to the first would draw a
        // bar across the doorway.
        for (int i = 0; i + 1 < arch.Length; i++) pen.Line(arch[i], arch[i + 1], 14f, H("#B8604E"));
        pen.Rect(364f, 300f, 16f, 260f, H("#B8604E"));
        pen.Rect(900f, 300f, 16f, 260f, H("#B8604E"));
        pen.Rect(0f, 248f, Width, 20f, H("#5A2A24"));
        // Overhead wires on their poles.
        foreach (float x in new[] { 120f, 1160f })
        {
            pen.Rect(x - 8f, 120f, 16f, 440f, H("#2A2230"));
            pen.Rect(x - 60f, 130f, 120f, 8f, H("#2A2230"));
        }
        pen.Line(0f, 150f, Width, 150f, 3f, H("#1A1620"));
        // This wire rises slightly from 172 to 168 and is near 170 at x 700, where the tram's
        // pole, the glow and the spark meet. Move them together.
        pen.Line(0f, 172f, Width, 168f, 3f, H("#1A1620"));
        // A tram in the doorway, its pole on the wire and a spark where they touch.
        var body = accent;
        pen.RoundRect(440f, 320f, 400f, 190f, 26f, body);
        pen.Rect(440f, 440f, 400f, 20f, H("#F4E7C8"));
        for (int i = 0; i < 5; i++) pen.RoundRect(462f + i * 74f, 344f, 56f, 64f, 8f, H("#FFE3A0"));
        pen.RoundRect(590f, 300f, 100f, 24f, 8f, Shade(body, -0.3f));
        pen.Line(new Vector2(640f, 300f), new Vector2(700f, 172f), 5f, H("#2A2230"));
        Glow(pen, 700f, 170f, 40f, H("#FFF0A0"));
        pen.Poly(H("#FFF6C0"), NoteArt.Star(700f, 170f, 18f, 5f, 6, 0f));
        pen.RoundRect(600f, 470f, 80f, 30f, 6f, H("#2A2230"));
        pen.Rect(620f, 476f, 40f, 12f, H("#FFFFFF"));
        // The wheels reach up to 494 and overlap the body, which ends at 510, so they must be
        // drawn after it.
        foreach (float x in new[] { 500f, 580f, 700f, 780f }) pen.Circle(x, 516f, 22f, H("#2A2230"));
        Boards(pen, H("#6A5A58"), H("#B8A8A0"));
        // Rails across the yard.
        for (int i = 0; i < 16; i++) pen.Rect(i * 84f, 610f, 40f, 60f, H("#4A3C3A"));
        pen.Rect(0f, 620f, Width, 8f, H("#C8C0C8"));
        pen.Rect(0f, 652f, Width, 8f, H("#C8C0C8"));
    }
}
