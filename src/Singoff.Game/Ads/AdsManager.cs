using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// Coordinates the interstitial, rewarded and banner formats of the mediation SDK: picks each format's controller,
/// sets it up with its own handlers, re-requests ads after closes and failures through a reload cooldown counted in
/// scaled time, and tells the app-open bootstrap to ignore the return to the app that a full-screen ad causes. When to
/// show an ad is decided by <see cref="RewardAdsManager"/>. Guarded singleton: a later copy destroys its own object;
/// the first survives scene loads.
/// </summary>
public sealed class AdsManager : Behaviour
{
    static AdsManager? m_Instance;

    static AdsManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    // Time left before the next reload attempt; idle while not positive.
    internal double m_AdsLoadingCooldown;

    internal double m_MaxLoadingCooldown = 5;

    double m_AdsTime;

    // Tuning values kept with the coordinator; nothing reads them yet.
    internal int m_CountingShownAds;
    internal int m_MaxShowOffer = 6;
    internal int m_NumberShowOffer = 6;
    internal int m_RemainingSkipInterstital = 1;
    internal int m_SkipTime;
    internal string m_AdsConfigString = "iviviio";
    internal string m_DefaultAdsString = "iviviio";

    AdsConfig? m_RewardVideoAdsConfig;
    AdsConfig? m_InterstitialAdsConfig;
    AdsConfig? m_BannerAdsConfig;

    // The close callback of the latest interstitial show; replaced by every show.
    Action? m_InterstitialAdsClosedCallback;

    /// <summary>The controller that <see cref="AdsMediationType.PRIMARY"/> selects; set on the scene object.</summary>
    public AdsMediationController? m_AdsMediationController;

    Action? m_OnInterstitialAdClosed;
    Action? m_OnInterstitialAdFailedToLoad;
    Action? m_OnInterstitialAdSuccessToLoad;
    Action? m_OnRewardBasedVideoClosed;
    Action? m_OnRewardBasedVideoFailedToLoad;

    /// <summary>The coordinator, or null when none is alive.</summary>
    public static AdsManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
        RewardAdsManager.Instance.Init();
        Debug.Log("Use mediation platform =============== " + AdsMediationType.PRIMARY);
        m_InterstitialAdsConfig = new AdsConfig { adsMediationType = AdsMediationType.PRIMARY };
        m_RewardVideoAdsConfig = new AdsConfig { adsMediationType = AdsMediationType.PRIMARY };
        m_BannerAdsConfig = new AdsConfig { adsMediationType = AdsMediationType.PRIMARY };
        if (!IsAlive(m_AdsMediationController))
            Debug.Log("AdsManager on " + gameObject.name + ": no mediation controller is set; no ads will be served");
        UpdateAdsMediation();
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>
    /// Activates the selected controller (which starts the SDK), initialises it and sets the three formats up. Runs at
    /// creation and again when the SDK reports that it has initialised.
    /// </summary>
    public void UpdateAdsMediation()
    {
        var controller = m_AdsMediationController;
        if (IsAlive(controller))
        {
            if (m_RewardVideoAdsConfig?.adsMediationType == AdsMediationType.PRIMARY)
            {
                controller!.IsActive = true;
                controller.gameObject.SetActive(true);
            }
            if (m_InterstitialAdsConfig?.adsMediationType == AdsMediationType.PRIMARY)
            {
                controller!.IsActive = true;
                controller.gameObject.SetActive(true);
            }
        }
        InitAdsMediation();
        m_OnInterstitialAdClosed ??= OnInterstitialAdClosed;
        m_OnInterstitialAdFailedToLoad ??= OnInterstitialAdFailedToLoad;
        m_OnInterstitialAdSuccessToLoad ??= OnInterstitialAdSuccessToLoad;
        m_OnRewardBasedVideoClosed ??= HandleRewardBasedVideoClosed;
        m_OnRewardBasedVideoFailedToLoad ??= HandleRewardBasedVideoFailedToLoad;
        GetSelectedInterstitialMediation()?.InitInterstitialAd(m_OnInterstitialAdClosed, m_OnInterstitialAdFailedToLoad, m_OnInterstitialAdSuccessToLoad);
        GetSelectedRewardVideosMediation()?.InitRewardVideoAd(m_OnRewardBasedVideoClosed, m_OnRewardBasedVideoFailedToLoad);
        GetSelectedBannerAdsMediation()?.InitBannerAds();
    }

    public void InitAdsMediation()
    {
        var interstitial = GetSelectedInterstitialMediation();
        if (interstitial != null && !interstitial.IsInited) interstitial.Init();
        var rewarded = GetSelectedRewardVideosMediation();
        if (rewarded != null && !rewarded.IsInited) rewarded.Init();
    }

