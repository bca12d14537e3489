/*
 * Checks the built player archives, the version and the icon tool by reading bytes and running
 * programs. The archive test runs once per row of Archives: Packages.Find locates the file,
 * Packages.Read gives the mode of every entry and the bytes of a chosen few, and the assertions
 * work on those two maps. An absent package outside CI, or no window wrapper for the icon tool,
 * ends the test early as a pass. The icon test runs the tool twice, compares the two folders, then
 * inspects one of them.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// What each player package holds (tools/package.sh builds them): its platform's executable and native raylib, the
/// content, the icon and the version; and the icon tool's files, the same bytes every run.
/// </summary>
public class PackageArchiveTests
{
    readonly ITestOutputHelper m_Out;

    public PackageArchiveTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void TheVersionComesFromTheBuildProps()
    {
        var props = File.ReadAllText(Path.Combine(Packages.RepositoryRoot(), "Directory.Build.props"));
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Packages.version returns this same property, so the archive names expected in the
        // archive test match the build props only while this holds.
        Assert.Equal(version, Singoff.Engine.Application.version);
        var r = DesktopProcess.Run(["--version"]);
        Assert.Equal("Singoff " + version, r.stdout.Trim());
    }

    // Archive (RID), the executable and the native raylib inside it, what both are built for, where the content is,
    // and the icon file (the Windows executable carries its own).
    public static TheoryData<string, string, string, string, string, string> Archives => new()
    {
        { "linux-x64", "app/Singoff.Desktop", "app/libraylib.so", "ELF x86-64", "app/content/", "singoff.png" },
        { "win-x64", "Singoff.exe", "raylib.dll", "PE x64", "content/", "Singoff.exe" },
        { "osx-arm64", "Singoff.app/Contents/MacOS/Singoff", "Singoff.app/Contents/MacOS/libraylib.dylib", "Mach-O arm64", "Singoff.app/Contents/MacOS/content/", "Singoff.app/Contents/Resources/singoff.icns" },
        { "osx-x64", "Singoff.app/Contents/MacOS/Singoff", "Singoff.app/Contents/MacOS/libraylib.dylib", "Mach-O x86-64", "Singoff.app/Contents/MacOS/content/", "Singoff.app/Contents/Resources/singoff.icns" },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void EachArchiveHoldsItsPlatformsGame(string rid, string exe, string raylib, string machine, string content, string icon)
    {
        // For a version 1.2.3 and linux-x64 this is "singoff-1.2.3-linux-x64/", the folder every
        // entry must sit in, and the file is the same name with .tar.gz.
        string top = "singoff-" + Packages.version + "-" + rid + "/";
        string file = "singoff-" + Packages.version + "-" + rid + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz");
        if (Packages.Find(file, m_Out) is not { } path) return;
        // One list serves all platforms. A name the archive lacks is simply not in a.files, and
        // indexing it later throws, which fails the test.
        string[] wanted = [top + exe, top + raylib, top + icon, top + "README.txt", top + "Singoff.app/Contents/Info.plist", top + "singoff", top + "singoff.desktop"];
        var a = Packages.Read(path, name => wanted.Contains(name));

        Assert.Equal(machine, Packages.Machine(a.files[top + exe]));
        Assert.Equal(machine, Packages.Machine(a.files[top + raylib]));
        // No other platform's raylib came along.
        Assert.Single(a.modes.Keys, n => Regex.IsMatch(n, @"(^|/)(lib)?raylib\.(so|dll|dylib)$"));
        // Windows does not start programs by Unix mode bits, so the zip is left out.
        if (!rid.StartsWith("win", StringComparison.Ordinal))
            Assert.True(a.modes[top + exe].HasFlag(UnixFileMode.UserExecute), exe + " is not executable: " + a.modes[top + exe]);
        // The modes map has the name of every entry, so presence can be checked without loading
        // these files' bytes.
        foreach (string part in new[] { "Data/Tutorial/Tutorial.json", "Catalogue/Tutorial.json", "Scores/Tutorial.json" })
            Assert.Contains(top + content + part, a.modes.Keys);
        Assert.Contains("Singoff " + Packages.version, Encoding.UTF8.GetString(a.files[top + "README.txt"]));

        var iconBytes = a.files[top + icon];
        switch (Path.GetExtension(icon))
        {
            case ".png":
                // A PNG's width is a big-endian number at byte 16, after the 8-byte signature and
                // the first chunk's length and type, 4 bytes each.
                Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(iconBytes.AsSpan(16)));
                Assert.True(a.modes[top + "singoff"].HasFlag(UnixFileMode.UserExecute), "the launcher is not executable");
                Assert.Contains("Exec=singoff", Encoding.UTF8.GetString(a.files[top + "singoff.desktop"]));
                break;
            case ".icns":
                Assert.Equal("icns", Encoding.ASCII.GetString(iconBytes, 0, 4));
                // The length at byte 4 counts the whole file, its 8-byte header included, so a
                // truncated icon fails.
                Assert.Equal(iconBytes.Length, BinaryPrimitives.ReadInt32BigEndian(iconBytes.AsSpan(4)));
                string plist = Encoding.UTF8.GetString(a.files[top + "Singoff.app/Contents/Info.plist"]);
                // Each key is matched together with its value, so the line break and two-space
                // indent between them must stay as the plist has them.
                foreach (string entry in new[] { "<key>CFBundleExecutable</key>\n  <string>Singoff</string>", "<key>CFBundleIconFile</key>\n  <string>singoff</string>",
                             "<key>CFBundleShortVersionString</key>\n  <string>" + Packages.version + "</string>" })
                    Assert.Contains(entry, plist);
                break;
            default:
                // The executable's resources: icons, their group and the version information (with the version in it).
                Assert.Superset(new HashSet<int> { 3, 14, 16 }, new HashSet<int>(Packages.PeResourceTypes(iconBytes)));
                // Version resources hold their text as UTF-16, hence decoding the whole executable
                // as Unicode to search it.
                Assert.Contains("FileVersion\0", Encoding.Unicode.GetString(iconBytes));
                Assert.Contains(Packages.version + ".0\0", Encoding.Unicode.GetString(iconBytes));
                break;
        }
    }

    [Fact]
    public void TheIconToolWritesEverySizeTheSameEveryRun()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out);
        if (wrapper == null) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            var runs = new List<Dictionary<string, byte[]>>();
            for (int run = 0; run < 2; run++)
            {
                // Each run gets its own folder, so the second cannot overwrite what the first
                // wrote.
                string outDir = Path.Combine(dir, "run" + run);
                var r = RunIconTool(wrapper, outDir);
                Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stdout + r.stderr);
                runs.Add(Directory.GetFiles(outDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
            }
            // Comparing the names first catches a file only the second run wrote, which the loop
            // over the first run's files would miss.
            Assert.Equal(runs[0].Keys.Order(), runs[1].Keys.Order());
            foreach (var (name, bytes) in runs[0]) Assert.True(bytes.AsSpan().SequenceEqual(runs[1][name]), name + " differs between two runs");

            string first = Path.Combine(dir, "run0");
            foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            {
                var png = PngImage.Read(Path.Combine(first, "singoff-" + size + ".png"));
                Assert.Equal((size, size), (png.width, png.height));
                // Clear outside the rounded tile, solid in the middle.
                Assert.Equal(0, png[0, 0].a);
                Assert.Equal(255, png[size / 2, size / 2].a);
            }
            // The head's skin at the middle of the big one: the drawing was rendered, not just the tile.
            var big = PngImage.Read(Path.Combine(first, "singoff-512.png"));
            var (r0, g0, b0, _) = big[256, 300];
            // A tone such as 230, 170, 130 passes, while white fails on green and blue, and a grey
            // of 200 fails on blue.
            Assert.True(r0 > 180 && g0 is > 120 and < 210 && b0 < 170, $"no skin tone at the centre: {r0},{g0},{b0}");

            var ico = runs[0]["singoff.ico"];
            // The ICO header is three little-endian 16-bit numbers: reserved 0, type 1 for an
            // icon, and the count of images, here 7.
            Assert.Equal((0, 1, 7), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
            var icns = runs[0]["singoff.icns"];
            Assert.Equal(("icns", icns.Length), (Encoding.ASCII.GetString(icns, 0, 4), BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4))));
            // This is the type code of the 1024-pixel image; bytes outside ASCII decode to
            // question marks, so searching binary data this way does not throw.
            Assert.Contains("ic10", Encoding.ASCII.GetString(icns));
        }
        finally { Directory.Delete(dir, true); }
    }

    static DesktopProcess.Result RunIconTool(IReadOnlyList<string> wrapper, string outDir)
    {
        // The slot is held until the tool has exited, and given back when the method returns.
        using var slot = WindowSlots.Take();
        return DesktopProcess.RunProgram([.. wrapper, DesktopProcess.dotnet, Path.Combine(AppContext.BaseDirectory, "Singoff.Icon.dll"), outDir]);
    }
}
