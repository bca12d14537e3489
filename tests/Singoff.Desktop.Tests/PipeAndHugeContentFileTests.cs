using System.Diagnostics;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Overrides in --content-dir that are no small regular file: a named pipe (which blocks whoever opens it until
/// someone writes to it) or a file far larger than any the game reads. The real executable, headless, names the file
/// and plays the song with the game's own file instead.
/// </summary>
[Trait("Category", "Match")]
public class PipeAndHugeContentFileTests
{
    [Theory]
    [InlineData("Data/Tutorial/Tutorial-easy.json", "pipe", "not a regular file (a named pipe); only regular files are read")]
    [InlineData("Sounds/Tutorial/Inst.ogg", "pipe", "not a regular file (a named pipe); only regular files are read")]
    [InlineData("Catalogue/Tutorial.json", "pipe", "not a regular file (a named pipe); only regular files are read")]
    [InlineData("Data/Tutorial/Tutorial-easy.json", "huge", "1,073,741,824 bytes, more than the 16 MB such a file may hold")]
    [InlineData("Catalogue/Tutorial.json", "huge", "1,073,741,824 bytes, more than the 16 MB such a file may hold")]
    public void AnOverrideThatIsNoSmallRegularFileIsNamedAndTheGamesOwnIsPlayed(string file, string kind, string why)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string content = Path.Combine(dir, "content");
            string path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (kind == "pipe") MakePipe(path);
            else using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(1L << 30);

            // The tutorial takes about 3,600 frames to its win screen.
            var r = DesktopProcess.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--content-dir", content,
                "--play", "Tutorial", "--autoplay", "--frames", "5000", "--report", "-"]);

            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Contains("ERROR Resources: " + path + ": " + why + "; the game's own is used instead", r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("won", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("miss").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    internal static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
