using System.Globalization;
using Singoff.Game.Platform;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The real window on a session bus of the test's own: a song asks the desktop's screensaver (a stand-in that
/// records its calls) to stay off when it starts and lets it go when the player pauses, and closing the window asks
/// nothing more.
/// </summary>
public class DisplayAwakeWindowTests
{
    const int FirstDisplay = 340;
    static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(60);

    readonly ITestOutputHelper m_Out;

    public DisplayAwakeWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public async Task ASongInhibitsTheScreensaverFromItsStartUntilItIsPaused()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "screensaver window test") is not var (xvfb, xdotool)) return;
        string daemon = ScreenSaverBus.Daemon ?? throw new InvalidOperationException("the screensaver window test needs dbus-daemon (apt-get install dbus-daemon, as CI does)");
        using var bus = await ScreenSaverBus.StartAsync(daemon);
        string dir = DesktopProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            var env = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.address };
            using var run = XvfbSession.Start(xvfb, FirstDisplay, ["--play", "Tutorial", "--autoplay", "--data-dir", dir], m_Out, s_Wait, env);

            Assert.True(bus.WaitFor(c => c.Count > 0, s_Wait), "the song never asked the screensaver to stay off\n" + run.Output());
            var inhibit = bus.Calls()[0];
            Assert.Equal(("Inhibit", "Singoff: Playing a song"), (inhibit.member, inhibit.detail));
            Assert.True(run.WaitFor(l => l.StartsWith("Display: org.freedesktop.ScreenSaver inhibited", StringComparison.Ordinal), s_Wait));

            // Escape pauses once the music runs (the pause button is hidden through the countdown), so it is pressed
            // until the pause takes; each press waits long enough for its release to arrive before the next one.
            string window = run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
            run.Xdo(xdotool, "windowfocus", "--sync", window);
            for (int press = 0; press < 10 && bus.Calls().Count < 2; press++)
            {
                run.Xdo(xdotool, "key", "Escape");
                run.Note("Escape pressed");
                bus.WaitFor(c => c.Count > 1, TimeSpan.FromSeconds(3));
            }
            var calls = bus.Calls();
            Assert.True(calls.Count == 2, "expected an Inhibit and an UnInhibit, got " + string.Join(", ", calls) + "\n" + run.Output());
            Assert.Equal(("UnInhibit", inhibit.cookie), (calls[1].member, calls[1].cookie));

            // Closed while paused: the screensaver is already free, so the bus hears nothing more.
            run.RequestClose(uint.Parse(window, CultureInfo.InvariantCulture));
            Assert.Equal(0, run.WaitForExit(s_Wait));
            Assert.Equal(2, bus.Calls().Count);
            string log = File.ReadAllText(Path.Combine(dir, "singoff.log"));
            Assert.Contains("Display: allowed to sleep again (the song ended or is paused)", log);
            Assert.DoesNotContain("ERROR", log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
