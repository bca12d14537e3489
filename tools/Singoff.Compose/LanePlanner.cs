namespace Singoff.Compose;

/// <summary>
/// Keeps one side's lanes playable: a lane takes a note only 250 ms or more after its last one, and a held note
/// keeps its lane until a moment after its release.
/// </summary>
public sealed class LanePlanner
{
    public const int Lanes = 4;

    /// <summary>Shortest time between two notes of one lane.</summary>
    public const int MinGapMs = 250;

    /// <summary>Time after the end of a hold before its lane takes another note.</summary>
    public const int ReleaseMs = 150;

    readonly int[] m_LastOnset = new int[Lanes];
    readonly int[] m_FreeAt = new int[Lanes];

    public LanePlanner()
    {
        Array.Fill(m_LastOnset, int.MinValue / 2);
        Array.Fill(m_FreeAt, int.MinValue / 2);
    }

    public bool IsFree(int lane, int timeMs) => timeMs - m_LastOnset[lane] >= MinGapMs && timeMs >= m_FreeAt[lane];

    /// <summary>
    /// The free lane nearest to <paramref name="wanted"/>; on a tie the one in the melody's direction (up is to the
    /// right). -1 when every lane is taken. A lane found is not yet taken: call <see cref="Take"/>.
    /// </summary>
    public int Nearest(int wanted, int direction, int timeMs, int except = -1)
    {
        for (int distance = 0; distance < Lanes; distance++)
        {
            int first = direction >= 0 ? wanted + distance : wanted - distance;
            int second = direction >= 0 ? wanted - distance : wanted + distance;
            if (first >= 0 && first < Lanes && first != except && IsFree(first, timeMs)) return first;
            if (second >= 0 && second < Lanes && second != except && IsFree(second, timeMs)) return second;
        }
        return -1;
    }

    public void Take(int lane, int timeMs, int sustainMs)
    {
        m_LastOnset[lane] = timeMs;
        m_FreeAt[lane] = sustainMs > 0 ? timeMs + sustainMs + ReleaseMs : timeMs;
    }
}
