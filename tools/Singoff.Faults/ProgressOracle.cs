using System.Globalization;

namespace Singoff.Faults;

/// <summary>
/// What the save folder must still hold: every value some earlier read found stored. A run the kill interrupted may
/// or may not have stored its star (the write in flight is old or new); anything read back once was a completed write,
/// so it must be there at every later read. Stars only ever go up in these runs and coins never change, so "still
/// there" is exact: the same coins, every unlocked name, every star bit.
/// </summary>
public sealed class ProgressOracle
{
    int m_Coins;
    readonly List<string> m_Unlocked = new();
    readonly Dictionary<string, int[]> m_Stars = new(StringComparer.Ordinal);

    /// <summary>The values seeded before the first run.</summary>
    public ProgressOracle(int coins, IEnumerable<string> unlocked, IReadOnlyDictionary<string, string> stars)
    {
        m_Coins = coins;
        m_Unlocked.AddRange(unlocked);
        foreach (var (key, text) in stars) m_Stars[key] = Parse(text) ?? throw new ArgumentException("bad seeded star text " + text);
    }

    /// <summary>Values checked at the last read: coins, unlocked names, star records.</summary>
    public int valueCount => 1 + m_Unlocked.Count + m_Stars.Count;

    /// <summary>
    /// The losses and garbage in <paramref name="progress"/>, one line each; <paramref name="mustHave"/> is a star write
    /// the run is known to have completed (its result screen opened afterwards), as (key, text).
    /// </summary>
    public List<string> Check(SavedProgress progress, (string key, string text)? mustHave)
    {
        var problems = new List<string>();
        if (!progress.hasCoins) problems.Add("key_coin is gone (was " + m_Coins + ")");
        else if (progress.coins != m_Coins) problems.Add("key_coin is " + progress.coins + ", was " + m_Coins);

        var names = progress.unlocked.Split(',');
        foreach (string name in m_Unlocked)
            if (Array.IndexOf(names, name) < 0) problems.Add("unlocked song " + name + " is gone (key_song = \"" + progress.unlocked + "\")");

        foreach (var (key, text) in progress.stars)
            if (Parse(text) == null) problems.Add(key + " holds \"" + text + "\", not three 0/1 stars");
        foreach (var (key, bits) in m_Stars)
            Lost(problems, progress, key, bits, "stored earlier");
        if (mustHave is { } written)
        {
            var bits = Parse(written.text);
            if (bits == null) problems.Add(written.key + ": the game wrote \"" + written.text + "\", not three 0/1 stars");
            else Lost(problems, progress, written.key, bits, "written before the result screen opened");
        }
        return problems;
    }

    static void Lost(List<string> problems, SavedProgress progress, string key, int[] bits, string why)
    {
        int[]? now = progress.stars.TryGetValue(key, out string? text) ? Parse(text) : [0, 0, 0];
        if (now == null) return;
        for (int i = 0; i < bits.Length; i++)
            if (bits[i] > 0 && now[i] == 0)
                problems.Add(key + ": the star of difficulty " + i + " (" + why + ") is lost; it holds \"" + (text ?? "nothing") + "\"");
    }

    /// <summary>
    /// Takes what was read as stored from now on. After a <see cref="Check"/> that found losses, <paramref name="replace"/>
    /// drops what was lost, so each loss is reported once.
    /// </summary>
    public void Accept(SavedProgress progress, bool replace = false)
    {
        if (replace)
        {
            m_Unlocked.Clear();
            m_Stars.Clear();
        }
        if (progress.hasCoins) m_Coins = progress.coins;
        foreach (string name in progress.unlocked.Split(','))
            if (name.Length > 0 && !m_Unlocked.Contains(name)) m_Unlocked.Add(name);
        foreach (var (key, text) in progress.stars)
        {
            var bits = Parse(text);
            if (bits == null) continue;
            if (m_Stars.TryGetValue(key, out var old))
                for (int i = 0; i < bits.Length; i++) bits[i] = Math.Max(bits[i], old[i]);
            m_Stars[key] = bits;
        }
    }

    /// <summary>Star bits set across all records.</summary>
    public int starCount
    {
        get
        {
            int n = 0;
            foreach (var bits in m_Stars.Values) foreach (int b in bits) n += b;
            return n;
        }
    }

    // The game writes "n,h,c" with 0 or 1 in these runs; anything else is garbage.
    static int[]? Parse(string text)
    {
        var pieces = text.Split(',');
        if (pieces.Length != 3) return null;
        var bits = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v is < 0 or > 1) return null;
            bits[i] = v;
        }
        return bits;
    }
}
