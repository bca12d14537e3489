namespace Singoff.Desktop.Tests;

[Collection("Window")]
public class WindowReportTests
{
    [Fact]
    public void InTheWindowTooADashKeepsStandardOutputForTheReport()
    {
        IReadOnlyList<string> wrapper;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) wrapper = [];
        else if (DesktopProcess.FindOnPath("xvfb-run") is { } xvfb) wrapper = [xvfb, "-a", "-s", "-screen 0 1280x720x24"];
        else if (Environment.GetEnvironmentVariable("SINGOFF_SKIP_WINDOW_TEST") == "1") return;
        else throw new InvalidOperationException("The window test needs a display: install xvfb, or set SINGOFF_SKIP_WINDOW_TEST=1");

        string dir = DesktopProcess.TempDir();
        try
        {
            // The native library prints its own lines (a missing sound device, say) to the C runtime's stdout.
            var r = DesktopProcess.Run(["--play", "Tutorial", "--frames", "30", "--report", "-", "--data-dir", dir], wrapper);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            RunReportTests.Parse(r.stdout); // the whole of it is one report object
        }
        finally { Directory.Delete(dir, true); }
    }
}
