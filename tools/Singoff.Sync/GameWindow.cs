using System.Diagnostics;
using System.Globalization;

namespace Singoff.Sync;

/// <summary>
/// Runs the real game window (Singoff.Desktop, built next to this assembly): under xvfb-run on a virtual display of
/// its own unless a display is set, since the sound device path is the window host's.
/// </summary>
public static class GameWindow
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string dll => Path.Combine(AppContext.BaseDirectory, "Singoff.Desktop.dll");

    /// <summary>The game's built-in content folder.</summary>
    public static string content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Runs the game with <paramref name="args"/> and <paramref name="env"/> added to this process's environment. The
    /// virtual display is looked for from <paramref name="firstDisplay"/> up, so runs started side by side by other
    /// programs do not race for one; it outlives its last client (-noreset), as the game's display probe leaves just
    /// before the window connects.
    /// </summary>
    /// <exception cref="TimeoutException">The game did not exit within <paramref name="timeout"/> (it is killed).</exception>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string> env, int firstDisplay, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = Tools.FindOnPath("xvfb-run") ?? throw new InvalidOperationException("no display and no xvfb-run (apt-get install xvfb)");
            foreach (string a in new[] { "-a", "-n", firstDisplay.ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24 -noreset" })
                psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Tools.Dotnet());
        }
        else psi.FileName = Tools.Dotnet();
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the game did not exit within " + timeout.TotalSeconds + " s: " + string.Join(' ', psi.ArgumentList));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
