namespace Singoff.Game.SongData;

/// <summary>Difficulty: selects the chart file, the notes' travel time and the star slot.</summary>
public enum SongMode
{
    NORMAL = 0,
    HARD = 1,
    CRAZY = 2,
}
