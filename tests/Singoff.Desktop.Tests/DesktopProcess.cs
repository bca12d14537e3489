using System.Diagnostics;

namespace Singoff.Desktop.Tests;

/// <summary>Starts the real executable (built next to the tests) and collects its exit code and output.</summary>
internal static class DesktopProcess
{
    // A safety net for a hung child, not a measure of anything.
    static readonly TimeSpan s_Timeout = TimeSpan.FromMinutes(2);

    public static string dll => Path.Combine(AppContext.BaseDirectory, "Singoff.Desktop.dll");

    /// <summary>The dotnet host running these tests (the CLI tells its children where it is).</summary>
    public static string dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>Runs <c>dotnet Singoff.Desktop.dll args</c>, or <paramref name="wrapper"/> in front of that; a window run
    /// (xvfb-run in front) waits for one of the <see cref="WindowSlots"/> (a quiet one with <paramref name="quiet"/>),
    /// other wrappers (runuser) need none.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IDictionary<string, string>? env = null,
        bool quiet = false)
    {
        var psi = NewStart();
        if (wrapper is { Count: > 0 })
        {
            psi.FileName = wrapper[0];
            for (int i = 1; i < wrapper.Count; i++) psi.ArgumentList.Add(wrapper[i]);
            psi.ArgumentList.Add(dotnet);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        if (wrapper is not { Count: > 0 } || Path.GetFileName(wrapper[0]) != "xvfb-run") return Finish(psi);
        using (quiet ? WindowSlots.TakeQuiet() : WindowSlots.Take()) return Finish(psi);
    }

    /// <summary>Runs another program (<paramref name="command"/>: its path, then its arguments) as <see cref="Run"/> runs the game.</summary>
    public static Result RunProgram(IReadOnlyList<string> command)
    {
        var psi = NewStart();
        psi.FileName = command[0];
        for (int i = 1; i < command.Count; i++) psi.ArgumentList.Add(command[i]);
        return Finish(psi);
    }

    /// <summary>Starts <c>dotnet Singoff.Desktop.dll args</c> with its standard input a pipe the test writes to; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var psi = NewStart();
        psi.RedirectStandardInput = true;
        psi.FileName = dotnet;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + psi.FileName);
    }

    /// <summary>
    /// Runs <paramref name="script"/> with /bin/sh, where <c>"$0" "$1"</c> start the game (the dotnet host and the
    /// executable) and <c>$2</c>, <c>$3</c>... are <paramref name="args"/>: for redirections only a shell makes.
    /// </summary>
    public static Result Shell(string script, params string[] args)
    {
        var psi = NewStart();
        psi.FileName = "/bin/sh";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(psi);
    }

    /// <summary>
    /// What runs the game as a user without special rights: nothing in front when the tests are not root, runuser as
    /// nobody when they are, null (the test is skipped) when root has no runuser or nobody cannot start the game.
    /// </summary>
    public static IReadOnlyList<string>? OrdinaryUser() => s_OrdinaryUser.Value;

    // Root's checkout may sit where nobody cannot read it: the wrapper counts only if the game starts through it.
    static readonly Lazy<IReadOnlyList<string>?> s_OrdinaryUser = new(() =>
    {
        if (!Environment.IsPrivilegedProcess) return [];
        string? runuser = FindOnPath("runuser") ?? (File.Exists("/usr/sbin/runuser") ? "/usr/sbin/runuser" : null);
        if (runuser == null) return null;
        IReadOnlyList<string> wrapper = [runuser, "-u", "nobody", "--"];
        return Run(["--version"], wrapper).exitCode == 0 ? wrapper : null;
    });

    static ProcessStartInfo NewStart() => new()
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    static Result Finish(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + psi.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Singoff.Desktop did not exit within " + s_Timeout + ": " + string.Join(' ', psi.ArgumentList));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "singoff-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A new empty data folder whose ads never fill: an advertisement arriving in real time would hold the game's
    /// frames still, and a run's report would count fewer frames than it ran.
    /// </summary>
    public static string NoAdsDataDir()
    {
        string dir = TempDir();
        File.WriteAllText(Path.Combine(dir, Singoff.Game.Platform.LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
        return dir;
    }

    /// <summary>A program on the PATH, or null.</summary>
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
