/*
 * Wraps LocalCloudService so that the dependency check, and by default the remote configuration,
 * behave as in the local service while analytics calls end in a Recorder. Tests assign it to
 * Platforms.cloud before booting the services manager, then read recorder.calls to see which
 * events were let through.
 */
using System.Globalization;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

/// <summary>The local cloud stand-in with its analytics replaced by a recorder and, optionally, its remote configuration.</summary>
sealed class CloudFakeService : ICloudService
{
    readonly LocalCloudService m_Local;

    public CloudFakeService(LocalServiceSettings settings, string dataDir, IRemoteConfig? remoteConfig = null)
    {
        m_Local = new LocalCloudService(settings, dataDir);
        // Without an argument the configuration comes from the same local service that answers the
        // check, so both follow the same settings and data directory.
        this.remoteConfig = remoteConfig ?? m_Local.remoteConfig;
    }

    public readonly Recorder recorder = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => m_Local.CheckAndFixDependenciesAsync();

    public IRemoteConfig remoteConfig { get; }

    public IAnalyticsService analytics => recorder;

    /// <summary>One line per call that reached the service.</summary>
    public sealed class Recorder : IAnalyticsService
    {
        readonly List<string> m_Calls = new();

        public string[] calls
        {
            // Returns a copy taken under the lock, so the caller can go through it while other
            // threads still add calls.
            get { lock (m_Calls) return m_Calls.ToArray(); }
        }

        public string purchaseEventName => "purchase";
        public string currencyParameterName => "currency";
        public string valueParameterName => "value";

        public void LogEvent(string name) => Add(name);

        /// <summary>
        /// Puts a space before each parameter, so an empty list gives the bare event name.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
            Add(name + string.Concat(parameters.Select(p => " " + p.name + "=" + p.value)));

        /// <summary>
        /// Carries no type mark, unlike RecordingAnalytics: a long 3 and a double 3.0 both end in
        /// "=3".
        /// </summary>
        public void LogEvent(string name, string parameterName, long value) =>
            Add(name + " " + parameterName + "=" + value.ToString(CultureInfo.InvariantCulture));

        public void LogEvent(string name, string parameterName, double value) =>
            Add(name + " " + parameterName + "=" + value.ToString(CultureInfo.InvariantCulture));

        public void SetUserProperty(string name, string value) => Add("user " + name + "=" + value);

        public void Flush() { }

        void Add(string call)
        {
            lock (m_Calls) m_Calls.Add(call);
        }
    }
}
