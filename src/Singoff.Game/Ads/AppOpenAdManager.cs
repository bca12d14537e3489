using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// Holds at most one loaded app-open ad, knows whether it is still fresh, shows it, and loads the next one after it
/// has been dismissed or failed to present. "remote_aoa" lets a read of the remote settings show the run's first ad;
/// "remote_aoa_time" is the freshness limit in minutes. One instance for the run, made on first access; it survives
/// scene loads. The SDK's completions and ad events are taken on the main thread.
/// </summary>
public sealed class AppOpenAdManager : Behaviour
{
    const string k_ObjectName = "AppOpenAdManager";

    /// <summary>The app-open ad unit; chosen by whoever deploys the game.</summary>
    public string AD_UNIT_ID = "";

    static AppOpenAdManager? m_Instance;

    static AppOpenAdManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    IAppOpenAd? ad;
    bool isShowingAd;
    bool isFirstShow;
    DateTime loadTime;

    /// <summary>"remote_aoa" as last read.</summary>
    public bool IsActiveOpenAds;

    /// <summary>"remote_aoa_time" as last read: minutes a loaded ad stays fresh.</summary>
    public double aoaTime = 15;

    /// <summary>The UTC clock that ages the held ad; tests replace it.</summary>
    internal Func<DateTime> utcNow = static () => DateTime.UtcNow;

    Action? m_OnUpdateRemoteConfigs;

    /// <summary>The single instance; a scene object "AppOpenAdManager" carrying it is created when none is alive.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            if (IsAlive(m_Instance)) return m_Instance!;
            var created = new GameObject(k_ObjectName).AddComponent<AppOpenAdManager>();
            if (!IsAlive(m_Instance)) m_Instance = created;
            return m_Instance!;
        }
    }

    /// <summary>An ad is held and fewer than <see cref="aoaTime"/> whole minutes have passed since it loaded.</summary>
    public bool IsAdAvailable => ad != null && (utcNow() - loadTime).TotalMinutes < aoaTime;

    protected override void Awake()
    {
        if (IsAlive(m_Instance) && m_Instance != this)
        {
            // Only the component goes: the object may carry other things (the bootstrap, say).
            DestroyImmediate(this);
            return;
        }
        m_Instance = this;
        DontDestroyOnLoad(gameObject);
        Debug.Log("AAA");
        m_OnUpdateRemoteConfigs = UpdateRemoteConfigs;
        EventManager.StartListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
    }

    protected override void Start()
    {
        Invoke(nameof(UpdateRemoteConfigs), 2f);
    }

    protected override void OnDestroy()
    {
        EventManager.StopListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
        if (m_Instance == this) m_Instance = null;
    }

    protected override void Update()
    {
        // Debug key: read the remote settings again.
        if (Input.GetKeyDown(KeyCode.R)) UpdateRemoteConfigs();
    }

    public void UpdateRemoteConfigs()
    {
        IsActiveOpenAds = RemoteValue("remote_aoa").BooleanValue;
        Debug.Log("AOA active = " + (IsActiveOpenAds ? "True" : "False"));
        aoaTime = RemoteValue("remote_aoa_time").DoubleValue;
        Debug.Log("AOA time = " + aoaTime.ToString(CultureInfo.InvariantCulture));
        if (IsActiveOpenAds && !isFirstShow) ShowAdIfAvailable();
    }

    /// <summary>Loads an app-open ad; shows it on arrival when <paramref name="isShow"/>. A failed load is not retried.</summary>
    public void LoadAd(bool isShow)
    {
        Platforms.appOpenAds.Load(AD_UNIT_ID, ScreenOrientation.Portrait, AdRequest.Default(),
            (loaded, error) => OnAdLoadCompleted(loaded, error, isShow));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        shown.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent;
        shown.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent;
        shown.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent;
        shown.OnAdImpressionRecorded += HandleAdDidRecordImpression;
        shown.OnAdPaid += HandlePaidEvent;
        shown.Show();
        isFirstShow = true;
    }

    void OnAdLoadCompleted(IAppOpenAd? loaded, AdError? error, bool isShow)
    {
        if (!MainThread.isMainThread)
        {
            MainThread.Post(() => OnAdLoadCompleted(loaded, error, isShow));
            return;
        }
        // A completion can outlive its manager (a world reset): it then belongs to nobody.
        if (isDestroyed) return;
        if (error != null || loaded == null)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.message ?? "no ad"));
            return;
        }
        Debug.Log("Load Ads Success");
        ad = loaded;
        loadTime = utcNow();
        if (isShow)
        {
            Debug.Log("Show Open Ads");
            ShowAdIfAvailable();
        }
    }

    void HandleAdDidDismissFullScreenContent()
    {
        if (!OnMainThread(HandleAdDidDismissFullScreenContent)) return;
        Debug.Log("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd(false);
    }

    void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        if (!OnMainThread(() => HandleAdFailedToPresentFullScreenContent(error))) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.message));
        ad = null;
        LoadAd(false);
    }

    void HandleAdDidPresentFullScreenContent()
    {
        if (!OnMainThread(HandleAdDidPresentFullScreenContent)) return;
        Debug.Log("Displayed app open ad");
        isShowingAd = true;
    }

    void HandleAdDidRecordImpression()
    {
        if (!OnMainThread(HandleAdDidRecordImpression)) return;
        Debug.Log("Recorded ad impression");
    }

    void HandlePaidEvent(AdValue value)
    {
        if (!OnMainThread(() => HandlePaidEvent(value))) return;
        // Log readers match this exact text, unclosed parenthesis included.
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}",
            value.currencyCode, value.value));
    }

    /// <summary>True on the main thread for a live manager; elsewhere hands <paramref name="handler"/> over and returns false.</summary>
    bool OnMainThread(Action handler)
    {
        if (MainThread.isMainThread) return !isDestroyed;
        MainThread.Post(handler);
        return false;
    }

    // No cloud manager reads as an empty value (false, 0).
    static ConfigValue RemoteValue(string key) =>
        CloudServicesManager.Instance?.GetConfigValue(key) ?? new ConfigValue("", ValueSource.StaticValue);
}
