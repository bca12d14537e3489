/*
 * Runs the executable headless as a separate process on a temporary data folder and judges it by
 * its exit code and singoff.log. One test stops it by frame count, the other by game time.
 */
namespace Singoff.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunExitsCleanlyAndWritesTheLog()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // No ad fill: an app-open ad arriving (in real time) during the start-up would hold the game's frames still.
            File.WriteAllText(Path.Combine(dir, Singoff.Game.Platform.LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            var r = DesktopProcess.Run(["--headless", "--frames", "120", "--data-dir", dir]);
            // The error output goes into the message because the folder, log included, is deleted
            // even on failure.
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            string log = Path.Combine(dir, "singoff.log");
            Assert.True(File.Exists(log), "no log in " + dir);
            var lines = File.ReadAllLines(log);
            Assert.Contains("Singoff " + Singoff.Engine.Application.version + " (headless)", lines[0]);
            Assert.Contains(dir, lines[0]);
            Assert.Contains(lines, l => l.Contains("Stopped after 120 frames"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Frames follow from the step, not the clock: 1 / 0.1 = 10 and 0.5 / 0.25 = 2. Since 0.1 is
    /// inexact in binary, ten of them summed as doubles fall just short of 1, and a plain running
    /// sum would take an eleventh frame.
    /// </summary>
    [Theory]
    [InlineData("1", "0.1", "Stopped after 10 frames (1 s)")]
    [InlineData("0.5", "0.25", "Stopped after 2 frames (0.5 s)")]
    public void SecondsCountGameTimeInFixedSteps(string seconds, string step, string expected)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = DesktopProcess.Run(["--headless", "--seconds", seconds, "--step", step, "--data-dir", dir]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Contains(expected, File.ReadAllText(Path.Combine(dir, "singoff.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
