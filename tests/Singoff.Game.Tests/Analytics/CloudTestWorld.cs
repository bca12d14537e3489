using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Analytics;

/// <summary>
/// A fresh world with the event bus, a listener of "UpdateRemoteConfigs" that reads the four settings, the log
/// captured, and the local cloud stand-in set to answer within milliseconds.
/// </summary>
sealed class CloudTestWorld : IDisposable
{
    readonly object m_Gate = new();
    readonly List<string> m_Lines = new();

    public readonly HeadlessHost host;
    public readonly LocalServiceSettings settings;
    public readonly int testThread = Environment.CurrentManagedThreadId;
    public int notifications;
    public int notifiedOnThread = -1;
    public (double interTime, bool aoa, double aoaTime, bool adsIngame) readAtNotification;

    public CloudTestWorld(string fetchOutcome = "success", DependencyStatus status = DependencyStatus.Available, string? dataDir = null)
    {
        host = new HeadlessHost(dataDir);
        Debug.LineLogged += OnLine;
        settings = new LocalServiceSettings { cloudStatus = status, dependencyDelayMs = 1, fetchDelayMs = 5, fetchOutcome = fetchOutcome };
        Platforms.settings = settings;
        new GameObject("EventManager").AddComponent<EventManager>();
        EventManager.StartListening(EventNames.UpdateRemoteConfigs, OnUpdateRemoteConfigs);
    }

    public static CloudServicesManager Boot(string name = "CloudServicesManager") =>
        new GameObject(name).AddComponent<CloudServicesManager>();

    public string serverPath => Path.Combine(host.dataDir, LocalRemoteConfig.ServerFileName);

    public string activePath => Path.Combine(host.dataDir, LocalRemoteConfig.ActiveFileName);

    public void WriteServer(string json) => File.WriteAllText(serverPath, json);

    /// <summary>Runs frames, giving the worker threads a millisecond each, until the condition holds (bounded).</summary>
    public bool Pump(Func<bool> condition, int maxFrames = 3000) =>
        host.Until(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames);

    /// <summary>Gives late effects a chance to show: a few frames of a millisecond or more each.</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(1);
            host.Frame();
        }
    }

    public string[] Lines(Func<string, bool> which)
    {
        lock (m_Gate) return m_Lines.Where(which).ToArray();
    }

    /// <summary>The lines about the fetch's outcome, in order.</summary>
    public string[] FetchLines() =>
        Lines(l => l.StartsWith("Fetch ", StringComparison.Ordinal) || l.StartsWith("Remote data ", StringComparison.Ordinal) ||
                   l.StartsWith("Latest Fetch ", StringComparison.Ordinal));

    public static (double, bool, double, bool) ReadSettings(CloudServicesManager cloud) =>
        (cloud.GetConfigValue("remote_inter_time").DoubleValue, cloud.GetConfigValue("remote_aoa").BooleanValue,
         cloud.GetConfigValue("remote_aoa_time").DoubleValue, cloud.GetConfigValue("remote_show_ads_ingame").BooleanValue);

    void OnLine(string line, bool error)
    {
        lock (m_Gate) m_Lines.Add(line);
    }

    void OnUpdateRemoteConfigs()
    {
        notifications++;
        notifiedOnThread = Environment.CurrentManagedThreadId;
        readAtNotification = ReadSettings(CloudServicesManager.Instance!);
    }

    public void Dispose() => host.Dispose();
}
