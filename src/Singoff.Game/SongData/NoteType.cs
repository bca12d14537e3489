namespace Singoff.Game.SongData;

/// <summary>Which side a falling note belongs to.</summary>
public enum NoteType
{
    PLAYER = 0,
    ENEMY = 1,
}
