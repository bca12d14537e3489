using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>How the window tests reach a display: the one in DISPLAY, else a virtual one through xvfb-run.</summary>
public static class WindowDisplay
{
    /// <summary>
    /// The command to wrap the game in (empty with a real display), or null when the test is to be skipped
    /// (SINGOFF_SKIP_WINDOW_TEST=1 and no display); fails the test when neither works. <paramref name="firstDisplay"/>
    /// starts the search for a display number there; the number is held for this test process (see
    /// <see cref="DisplayNumbers"/>), so window tests running side by side never race for one. A wrapper used for several
    /// runs one after another reuses its number; runs at the same time each take a wrapper of their own. The display keeps running when its last client leaves (-noreset): the game's
    /// display probe connects and leaves just before the window connects, and a display that resets in between
    /// refuses the window.
    /// </summary>
    public static IReadOnlyList<string>? Wrapper(ITestOutputHelper? output, int? firstDisplay = null)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Array.Empty<string>();
        if (DesktopProcess.FindOnPath("xvfb-run") is { } xvfb)
            return new[] { xvfb, "-a", "-n", DisplayNumbers.Reserve(firstDisplay ?? DisplayNumbers.Default).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-s", "-screen 0 1280x720x24 -noreset" };
        if (Environment.GetEnvironmentVariable("SINGOFF_SKIP_WINDOW_TEST") == "1")
        {
            output?.WriteLine("No display and no xvfb-run; skipped because SINGOFF_SKIP_WINDOW_TEST=1");
            return null;
        }
        Assert.Fail("The window test needs a display: install xvfb (apt-get install xvfb, as CI does), or set SINGOFF_SKIP_WINDOW_TEST=1 to skip it");
        return null;
    }

    /// <summary>
    /// xvfb-run and xdotool, for the tests that drive a virtual display themselves; null when one is missing and the
    /// window tests are to be skipped (SINGOFF_SKIP_WINDOW_TEST=1), a failure when one is missing otherwise.
    /// </summary>
    public static (string xvfb, string xdotool)? XvfbAndXdotool(ITestOutputHelper? output, string test)
    {
        string? xvfb = DesktopProcess.FindOnPath("xvfb-run"), xdotool = DesktopProcess.FindOnPath("xdotool");
        if (xvfb != null && xdotool != null) return (xvfb, xdotool);
        string missing = xvfb == null ? "xvfb-run (apt-get install xvfb)" : "xdotool (apt-get install xdotool)";
        if (Environment.GetEnvironmentVariable("SINGOFF_SKIP_WINDOW_TEST") == "1")
        {
            output?.WriteLine("No " + missing + "; skipped because SINGOFF_SKIP_WINDOW_TEST=1");
            return null;
        }
        Assert.Fail("The " + test + " needs " + missing + ", or SINGOFF_SKIP_WINDOW_TEST=1 to skip it");
        return null;
    }
}
