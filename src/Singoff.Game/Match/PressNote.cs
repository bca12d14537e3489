using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>A lane and whether it is held; the driver labels four of them before its first frame.</summary>
public class PressNote
{
    public NotePos noteType;
    public bool isPressed;
}
