using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// The adapter of the ad-mediation SDK (<see cref="Platforms.ads"/>): starts it with the SDK key before its first
/// frame, loads and shows the three formats for their ad units, and turns the SDK's events into the coordinator's
/// callbacks, analytics and attribution events and "TurnOffLoading". Its handlers are bound once, however often the
/// coordinator repeats its set-up. The rewarded success callback is delivered at most once, in the frame after the
/// reward event on a phone, else in the frame after the close of a rewarded video. The key and the ad units are
/// deployment settings and never reach the log.
/// </summary>
public sealed class NetworkMediationController : AdsMediationController
{
    const string k_Hidden = "(hidden)";

    /// <summary>
    /// Null means no override, so the real platform decides; true or false forces the answer until
    /// the next world reset.
    /// </summary>
    static bool? s_PhoneOverride;

    static NetworkMediationController()
    {
        World.AddResetHook(() => s_PhoneOverride = null);
    }

    /// <summary>The mediation SDK's key.</summary>
    public string m_SdkKey = "";

    /// <summary>
    /// The key as it was when Start ran. Describe masks it alongside m_SdkKey, so the started key
    /// stays out of the log even if the public field changes afterwards.
    /// </summary>
    string m_ApplicationKey = "";

    /// <summary>
    /// Whether the current rewarded show has earned its reward. It is cleared before each show and
    /// read when the video closes.
    /// </summary>
    bool m_IsWatchSuccess;

    /// <summary>
    /// Read afresh at each SDK call, so a changed value applies from the next request, show or
    /// readiness check. The same holds for the other two ad units.
    /// </summary>
    public string m_InterstitialAdUnitID = "";

    public string m_RewardAdUnitID = "";

    public string m_BannerAdUnitID = "";

    // The SDK the handlers are bound to, kept so that they can be unbound from the same one.
    IAdMediationSdk? m_Sdk;
    bool m_SdkInitBound;
    bool m_InterstitialBound;
    bool m_RewardedBound;
    bool m_BannerBound;
    // Loads in a row that failed: while one runs, the retries are counted rather than logged.
    readonly Streak m_InterstitialFails = new();
    readonly Streak m_RewardedFails = new();

    /// <summary>
    /// Whether the game runs on Android or iOS, where the reward event itself delivers the reward. The engine knows
    /// only desktop platforms today; a phone port adds them under these names. Tests may force it.
    /// </summary>
    public static bool IsPhonePlatform
    {
        get => s_PhoneOverride ?? IsPhone(Application.platform);
        internal set => s_PhoneOverride = value;
    }

    static bool IsPhone(RuntimePlatform platform)
    {
        // The match is exact and case-sensitive; any other platform name counts as not a phone,
        // and the reward then waits for the close event.
        string name = platform.ToString();
        return name == "Android" || name == "IPhonePlayer";
    }

    /// <summary>
    /// The first use fixes the SDK for this adapter's life; a later change of Platforms.ads is not
    /// picked up. Go through this property rather than Platforms.ads, or OnDestroy could unbind
    /// from a different SDK than the one bound.
    /// </summary>
    IAdMediationSdk Sdk => m_Sdk ??= Platforms.ads;

    protected override void Start()
    {
        m_ApplicationKey = m_SdkKey;
        Debug.Log("NetworkMediationController start-up called (SDK key " + SetOrEmpty(m_ApplicationKey) + ")");
        var sdk = Sdk;
        if (!m_SdkInitBound)
        {
            m_SdkInitBound = true;
            // Bound before InitializeSdk, so that an initialised event raised during that call is
            // not missed.
            sdk.OnSdkInitializedEvent += OnSdkInitialized;
        }
        sdk.SetSdkKey(m_SdkKey);
        sdk.InitializeSdk();
        Debug.Log("NetworkMediationController start-up finished");
    }

