/*
 * Starts the game on its gallery scene, has it save a screenshot, and judges the picture by
 * counting pixels. The log and screenshot land in one temporary folder, which is deleted at the
 * end whether or not the checks pass. The run must have exited before either file is read.
 */
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>The art gallery in a real window: its screenshot shows drawn art and readable names on a dark ground.</summary>
public class ArtGalleryWindowTests
{
    readonly ITestOutputHelper m_Out;

    public ArtGalleryWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void TheGalleryScreenshotShowsManyColoursAndItsNames()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 160);
        // Without a wrapper the test ends here and counts as passed.
        if (wrapper == null) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            string shot = Path.Combine(dir, "gallery.png");
            var r = DesktopProcess.Run(["--scene", "art-gallery", "--frames", "60", "--screenshot", shot, "--data-dir", dir], wrapper);
            m_Out.WriteLine(r.stdout);
            m_Out.WriteLine(r.stderr);
            // Checked before the files are opened, so a failed start is reported with its error
            // output and not as a missing file.
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));
            Assert.DoesNotContain(log, l => l.Contains("ERROR"));

            var png = PngImage.Read(shot);
            // The boxes and corners below are fixed pixel positions that hold only at this size.
            Assert.Equal((1280, 720), (png.width, png.height));
            var colours = new Dictionary<int, int>();
            for (int y = 0; y < png.height; y++)
                for (int x = 0; x < png.width; x++)
                {
                    var (cr, cg, cb, _) = png[x, y];
                    // Packs the colour into 24 bits without alpha: (255, 244, 214) becomes
                    // 0xFFF4D6.
                    int key = (cr << 16) | (cg << 8) | cb;
                    colours[key] = colours.GetValueOrDefault(key) + 1;
                }
            int commonest = colours.Values.Max();
            // Boxes are left, top, width and height, so the title covers x 24 to 383 and y 14 to
            // 65.
            int title = Cream(png, 24, 14, 360, 52);
            int names = Cream(png, 24, 460, 1232, 40);
            m_Out.WriteLine($"{colours.Count} colours, commonest {commonest}, cream in the title {title}, in the first row's names {names}");
            // Smooth edges blend neighbouring colours into many in-between shades, which flat
            // shapes would not give.
            Assert.True(colours.Count > 2_000, "only " + colours.Count + " colours: the art is missing or drawn without smooth edges");
            // At 1280 by 720 the limit is 552,960 pixels.
            Assert.True(commonest < png.width * png.height * 0.6, "one colour covers most of the frame");
            Assert.True(title > 400, "the title reads as " + title + " cream pixels");
            Assert.True(names > 600, "the cells' names read as " + names + " cream pixels");
            // The dark ground in the corners.
            foreach (var (x, y) in new[] { (2, 2), (1277, 717) })
                Assert.True(png[x, y].r < 40 && png[x, y].g < 40 && png[x, y].b < 60, "corner " + x + "," + y + " is " + png[x, y]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Pixels of the skin's text colour in a box: light and warm (cream, not the grey or white of the art).</summary>
    static int Cream(PngImage png, int x0, int y0, int w, int h)
    {
        // Red must exceed blue by more than 8, which drops white and neutral greys, where the two
        // are equal; (255, 244, 214) passes with 41. The box must lie inside the image.
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (png[x, y] is var (r, g, b, _) && r > 170 && g > 160 && r - b > 8) n++;
        return n;
    }
}
