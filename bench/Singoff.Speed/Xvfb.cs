using System.Diagnostics;
using System.Globalization;

namespace Singoff.Speed;

/// <summary>
/// A program run under xvfb-run on a virtual 1280x720x24 display of its own (looked for from a given number up, so
/// runs of other programs side by side do not race for one), with Mesa's software GL. Its output is kept line by line.
/// The display outlives its last client (-noreset): the game's display probe connects and leaves just before the window does.
/// </summary>
internal sealed class Xvfb : IDisposable
{
    public const string Screen = "-screen 0 1280x720x24 -noreset";

    readonly Process m_Process;
    readonly List<string> m_Lines = new();

    Xvfb(Process p) => m_Process = p;

    public static string XvfbRun => FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run not found (apt-get install xvfb)");

    public static Xvfb Start(IReadOnlyList<string> command, int firstDisplay)
    {
        var psi = new ProcessStartInfo { FileName = XvfbRun, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(CultureInfo.InvariantCulture), "-s", Screen }) psi.ArgumentList.Add(a);
        foreach (var a in command) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var p = new Process { StartInfo = psi };
        var x = new Xvfb(p);
        p.OutputDataReceived += (_, e) => x.Add(e.Data);
        p.ErrorDataReceived += (_, e) => x.Add(e.Data);
        if (!p.Start()) throw new InvalidOperationException("could not start " + psi.FileName);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return x;
    }

    void Add(string? line)
    {
        if (line == null || line.StartsWith("ALSA lib ", StringComparison.Ordinal)) return;
        lock (m_Lines) m_Lines.Add(line);
    }

    public bool hasExited => m_Process.HasExited;

    public int exitCode => m_Process.ExitCode;

    public string[] Lines()
    {
        lock (m_Lines) return m_Lines.ToArray();
    }

    /// <summary>Waits for the end; kills the run (this process tree only) when it takes longer than <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (m_Process.WaitForExit(timeout))
        {
            m_Process.WaitForExit();
            return true;
        }
        Kill();
        return false;
    }

    public void Kill()
    {
        if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true);
        m_Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        m_Process.Dispose();
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
