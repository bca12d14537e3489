using System.Globalization;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The real executable in a real window: under Xvfb (or the display already there), each run checks what it wrote.
/// Both runs are in this one class so that they never race for a virtual display.
/// </summary>
public class WindowTests
{
    readonly ITestOutputHelper m_Out;

    public WindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    DesktopProcess.Result RunInWindow(string[] args, IDictionary<string, string>? env = null)
    {
        var wrapper = WindowDisplay.Wrapper(m_Out);
        if (wrapper == null) return new DesktopProcess.Result(-1, "", "");
        var r = DesktopProcess.Run(args, wrapper, env);
        m_Out.WriteLine(r.stdout);
        m_Out.WriteLine(r.stderr);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
        return r;
    }

    [Fact]
    public void WindowRunDrawsTheCheckSceneIntoTheScreenshot()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var r = RunInWindow(["--scene", "engine-check", "--frames", "90", "--screenshot", shot, "--data-dir", dir]);
            if (r.exitCode < 0) return;
            Assert.Contains("Screenshot: " + shot, File.ReadAllText(Path.Combine(dir, "singoff.log")));

            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            var colours = new Dictionary<int, int>();
            int bright = 0, white = 0, orange = 0;
            for (int y = 0; y < png.height; y++)
                for (int x = 0; x < png.width; x++)
                {
                    var (cr, cg, cb, _) = png[x, y];
                    int key = (cr << 16) | (cg << 8) | cb;
                    colours[key] = colours.GetValueOrDefault(key) + 1;
                    if (Math.Max(cr, Math.Max(cg, cb)) > 200) bright++;
                    if (cr > 230 && cg > 230 && cb > 230) white++;
                    if (x < 400 && cr > 220 && cg is > 100 and < 170 && cb < 100) orange++; // the circle, left of the panel
                }
            int commonest = colours.Values.Max();
            m_Out.WriteLine($"{colours.Count} colours, commonest {commonest}, bright {bright}, white {white}, orange {orange}");
            Assert.True(colours.Count > 200, "only " + colours.Count + " colours: the frame looks blank");
            Assert.True(commonest < png.width * png.height * 0.9, "one colour covers nearly the whole frame");
            Assert.True(bright > 20_000, "too few bright pixels: " + bright);
            Assert.True(white > 1_000, "too little white text: " + white);
            Assert.True(orange > 2_000, "the orange circle sprite is missing: " + orange);
            // The canvas fills a window of its own size: no letterbox bars, the camera's background in the corners.
            foreach (var (x, y) in new[] { (2, 2), (1277, 2), (2, 717), (1277, 717) })
                Assert.Equal(((byte)0x14, (byte)0x1A, (byte)0x2E), (png[x, y].r, png[x, y].g, png[x, y].b));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Away from the display numbers the other window tests start from.
    const int MusicDisplay = 420;

    [Fact]
    public void WindowRunShowsUserImagesAndPlaysMusicThroughASoundDevice()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "user images and music test") is not { } tools) return;
        var (xvfb, xdotool) = tools;
        string dir = DesktopProcess.TempDir();
        try
        {
            string content = Directory.CreateDirectory(Path.Combine(dir, "content", "EngineCheck")).FullName;
            TestFiles.WritePng(Path.Combine(content, "picture.png"), 64, 48, 0x00, 0xFF, 0x7F);
            TestFiles.WriteWav(Path.Combine(content, "music.wav"), 12.0);
            string shot = Path.Combine(dir, "shot.png");
            // A sound device without a sound card: an ALSA configuration, read by the sound library raylib loads.
            bool sound = OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _);
            var env = new Dictionary<string, string>();
            if (sound)
            {
                string alsa = Path.Combine(dir, "asound.conf");
                TestFiles.WriteNullSoundConfig(alsa);
                env["ALSA_CONFIG_PATH"] = alsa;
            }
            else m_Out.WriteLine("No libasound.so.2 (Debian package libasound2): the sound part is not checked");

            // The run lasts until what is checked has happened (a loaded machine may take long to start the stream),
            // then the window is closed as its close button would; the time limit only ends a run that never gets there.
            var wait = TimeSpan.FromSeconds(90);
            using (var run = XvfbSession.Start(xvfb, MusicDisplay, ["--scene", "engine-check", "--seconds", "120", "--content-dir",
                       Path.Combine(dir, "content"), "--screenshot", shot, "--data-dir", dir], m_Out, wait, env))
            {
                string cue = sound ? "Engine check: music moving" : "Window: first frame drawn";
                Assert.True(run.WaitFor(l => l.Contains(cue, StringComparison.Ordinal), wait), "no \"" + cue + "\" in the output");
                uint window = uint.Parse(run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
                run.RequestClose(window);
                Assert.Equal(0, run.WaitForExit(wait));
            }
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));
            Assert.DoesNotContain(log, l => l.Contains("ERROR"));

            var png = PngImage.Read(shot);
            int picture = 0;
            for (int y = 0; y < 200; y++)
                for (int x = 1080; x < 1280; x++)
                    if (png[x, y] is { r: < 10, g: > 245, b: > 117 and < 137 }) picture++;
            // 120x90 on screen: the 64x48 picture keeps its aspect in its 120x120 box.
            Assert.InRange(picture, 120 * 90 * 9 / 10, 120 * 90 * 11 / 10);

            if (!sound) return;
            Assert.Contains(log, l => l.Contains("Audio: raylib device ready"));
            string line = Assert.Single(log, l => l.Contains("Engine check: music music at "));
            Assert.Contains("playing on the raylib backend", line);
            string seconds = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..line.IndexOf(" s,", StringComparison.Ordinal)];
            double played = double.Parse(seconds, CultureInfo.InvariantCulture);
            // The discarding device takes samples as fast as they come, not in real time: the stream's own clock can only
            // be checked for having moved (the line the run waited for) and for staying within the looping 12 s clip.
            Assert.Contains(log, l => l.Contains("Engine check: music moving on the raylib backend"));
            Assert.InRange(played, 0.0, 12.0);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AWindowRunGoesOnWhenStandardOutputIsFull()
    {
        if (WindowDisplay.Wrapper(m_Out) is not { } display) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            // Every log line is echoed to standard output, here a device that refuses every write.
            var r = DesktopProcess.Run(["--scene", "engine-check", "--frames", "60", "--data-dir", dir],
                [.. display, "/bin/sh", "-c", "exec \"$@\" > /dev/full", "sh"]);
            m_Out.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Single(r.stderr.Split('\n'), l => l.StartsWith("Standard output cannot be written", StringComparison.Ordinal));
            Assert.Contains("Stopped after 60 frames", File.ReadAllText(Path.Combine(dir, "singoff.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
