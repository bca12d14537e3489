using System.Globalization;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The local ad network's interstitial in the real window, under a virtual display of its own, driven with xdotool:
/// its screenshot is the ad and not the scene, a key pressed under it never reaches the game, and its close button,
/// clicked with the pointer, takes it away.
/// </summary>
public class AdOverlayWindowTests
{
    // Deployment values that must never reach the log.
    const string SdkKey = "sdk-key-5d41402abc4b2a76";
    const string AdUnit = "inter-unit-7e9c11f0";

    // Away from the numbers other window tests start from, so that two virtual displays never race for one.
    const int FirstDisplay = 150;

    static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(60);

    readonly ITestOutputHelper m_Out;

    public AdOverlayWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void InterstitialCoversTheWindowKeepsKeysFromTheGameAndItsCloseButtonDismissesIt()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "ad window test") is not { } tools) return;
        var (xvfb, xdotool) = tools;

        string dir = DesktopProcess.TempDir();
        try
        {
            string content = Directory.CreateDirectory(Path.Combine(dir, "content", "Settings")).Parent!.FullName;
            File.WriteAllText(Path.Combine(content, "Settings", "ads.json"),
                "{ \"sdkKey\": \"" + SdkKey + "\", \"interstitialAdUnitId\": \"" + AdUnit + "\" }");

            // A run that ends at one second ends in the frame that opens the ad: its screenshot shows the ad.
            string adDir = DataDir(dir, "ad");
            string adShot = Path.Combine(adDir, "shot.png");
            using (var run = XvfbSession.Start(xvfb, FirstDisplay, Args(adDir, content, "1", adShot), m_Out, s_Wait))
            {
                Assert.True(run.WaitFor(l => l.StartsWith("Stopped after ", StringComparison.Ordinal), s_Wait), "the one-second run did not stop");
                Assert.Equal(0, run.WaitForExit(s_Wait));
            }
            var adLog = File.ReadAllLines(Path.Combine(adDir, "singoff.log"));
            Assert.True(adLog.Any(l => l.Contains("Local ads: interstitial shown: house ad for ")),
                "no ad on screen when the one-second run ended (was the ad ready by then?): " + string.Join(" | ", adLog));

            // The same with a player: a key under the ad, a click on its close button, a key after it.
            string playDir = DataDir(dir, "play");
            string playShot = Path.Combine(playDir, "shot.png");
            using (var run = XvfbSession.Start(xvfb, FirstDisplay, Args(playDir, content, "4", playShot), m_Out, s_Wait))
            {
                Assert.True(run.WaitFor(l => l.Contains("Local ads: interstitial shown: "), s_Wait), "no interstitial was shown");
                string window = run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
                run.Xdo(xdotool, "mousemove", "--window", window, "640", "600");
                run.Xdo(xdotool, "key", "a");
                Assert.True(run.WaitFor(l => l.Contains("Local ads: key A went to the ad"), s_Wait), "the key under the ad never arrived");

                run.ClickAdClose(xdotool, window, "interstitial");
                Assert.True(run.WaitFor(l => l == "Ad check: interstitial hidden", s_Wait), "the click did not dismiss the ad");

                run.Xdo(xdotool, "key", "b");
                Assert.True(run.WaitFor(l => l == "Ad check: key B reached the game", s_Wait), "a key after the ad did not reach the game");
                Assert.Equal(0, run.WaitForExit(s_Wait));
            }
            var playLog = File.ReadAllLines(Path.Combine(playDir, "singoff.log"));
            int keyA = Index(playLog, "Local ads: key A went to the ad, not to the game");
            int closed = Index(playLog, "Local ads: interstitial closed after ");
            int hidden = Index(playLog, "Ad check: interstitial hidden");
            int keyB = Index(playLog, "Ad check: key B reached the game");
            Assert.True(keyA < closed && closed < hidden && hidden < keyB, "out of order: " + string.Join(" | ", playLog));
            Assert.DoesNotContain(playLog, l => l.Contains("Ad check: key A reached the game"));
            foreach (var line in adLog.Concat(playLog))
            {
                Assert.DoesNotContain(SdkKey, line);
                Assert.DoesNotContain(AdUnit, line);
            }

            var ad = PngImage.Read(adShot);
            var plain = PngImage.Read(playShot);
            var (adColour, adShare) = Dominant(ad);
            var (plainColour, plainShare) = Dominant(plain);
            int differing = 0;
            for (int py = 0; py < ad.height; py++)
                for (int px = 0; px < ad.width; px++)
                    if (Distance(ad[px, py], plain[px, py]) > 60) differing++;
            double differ = differing / (double)(ad.width * ad.height);
            m_Out.WriteLine($"ad: #{adColour:X6} over {adShare:P0}; plain: #{plainColour:X6} over {plainShare:P0}; {differ:P0} of the pixels differ");
            // The ad is one opaque week colour over most of the window; the scene's cream page shows nowhere.
            Assert.True(adShare > 0.4, "the ad's backdrop covers only " + adShare.ToString("P0", CultureInfo.InvariantCulture));
            Assert.Contains(Singoff.Game.SongData.Catalogue.WeekColors, c => Distance(adColour, c) < 12);
            Assert.True(Distance(plainColour, Singoff.Engine.Color.FromHex("#FFF4D6")) < 12, "the plain scene's page is not its commonest colour");
            Assert.True(differ > 0.8, "only " + differ.ToString("P0", CultureInfo.InvariantCulture) + " of the pixels differ between the ad and the scene");
        }
        finally { Directory.Delete(dir, true); }
    }

    static string DataDir(string root, string name)
    {
        string d = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        // Quick loads, and a close button that works after a second.
        File.WriteAllText(Path.Combine(d, "services.json"), "{ \"adLoadDelayMs\": 50, \"adCloseAfterSeconds\": 1 }");
        return d;
    }

    static string[] Args(string dataDir, string content, string seconds, string shot) =>
        ["--scene", "ad-check", "--data-dir", dataDir, "--content-dir", content, "--seconds", seconds, "--screenshot", shot];

    static int Index(string[] log, string start)
    {
        int i = Array.FindIndex(log, l => l.Contains(start));
        Assert.True(i >= 0, "not in the log: " + start);
        return i;
    }

    static (int rgb, double share) Dominant(PngImage png)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
            {
                var (r, g, b, _) = png[x, y];
                int key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        var top = counts.MaxBy(kv => kv.Value);
        return (top.Key, top.Value / (double)(png.width * png.height));
    }

    static int Distance((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q) =>
        Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);

    static int Distance(int rgb, Singoff.Engine.Color c) =>
        Math.Abs(((rgb >> 16) & 0xFF) - (int)MathF.Round(c.r * 255)) + Math.Abs(((rgb >> 8) & 0xFF) - (int)MathF.Round(c.g * 255))
        + Math.Abs((rgb & 0xFF) - (int)MathF.Round(c.b * 255));
}
