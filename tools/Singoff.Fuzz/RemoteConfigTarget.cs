using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Platform;

namespace Singoff.Fuzz;

/// <summary>
/// The files of the local remote-configuration stand-in: the "server" file it fetches (remote-config.json) and the
/// activated values it starts from (remote-config.active.json), both in the data folder. Three cases in four damage
/// the server file: a fetch either fails with the stand-in's documented error and a log line naming the file, or
/// succeeds, activates, and the next start reads back exactly what was activated. The fourth damages the activated
/// file: the stand-in starts, with a line naming the file when it could not read it. Either way the four settings the
/// game reads give usable values.
/// </summary>
public sealed class RemoteConfigTarget : FuzzTarget
{
    static readonly string[] s_Keys = { "remote_inter_time", "remote_aoa", "remote_aoa_time", "remote_show_ads_ingame" };

    readonly List<(string label, byte[] bytes)> m_Seeds;
    readonly HeadlessHost m_Host;
    readonly List<string> m_Log = new();
    readonly bool m_Echo;
    readonly string m_Dir;
    readonly LocalServiceSettings m_Settings = new() { fetchDelayMs = 0, dependencyDelayMs = 0, fetchOutcome = "success" };
    int m_Case;

    public RemoteConfigTarget()
    {
        m_Seeds = LoadSeeds();
        m_Host = new HeadlessHost();
        m_Echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        Debug.LineLogged += (line, _) =>
        {
            lock (m_Log) m_Log.Add(line);
        };
        m_Dir = Path.Combine(m_Host.dataDir, "remote");
    }

    /// <summary>Two server files and one activated file, labelled with their file names.</summary>
    public static List<(string label, byte[] bytes)> LoadSeeds() => new()
    {
        // No such file ships: these are what a console would serve, and what the stand-in itself writes after an activation.
        (LocalRemoteConfig.ServerFileName, Encoding.UTF8.GetBytes("{\n  \"remote_inter_time\": 20,\n  \"remote_aoa\": false,\n  \"remote_aoa_time\": 15,\n  \"remote_show_ads_ingame\": false\n}\n")),
        (LocalRemoteConfig.ServerFileName, Encoding.UTF8.GetBytes("{\"remote_inter_time\": 45.5, \"remote_aoa\": true, \"remote_aoa_time\": \"30\", \"remote_show_ads_ingame\": \"yes\", \"campaign\": \"spring\"}")),
        (LocalRemoteConfig.ActiveFileName, Encoding.UTF8.GetBytes("{\n  \"remote_inter_time\": \"20\",\n  \"remote_aoa\": \"true\",\n  \"remote_aoa_time\": \"15\",\n  \"remote_show_ads_ingame\": \"false\"\n}")),
    };

    public override string name => "remote-config";

    public override IReadOnlyList<(string label, byte[] bytes)> seeds => m_Seeds;

