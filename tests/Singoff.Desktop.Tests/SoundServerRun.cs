using Singoff.Sync;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A data folder for a window run that plays to a PulseAudio server of its own, whose only sink is a null sink, with
/// no ad fill so nothing covers the game. <see cref="Start"/> gives null, with the reason written to the test's output,
/// where pulseaudio is not installed or its server does not come up.
/// </summary>
internal sealed class SoundServerRun : IDisposable
{
    public readonly string dir;
    public readonly SoundServer server;

    SoundServerRun(string dir, SoundServer server)
    {
        this.dir = dir;
        this.server = server;
    }

    /// <summary>The environment that sends the game's sound to the server.</summary>
    public Dictionary<string, string> env => new() { ["PULSE_SERVER"] = server.address };

    public string log => Path.Combine(dir, "singoff.log");

    public static SoundServerRun? Start(ITestOutputHelper output)
    {
        string? pulseaudio = DesktopProcess.FindOnPath("pulseaudio");
        if (pulseaudio == null)
        {
            output.WriteLine("Skipped: pulseaudio is not installed (apt-get install pulseaudio gives CI a sound server with a null sink)");
            return null;
        }
        string dir = DesktopProcess.TempDir();
        var server = SoundServer.Start(pulseaudio, dir, out string? failure);
        if (server == null)
        {
            output.WriteLine("Skipped: " + failure);
            Directory.Delete(dir, true);
            return null;
        }
        File.WriteAllText(Path.Combine(dir, "services.json"), """{ "adFill": "nofill" }""");
        return new SoundServerRun(dir, server);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }
}
