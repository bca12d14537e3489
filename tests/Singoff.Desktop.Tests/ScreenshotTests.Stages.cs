using System.Globalization;
using Singoff.Game.Art;

namespace Singoff.Desktop.Tests;

/// <summary>The checks of a match's screenshot on a week's stage.</summary>
public partial class ScreenshotTests
{
    // Where a match shows only its backdrop, whoever sings: left of the partner, between the player and the lanes,
    // on each side of the rival (above the tutorial's captions), and the floor left of the lanes, above the
    // tutorial's progress bar.
    static readonly (int x, int y, int w, int h)[] s_BackdropBoxes =
        { (0, 70, 100, 220), (420, 120, 80, 420), (780, 200, 150, 280), (1110, 190, 170, 290), (0, 580, 480, 80) };

    static readonly List<(int x, int y)> s_BackdropPoints = Grid(s_BackdropBoxes, 10);

    static readonly Lazy<int[][]> s_Backdrops = new(() =>
    {
        var all = new int[StageArt.Districts.Count][];
        for (int w = 0; w < all.Length; w++) all[w] = BackdropSample.Colours(w, s_BackdropPoints);
        return all;
    });

    /// <summary>
    /// A match on week <paramref name="week"/>'s stage: where nothing stands, the screenshot matches that week's
    /// backdrop more than any other week's; the rival and the player stand out from it where they stand, as the
    /// receptors do under the lanes; and the HUD is up.
    /// </summary>
    static void Stage(int week, PngImage png, Report r)
    {
        var backdrops = s_Backdrops.Value;
        var shares = new double[backdrops.Length];
        for (int w = 0; w < backdrops.Length; w++)
        {
            int n = 0;
            for (int i = 0; i < s_BackdropPoints.Count; i++)
                if (Distance(png[s_BackdropPoints[i].x, s_BackdropPoints[i].y], backdrops[w][i]) <= 60) n++;
            shares[w] = n / (double)s_BackdropPoints.Count;
        }
        int best = Array.IndexOf(shares, shares.Max());
        r.Is("the backdrop is " + StageArt.Districts[week] + "'s", best == week && shares[week] >= 0.85,
            "nearest " + StageArt.Districts[best] + ", " + string.Join(" ", shares.Select(s => s.ToString("P0", CultureInfo.InvariantCulture))) + " of the points alike (at least 85 %)");
        StandsOut(png, r, week, "the rival's head", 995, 310, 50, 50, 0.3);
        StandsOut(png, r, week, "the player's head", 325, 310, 50, 50, 0.3);
        for (int lane = 0; lane < 4; lane++) StandsOut(png, r, week, "the receptor of lane " + lane, 520 + lane * 65, 652, 44, 44, 0.2);
        Hud(png, r);
    }

    /// <summary>At least <paramref name="min"/> of the box's pixels are far from what the week's backdrop paints there.</summary>
    static void StandsOut(PngImage png, Report r, int week, string what, int x0, int y0, int w, int h, double min)
    {
        var points = Grid([(x0, y0, w, h)], 2);
        var backdrop = BackdropSample.Colours(week, points);
        int n = 0;
        for (int i = 0; i < points.Count; i++)
            if (Distance(png[points[i].x, points[i].y], backdrop[i]) > 90) n++;
        double share = n / (double)points.Count;
        r.Is(what + " over the backdrop", share >= min, share.ToString("P1", CultureInfo.InvariantCulture) + " of the box unlike the backdrop (at least " + min.ToString("P0", CultureInfo.InvariantCulture) + ")");
    }

    static List<(int x, int y)> Grid((int x, int y, int w, int h)[] boxes, int step)
    {
        var points = new List<(int x, int y)>();
        foreach (var (x0, y0, w, h) in boxes)
            for (int y = y0; y < y0 + h; y += step)
                for (int x = x0; x < x0 + w; x += step)
                    points.Add((x, y));
        return points;
    }

    /// <summary>A match's HUD: the song's name top left, the point bar right of the lanes, the accuracy under it.</summary>
    static void Hud(PngImage png, Report r)
    {
        r.Share(png, "the song's name", 20, 12, 240, 44, SkinPalette.text, 60, 0.03);
        // Right of the lanes, under the pause button: the player's colour at its left end, the opponent's at the right.
        r.Share(png, "the point bar's left end", 868, 97, 16, 8, SkinPalette.player, 40, 0.6);
        r.Share(png, "the point bar's right end", 1216, 97, 16, 8, SkinPalette.opponent, 40, 0.6);
        // Under the bar, flush with its right end: the accuracy.
        r.Varied(png, "the accuracy under the bar", 1040, 140, 200, 40, 120, 0.05);
    }
}
