/*
 * Supplies the in-memory doubles that the analytics tests put in place of platform services, plus
 * a collector for log lines. PendingCloud hands out a RecordingAnalytics, so a test can hold the
 * recorder while the code under test reaches it through the cloud. RecordingTracker does the same
 * job for attribution events. Tests install a double first, run the code, then compare the
 * recorded entries.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

/// <summary>Records every call as one line ("name" or "name k=v k2=v2"); throws on every call when asked to.</summary>
sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> calls = new();
    public bool throws;

    public string purchaseEventName => "purchase";
    public string currencyParameterName => "currency";
    public string valueParameterName => "value";

    public void LogEvent(string name) => Record(name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var parts = new List<string> { name };
        foreach (var p in parameters) parts.Add(p.name + "=" + p.value);
        Record(string.Join(" ", parts));
    }

    /// <summary>
    /// The suffix tells which numeric overload was called: 7 gives "coins amount=7 (long)", while
    /// 2.5 through the other overload ends in "(double)".
    /// </summary>
    public void LogEvent(string name, string parameterName, long value) =>
        Record(name + " " + parameterName + "=" + value.ToString(CultureInfo.InvariantCulture) + " (long)");

    public void LogEvent(string name, string parameterName, double value) =>
        Record(name + " " + parameterName + "=" + value.ToString(CultureInfo.InvariantCulture) + " (double)");

    public void SetUserProperty(string name, string value) => Record("user " + name + "=" + value);

    public void Flush() { }

    void Record(string line)
    {
        // Throws before adding, so a failed call leaves no line in calls.
        if (throws) throw new InvalidOperationException("service down");
        calls.Add(line);
    }
}

/// <summary>A cloud service whose dependency check never ends: readiness is up to the test.</summary>
sealed class PendingCloud : ICloudService
{
    /// <summary>
    /// Nothing completes this source, so code awaiting the check stays suspended.
    /// </summary>
    readonly TaskCompletionSource<DependencyStatus> m_Check = new();

    public readonly RecordingAnalytics recorder = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => m_Check.Task;

    public IRemoteConfig remoteConfig => throw new InvalidOperationException("remote configuration is not part of these tests");

    public IAnalyticsService analytics => recorder;
}

sealed class RecordingTracker : IAttributionTracker
{
    public readonly List<(string name, Dictionary<string, string> values)> events = new();

    /// <summary>
    /// Stores a copy, so a caller that reuses or changes its dictionary afterwards cannot alter
    /// what was recorded.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        events.Add((name, new Dictionary<string, string>(values)));

    public void Flush() { }
}

/// <summary>Collects the log's lines from the moment it is made (after the host's reset); thread-safe.</summary>
sealed class LogCapture
{
    readonly List<string> m_Lines = new();

    public LogCapture() => Debug.LineLogged += (line, _) => { lock (m_Lines) m_Lines.Add(line); };

    /// <summary>
    /// Matches a fragment anywhere in a line, whereas Has needs the complete line, prefix included.
    /// </summary>
    public int Count(string fragment)
    {
        lock (m_Lines) return m_Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public bool Has(string line)
    {
        lock (m_Lines) return m_Lines.Contains(line);
    }
}
