using Singoff.Game.Music;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The editor in a real window, opened by --edit on a song folder whose chart a script made (taps, a hold, a note
/// past the track's end, two taps of one lane closer than the game plays): after R R selects the first measure, the
/// screenshot shows the waveform, the grid, the notes in their lane colours, the hold's trail, the selection's rims and
/// the problem list; Shift+F5 shows the test-play's match. Without a script, --edit opens the editor in the game.
/// </summary>
[Collection("Window")]
public class EditorWindowTests
{
    readonly ITestOutputHelper m_Out;

    public EditorWindowTests(ITestOutputHelper output) => m_Out = output;

    [Fact]
    public void TheEditorShowsWaveformGridNotesHoldSelectionAndProblems()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "editor window test") is not { } tools) return;
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            Song(dir, 6, "note 0 LEFT\nnote 1 DOWN\nhold 2 UP 1.5\nnote 3 RIGHT\nnote 3.5 LEFT\nnote 3.75 LEFT\nnote 6 DOWN\nnote 20 UP\nsave\n");

            string shot = Path.Combine(Path.GetTempPath(), "singoff-editor-window.png");
            using var run = XvfbSession.Start(tools.xvfb, 280, ["--data-dir", dir, "--edit", "Window Song", "--seconds", "12", "--screenshot", shot],
                m_Out, TimeSpan.FromSeconds(90));
            Assert.True(run.WaitFor(l => l.Contains("Editor: opened", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), run.Output());
            string window = run.Xdo(tools.xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
            run.Xdo(tools.xdotool, "windowfocus", "--sync", window, "mousemove", "--window", window, "1270", "710", "sleep", "1",
                "key", "--delay", "300", "r", "sleep", "0.3", "key", "r");
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(90)));

            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            int wave = Count(png, 64, 80, 136, 620, (r, g, b) => b > 150 && g > 120 && r < 120);
            int grid = Count(png, 252, 80, 284, 620, (r, g, b) => r > 140 && g > 140 && b > 180 && Math.Abs(r - g) < 40);
            int rims = Count(png, 252, 200, 284, 200, (r, g, b) => r > 245 && g > 245 && b > 245);
            int lanes = Count(png, 252, 80, 284, 620, (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 120);
            int problem = Count(png, 690, 76, 574, 632, (r, g, b) => r > 200 && g > 200 && b > 180);
            static bool Red(int r, int g, int b) => r > 180 && g < 110 && b < 110;
            int marks = Count(png, 252, 80, 284, 620, Red), ticks = Count(png, 16, 76, 36, 632, Red);
            m_Out.WriteLine($"waveform {wave}, grid {grid}, rims {rims}, coloured lane pixels {lanes}, panel text {problem}, problem marks {marks}, overview ticks {ticks}");
            Assert.True(wave > 2000, "the waveform column has " + wave + " waveform pixels");
            Assert.True(grid > 500, "the grid shows as " + grid + " pixels");
            Assert.True(rims > 300, "the selection's rims show as " + rims + " white pixels");
            Assert.True(lanes > 3000, "the notes show as " + lanes + " coloured pixels");
            Assert.True(marks > 300, "the problem on screen is marked with " + marks + " red pixels");
            Assert.True(ticks > 20, "the overview's problem ticks show as " + ticks + " red pixels");
            Assert.True(problem > 800, "the side panel's text shows as " + problem + " pixels");
            // The song scan may list the chart's note past the track's end (the problem pictured here); nothing else may fail.
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "singoff.log")),
                l => l.Contains("ERROR", StringComparison.Ordinal) && !l.Contains("ERROR Songs: Songs/Window Song/", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ShiftF5TestPlaysTheChartInTheWindow()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "editor test-play window test") is not { } tools) return;
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            var script = new System.Text.StringBuilder();
            for (int beat = 4; beat < 36; beat++) script.Append("note ").Append(beat).Append(' ').Append(Lanes[beat % 4]).Append('\n');
            Song(dir, 20, script.Append("save\n").ToString());

            string shot = Path.Combine(Path.GetTempPath(), "singoff-editor-test-play.png");
            using var run = XvfbSession.Start(tools.xvfb, 280, ["--data-dir", dir, "--edit", "Window Song", "--seconds", "16", "--screenshot", shot],
                m_Out, TimeSpan.FromSeconds(90));
            Assert.True(run.WaitFor(l => l.Contains("Editor: opened", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), run.Output());
            string window = run.Xdo(tools.xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
            run.Xdo(tools.xdotool, "windowfocus", "--sync", window, "mousemove", "--window", window, "1270", "710", "sleep", "1", "key", "shift+F5");
            Assert.True(run.WaitFor(l => l.Contains("Editor: test-play of", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), run.Output());
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(90)));

            // The match, not the editor: the side panel's gold rim is gone, and the lanes' receptors are drawn in colour.
            var png = PngImage.Read(shot);
            int rim = Count(png, 692, 300, 6, 100, (r, g, b) => r > 220 && g > 160 && g < 200 && b < 100);
            var colours = new HashSet<int>();
            for (int y = 0; y < png.height; y += 2)
                for (int x = 0; x < png.width; x += 2)
                {
                    var (r, g, b, _) = png[x, y];
                    colours.Add((r << 16) | (g << 8) | b);
                }
            m_Out.WriteLine($"editor rim {rim}, colours {colours.Count}");
            Assert.True(rim < 50, "the editor's panel still shows (" + rim + " rim pixels)");
            Assert.True(colours.Count > 1500, "only " + colours.Count + " colours: no match drawn");
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "singoff.log")), l => l.Contains("ERROR", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Without a script --edit opens the game with the chart in the editor (here headless, for its log); a song that is
    // not there leaves the player on the menu, told why.
    [Theory]
    [InlineData("Tutorial", "Editor: opened ")]
    [InlineData("No Such Song", "The editor cannot open No Such Song: no built-in song, and no song folder")]
    public void EditWithoutAScriptOpensTheEditorInTheGame(string song, string logged)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, "--edit", song, "--frames", "240"]);
            Assert.True(r.exitCode == 0, r.stdout + r.stderr);
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "singoff.log")), l => l.Contains(logged, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    static readonly string[] Lanes = ["LEFT", "DOWN", "UP", "RIGHT"];

    // A song folder "Window Song" with a track of pulses and the chart the editor script makes.
    static void Song(string dir, double seconds, string editorScript)
    {
        string folder = Path.Combine(dir, "Songs", "Window Song");
        Directory.CreateDirectory(folder);
        WavWriter.Write(Path.Combine(folder, "Window Song.wav"), Pulses(seconds), 2, 44100);
        string script = Path.Combine(dir, "chart.txt");
        File.WriteAllText(script, editorScript);
        var made = DesktopProcess.Run(["--data-dir", dir, "--edit", "Window Song", "--editor-script", script]);
        Assert.True(made.exitCode == 0, made.stdout + made.stderr);
    }

    // Stereo pulses, one a beat at 120 bpm, fading over the beat: a waveform with a shape.
    static short[] Pulses(double seconds)
    {
        int frames = (int)(seconds * 44100);
        var samples = new short[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = i / 44100.0, inBeat = t % 0.5;
            double v = Math.Sin(2 * Math.PI * 220 * t) * Math.Exp(-inBeat * 6) * 0.8;
            samples[2 * i] = samples[2 * i + 1] = (short)(v * short.MaxValue);
        }
        return samples;
    }

    static int Count(PngImage png, int x0, int y0, int w, int h, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h && y < png.height; y++)
            for (int x = x0; x < x0 + w && x < png.width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
