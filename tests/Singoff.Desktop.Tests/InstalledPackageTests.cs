using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Art;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The .deb's files as dpkg puts them (unpacked with dpkg -x), started as a player starts them: through the launcher,
/// with no .NET on the PATH and none of its variables, from a folder the player cannot write.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class InstalledPackageTests
{
    const int FirstDisplay = 460;

    readonly ITestOutputHelper m_Out;

    public InstalledPackageTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void TheInstalledBuildWinsFromAReadOnlyFolderWithoutDotnetAndSavesInTheUsersDataFolder()
    {
        var user = DesktopProcess.OrdinaryUser();
        if (user == null)
        {
            m_Out.WriteLine("Skipped: running as root, and runuser cannot start a program as nobody");
            return;
        }
        if (Packages.Unpacked(m_Out) is not { } root) return;
        string home = DesktopProcess.TempDir();
        string install = Path.Combine(root, "opt", "singoff");
        try
        {
            // Read-only to everyone; as root the run is also another user's, whom the files' owner does not include.
            ReadOnly(install, true);
            var before = Listing(install);
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            // The PATH holds readlink for the launcher and nothing else: no dotnet, and no DOTNET_ROOT.
            string bin = Directory.CreateDirectory(Path.Combine(home, "bin")).FullName;
            File.CreateSymbolicLink(Path.Combine(bin, "readlink"), DesktopProcess.FindOnPath("readlink") ?? "/usr/bin/readlink");

            var r = DesktopProcess.RunProgram([.. user, "/usr/bin/env", "-i", "HOME=" + home, "PATH=" + bin, Path.Combine(install, "singoff"),
                "--headless", "--play", "Tutorial", "--autoplay", "--report", "-"]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr + r.stdout);
            // With the report on standard output, the log goes to standard error.
            using var report = JsonDocument.Parse(r.stdout);
            Assert.Equal("won", report.RootElement.GetProperty("outcome").GetString());

            // Everything the run keeps is in the user's data folder; the installation is as it was.
            string data = Path.Combine(home, ".local", "share", "Singoff");
            Assert.Contains("data " + data + ";", r.stderr);
            foreach (string kept in new[] { "prefs.json", "singoff.log", "analytics.jsonl" })
                Assert.True(File.Exists(Path.Combine(data, kept)), kept + " is not in " + data);
            Assert.Equal(before, Listing(install));
            Assert.DoesNotContain("cannot write", File.ReadAllText(Path.Combine(data, "singoff.log")), StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            ReadOnly(install, false);
            Directory.Delete(root, true);
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void TheInstalledBuildShowsTheMenuInAWindow()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "installed window test") is not { } tools) return;
        if (Packages.Unpacked(m_Out) is not { } root) return;
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            // A player who has won before: the menu waits instead of the tutorial.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
            string shot = Path.Combine(dir, "menu.png");
            if (Environment.GetEnvironmentVariable("SINGOFF_SCREENSHOT_DIR") is { Length: > 0 } keep)
                shot = Path.Combine(Directory.CreateDirectory(keep).FullName, "installed-menu.png");
            string launcher = Path.Combine(root, "opt", "singoff", "singoff");
            using (var run = XvfbSession.Start(tools.xvfb, FirstDisplay, ["--data-dir", dir, "--seconds", "6", "--screenshot", shot], m_Out,
                       TimeSpan.FromSeconds(90), program: launcher))
            {
                Assert.True(run.WaitFor(l => l.StartsWith("Window: first frame drawn", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "no first frame\n" + run.Output());
                // The title names the build.
                run.Xdo(tools.xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle);
                Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(90)));
                Assert.Contains("content " + Path.Combine(root, "opt", "singoff", "app", "content"), run.Output());
            }

            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            // Story mode's and free play's faces, as the menu lays them out, and the logo above them.
            Assert.InRange(Share(png, 420, 302, 440, 96, SkinPalette.buttonFace), 0.2, 1.0);
            Assert.InRange(Share(png, 420, 418, 440, 96, SkinPalette.buttonFace), 0.2, 1.0);
            Assert.InRange(Share(png, 300, 72, 680, 200, SkinPalette.background), 0.0, 0.8);
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(root, true);
        }
    }

    /// <summary>The share of a box's pixels within 90 (summed over the channels) of <paramref name="c"/>.</summary>
    static double Share(PngImage png, int x0, int y0, int w, int h, Color c)
    {
        int want = ((int)MathF.Round(c.r * 255) << 16) | ((int)MathF.Round(c.g * 255) << 8) | (int)MathF.Round(c.b * 255), n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - ((want >> 16) & 0xFF)) + Math.Abs(g - ((want >> 8) & 0xFF)) + Math.Abs(b - (want & 0xFF)) <= 90) n++;
            }
        return n / (double)(w * h);
    }

    static void ReadOnly(string dir, bool on)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(new DirectoryInfo(dir)))
        {
            if (entry.LinkTarget != null) continue;
            var mode = entry.UnixFileMode;
            const UnixFileMode write = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
            entry.UnixFileMode = on ? mode & ~write : mode | UnixFileMode.UserWrite;
        }
    }

    static List<string> Listing(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(dir, p) + " " + (File.Exists(p) ? new FileInfo(p).Length : -1) + " " + File.GetLastWriteTimeUtc(p).Ticks)
            .Order(StringComparer.Ordinal).ToList();
}
