namespace Singoff.Compose;

/// <summary>One chart entry: when, which lane (0 left, 1 down, 2 up, 3 right), how long to hold.</summary>
public struct ChartNote
{
    public int timeMs;

    public int lane;

    public int sustainMs;

    public ChartNote(int timeMs, int lane, int sustainMs)
    {
        this.timeMs = timeMs;
        this.lane = lane;
        this.sustainMs = sustainMs;
    }
}
