namespace Singoff.Game.Match;

/// <summary>The axes a rotation is applied in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self = 0,
    World = 1,
}
