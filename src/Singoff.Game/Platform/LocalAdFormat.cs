namespace Singoff.Game.Platform;

/// <summary>The full-screen formats of the local ad network.</summary>
internal enum LocalAdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
}
