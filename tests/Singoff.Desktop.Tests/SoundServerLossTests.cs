using System.Diagnostics;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A sound server that dies in the middle of a song: the game plays on and the window still closes when it should.
/// The device's calls into a dead server may never return, which held the window open for good at its close.
/// </summary>
public class SoundServerLossTests
{
    readonly ITestOutputHelper m_Out;

    public SoundServerLossTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public async Task AWindowWhoseSoundServerIsKilledMidSongStillClosesAtItsTime()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 240);
        if (wrapper == null) return;
        using var sound = SoundServerRun.Start(m_Out);
        if (sound == null) return;
        const int seconds = 12;
        using var slot = WindowSlots.Take();
        var clock = Stopwatch.StartNew();
        var run = Task.Run(() => DesktopProcess.Run(
            ["--play", "Tutorial", "--mode", "crazy", "--autoplay", "--seconds", seconds.ToString(), "--data-dir", sound.dir], wrapper, sound.env));

        // The server goes once the song's countdown has begun, with the music stream open on the device.
        var limit = Stopwatch.StartNew();
        while (!run.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(60) && !Logged(sound.log, "GC: collected")) Thread.Sleep(100);
        bool midSong = !run.IsCompleted && Logged(sound.log, "GC: collected");
        sound.server.Kill();
        var r = await run;
        Assert.True(midSong, "the server was not killed during the song");

        m_Out.WriteLine(r.stderr.Length <= 3000 ? r.stderr : r.stderr[^3000..]);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode);
        Assert.True(Logged(sound.log, "Audio: raylib device ready"), "the game did not open the sound device");
        Assert.True(Logged(sound.log, "Stopped after"), "the game did not stop at its time");
        // Its own seconds, the start-up and at most the close's wait: not held open by the dead server.
        Assert.InRange(clock.Elapsed.TotalSeconds, seconds, seconds + 45);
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
