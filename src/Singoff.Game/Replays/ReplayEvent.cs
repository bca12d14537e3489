using Singoff.Game.SongData;

namespace Singoff.Game.Replays;

/// <summary>One lane press or release of a replay, at its time on the song's clock (seconds of chart time).</summary>
public readonly struct ReplayEvent
{
    public readonly double time;
    public readonly NotePos lane;
    /// <summary>True for a press, false for a release.</summary>
    public readonly bool down;

    public ReplayEvent(double time, NotePos lane, bool down)
    {
        this.time = time;
        this.lane = lane;
        this.down = down;
    }
}
