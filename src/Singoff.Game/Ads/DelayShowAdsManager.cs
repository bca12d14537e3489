using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// One interstitial in the middle of a song: the match driver arms a delay at set-up, and once it has run out and an
/// interstitial is loaded the gate is asked for one. It counts only while "remote_show_ads_ingame" is on. Past zero
/// the countdown keeps going below zero and the check repeats every frame, also while the game is paused, until an
/// interstitial is loaded. Last-one-wins: the latest created is the instance.
/// </summary>
public sealed class DelayShowAdsManager : Behaviour
{
    static DelayShowAdsManager? m_Instance;

    static DelayShowAdsManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    bool isShowAdsIngame;

    /// <summary>True while nothing is pending: no delay armed, its interstitial already asked for, or cancelled.</summary>
    public bool m_IsShow;

    /// <summary>Seconds left before the mid-song interstitial; below zero once it is due.</summary>
    public float m_CurrentTime;

    Action? m_OnUpdateRemoteConfigs;
    Action? m_OnShowAdsComplete;

    /// <summary>The latest created instance, or null when it is gone.</summary>
    public static DelayShowAdsManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    /// <summary>"remote_show_ads_ingame" as last read.</summary>
    public bool IsShowAdsIngame
    {
        get => isShowAdsIngame;
        set => isShowAdsIngame = value;
    }

    protected override void Awake()
    {
        m_Instance = this;
        m_OnUpdateRemoteConfigs = UpdateRemoteConfigs;
        m_OnShowAdsComplete = OnShowAdsComplete;
        EventManager.StartListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
    }

    protected override void Start()
    {
        m_IsShow = true;
        UpdateRemoteConfigs();
    }

    protected override void OnDestroy()
    {
        EventManager.StopListening(EventNames.UpdateRemoteConfigs, m_OnUpdateRemoteConfigs);
        if (m_Instance == this) m_Instance = null;
    }

    public void UpdateRemoteConfigs()
    {
        var value = CloudServicesManager.Instance?.GetConfigValue("remote_show_ads_ingame") ?? new ConfigValue("", ValueSource.StaticValue);
        isShowAdsIngame = value.BooleanValue;
        Debug.Log(isShowAdsIngame ? "Remote Ads True" : "Remote Ads False");
    }

    /// <summary>Arms the mid-song interstitial <paramref name="time"/> seconds of counting from now.</summary>
    public void SetDelay(float time)
    {
        m_IsShow = false;
        m_CurrentTime = time;
    }

    public void CanelShowAds() => m_IsShow = true;

    public void OnShowAdsComplete() => Debug.Log("Resume");

    protected override void Update()
    {
        if (m_IsShow || !isShowAdsIngame) return;
        m_CurrentTime -= Time.deltaTime;
        if (m_CurrentTime >= 0f) return;
        var gate = RewardAdsManager.Instance;
        if (!gate.IsGoodToShowInterstitial()) return;
        Debug.Log("Show Ingame Interstitial");
        m_IsShow = true;
        gate.ShowInterstitial(m_OnShowAdsComplete, null, false);
    }
}
