namespace Singoff.Game.Match;

/// <summary>The judgement of one note. <see cref="MISS"/> to <see cref="PERFECT"/> index the judgement sprites and the point table; the numbers are exchanged.</summary>
public enum GoalBeat
{
    NONE = -1,
    MISS = 0,
    BAD = 1,
    COOL = 2,
    GREAT = 3,
    PERFECT = 4,
}
