using System.Globalization;

namespace Singoff.Faults;

/// <summary>The figures of a kill loop and everything it found lost or wrong.</summary>
public sealed class KillLoopReport
{
    public int kills, missedKills, normalStarts, storeReads, valuesChecked;
    /// <summary>Kills by planned moment, by the phase the log had reached, and by what the save files looked like.</summary>
    public readonly SortedDictionary<string, int> byMoment = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> byPhase = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> byLeftover = new(StringComparer.Ordinal);
    /// <summary>One line per fault: a lost or garbled value, a store that did not load cleanly, a failed normal start.</summary>
    public readonly List<string> problems = new();
    /// <summary>Error lines of the runs that are not about the store (reported, not failed).</summary>
    public readonly List<string> otherErrors = new();
    public int starsAtEnd, coinsAtEnd, unlockedAtEnd;
    public TimeSpan elapsed;
    public string dataDir = "";

    public bool passed => problems.Count == 0 && kills > 0;

    public void Print(TextWriter o)
    {
        o.WriteLine("Kills: " + kills + " SIGKILLs delivered (" + missedKills + " more runs ended by themselves before their kill came), "
            + normalStarts + " full starts, " + storeReads + " store reads, " + valuesChecked + " stored values checked, "
            + elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        o.WriteLine("  data folder: " + dataDir);
        o.WriteLine("  planned moments: " + Join(byMoment));
        o.WriteLine("  phase reached:   " + Join(byPhase));
        o.WriteLine("  save files left: " + Join(byLeftover));
        o.WriteLine("  at the end: " + coinsAtEnd + " coins, " + unlockedAtEnd + " unlocked songs, " + starsAtEnd + " stars");
        foreach (string e in otherErrors) o.WriteLine("  noticed (not about the store): " + e);
        o.WriteLine("  goal: every start loads the save file cleanly and no stored star, coin or unlock is lost: "
            + (passed ? "PASS" : "FAIL (" + problems.Count + " problems)"));
        foreach (string p in problems) o.WriteLine("    " + p);
    }

    static string Join(SortedDictionary<string, int> counts)
    {
        var parts = new List<string>();
        foreach (var (k, v) in counts) parts.Add(k + " " + v);
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    internal static void Count(SortedDictionary<string, int> counts, string key) =>
        counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
}
