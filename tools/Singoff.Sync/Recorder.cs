using System.Diagnostics;

namespace Singoff.Sync;

/// <summary>parec recording a sound server's null-sink monitor to a raw file: 16-bit little-endian, stereo, the game's rate.</summary>
public sealed class Recorder : IDisposable
{
    readonly Process m_Process;
    readonly Task<string> m_Errors;
    bool m_Stopped;

    Recorder(Process process, Task<string> errors, string file)
    {
        m_Process = process;
        m_Errors = errors;
        this.file = file;
    }

    /// <summary>The raw recording.</summary>
    public string file { get; }

    /// <summary>Starts recording into <paramref name="file"/> and returns once samples arrive; null and <paramref name="failure"/> when none do.</summary>
    public static Recorder? Start(string parec, SoundServer server, string file, out string? failure)
    {
        var psi = new ProcessStartInfo(parec)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[]
        {
            "--device=" + SoundServer.Monitor, "--raw", "--format=s16le", "--rate=" + SyncReferences.SampleRate,
            "--channels=" + SoundServer.Channels, file,
        })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["PULSE_SERVER"] = server.address;
        var process = Process.Start(psi);
        if (process == null)
        {
            failure = parec + " could not be started";
            return null;
        }
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        // The game starts only once the monitor is being recorded, so its first sounds are on the file.
        var limit = Stopwatch.StartNew();
        while (!process.HasExited && limit.Elapsed < TimeSpan.FromSeconds(10) && (!File.Exists(file) || new FileInfo(file).Length == 0))
            Thread.Sleep(10);
        if (!process.HasExited && File.Exists(file) && new FileInfo(file).Length > 0)
        {
            failure = null;
            return new Recorder(process, errors, file);
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        failure = "parec recorded nothing from " + SoundServer.Monitor + ": " + errors.GetAwaiter().GetResult().Trim();
        process.Dispose();
        return null;
    }

    /// <summary>Stops the recording (SIGTERM, so the last samples are written) and returns the file's bytes.</summary>
    public byte[] Stop()
    {
        if (!m_Stopped)
        {
            m_Stopped = true;
            if (!m_Process.HasExited)
            {
                Tools.Terminate(m_Process.Id);
                if (!m_Process.WaitForExit(5000)) m_Process.Kill(entireProcessTree: true);
            }
            m_Process.WaitForExit();
            _ = m_Errors.GetAwaiter().GetResult();
        }
        return File.ReadAllBytes(file);
    }

    public void Dispose()
    {
        if (!m_Stopped)
        {
            m_Stopped = true;
            if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true);
            m_Process.WaitForExit();
        }
        m_Process.Dispose();
    }
}
