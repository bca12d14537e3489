namespace Singoff.Compose;

/// <summary>
/// Picks the lane of each note of one side in one chart. A lane takes a note only 250 ms or more after its last
/// onset and only once the note before it (its hold included) is far enough down not to be drawn touching the new
/// one. Among the free lanes the tune leads (a rise moves right, a fall left, a repeated pitch may stay), held near
/// the lane of the pitch within the line's range, while lanes used less than their share and a lane that would
/// repeat too often are weighed against, so the whole pad is used.
/// </summary>
public sealed class LanePlanner
{
    public const int Lanes = 4;

    /// <summary>Shortest time between two notes of one lane.</summary>
    public const int MinGapMs = 250;

    /// <summary>Share of repeated lanes past which a repeat is avoided where another lane fits the tune.</summary>
    const double RepeatBudget = 0.22;

    readonly int m_ApartMs;
    readonly int[] m_LastOnset = new int[Lanes];
    readonly int[] m_LastEnd = new int[Lanes];
    readonly int[] m_Counts = new int[Lanes];
    int m_Total, m_Repeats, m_PreviousLane = -1;

    /// <param name="apartMs">Shortest time from the end of a lane's note to the next note on it, so the two are drawn apart.</param>
    public LanePlanner(int apartMs)
    {
        m_ApartMs = apartMs;
        Array.Fill(m_LastOnset, int.MinValue / 2);
        Array.Fill(m_LastEnd, int.MinValue / 2);
    }

    public bool IsFree(int lane, int timeMs) => timeMs - m_LastOnset[lane] >= MinGapMs && timeMs - m_LastEnd[lane] >= m_ApartMs;

    /// <summary>
    /// The lane for a note: <paramref name="band"/> is the lane of its pitch within the line, <paramref name="direction"/>
    /// the sign of its step from the note before (0 for a repeated pitch), <paramref name="inLine"/> whether it
    /// follows that note within the line. -1 when every lane is taken. A lane found is not yet taken: call <see cref="Take"/>.
    /// </summary>
    public int Choose(int band, int direction, bool inLine, int timeMs, int except = -1)
    {
        int best = -1;
        double bestCost = double.MaxValue;
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (lane == except || !IsFree(lane, timeMs)) continue;
            double cost = 0.6 * Math.Abs(lane - band);
            if (inLine && m_PreviousLane >= 0)
            {
                int move = lane - m_PreviousLane;
                if (direction == 0) cost += move == 0 ? 0 : 1.2;
                else if (Math.Sign(move) != direction) cost += move == 0 ? 2.5 : 2;
            }
            cost += 6 * ((m_Counts[lane] + 1.0) / (m_Total + Lanes) - 1.0 / Lanes);
            if (lane == m_PreviousLane && m_Repeats >= RepeatBudget * m_Total) cost += 3;
            if (cost < bestCost)
            {
                best = lane;
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>Takes the lane; <paramref name="chord"/> marks the second note of a chord, which is no step of the line.</summary>
    public void Take(int lane, int timeMs, int sustainMs, bool chord = false)
    {
        m_LastOnset[lane] = timeMs;
        m_LastEnd[lane] = timeMs + sustainMs;
        m_Counts[lane]++;
        m_Total++;
        if (chord) return;
        if (lane == m_PreviousLane) m_Repeats++;
        m_PreviousLane = lane;
    }
}
