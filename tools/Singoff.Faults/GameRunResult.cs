namespace Singoff.Faults;

/// <summary>What one run of the executable did before it ended or was killed.</summary>
public sealed class GameRunResult
{
    /// <summary>Standard output and standard error lines, in the order each stream had them; all were written before the end.</summary>
    public readonly List<string> output = new();
    public readonly List<string> errors = new();
    /// <summary>When each line of <see cref="output"/> arrived, from the start of the process.</summary>
    public readonly List<TimeSpan> times = new();
    /// <summary>The SIGKILL ended it (false: it exited by itself first).</summary>
    public bool killed;
    public int exitCode;
    public TimeSpan elapsed;

    /// <summary>Whether a line starting with <paramref name="start"/> was logged.</summary>
    public bool Logged(string start) => output.Exists(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>When the first line starting with <paramref name="start"/> arrived, or null.</summary>
    public TimeSpan? TimeOf(string start)
    {
        int i = output.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
        return i < 0 ? null : times[i];
    }

    /// <summary>The last line starting with <paramref name="start"/>, or null.</summary>
    public string? Last(string start) => output.FindLast(l => l.StartsWith(start, StringComparison.Ordinal));
}
