using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>Where one ad unit of a full-screen format stands.</summary>
internal enum LocalAdState
{
    NotLoaded,
    Loading,
    Ready,
    Showing,
}

/// <summary>One interstitial or rewarded ad unit of the local network.</summary>
internal sealed class LocalAdUnit
{
    public LocalAdState state;

    /// <summary>The loaded ad fails every show ("displayfail").</summary>
    public bool displayFails;

    /// <summary>A load was asked while the ad was on screen: it starts when the ad closes.</summary>
    public bool loadAfterClose;

    /// <summary>Loads in a row that were not filled: while it runs, each retry is counted rather than logged.</summary>
    public readonly Streak noFills = new();
}
