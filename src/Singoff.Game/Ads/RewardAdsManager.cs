using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// The gate every screen asks for an advertisement. Interstitials are capped by a cooldown that every show request
/// and every rewarded request restarts; whenever no interstitial is shown the caller's close callback runs at once, so
/// a caller can always continue from it. Rewarded requests remember the reward type and the caller's success callback.
/// Made on first access (a scene object "RewardAdsManager"); a later copy destroys its own object; the first survives
/// scene loads. Countdowns run in scaled time, so they stand still while the game is paused.
/// </summary>
public sealed class RewardAdsManager : Behaviour
{
    const string k_ObjectName = "RewardAdsManager";

    // The coordinator always starts the run with this cooldown, whatever length is configured.
    const double k_StartInterstitialCooldown = 15;

    static RewardAdsManager? m_Instance;

    /// <summary>
    /// Test seam: when set, answers "is an interstitial loaded?" in place of the coordinator. Cleared by a world reset.
    /// </summary>
    internal static Func<bool>? interstitialLoadedOverride;

    /// <summary>Test seam: when set, answers "is a rewarded video loaded?" in place of the coordinator. Cleared by a world reset.</summary>
    internal static Func<bool>? rewardedLoadedOverride;

    static RewardAdsManager()
    {
        World.AddResetHook(() =>
        {
            m_Instance = null;
            interstitialLoadedOverride = null;
            rewardedLoadedOverride = null;
        });
    }

    public double m_MaxRewardCooldownTime;

    public double m_MaxSkipRewardCooldownTime;

    /// <summary>Length of the interstitial cooldown; "remote_inter_time" once the remote settings arrive.</summary>
    public double m_InterstitialCooldownTime = 15;

    public int m_StartRewardLevel = 5;

    public int m_StartInterstitalLevel = 3;

    /// <summary>Time left of the reward cooldown (the win screen reads it).</summary>
    public double m_CurrentCooldownTime;

    public double m_CurrentInterstitialCooldownTime = k_StartInterstitialCooldown;

    int m_IgnoreRewardTime;

    public Action? m_RewardedSuccessCallback;

    public WatchVideoRewardType m_WatchType = WatchVideoRewardType.NONE;

    Action? m_OnUpdateRemoteConfigs;
    Action? m_OnRewardedSuccess;

