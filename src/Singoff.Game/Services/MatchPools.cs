namespace Singoff.Game.Services;

/// <summary>
/// The pools a match draws from, and how many objects each gets at start-up (132 in all). Each pool is made from
/// the registered template of the same name. The scene builder reads the names to supply those templates.
/// </summary>
public static class MatchPools
{
    public const string Hit = "Hit";
    public const string EffectArrow_Left = "EffectArrow_Left";
    public const string EffectArrow_Down = "EffectArrow_Down";
    public const string EffectArrow_Up = "EffectArrow_Up";
    public const string EffectArrow_Right = "EffectArrow_Right";
    public const string BeatLeft = "BeatLeft";
    public const string BeatDown = "BeatDown";
    public const string BeatUp = "BeatUp";
    public const string BeatRight = "BeatRight";
    public const string EnemyBeat = "EnemyBeat";
    public const string PlayerLine = "PlayerLine";

    /// <summary>The pools in the order they are made, with their start-up counts.</summary>
    public static readonly IReadOnlyList<(string name, int count)> table = Array.AsReadOnly(new (string name, int count)[]
    {
        (Hit, 20),
        (EffectArrow_Left, 10),
        (EffectArrow_Down, 10),
        (EffectArrow_Up, 10),
        (EffectArrow_Right, 10),
        (BeatLeft, 12),
        (BeatDown, 12),
        (BeatUp, 12),
        (BeatRight, 12),
        (EnemyBeat, 12),
        (PlayerLine, 12),
    });
}
