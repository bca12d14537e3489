namespace Singoff.Game.Match;

/// <summary>The two sides of a match: the player and the opponent.</summary>
public enum PlayerType
{
    PLAYER_1 = 0,
    PLAYER_2 = 1,
}
