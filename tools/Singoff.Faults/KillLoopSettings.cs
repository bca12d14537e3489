namespace Singoff.Faults;

/// <summary>How a kill loop runs.</summary>
public sealed class KillLoopSettings
{
    public int seed = 1;
    /// <summary>Runs that are killed.</summary>
    public int kills = 100;
    /// <summary>A full start, not killed, after every this many kills (and one first, to time the phases).</summary>
    public int normalEvery = 10;
    /// <summary>Whether a fifth of the runs play a story week (three songs in a row) instead of a single song.</summary>
    public bool weeks = true;
    /// <summary>The one data folder every run uses; a fresh temporary one when null.</summary>
    public string? dataDir;
    /// <summary>Keep a temporary data folder afterwards.</summary>
    public bool keep;
    /// <summary>Cap on one run, a safety net for a hung game.</summary>
    public TimeSpan runTimeout = TimeSpan.FromMinutes(2);
}
