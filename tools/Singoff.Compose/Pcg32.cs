namespace Singoff.Compose;

/// <summary>
/// A small seeded generator (PCG32, XSH-RR output). Written out here rather than taken from System.Random, whose
/// algorithm may change between runtimes: the committed content must come out byte for byte the same.
/// </summary>
public sealed class Pcg32
{
    const ulong Multiplier = 6364136223846793005UL;

    ulong m_State;
    readonly ulong m_Increment;

    /// <param name="seed">Start state.</param>
    /// <param name="stream">Picks one of many independent sequences for the same seed.</param>
    public Pcg32(ulong seed, ulong stream = 0)
    {
        m_Increment = (stream << 1) | 1UL;
        m_State = 0;
        NextUInt();
        m_State += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = m_State;
        m_State = old * Multiplier + m_Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << ((-rotation) & 31));
    }

    /// <summary>0 &lt;= result &lt; <paramref name="bound"/>, without the bias of a plain modulo.</summary>
    public int Next(int bound)
    {
        if (bound <= 0) throw new ArgumentOutOfRangeException(nameof(bound), bound, "the bound must be positive");
        uint limit = (uint)bound;
        uint threshold = (uint)(-(int)limit) % limit;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold) return (int)(r % limit);
        }
    }

    /// <summary>min &lt;= result &lt;= max.</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    /// <summary>0 &lt;= result &lt; 1, from 24 random bits so that float and double agree everywhere.</summary>
    public double NextDouble() => (NextUInt() >> 8) * (1.0 / 16777216.0);

    public bool Chance(double probability) => NextDouble() < probability;

    /// <summary>An index drawn in proportion to the weights; negative weights count as zero.</summary>
    public int Pick(ReadOnlySpan<double> weights)
    {
        double total = 0;
        foreach (double w in weights) total += Math.Max(0, w);
        if (total <= 0) throw new ArgumentException("at least one weight must be positive", nameof(weights));
        double x = NextDouble() * total;
        for (int i = 0; i < weights.Length; i++)
        {
            double w = Math.Max(0, weights[i]);
            if (x < w) return i;
            x -= w;
        }
        for (int i = weights.Length - 1; i >= 0; i--)
            if (weights[i] > 0) return i;
        return 0;
    }

    /// <summary>FNV-1a of the text's UTF-16 units: a song's seed from its name.</summary>
    public static int SeedOf(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)hash;
    }
}
