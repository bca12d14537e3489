using System.Globalization;
using Singoff.Desktop.Window;
using Singoff.Game.Platform;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The window updates at its fast rate only while a match is in play: it boots at the draw rate, goes fast at the
/// countdown, back to one update per draw while paused, and fast again after the resume, as the log says and as the
/// frame-stats rows count.
/// </summary>
public class IdleRateWindowTests
{
    const int FirstDisplay = 380;
    const string Idle = "(no match in play: once per draw)";
    static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(90);

    readonly ITestOutputHelper m_Out;

    public IdleRateWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    static bool RateLine(string line, bool inPlay) =>
        line.StartsWith("Window: updates at ", StringComparison.Ordinal) && line.Contains(Idle, StringComparison.Ordinal) != inPlay;

    [Fact]
    public void TheWindowUpdatesOncePerDrawOutOfPlayAndFastInPlay()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "idle rate test") is not { } tools) return;
        var (xvfb, xdotool) = tools;
        string dir = DesktopProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
            File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            string stats = Path.Combine(dir, "frame-stats.txt");
            using var run = XvfbSession.Start(xvfb, FirstDisplay,
                ["--data-dir", dir, "--play", "Tutorial", "--mode", "crazy", "--autoplay", "--frame-stats", stats], m_Out, s_Wait);

            Assert.True(run.WaitFor(l => l.StartsWith("Window: 1280x720, updates at 60 Hz " + Idle, StringComparison.Ordinal), s_Wait), "the window did not start at the draw rate");
            Assert.True(run.WaitFor(l => RateLine(l, inPlay: true), s_Wait), "the match never went to the fast rate");
            string window = run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
            // The countdown takes no pause (its button is hidden until the music starts), and how long it lasts
            // depends on the draws before it: Escape again until one pauses.
            const string PausedRate = "Window: updates at 60 Hz " + Idle + ", draws at 60 Hz (frame limiter vsync: the display's rate)";
            bool paused = false;
            for (int attempt = 0; attempt < 10 && !paused; attempt++)
            {
                Thread.Sleep(1000);
                run.Xdo(xdotool, "key", "--window", window, "Escape");
                paused = run.WaitFor(l => l == PausedRate, TimeSpan.FromSeconds(2));
            }
            Assert.True(paused, "the pause did not go to the draw rate");
            run.Note("paused");
            // Whole rows of frame stats inside the pause.
            Thread.Sleep(3500);
            run.Xdo(xdotool, "key", "--window", window, "Escape");
            int fastLines = 0;
            Assert.True(run.WaitFor(l => RateLine(l, inPlay: true) && ++fastLines == 2, s_Wait), "the resume did not go back to the fast rate");
            run.Note("resumed");
            Thread.Sleep(2500);

            var rows = File.ReadAllLines(stats).Select(l => FrameStatsRow.Parse(l, null)).Where(r => r != null && r.draws > 0).ToList();
            string table = string.Join("\n", rows.Select(r => r!.updates + " updates, " + r.draws + " draws, song at " + r.play.ToString("0.0", CultureInfo.InvariantCulture)));
            // Paused: one update per draw (a row can hold the switch, so a few more); in play, many per draw.
            Assert.True(rows.Count(r => r!.play > 0 && r.updates <= r.draws + 2) >= 2, "no whole second of the pause at one update per draw:\n" + table);
            Assert.True(rows.Count(r => r!.play > 0 && r.updates > 4 * r.draws) >= 2, "no second of play at the fast rate:\n" + table);
        }
        finally { Directory.Delete(dir, true); }
    }
}
