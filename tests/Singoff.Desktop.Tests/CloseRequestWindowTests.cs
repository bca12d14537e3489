using System.Diagnostics;
using System.Globalization;
using Singoff.Game.Platform;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The window manager's close button in the real window, under virtual displays: a WM_DELETE_WINDOW request sent
/// during the full-screen ad, on the menu and in the middle of a song closes the game within a second, every time.
/// The request lands wherever the loop happens to be (between updates, in a draw), so twenty are sent, each at its
/// own delay after its screen came up; the runs go side by side, a few at a time, each on a display of its own.
/// </summary>
public class CloseRequestWindowTests
{
    // Away from the numbers other window tests start from; each run searches upwards from its own.
    const int FirstDisplay = 300, DisplayStride = 4;
    const int SideBySide = 5;

    static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(90);
    static readonly TimeSpan s_CloseWithin = TimeSpan.FromSeconds(1);

    readonly ITestOutputHelper m_Out;

    public CloseRequestWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    enum Screen { Ad, Menu, Song }

    /// <summary>One request: the screen it is sent on, and how long after that screen's cue.</summary>
    sealed record Request(Screen screen, double delay)
    {
        public override string ToString() => screen + " +" + delay.ToString("0.000", CultureInfo.InvariantCulture) + " s";
    }

    static IEnumerable<Request> Requests()
    {
        // Delays a prime number of milliseconds apart, so the requests fall at scattered points of the draw cycle.
        for (int i = 0; i < 7; i++) yield return new Request(Screen.Ad, 0.2 + i * 0.067);
        for (int i = 0; i < 7; i++) yield return new Request(Screen.Menu, 0.5 + i * 0.061);
        // The tutorial's music starts 2 s after its countdown on CRAZY.
        for (int i = 0; i < 6; i++) yield return new Request(Screen.Song, 3.0 + i * 0.071);
    }

    [Fact]
    public async Task ACloseRequestEndsTheGameWithinASecondOnEveryScreen()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "close request test") is not { } tools) return;
        var (xvfb, xdotool) = tools;

        string root = DesktopProcess.TempDir();
        try
        {
            var requests = Requests().ToArray();
            var outcomes = new string?[requests.Length];
            var outputs = new string[requests.Length];
            using var turns = new SemaphoreSlim(SideBySide);
            var runs = new Task[requests.Length];
            for (int i = 0; i < requests.Length; i++)
            {
                int n = i;
                runs[n] = Task.Run(async () =>
                {
                    await turns.WaitAsync();
                    try { outcomes[n] = Close(requests[n], Path.Combine(root, n.ToString(CultureInfo.InvariantCulture)), FirstDisplay + n * DisplayStride, xvfb, xdotool, out outputs[n]); }
                    finally { turns.Release(); }
                });
            }
            await Task.WhenAll(runs);

            var failures = new List<string>();
            for (int i = 0; i < requests.Length; i++)
            {
                m_Out.WriteLine("---- " + requests[i] + ": " + (outcomes[i] ?? "closed") + "\n" + outputs[i]);
                if (outcomes[i] == null) continue;
                // A machine loaded past its cores (other windows, other builds) can hold one run's frames for a second:
                // the same request again, alone, tells that from a fault, which shows again.
                string? again = Close(requests[i], Path.Combine(root, i.ToString(CultureInfo.InvariantCulture) + "-again"), FirstDisplay + i * DisplayStride, xvfb, xdotool, out string output);
                m_Out.WriteLine("---- " + requests[i] + ", again: " + (again ?? "closed") + "\n" + output);
                if (again != null) failures.Add(requests[i] + ": " + outcomes[i] + "; again: " + again);
            }
            Assert.True(failures.Count == 0, failures.Count + " of " + requests.Length + " close requests failed:\n" + string.Join("\n", failures));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Starts a run, sends the close request once its screen is up, and returns what went wrong, or null.</summary>
    static string? Close(Request request, string dir, int display, string xvfb, string xdotool, out string output)
    {
        Directory.CreateDirectory(dir);
        var (args, cue) = Setup(request.screen, dir);
        using var run = XvfbSession.Start(xvfb, display, args, null, s_Wait);
        try
        {
            if (!run.WaitFor(l => l.StartsWith(cue, StringComparison.Ordinal), s_Wait)) return "no \"" + cue + "\" in the output";
            var cueSeen = Stopwatch.StartNew();
            uint window = uint.Parse(run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
            var wait = TimeSpan.FromSeconds(request.delay) - cueSeen.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            var sent = Stopwatch.StartNew();
            run.RequestClose(window);
            run.Note("close request sent");
            if (!run.WaitFor(l => l == "Window closed", s_CloseWithin))
            {
                bool late = run.WaitFor(l => l == "Window closed", TimeSpan.FromSeconds(5));
                return late ? "closed only after " + sent.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
                    : "still running " + sent.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s after the close request";
            }
            run.Note("closed " + sent.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms after the request");
            int code = run.WaitForExit(s_Wait);
            var exited = sent.Elapsed;
            run.Note("exited " + exited.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms after the request");
            if (code != 0) return "exit " + code;
            // The window is gone with the process (and its display server): the same second covers both.
            if (exited > s_CloseWithin) return "the process exited only " + exited.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s after the request";
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));
            // Log lines start with the time of day.
            return log.Any(l => l.EndsWith(" Window closed", StringComparison.Ordinal)) ? null : "no \"Window closed\" in the log";
        }
        finally { output = run.Output(); }
    }

    /// <summary>The run's arguments and the output line that says its screen is up.</summary>
    static (List<string> args, string cue) Setup(Screen screen, string dir)
    {
        // A player who has won before: the menu waits instead of starting the tutorial.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
        var args = new List<string> { "--data-dir", dir };
        if (screen != Screen.Ad)
        {
            File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            if (screen == Screen.Menu) return (args, "Change Scene Success");
            args.AddRange(["--play", "Tutorial", "--mode", "crazy", "--autoplay"]);
            return (args, "lengh: ");
        }
        // The local ad network's interstitial over a plain scene, loaded at once.
        File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adLoadDelayMs": 50 }""");
        string content = Directory.CreateDirectory(Path.Combine(dir, "content", "Settings")).Parent!.FullName;
        File.WriteAllText(Path.Combine(content, "Settings", "ads.json"), """{ "sdkKey": "test-key", "interstitialAdUnitId": "test-unit" }""");
        args.AddRange(["--scene", "ad-check", "--content-dir", content]);
        return (args, "Local ads: interstitial shown: ");
    }
}
