using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Ads;

/// <summary>
/// A fresh world for the ad gate: the event bus, a cloud manager that counts as ready, whose remote values the test
/// sets and whose analytics it reads, the attribution tracker recorded, bus events and the log captured, and the
/// question "is an interstitial loaded?" answered by <see cref="interstitialLoaded"/>.
/// </summary>
sealed class GatingTestWorld : IDisposable
{
    readonly List<string> m_Lines = new();
    readonly List<string> m_BusEvents = new();

    public readonly HeadlessHost host;
    public readonly FakeCloud cloud = new();
    public readonly List<string> attribution = new();
    public bool interstitialLoaded;

    public GatingTestWorld()
    {
        host = new HeadlessHost();
        Debug.LineLogged += (line, _) => m_Lines.Add(line);
        new GameObject("EventManager").AddComponent<EventManager>();
        Platforms.cloud = cloud;
        Platforms.attribution = new Tracker(attribution);
        new GameObject("AttributionTrackingManager").AddComponent<AttributionTrackingManager>();
        // The dependency check never ends here; readiness is declared instead.
        new GameObject("CloudServicesManager").AddComponent<CloudServicesManager>().IsLoaded = true;
        RewardAdsManager.interstitialLoadedOverride = () => interstitialLoaded;
        foreach (var name in new[] { EventNames.TurnOnLoading, EventNames.CheckBonus })
            EventManager.StartListening(name, () => m_BusEvents.Add(name));
    }

    /// <summary>Analytics events that reached the service, as "name" or "name key=value".</summary>
    public List<string> analytics => cloud.events;

    public void Remote(string key, string value) => cloud.values[key] = value;

    /// <summary>Tells every listener that the remote settings have arrived, as the cloud manager does after its fetch.</summary>
    public void PushRemote() => EventManager.TriggerEvent(EventNames.UpdateRemoteConfigs);

    public int Count(string line) => m_Lines.Count(l => l == line);

    public bool Has(string line) => m_Lines.Contains(line);

    public int IndexOf(string line) => m_Lines.IndexOf(line);

    public int BusCount(string name) => m_BusEvents.Count(e => e == name);

    public void Dispose() => host.Dispose();

    sealed class Tracker(List<string> sink) : IAttributionTracker
    {
        public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => sink.Add(name);

        public void Flush() { }
    }
}

/// <summary>A cloud service whose dependency check never ends, with remote values from a table and recorded analytics.</summary>
sealed class FakeCloud : ICloudService, IRemoteConfig, IAnalyticsService
{
    readonly TaskCompletionSource<DependencyStatus> m_Check = new();

    public readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public readonly List<string> events = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => m_Check.Task;

    public IRemoteConfig remoteConfig => this;

    public IAnalyticsService analytics => this;

    public ConfigValue GetValue(string key) =>
        values.TryGetValue(key, out var text) ? new ConfigValue(text, ValueSource.RemoteValue) : new ConfigValue("", ValueSource.StaticValue);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults) => Task.CompletedTask;

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public Task<bool> FetchAndActivateAsync() => Task.FromResult(false);

    public ConfigInfo info { get; } = new();

    public void LogEvent(string name) => events.Add(name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        events.Add(name + string.Concat(parameters.Select(p => " " + p.name + "=" + p.value)));

    public void LogEvent(string name, string parameterName, long value) => events.Add(name + " " + parameterName + "=" + value);

    public void LogEvent(string name, string parameterName, double value) => events.Add(name + " " + parameterName + "=" + value);

    public void SetUserProperty(string name, string value) { }

    public string purchaseEventName => "purchase";

    public string currencyParameterName => "currency";

    public string valueParameterName => "value";

    public void Flush() { }
}