    protected override void OnDestroy()
    {
        // The SDK outlives scenes; a destroyed adapter must not hear its events.
        var sdk = m_Sdk;
        if (sdk == null) return;
        if (m_SdkInitBound) sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        if (m_InterstitialBound)
        {
            sdk.OnInterstitialLoadedEvent -= OnInterstitialLoadedEvent;
            sdk.OnInterstitialLoadFailedEvent -= OnInterstitialFailedEvent;
            sdk.OnInterstitialAdFailedToDisplayEvent -= InterstitialFailedToDisplayEvent;
            sdk.OnInterstitialHiddenEvent -= OnInterstitialDismissedEvent;
            sdk.OnInterstitialDisplayedEvent -= OnInterstitialAdShowSucceededEvent;
        }
        if (m_RewardedBound)
        {
            sdk.OnRewardedAdDisplayedEvent -= RewardedVideoAdStartedEvent;
            sdk.OnRewardedAdFailedToDisplayEvent -= RewardedVideoAdShowFailedEvent;
            sdk.OnRewardedAdClickedEvent -= RewardedVideoAdClickedEvent;
            sdk.OnRewardedAdReceivedRewardEvent -= RewardedVideoAdRewardedEvent;
            sdk.OnRewardedAdHiddenEvent -= RewardedVideoAdClosedEvent;
            sdk.OnRewardedAdLoadedEvent -= Rewarded_OnAdLoadedEvent;
            sdk.OnRewardedAdLoadFailedEvent -= RewardedVideoAdLoadFailedEvent;
        }
        if (m_BannerBound) sdk.OnBannerAdLoadedEvent -= BannerAdLoadedEvent;
        m_SdkInitBound = m_InterstitialBound = m_RewardedBound = m_BannerBound = false;
    }

    void OnSdkInitialized()
    {
        Debug.Log("Ad SDK initialised; setting the ads up again");
        // Leads back into the Init methods below when the coordinator selects this controller;
        // with no coordinator alive, nothing happens.
        AdsManager.Instance?.UpdateAdsMediation();
    }

    // ---- interstitial ----------------------------------------------------------------------

    public override void InitInterstitialAd(Action? adClosedCallback, Action? adLoadFailedCallback, Action? adLoadSuccessCallback)
    {
        base.InitInterstitialAd(adClosedCallback, adLoadFailedCallback, adLoadSuccessCallback);
        Debug.Log("Init interstitial ad (ad unit " + SetOrEmpty(m_InterstitialAdUnitID) + ")");
        if (!m_InterstitialBound)
        {
            m_InterstitialBound = true;
            var sdk = Sdk;
            sdk.OnInterstitialLoadedEvent += OnInterstitialLoadedEvent;
            sdk.OnInterstitialLoadFailedEvent += OnInterstitialFailedEvent;
            sdk.OnInterstitialAdFailedToDisplayEvent += InterstitialFailedToDisplayEvent;
            sdk.OnInterstitialHiddenEvent += OnInterstitialDismissedEvent;
            sdk.OnInterstitialDisplayedEvent += OnInterstitialAdShowSucceededEvent;
        }
        // Requests without checking readiness, so each set-up asks for a load. The coordinator's
        // own RequestInterstitial does check first.
        RequestInterstitialAd();
    }

    public override void RequestInterstitialAd()
    {
        if (!m_InterstitialFails.running) Debug.Log("Request interstitial ad");
        Sdk.LoadInterstitial(m_InterstitialAdUnitID);
    }

    public override void ShowInterstitialAd(Action? intersShowSuccessCallback)
    {
        Debug.Log("Show interstitial ad");
        m_InterstitialAdShowSuccessCallback = intersShowSuccessCallback;
        Sdk.ShowInterstitial(m_InterstitialAdUnitID);
    }

