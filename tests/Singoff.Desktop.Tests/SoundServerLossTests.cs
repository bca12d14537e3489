using System.Diagnostics;
using Singoff.Sync;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A sound server that dies in the middle of a song: the game plays on and the window still closes when it should.
/// The device's calls into a dead server may never return, which held the window open for good at its close.
/// </summary>
[Collection("Window")]
public class SoundServerLossTests
{
    readonly ITestOutputHelper m_Out;

    public SoundServerLossTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void AWindowWhoseSoundServerIsKilledMidSongStillClosesAtItsTime()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 240);
        if (wrapper == null) return;
        string? pulseaudio = DesktopProcess.FindOnPath("pulseaudio");
        if (pulseaudio == null)
        {
            m_Out.WriteLine("Skipped: pulseaudio is not installed");
            return;
        }
        string dir = DesktopProcess.TempDir();
        var server = SoundServer.Start(pulseaudio, dir, out string? failure);
        try
        {
            if (server == null)
            {
                m_Out.WriteLine("Skipped: " + failure);
                return;
            }
            File.WriteAllText(Path.Combine(dir, "services.json"), """{ "adFill": "nofill" }""");
            var env = new Dictionary<string, string> { ["PULSE_SERVER"] = server.address };
            const int seconds = 12;
            var clock = Stopwatch.StartNew();
            var run = Task.Run(() => DesktopProcess.Run(
                ["--play", "Tutorial", "--mode", "crazy", "--autoplay", "--seconds", seconds.ToString(), "--data-dir", dir], wrapper, env));

            // The server goes once the song's countdown has begun, with the music stream open on the device.
            string log = Path.Combine(dir, "singoff.log");
            var limit = Stopwatch.StartNew();
            while (!run.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(60) && !Logged(log, "GC: collected")) Thread.Sleep(100);
            server.Kill();
            var r = run.GetAwaiter().GetResult();

            m_Out.WriteLine(r.stderr.Length <= 3000 ? r.stderr : r.stderr[^3000..]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode);
            Assert.True(Logged(log, "Audio: raylib device ready"), "the game did not open the sound device");
            Assert.True(Logged(log, "Stopped after"), "the game did not stop at its time");
            // Its own seconds, the start-up and at most the close's wait: not held open by the dead server.
            Assert.InRange(clock.Elapsed.TotalSeconds, seconds, seconds + 45);
        }
        finally
        {
            server?.Dispose();
            Directory.Delete(dir, true);
        }
    }

    static bool Logged(string log, string text)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
