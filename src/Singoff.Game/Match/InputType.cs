namespace Singoff.Game.Match;

/// <summary>What a character is told to do: sing a lane's note, flinch, or nothing.</summary>
public enum InputType
{
    ATTACK = 0,
    HIT = 1,
    DIE = 2,
}
