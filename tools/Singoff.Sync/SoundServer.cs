using System.Diagnostics;

namespace Singoff.Sync;

/// <summary>
/// A PulseAudio server of this run's own, in a private runtime folder, whose only sink is a null sink at the game's
/// rate: nothing is heard, and everything the game plays can be recorded from the sink's monitor.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string SinkName = "singoff_sync";

    /// <summary>How the failure of a server that would not come up begins.</summary>
    public const string NotStarted = "the pulseaudio server did not start";
    public const int Channels = 2;

    readonly Process m_Process;
    readonly Task<string> m_Errors;

    SoundServer(Process process, Task<string> errors, string socket)
    {
        m_Process = process;
        m_Errors = errors;
        this.socket = socket;
    }

    public string socket { get; }

    /// <summary>The value of PULSE_SERVER for the server's clients.</summary>
    public string address => "unix:" + socket;

    /// <summary>The monitor source to record from.</summary>
    public static string Monitor => SinkName + ".monitor";

    /// <summary>Starts a server whose files live under <paramref name="dir"/>; null and <paramref name="failure"/> when it does not come up.</summary>
    public static SoundServer? Start(string pulseaudio, string dir, out string? failure)
    {
        string runtime = Path.Combine(dir, "pulse");
        string socket = Path.Combine(runtime, "native");
        Directory.CreateDirectory(runtime);
        var psi = new ProcessStartInfo(pulseaudio)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--disable-shm=yes",
            "-n", "--log-target=stderr",
            "--load=module-null-sink sink_name=" + SinkName + " rate=" + SyncReferences.SampleRate + " channels=" + Channels + " format=s16le",
            "--load=module-native-protocol-unix auth-anonymous=1 socket=" + socket,
        })
        {
            psi.ArgumentList.Add(a);
        }
        // Nothing of a desktop session's server is touched.
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["HOME"] = dir;
        psi.Environment["PULSE_RUNTIME_PATH"] = runtime;
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(dir, "pulse-state");
        var process = Process.Start(psi);
        if (process == null)
        {
            failure = pulseaudio + " could not be started";
            return null;
        }
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        // Waiting for the child's socket, bounded in case the server hangs.
        var limit = Stopwatch.StartNew();
        while (!File.Exists(socket) && !process.HasExited && limit.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(20);
        if (File.Exists(socket) && !process.HasExited)
        {
            failure = null;
            return new SoundServer(process, errors, socket);
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        failure = NotStarted + ": " + errors.GetAwaiter().GetResult().Trim();
        process.Dispose();
        return null;
    }

    /// <summary>What the server wrote to its standard error, once it has stopped.</summary>
    public string log => m_Process.HasExited ? m_Errors.GetAwaiter().GetResult() : "";

    /// <summary>Kills the server at once (SIGKILL), as a crashed sound server goes.</summary>
    public void Kill()
    {
        if (!m_Process.HasExited) m_Process.Kill();
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            Tools.Terminate(m_Process.Id);
            if (!m_Process.WaitForExit(5000)) m_Process.Kill(entireProcessTree: true);
        }
        m_Process.WaitForExit();
        m_Process.Dispose();
    }
}
