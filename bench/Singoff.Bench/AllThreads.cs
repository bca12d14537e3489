namespace Singoff.Bench;

/// <summary>
/// What the other threads of the process allocate while the calling thread runs frames: every thread's bytes (the
/// runtime's precise count) less the calling thread's own. The game's workers (the song cache's encoder, a practice's
/// stretch, the analytics writer, the stand-in services' answers, the runtime's own) are all counted, so a frame that
/// hands allocation to a worker is caught as surely as one that allocates itself.
/// </summary>
internal readonly struct AllThreads
{
    readonly long m_All, m_Mine;

    AllThreads(long all, long mine)
    {
        m_All = all;
        m_Mine = mine;
    }

    public static AllThreads Start() => new(GC.GetTotalAllocatedBytes(precise: true), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Bytes the other threads allocated since <see cref="Start"/>.</summary>
    public long Others()
    {
        long mine = GC.GetAllocatedBytesForCurrentThread() - m_Mine;
        return GC.GetTotalAllocatedBytes(precise: true) - m_All - mine;
    }

    /// <summary>Prints the other threads' bytes against their goal of none.</summary>
    public static void Report(string indent, long others) =>
        Console.WriteLine(indent + "other threads meanwhile: " + others + " bytes (goal 0) " + (others == 0 ? "PASS" : "FAIL"));
}
