namespace Singoff.Fuzz;

/// <summary>
/// One kind of file the game reads: the real files to damage, how the game reads one, and what must hold afterwards.
/// A target lives on one thread; <see cref="Check"/> may throw only for a fault of the game, which the runner counts
/// as a crash.
/// </summary>
public abstract class FuzzTarget : IDisposable
{
    /// <summary>The name given on the command line ("charts").</summary>
    public abstract string name { get; }

    /// <summary>The well-formed files that cases are made from, with the label each is known by.</summary>
    public abstract IReadOnlyList<(string label, byte[] bytes)> seeds { get; }

    /// <summary>Reads <paramref name="bytes"/> the way the game reads seed <paramref name="seed"/>'s file, and judges the outcome.</summary>
    public abstract CaseResult Check(int seed, byte[] bytes);

    /// <summary>One damaged copy of a seed; the JSON-aware damage of <see cref="Mutator"/> unless the files are of another kind.</summary>
    public virtual byte[] Mutate(byte[] original, Random random) => Mutator.Mutate(original, random);

    /// <summary>A line of figures of the target's own, printed under its counts; null for none.</summary>
    public virtual string? summary => null;

    public virtual void Dispose() { }
}
