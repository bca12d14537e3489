#pragma warning disable CS0067 // placeholder: its events are never raised
namespace Singoff.Game;

// Placeholder until the local ad network lands; replaced by its author. Behaves as "no fill".
public sealed class LocalAdNetwork : IAdMediationSdk, IAppOpenAdSdk, IDisposable
{
    public LocalAdNetwork(LocalServiceSettings settings) { }
    public void Dispose() { }
    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() { }
    public bool isInitialized => false;
    public event Action? OnSdkInitializedEvent;
    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowInterstitial(string adUnitId) { }
    public event Action<string, AdInfo>? OnInterstitialLoadedEvent;
    public event Action<string, AdError>? OnInterstitialLoadFailedEvent;
    public event Action<string, AdError, AdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, AdInfo>? OnInterstitialDisplayedEvent;
    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => false;
    public void ShowRewardedAd(string adUnitId) { }
    public event Action<string, AdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, AdError>? OnRewardedAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, AdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnRewardedAdHiddenEvent;
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void SetBannerBackgroundColor(string adUnitId, Singoff.Engine.Color color) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public event Action<string, AdInfo>? OnBannerAdLoadedEvent;
    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion) { }
}
