namespace Singoff.Game.SongData;

/// <summary>The four lanes, in screen order. The numbers are stored and exchanged.</summary>
public enum NotePos
{
    LEFT = 0,
    DOWN = 1,
    UP = 2,
    RIGHT = 3,
}
