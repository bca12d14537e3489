using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The executable under xvfb-run on a display of its own, its output read line by line as it comes; the display's
/// name and authority are printed first, for xdotool. The server does not reset when its last client leaves: the
/// game's display probe connects and leaves just before the window connects, and a server resetting in between
/// refuses the window now and then. Disposing kills what still runs and hands the output to the test's log.
/// </summary>
public sealed class XvfbSession : IDisposable
{
    const string DisplayTag = "SINGOFF_TEST_DISPLAY=", AuthTag = "SINGOFF_TEST_XAUTHORITY=";

    /// <summary>The game window's whole title, the version in it, as an xdotool --name pattern.</summary>
    public static string WindowTitle => "^Singoff " + Regex.Escape(Singoff.Engine.Application.version) + "$";

    readonly Process m_Process;
    readonly List<string> m_Lines = new();
    readonly ITestOutputHelper? m_Out;
    readonly TimeSpan m_Wait;
    string? m_Display, m_Auth;

    readonly IDisposable m_Slot;

    XvfbSession(Process process, ITestOutputHelper? output, TimeSpan wait, IDisposable slot)
    {
        m_Slot = slot;
        m_Process = process;
        m_Out = output;
        m_Wait = wait;
    }

    /// <summary>Starts the game with <paramref name="args"/> on a display number held for it from <paramref name="firstDisplay"/> up;
    /// <paramref name="env"/> adds to the environment it inherits; <paramref name="program"/> starts another build of
    /// the game (an installed one) instead of the one beside the tests; <paramref name="quiet"/> waits for a quiet
    /// window slot (see <see cref="WindowSlots.TakeQuiet"/>).</summary>
    public static XvfbSession Start(string xvfb, int firstDisplay, IEnumerable<string> args, ITestOutputHelper? output, TimeSpan wait,
        IDictionary<string, string>? env = null, string? program = null, bool quiet = false)
    {
        var psi = new ProcessStartInfo { FileName = xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (name, value) in env) psi.Environment[name] = value;
        foreach (var a in new[] { "-n", DisplayNumbers.Reserve(firstDisplay).ToString(System.Globalization.CultureInfo.InvariantCulture), "-a", "-s", "-screen 0 1280x720x24 -noreset", "sh", "-c",
                     "echo \"" + DisplayTag + "$DISPLAY\"; echo \"" + AuthTag + "$XAUTHORITY\"; exec \"$@\"", "sh" })
            psi.ArgumentList.Add(a);
        if (program != null) psi.ArgumentList.Add(program);
        else
        {
            psi.ArgumentList.Add(DesktopProcess.dotnet);
            psi.ArgumentList.Add(DesktopProcess.dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        var s = new XvfbSession(p, output, wait, quiet ? WindowSlots.TakeQuiet() : WindowSlots.Take());
        p.OutputDataReceived += (_, e) => s.Add(e.Data);
        p.ErrorDataReceived += (_, e) => s.Add(e.Data);
        try { p.Start(); }
        catch
        {
            s.m_Slot.Dispose();
            throw;
        }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return s;
    }

    void Add(string? line)
    {
        if (line == null) return;
        lock (m_Lines)
        {
            if (line.StartsWith(DisplayTag, StringComparison.Ordinal)) m_Display = line[DisplayTag.Length..];
            else if (line.StartsWith(AuthTag, StringComparison.Ordinal)) m_Auth = line[AuthTag.Length..];
            m_Lines.Add(line);
            Monitor.PulseAll(m_Lines);
        }
    }

    /// <summary>Adds a line of the test's own to the output, where it happened.</summary>
    public void Note(string line) => Add("[test] " + line);

    /// <summary>Waits until a line of the output matches (lines already out count).</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        int seen = 0;
        bool drained = false;
        while (true)
        {
            lock (m_Lines)
            {
                for (; seen < m_Lines.Count; seen++)
                    if (match(m_Lines[seen])) return true;
                var left = timeout - clock.Elapsed;
                if (drained || left <= TimeSpan.Zero) return false;
                if (!m_Process.HasExited)
                {
                    Monitor.Wait(m_Lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                    continue;
                }
            }
            // An exited process's last lines can still be on their way to the handlers (a loaded machine has shown
            // "Stopped after" arriving after the exit); WaitForExit() returns once its output is read to the end.
            m_Process.WaitForExit();
            drained = true;
        }
    }

    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(m_Process.WaitForExit(timeout), "the game did not exit\n" + Output());
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>Everything printed so far, the sound library's noise left out.</summary>
    public string Output()
    {
        lock (m_Lines) return string.Join("\n", m_Lines.Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)));
    }

    (string display, string auth) DisplayAndAuth()
    {
        lock (m_Lines) return (m_Display ?? throw new InvalidOperationException("the virtual display was never named"), m_Auth ?? "");
    }

    /// <summary>Asks <paramref name="window"/> to close as a window manager's close button does.</summary>
    public void RequestClose(uint window)
    {
        var (display, auth) = DisplayAndAuth();
        WindowManagerClose.Send(display, auth, window);
    }

    /// <summary>Runs xdotool against this session's display and returns what it printed.</summary>
    public string Xdo(string xdotool, params string[] args)
    {
        var (display, auth) = DisplayAndAuth();
        var psi = new ProcessStartInfo { FileName = xdotool, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XAUTHORITY"] = auth;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(m_Wait))
        {
            p.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + stderr.GetAwaiter().GetResult());
        return stdout.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits for the local ads' line that the close button of <paramref name="ad"/> (an "interstitial", an "app-open
    /// ad") is available, with its box, and clicks the box's centre in <paramref name="window"/>. The button is held for
    /// a moment, as a hand would: a press and release within one frame never reach the window host.
    /// </summary>
    public void ClickAdClose(string xdotool, string window, string ad)
    {
        string tag = "Local ads: " + ad + " close button available at ";
        string? line = null;
        Assert.True(WaitFor(l => (line = l.StartsWith(tag, StringComparison.Ordinal) ? l : null) != null, m_Wait), "the " + ad + "'s close button never became available\n" + Output());
        var box = Regex.Match(line!, @"available at (\d+),(\d+) (\d+)x(\d+)");
        Assert.True(box.Success, line);
        int x = Int(box, 1) + Int(box, 3) / 2, y = Int(box, 2) + Int(box, 4) / 2;
        Xdo(xdotool, "mousemove", "--window", window, Text(x), Text(y), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true);
        m_Process.WaitForExit();
        if (m_Out != null) m_Out.WriteLine(Output());
        m_Process.Dispose();
        m_Slot.Dispose();
    }
}
