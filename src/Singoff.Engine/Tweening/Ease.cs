namespace Singoff.Engine;

/// <summary>Easing curves for tweens.</summary>
public enum Ease
{
    Linear,

    /// <summary>Fast start, gentle finish (quadratic). The default.</summary>
    OutQuad,
    InQuad,
    InOutQuad,
    OutCubic,
}