    /// <summary>The gate; a scene object "RewardAdsManager" carrying it is created when none is alive.</summary>
    public static RewardAdsManager Instance
    {
        get
        {
            if (IsAlive(m_Instance)) return m_Instance!;
            var created = new GameObject(k_ObjectName).AddComponent<RewardAdsManager>();
            // Awake has claimed the slot when the object is live; one built into a scene still loading wakes later.
            if (!IsAlive(m_Instance)) m_Instance = created;
            return m_Instance!;
        }
    }

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
        m_OnUpdateRemoteConfigs = UpdateRemoteConfigs;
        EventManager.StartListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
    }

    protected override void OnDestroy()
    {
        EventManager.StopListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
        if (m_Instance == this) m_Instance = null;
    }

    public void Init()
    {
        m_IgnoreRewardTime = 0;
        m_CurrentCooldownTime = 0;
        m_CurrentInterstitialCooldownTime = k_StartInterstitialCooldown;
    }

    public void Setup(double rewardCooldownTime)
    {
        m_MaxRewardCooldownTime = rewardCooldownTime;
        m_CurrentCooldownTime = rewardCooldownTime;
        m_IgnoreRewardTime = 0;
    }

    /// <summary>Takes the cooldown length from "remote_inter_time"; a cooldown already running keeps its time left.</summary>
    public void UpdateRemoteConfigs()
    {
        m_InterstitialCooldownTime = RemoteValue("remote_inter_time").DoubleValue;
    }

    public void RefreshCooldown() => m_CurrentCooldownTime = m_MaxRewardCooldownTime;

    public void RefreshSkipCooldown() => m_CurrentCooldownTime = m_MaxSkipRewardCooldownTime;

    public void RefreshCooldownInterstital() => m_CurrentInterstitialCooldownTime = m_InterstitialCooldownTime;

    public void IgnoreReward() => m_IgnoreRewardTime++;

    public void ResetIgnoreRewardTime() => m_IgnoreRewardTime = 0;

    public int GetIgnoreRewardTime() => m_IgnoreRewardTime;

    public bool IsOnCappingTime() => m_CurrentInterstitialCooldownTime > 0;

    /// <summary>The coordinator reports an interstitial loaded; false without a coordinator.</summary>
    public bool IsGoodToShowInterstitial() =>
        interstitialLoadedOverride != null ? interstitialLoadedOverride() : AdsManager.Instance?.IsInterstitialAdLoaded() ?? false;

    public bool IsGoodToShowReward() => !(m_CurrentCooldownTime > 0);

    /// <summary>
    /// Shows a rewarded video when one is loaded; without one nothing is shown and no callback runs. Either way the
    /// interstitial cooldown starts over, so a rewarded request holds interstitials off for a full cooldown.
    /// </summary>
    public void ShowRewardAds(WatchVideoRewardType watchType, Action? successCallback, Action? failCallback)
    {
        m_RewardedSuccessCallback = successCallback;
        m_WatchType = watchType;
        var coordinator = AdsManager.Instance;
        if (coordinator != null && coordinator.IsReadyToShowRewardVideo())
        {
            Debug.Log("Start Show Reward");
            m_OnRewardedSuccess ??= OnRewardedSuccessCallback;
            coordinator.ShowRewardVideo(m_OnRewardedSuccess, failCallback);
        }
        m_IgnoreRewardTime = 0;
        m_CurrentInterstitialCooldownTime = m_InterstitialCooldownTime;
    }

    /// <summary>The reward was earned: the caller's callback first, then the reward event.</summary>
    internal void OnRewardedSuccessCallback()
    {
        m_RewardedSuccessCallback?.Invoke();
        AnalysticManager.Instance.LogWatchVideo(m_WatchType);
    }

    public bool IsRewardAdsLoaded()
    {
        if (rewardedLoadedOverride != null) return rewardedLoadedOverride();
        var coordinator = AdsManager.Instance;
        return coordinator != null && coordinator.IsReadyToShowRewardVideo();
    }

    /// <summary>
    /// Asks for an interstitial. True when the coordinator was asked to show one: the close callback then runs after
    /// the ad closes. False when the cooldown runs (unless skipped) or none is loaded: the close callback has already run.
    /// </summary>
    public bool ShowInterstitial(Action? closeCallback, Action? successCallback, bool IsSkipCappingTime)
    {
        if (m_CurrentInterstitialCooldownTime > 0 && !IsSkipCappingTime)
        {
            ExecuteCloseCallback(closeCallback);
            return false;
        }
        var analytics = AnalysticManager.Instance;
        analytics.LogAdsInterClickShow();
        AttributionTrackingManager.Instance?.LogIntersAdClickToShow();
        if (!IsGoodToShowInterstitial())
        {
            analytics.LogAdsInterShowFail();
            ExecuteCloseCallback(closeCallback);
            return false;
        }
        analytics.LogShowInterstital();
        EventManager.TriggerEvent(EventNames.TurnOnLoading);
        AdsManager.Instance?.ShowInterstitial(closeCallback, () => successCallback?.Invoke(), true);
        // Restarted at the request, not at the close.
        m_CurrentInterstitialCooldownTime = m_InterstitialCooldownTime;
        return true;
    }

    public void ExecuteCloseCallback(Action? closeCallback) => closeCallback?.Invoke();

    public bool IsInterstitialLoaded() =>
        interstitialLoadedOverride != null ? interstitialLoadedOverride() : AdsManager.Instance?.IsReadyToShowInterstitial() ?? false;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_CurrentCooldownTime > 0)
        {
            m_CurrentCooldownTime -= dt;
            if (m_CurrentCooldownTime <= 0) EventManager.TriggerEvent(EventNames.CheckBonus);
        }
        if (m_CurrentInterstitialCooldownTime > 0) m_CurrentInterstitialCooldownTime -= dt;
    }

    // No cloud manager reads as an empty value (false, 0).
    static ConfigValue RemoteValue(string key) =>
        CloudServicesManager.Instance?.GetConfigValue(key) ?? new ConfigValue("", ValueSource.StaticValue);
}