    public override bool IsInterstitialLoaded() => Sdk.IsInterstitialReady(m_InterstitialAdUnitID);

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial loaded" + AfterFails(m_InterstitialFails));
        AnalysticManager.Instance.LogAdsInterLoadSuccess();
        AttributionTrackingManager.Instance?.LogIntersAdLoaded();
    }

    void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        LogLoadFailed(m_InterstitialFails, "Interstitial", error);
        m_InterstitialAdLoadFailCallback?.Invoke();
        AnalysticManager.Instance.LogAdsInterLoadFail();
    }

    void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log("Interstitial failed to display: " + Describe(error));
        // A failed display is treated as a close: the coordinator requests another ad, queues the
        // caller's callback for the next frame and lifts the app-open ignore flag after half a
        // second. Without this call, game flow waiting on that callback would not continue.
        m_InterstitialAdCloseCallback?.Invoke();
        EventManager.TriggerEvent(EventNames.TurnOffLoading);
    }

    void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial dismissed");
        m_InterstitialAdCloseCallback?.Invoke();
        EventManager.TriggerEvent(EventNames.TurnOffLoading);
    }

    void OnInterstitialAdShowSucceededEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial displayed");
        AttributionTrackingManager.Instance?.LogIntersAdStart();
    }

    // ---- rewarded video --------------------------------------------------------------------

    public override void InitRewardVideoAd(Action? videoClosed, Action? videoLoadFailed)
    {
        base.InitRewardVideoAd(videoClosed, videoLoadFailed);
        Debug.Log("Init reward video ad (ad unit " + SetOrEmpty(m_RewardAdUnitID) + ")");
        if (!m_RewardedBound)
        {
            m_RewardedBound = true;
            var sdk = Sdk;
            sdk.OnRewardedAdDisplayedEvent += RewardedVideoAdStartedEvent;
            sdk.OnRewardedAdFailedToDisplayEvent += RewardedVideoAdShowFailedEvent;
            sdk.OnRewardedAdClickedEvent += RewardedVideoAdClickedEvent;
            sdk.OnRewardedAdReceivedRewardEvent += RewardedVideoAdRewardedEvent;
            sdk.OnRewardedAdHiddenEvent += RewardedVideoAdClosedEvent;
            sdk.OnRewardedAdLoadedEvent += Rewarded_OnAdLoadedEvent;
            sdk.OnRewardedAdLoadFailedEvent += RewardedVideoAdLoadFailedEvent;
        }
        RequestRewardVideoAd();
    }

    public override void RequestRewardVideoAd()
    {
        if (!m_RewardedFails.running) Debug.Log("Request reward video ad");
        Sdk.LoadRewardedAd(m_RewardAdUnitID);
    }

    public override void ShowRewardVideoAd(Action? successCallback, Action? failedCallback)
    {
        // Stores the new callbacks before the SDK is called, replacing a reward left pending by an
        // earlier show that was closed early.
        base.ShowRewardVideoAd(successCallback, failedCallback);
        Debug.Log("Add Reward Ads Callback");
        Debug.Log("Show Video 1");
        // Must precede the show: a flag left true by the last video would pay out this one even if
        // it were closed early.
        m_IsWatchSuccess = false;
        Sdk.ShowRewardedAd(m_RewardAdUnitID);
        Debug.Log("Show Video 2");
    }

    public override bool IsRewardVideoLoaded() => Sdk.IsRewardedAdReady(m_RewardAdUnitID);

    void Rewarded_OnAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Reward Ad Loaded" + AfterFails(m_RewardedFails));
        AttributionTrackingManager.Instance?.LogRewardAdLoaded();
    }

    void RewardedVideoAdLoadFailedEvent(string adUnitId, AdError error) => LogLoadFailed(m_RewardedFails, "Reward video", error);

    void RewardedVideoAdStartedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Reward video displayed");
        AttributionTrackingManager.Instance?.LogRewardAdStart();
    }

    void RewardedVideoAdRewardedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Reward video earned its reward");
        m_IsWatchSuccess = true;
        AttributionTrackingManager.Instance?.LogRewardAdShowCompleted();
        // On a phone the callback is queued and cleared here, so the close event finds null and
        // only logs. Elsewhere this event just sets the flag, and the close event delivers.
        if (IsPhonePlatform && m_WatchVideoSuccessCallback != null)
        {
            Debug.Log("Watch video Success Callback!");
            EventManager.AddEventNextFrame(m_WatchVideoSuccessCallback);
            m_WatchVideoSuccessCallback = null;
        }
    }

    void RewardedVideoAdClosedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Reward video closed");
        // Both conditions matter: null means already delivered or none given, and a false flag
        // means closed before the reward was earned.
        if (m_WatchVideoSuccessCallback != null && m_IsWatchSuccess)
        {
            Debug.Log("Do Callback Success");
            EventManager.AddEventNextFrame(m_WatchVideoSuccessCallback);
            m_WatchVideoSuccessCallback = null;
        }
        else
        {
            Debug.Log("Don't have any callback");
        }
        // Runs with or without a reward, since the coordinator must request the next video and
        // lift the app-open ignore flag either way.
        m_CloseRewardVideoCallback?.Invoke();
    }

    void RewardedVideoAdShowFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log("Reward video failed to display: " + Describe(error));
        // The coordinator passed in its cooldown starter, so a new video is requested once that
        // runs out, unless one is ready by then.
        m_LoadRewardVideoFailedCallback?.Invoke();
    }

    void RewardedVideoAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Reward video clicked");
    }

    // ---- banner ----------------------------------------------------------------------------

    public override void InitBannerAds()
    {
        Debug.Log("Init banner ads (ad unit " + SetOrEmpty(m_BannerAdUnitID) + ")");
        var sdk = Sdk;
        sdk.CreateBanner(m_BannerAdUnitID, BannerPosition.TopCenter);
        sdk.SetBannerBackgroundColor(m_BannerAdUnitID, Color.black);
        if (!m_BannerBound)
        {
            m_BannerBound = true;
            sdk.OnBannerAdLoadedEvent += BannerAdLoadedEvent;
        }
    }

    void BannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Banner loaded");
        // Each load event shows the banner, so no separate show call is needed after set-up.
        ShowBannerAds();
    }

    public override void ShowBannerAds()
    {
        Sdk.ShowBanner(m_BannerAdUnitID);
    }

    // ---- log hygiene -----------------------------------------------------------------------

    // Failed loads are retried every few seconds: the first is logged, then every tenfold count, and the load that
    // works says how many did not.
    void LogLoadFailed(Streak fails, string format, AdError error)
    {
        if (!fails.Add()) return;
        Debug.Log(format + " failed to load: " + Describe(error) + (fails.count == 1 ? "" : " (" + fails.count + " loads in a row)"));
    }

    static string AfterFails(Streak fails) => fails.End() is int n and > 0 ? " after " + n + " failed loads" : "";

    static string SetOrEmpty(string value) => string.IsNullOrEmpty(value) ? "empty" : "set";

    /// <summary>The error's code name and the SDK's message, with any configured key or ad unit masked out.</summary>
    string Describe(AdError error)
    {
        // Longest first, so that an id containing another is masked whole.
        string[] secrets = [m_SdkKey, m_ApplicationKey, m_InterstitialAdUnitID, m_RewardAdUnitID, m_BannerAdUnitID];
        // With ids "ab" and "abcd", masking the short one first would turn "abcd" into
        // "(hidden)cd"; the long one would no longer match and "cd" would reach the log.
        Array.Sort(secrets, static (a, b) => b.Length.CompareTo(a.Length));
        string message = error.message;
        foreach (var secret in secrets) message = Mask(message, secret);
        return error.code + ": " + message;
    }

    /// <summary>
    /// The empty check is required because string.Replace throws when the text to find is null or
    /// empty. Matching is ordinal, so a secret quoted in different letter case is not masked.
    /// </summary>
    static string Mask(string text, string secret) =>
        string.IsNullOrEmpty(secret) ? text : text.Replace(secret, k_Hidden, StringComparison.Ordinal);
}