    public override CaseResult Check(int seed, byte[] bytes)
    {
        // A folder per case: a stand-in's worker thread of the last case must not see this one's files.
        string dir = m_Dir + "-" + m_Case++.ToString(CultureInfo.InvariantCulture);
        Directory.CreateDirectory(dir);
        try
        {
            lock (m_Log) m_Log.Clear();
            return m_Seeds[seed].label == LocalRemoteConfig.ActiveFileName ? CheckActive(dir, bytes) : CheckServer(dir, bytes);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    CaseResult CheckServer(string dir, byte[] bytes)
    {
        string file = Path.Combine(dir, LocalRemoteConfig.ServerFileName);
        File.WriteAllBytes(file, bytes);
        var config = new LocalRemoteConfig(m_Settings, dir);
        Exception? failure = null;
        try
        {
            config.FetchAsync(TimeSpan.Zero).GetAwaiter().GetResult();
        }
        catch (InvalidDataException e)
        {
            failure = e;
        }
        if (failure != null)
        {
            if (!failure.Message.StartsWith(file, StringComparison.Ordinal)) return CaseResult.Crash("the fetch's error does not name the file: " + failure.Message);
            if (!Logged(file + ": cannot be read (")) return CaseResult.Crash("a failed fetch logged no line naming the file");
            if (!Located(failure.Message)) return CaseResult.Crash("the fetch's error gives no place: " + failure.Message);
            return Usable(config) ?? CaseResult.Rejected;
        }
        bool changed = config.ActivateAsync().GetAwaiter().GetResult();
        var values = Values(config);
        string? unusable = Unusable(values);
        if (unusable != null) return CaseResult.Crash(unusable);
        // The next start reads back what this one activated.
        var next = new LocalRemoteConfig(m_Settings, dir);
        var again = Values(next);
        for (int i = 0; i < s_Keys.Length; i++)
            if (values[i] != again[i])
                return CaseResult.Crash("\"" + s_Keys[i] + "\" was activated as \"" + values[i] + "\" but the next start reads \"" + again[i] + "\"" + (changed ? "" : " (nothing changed)"));
        bool skipped = false;
        lock (m_Log)
            foreach (var line in m_Log)
            {
                if (!line.StartsWith("ERROR ", StringComparison.Ordinal)) continue;
                if (!line.Contains(file, StringComparison.Ordinal)) return CaseResult.Crash("logged without naming the file: " + line);
                skipped = true;
            }
        return skipped ? CaseResult.Rejected : CaseResult.Accepted;
    }

    CaseResult CheckActive(string dir, byte[] bytes)
    {
        string file = Path.Combine(dir, LocalRemoteConfig.ActiveFileName);
        File.WriteAllBytes(file, bytes);
        var config = new LocalRemoteConfig(m_Settings, dir);
        bool complained = false;
        lock (m_Log)
            foreach (var line in m_Log)
            {
                if (!line.StartsWith("ERROR ", StringComparison.Ordinal)) continue;
                if (!line.StartsWith("ERROR " + file + ": ", StringComparison.Ordinal)) return CaseResult.Crash("logged without naming the file: " + line);
                if (!Located(line)) return CaseResult.Crash("logged without a place: " + line);
                complained = true;
            }
        return Usable(config) ?? (complained ? CaseResult.Rejected : CaseResult.Accepted);
    }

    CaseResult? Usable(LocalRemoteConfig config)
    {
        string? unusable = Unusable(Values(config));
        return unusable == null ? null : CaseResult.Crash(unusable);
    }

    // What the ad managers read: a cooldown and a freshness limit as numbers, two flags.
    static string? Unusable(string[] values)
    {
        for (int i = 0; i < s_Keys.Length; i++)
        {
            var value = new ConfigValue(values[i], ValueSource.RemoteValue);
            double d = value.DoubleValue;
            _ = value.BooleanValue;
            _ = value.LongValue;
            if (!double.IsFinite(d)) return "\"" + s_Keys[i] + "\" reads as " + d;
        }
        return null;
    }

    static string[] Values(LocalRemoteConfig config)
    {
        var values = new string[s_Keys.Length];
        for (int i = 0; i < s_Keys.Length; i++) values[i] = config.GetValue(s_Keys[i]).stringValue;
        return values;
    }

    // A JSON error says where ("LineNumber: 0 | BytePositionInLine: 7"), a skipped value names its key, a wrong
    // top level says so.
    static bool Located(string message) =>
        message.Contains("LineNumber:", StringComparison.Ordinal) || message.Contains(": \"", StringComparison.Ordinal) || message.Contains(": key ", StringComparison.Ordinal)
        || message.Contains("top level", StringComparison.Ordinal);

    bool Logged(string start)
    {
        lock (m_Log)
            foreach (var line in m_Log)
                if (line.StartsWith("ERROR " + start, StringComparison.Ordinal)) return true;
        return false;
    }

    public override void Dispose()
    {
        Debug.echoToConsole = m_Echo;
        m_Host.Dispose();
    }
}