    public AdsMediationController? GetSelectedInterstitialMediation() => Select(m_InterstitialAdsConfig);

    public AdsMediationController? GetSelectedRewardVideosMediation() => Select(m_RewardVideoAdsConfig);

    public AdsMediationController? GetSelectedBannerAdsMediation() => Select(m_BannerAdsConfig);

    AdsMediationController? Select(AdsConfig? config)
    {
        if (config == null || config.adsMediationType != AdsMediationType.PRIMARY) return null;
        var controller = m_AdsMediationController;
        if (!IsAlive(controller)) return null;
        controller!.IsActive = true;
        return controller;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_AdsTime > 0) m_AdsTime -= dt;
        if (m_AdsLoadingCooldown > 0)
        {
            m_AdsLoadingCooldown -= dt;
            if (m_AdsLoadingCooldown <= 0)
            {
                if (!IsRewardVideoLoaded()) RequestRewardBasedVideo();
                if (!IsInterstitialAdLoaded()) RequestInterstitial();
            }
        }
    }

    // ---- interstitial ----------------------------------------------------------------------

    /// <summary>
    /// Shows the loaded interstitial (the caller has checked that one is loaded). <paramref name="callback"/> runs in
    /// the frame after the ad closes or fails to display. <paramref name="isIngame"/> has no effect.
    /// </summary>
    public void ShowInterstitial(Action? callback, Action? showSuccessCallback, bool isIngame)
    {
        // Set from the next frame on: the ad's closing brings the app back to the foreground.
        AppOpenAdsBootstrap.Instance?.SetIgnoreAppOpenAds(true, 0f);
        m_InterstitialAdsClosedCallback = callback;
        GetSelectedInterstitialMediation()?.ShowInterstitialAd(showSuccessCallback);
    }

    public bool IsInterstitialAdLoaded() => GetSelectedInterstitialMediation()?.IsInterstitialLoaded() ?? false;

    public bool IsReadyToShowInterstitial() => IsInterstitialAdLoaded();

    public void RequestInterstitial()
    {
        var controller = GetSelectedInterstitialMediation();
        if (controller != null && !controller.IsInterstitialLoaded()) controller.RequestInterstitialAd();
    }

    void OnInterstitialAdClosed()
    {
        RequestInterstitial();
        if (m_InterstitialAdsClosedCallback != null) EventManager.AddEventNextFrame(m_InterstitialAdsClosedCallback);
        AppOpenAdsBootstrap.Instance?.SetIgnoreAppOpenAds(false, 0.5f);
    }

    void OnInterstitialAdFailedToLoad()
    {
        m_AdsLoadingCooldown = m_MaxLoadingCooldown;
    }

    void OnInterstitialAdSuccessToLoad() { }

    // ---- rewarded video --------------------------------------------------------------------

    /// <summary>
    /// Shows the rewarded video when one is loaded; <paramref name="successCallback"/> runs in a later frame once the
    /// reward is earned. Without a loaded video nothing is shown and no callback runs.
    /// </summary>
    public void ShowRewardVideo(Action? successCallback, Action? failedCallback)
    {
        // Left set when nothing is shown: only a later close clears it.
        AppOpenAdsBootstrap.Instance?.SetIgnoreAppOpenAds(true, 0f);
        if (IsRewardVideoLoaded()) GetSelectedRewardVideosMediation()?.ShowRewardVideoAd(successCallback, failedCallback);
    }

    public bool IsRewardVideoLoaded() => GetSelectedRewardVideosMediation()?.IsRewardVideoLoaded() ?? false;

    public bool IsReadyToShowRewardVideo() => IsRewardVideoLoaded();

    public void RequestRewardBasedVideo()
    {
        var controller = GetSelectedRewardVideosMediation();
        if (controller != null && !controller.IsRewardVideoLoaded()) controller.RequestRewardVideoAd();
    }

    void HandleRewardBasedVideoClosed()
    {
        m_AdsLoadingCooldown = m_MaxLoadingCooldown;
        RequestRewardBasedVideo();
        AppOpenAdsBootstrap.Instance?.SetIgnoreAppOpenAds(false, 0.5f);
    }

    void HandleRewardBasedVideoFailedToLoad()
    {
        m_AdsLoadingCooldown = m_MaxLoadingCooldown;
    }

    // ---- banner and cooldown ---------------------------------------------------------------

    public void ShowBannerAds() => GetSelectedBannerAdsMediation()?.ShowBannerAds();

    /// <summary>Forwards to the controller; the network controller cannot hide its banner.</summary>
    public void HideBannerAds() => GetSelectedBannerAdsMediation()?.HideBannerAds();

    public void ResetAdsLoadingCooldown() => m_AdsLoadingCooldown = m_MaxLoadingCooldown;
}
