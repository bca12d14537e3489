using System.Runtime.CompilerServices;

namespace Singoff.Game.Music;

/// <summary>A small xorshift noise source; seeded per note, so every render of a score makes the same noise.</summary>
internal struct Rng
{
    uint m_State;

    public Rng(uint seed) => m_State = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Mixes numbers into a well-spread seed (never 0).</summary>
    public static uint Seed(int a, int b, int c)
    {
        uint h = 0x811C9DC5u;
        h = Mix(h ^ (uint)a);
        h = Mix(h ^ (uint)b);
        h = Mix(h ^ (uint)c);
        return h == 0 ? 1u : h;
    }

    static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bipolar() => (int)NextUInt() * (1f / 2147483648f);
}
