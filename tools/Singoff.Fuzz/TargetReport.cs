namespace Singoff.Fuzz;

/// <summary>The figures of one target's run.</summary>
public sealed class TargetReport
{
    public required string target;
    public required int seed;
    public int cases;
    public int accepted;
    public int rejected;
    public double seconds;
    /// <summary>A case ran past the time limit; the run stopped there.</summary>
    public bool hung;
    /// <summary>Every case that failed the oracle.</summary>
    public int crashCount;
    /// <summary>The first of them, with what went wrong.</summary>
    public readonly List<CrashRecord> crashes = new();
    /// <summary>The target's own figures (<see cref="FuzzTarget.summary"/>).</summary>
    public string? summary;
    /// <summary>Boots of the real game on a damaged file, and what went wrong in them.</summary>
    public int boots;
    public readonly List<CrashRecord> bootFailures = new();

    /// <summary>Boots with something other than a small regular file in the target file's place (<see cref="OddFiles"/>), and what went wrong in them.</summary>
    public int oddFileBoots;
    public readonly List<CrashRecord> oddFileFailures = new();

    public bool passed => !hung && crashCount == 0 && bootFailures.Count == 0 && oddFileFailures.Count == 0;
}
