using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>What the player asks of the match, whatever device asked it: a lane (in <see cref="NotePos"/> order) or pause.</summary>
public enum LaneAction
{
    Left = NotePos.LEFT,
    Down = NotePos.DOWN,
    Up = NotePos.UP,
    Right = NotePos.RIGHT,
    Pause,
}
