namespace Singoff.Compose;

/// <summary>What a score is for.</summary>
public enum PieceKind
{
    /// <summary>A song of the week table: sung, with charts.</summary>
    Song,

    /// <summary>The menu's loop.</summary>
    Menu,

    /// <summary>The short tune after a won song.</summary>
    Win,

    /// <summary>The short tune after a lost song.</summary>
    Lose,
}
