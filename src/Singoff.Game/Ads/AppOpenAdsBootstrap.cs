using System.Collections;
using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Ads;

/// <summary>
/// Ties app-open ads to the life of the app: loads (and shows) the first one at start-up, and shows the held one when
/// the app returns to the foreground unless the ignore flag is set. The ad coordinator sets the flag around its own
/// full-screen ads, whose closing also brings the app back. Last-one-wins; survives scene loads.
/// </summary>
public sealed class AppOpenAdsBootstrap : Behaviour
{
    static AppOpenAdsBootstrap? m_Instance;

    static AppOpenAdsBootstrap()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    /// <summary>While true, a return to the foreground shows no app-open ad.</summary>
    public bool m_IgnoreAppOpenAds;

    /// <summary>The manager as set in the scene; the operations go through <see cref="AppOpenAdManager.Instance"/>.</summary>
    public AppOpenAdManager? m_AppOpenAdManager;

    /// <summary>The latest created instance, or null when it is gone.</summary>
    public static AppOpenAdsBootstrap? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        m_Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        Debug.Log("Start Load");
        AppOpenAdManager.Instance.LoadAd(true);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    // Requests to set the flag that have not taken effect yet. The coordinator asks for it just before it shows its
    // own ad, and a network may present that ad (which stops the game's frames) before the next frame sets the flag;
    // the return from that ad must still count as ignored.
    int m_PendingIgnores;

    protected override void OnEnable() => m_PendingIgnores = 0;

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause && !m_IgnoreAppOpenAds && m_PendingIgnores == 0) AppOpenAdManager.Instance.ShowAdIfAvailable();
    }

    /// <summary>Sets the ignore flag to <paramref name="value"/> after <paramref name="delayTime"/> seconds of scaled time.</summary>
    public void SetIgnoreAppOpenAds(bool value, float delayTime)
    {
        StartCoroutine(DelayIgnoreAppOpenAds(value, delayTime));
    }

    public IEnumerator DelayIgnoreAppOpenAds(bool value, float delayTime)
    {
        if (value) m_PendingIgnores++;
        try
        {
            // A zero wait still ends only in the next frame; the engine would resume it in the frame it was asked in.
            if (delayTime > 0f) yield return Yielders.Get(delayTime);
            else yield return null;
            m_IgnoreAppOpenAds = value;
        }
        finally
        {
            if (value && m_PendingIgnores > 0) m_PendingIgnores--;
        }
    }
}
