namespace Singoff.Game.Ads;

/// <summary>How one ad format (interstitial, rewarded video or banner) is served.</summary>
public sealed class AdsConfig
{
    public double maxAdsTime = 120;

    public double minAdsTime = 30;

    public int remainingSkipAds = 1;

    /// <summary>The controller that serves the format.</summary>
    public AdsMediationType adsMediationType = AdsMediationType.PRIMARY;
}
