using System.Diagnostics;

namespace Singoff.Faults;

/// <summary>Runs the real executable (<c>dotnet Singoff.Desktop.dll</c>, built next to this program) and kills it on cue.</summary>
public static class GameProcess
{
    public static string dll => Path.Combine(AppContext.BaseDirectory, "Singoff.Desktop.dll");

    /// <summary>The dotnet host running this program (the CLI tells its children where it is).</summary>
    public static string dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>
    /// Runs the game with <paramref name="args"/>; with a <paramref name="plan"/>, SIGKILLs it at the planned moment.
    /// The lines come from the pipes after the end, so they are exactly what the process wrote before it died.
    /// </summary>
    /// <exception cref="TimeoutException">The run outlived <paramref name="timeout"/> (it is killed first).</exception>
    public static GameRunResult Run(IReadOnlyList<string> args, KillPlan? plan, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);

        var result = new GameRunResult();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dotnet + " " + dll);
        var stderr = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardError.ReadLine()) != null) result.errors.Add(line);
        });

        bool timedOut = false;
        // A hung child would hold the pipe open forever; the safety net kills it.
        using var watchdog = new Timer(_ =>
        {
            try
            {
                if (p.HasExited) return;
                timedOut = true;
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
        }, null, timeout, Timeout.InfiniteTimeSpan);

        Thread? killer = null;
        bool killSent = false;
        int seen = 0;
        string? outLine;
        while ((outLine = p.StandardOutput.ReadLine()) != null)
        {
            result.output.Add(outLine);
            result.times.Add(clock.Elapsed);
            if (plan == null || killer != null || !outLine.StartsWith(plan.anchor, StringComparison.Ordinal) || ++seen < plan.occurrence) continue;
            long due = Stopwatch.GetTimestamp() + (long)(plan.delay.TotalSeconds * Stopwatch.Frequency);
            killer = new Thread(() =>
            {
                // Sleep most of the way, then spin: the moments around a save are a millisecond wide.
                while (true)
                {
                    long left = due - Stopwatch.GetTimestamp();
                    if (left <= 0) break;
                    if (left > Stopwatch.Frequency / 500) Thread.Sleep(1);
                    else Thread.SpinWait(50);
                }
                try
                {
                    if (!p.HasExited)
                    {
                        p.Kill(entireProcessTree: false);
                        killSent = true;
                    }
                }
                catch (InvalidOperationException) { }
            }) { IsBackground = true, Priority = ThreadPriority.Highest };
            killer.Start();
        }

        p.WaitForExit();
        if (timedOut) throw new TimeoutException("Singoff.Desktop did not end within " + timeout + ": " + string.Join(' ', args));
        killer?.Join();
        stderr.GetAwaiter().GetResult();
        result.elapsed = clock.Elapsed;
        result.exitCode = p.ExitCode;
        // 128 + SIGKILL: the kill, not a crash or a normal end.
        result.killed = killSent && p.ExitCode == 137;
        return result;
    }
}
