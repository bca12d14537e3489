namespace Singoff.Desktop.Tests;

public class WindowReportTests
{
    [Fact]
    public void InTheWindowTooADashKeepsStandardOutputForTheReport()
    {
        var wrapper = WindowDisplay.Wrapper(null, 220);
        if (wrapper == null) return;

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
