namespace Singoff.Game.Progress;

/// <summary>
/// A play's grade, from its accuracy, lowest first so grades compare as numbers. The names are written in the bests
/// file: renaming one loses that grade in every player's file.
/// </summary>
public enum Grade
{
    D = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
    /// <summary>The top grade: only for a play without a MISS.</summary>
    SS = 5,
}
