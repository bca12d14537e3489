namespace Singoff.Game.Platform;

/// <summary>
/// The ad-mediation SDK: interstitials, rewarded videos and a banner, loaded and shown by ad unit. Every event is
/// raised on the main thread and carries the ad unit.
/// </summary>
public interface IAdMediationSdk
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows a moment later.</summary>
    void InitializeSdk();

    bool isInitialized { get; }

    event Action? OnSdkInitializedEvent;

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    event Action<string, AdInfo>? OnInterstitialLoadedEvent;
    event Action<string, AdError>? OnInterstitialLoadFailedEvent;
    event Action<string, AdError, AdInfo>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string, AdInfo>? OnInterstitialHiddenEvent;
    event Action<string, AdInfo>? OnInterstitialDisplayedEvent;

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    event Action<string, AdInfo>? OnRewardedAdLoadedEvent;
    event Action<string, AdError>? OnRewardedAdLoadFailedEvent;
    event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;
    event Action<string, AdError, AdInfo>? OnRewardedAdFailedToDisplayEvent;
    event Action<string, AdInfo>? OnRewardedAdClickedEvent;
    event Action<string, AdInfo>? OnRewardedAdReceivedRewardEvent;
    event Action<string, AdInfo>? OnRewardedAdHiddenEvent;

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Singoff.Engine.Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    event Action<string, AdInfo>? OnBannerAdLoadedEvent;
}
