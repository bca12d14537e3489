namespace Singoff.Game.Ads;

/// <summary>The mediation network that serves an ad format.</summary>
public enum AdsMediationType
{
    PRIMARY = 0,
}
