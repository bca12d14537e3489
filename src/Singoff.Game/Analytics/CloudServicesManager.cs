using Singoff.Engine;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Analytics;

/// <summary>
/// The single entry point to the cloud service. At creation it starts the dependency check; once the service is
/// available it forwards analytics, installs the remote defaults and makes the run's one fetch, whose success raises
/// <see cref="EventNames.UpdateRemoteConfigs"/>. The check completes on a worker thread, and its continuation hands
/// everything it does to the main thread, where the game state it touches lives. Guarded singleton: a later copy
/// destroys its own object in Awake; the first survives scene loads.
/// </summary>
public sealed class CloudServicesManager : Behaviour
{
    static readonly string s_FetchedBanner = new('=', 75);

    static CloudServicesManager? m_Instance;

    static CloudServicesManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    /// <summary>The service is ready; while false every analytics call is dropped. Set on the main thread.</summary>
    public bool IsLoaded;

    public AnalyticsServiceManager? m_AnalyticsServiceManager;

    public RemoteSettingsManager m_RemoteSettingsManager = new();

    /// <summary>What the dependency check reported; "unavailable, no specific reason" until it has.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The live manager, or null.</summary>
    public static CloudServicesManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
        Init();
    }

    /// <summary>Makes the wrappers and starts the dependency check; returns at once.</summary>
    public void Init()
    {
        m_Instance = this;
        m_AnalyticsServiceManager ??= new AnalyticsServiceManager(Platforms.cloud.analytics);
        m_RemoteSettingsManager ??= new RemoteSettingsManager();
        Debug.Log("Start Config");
        try
        {
            Platforms.cloud.CheckAndFixDependenciesAsync().ContinueWith(OnDependencyCheckDone, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Debug.LogError("CloudServicesManager.Init (" + name + "): the cloud service's dependency check could not start (" +
                e.GetType().Name + ": " + e.Message + "); running without analytics and remote settings");
        }
    }

    public bool IsServicesReady() => IsLoaded;

    public void LogAnalyticsEvent(string eventName)
    {
        if (!IsLoaded) return;
        m_AnalyticsServiceManager?.LogEvent(eventName);
    }

    public void LogAnalyticsEvent(string eventName, List<AnalyticsParameter> paramss)
    {
        if (!IsLoaded) return;
        m_AnalyticsServiceManager?.LogEvent(eventName, paramss);
    }

    public void LogAnalyticsEvent(string eventName, string eventParamete, double eventValue)
    {
        if (!IsLoaded) return;
        m_AnalyticsServiceManager?.LogEvent(eventName, eventParamete, eventValue);
    }

    public void SetUserProperty(string propertyName, string property)
    {
        if (!IsLoaded) return;
        m_AnalyticsServiceManager?.SetUserProperty(propertyName, property);
    }

    public void FetchData(Action? successCallback) => m_RemoteSettingsManager.FetchData(successCallback);

    public ConfigValue GetConfigValue(string key) => m_RemoteSettingsManager.GetValues(key);

    // Worker thread: only reads the finished task, then hands over.
    void OnDependencyCheckDone(Task<DependencyStatus> check)
    {
        if (check.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // The task has completed successfully: reading its value does not wait.
            DependencyStatus status = check.GetAwaiter().GetResult();
#pragma warning restore RS0030
            MainThread.Post(() => OnDependencyStatus(status, null));
        }
        else
        {
            string problem = check.IsCanceled ? "the check was cancelled" : "the check failed: " + check.Exception?.GetBaseException().Message;
            MainThread.Post(() => OnDependencyStatus(DependencyStatus.UnavailableOther, problem));
        }
    }

    void OnDependencyStatus(DependencyStatus status, string? problem)
    {
        // A completion can outlive its world (a reset, a destroyed manager): it then belongs to nobody.
        if (Instance != this) return;
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            InitializeServices();
            return;
        }
        Debug.LogError("CloudServicesManager (" + name + "): the cloud service is unavailable (dependency status " + status +
            (problem == null ? "" : "; " + problem) + "); running without analytics and remote settings");
    }

    void InitializeServices()
    {
        IsLoaded = true;
        m_RemoteSettingsManager.SetupDefaultConfigs();
        m_RemoteSettingsManager.FetchData(OnRemoteSettingsFetched);
    }

    void OnRemoteSettingsFetched()
    {
        if (Instance != this) return;
        Debug.Log(s_FetchedBanner);
        EventManager.TriggerEvent(EventNames.UpdateRemoteConfigs);
    }
}
