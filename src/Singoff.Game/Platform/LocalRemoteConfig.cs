using System.Globalization;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Platform;

/// <summary>
/// The local stand-in of remote configuration. The "server" is <see cref="ServerFileName"/> in the data folder (a flat
/// JSON object of key to bool, number or string); activated values are kept in <see cref="ActiveFileName"/> so that the
/// next run starts from them, as a real service's on-device cache does. Every operation completes on a worker thread;
/// what those threads share with the caller's thread is under one lock, so callers need none.
/// <see cref="LocalServiceSettings.fetchOutcome"/> makes fetches fail the ways a real network does.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string ServerFileName = "remote-config.json";
    public const string ActiveFileName = "remote-config.active.json";

    // The minimum fetch interval a real service applies when none is given: a fetch-and-activate right after a
    // fetch activates what that fetch brought instead of asking the server again.
    static readonly TimeSpan s_DefaultCacheExpiration = TimeSpan.FromHours(12);

    readonly LocalServiceSettings m_Settings;
    readonly string m_ServerPath;
    readonly string m_ActivePath;

    readonly object m_Lock = new();
    readonly Dictionary<string, string> m_Defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> m_Active;
    Dictionary<string, string>? m_Fetched; // fetched and not activated yet
    readonly ConfigInfo m_Info = new();
    Task m_DefaultsInstall = Task.CompletedTask;

    // Held across snapshot and write, so the file always ends with the latest activation.
    readonly object m_WriteLock = new();

    public LocalRemoteConfig(LocalServiceSettings settings, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(dataDir);
        m_Settings = settings;
        m_ServerPath = Path.Combine(dataDir, ServerFileName);
        m_ActivePath = Path.Combine(dataDir, ActiveFileName);
        m_Active = LoadActive();
    }

    /// <summary>A copy of the fetch information (the live one changes on worker threads).</summary>
    public ConfigInfo info
    {
        get
        {
            lock (m_Lock)
            {
                return new ConfigInfo
                {
                    lastFetchStatus = m_Info.lastFetchStatus,
                    lastFetchFailureReason = m_Info.lastFetchFailureReason,
                    throttledEndTime = m_Info.throttledEndTime,
                    fetchTime = m_Info.fetchTime,
                };
            }
        }
    }

    /// <summary>Replaces the defaults. Values other than bool, integers, floating numbers and strings are skipped and logged.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        // Converted now, so the caller may change its table once the call returns.
        var table = new List<KeyValuePair<string, string>>(defaults.Count);
        foreach (var (key, value) in defaults)
        {
            string? text = ToText(value);
            if (text == null)
            {
                Debug.LogError("LocalRemoteConfig.SetDefaultsAsync: default " + LogText.Quote(key) + " is " +
                    (value == null ? "null" : "a " + value.GetType().Name) + ", not a bool, number or string; skipped");
                continue;
            }
            table.Add(new KeyValuePair<string, string>(key, text));
        }
        var install = Task.Run(() =>
        {
            lock (m_Lock)
            {
                m_Defaults.Clear();
                foreach (var (key, text) in table) m_Defaults[key] = text;
            }
        });
        lock (m_Lock) m_DefaultsInstall = install;
        return install;
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Fetch(cacheExpiration);

    public Task<bool> ActivateAsync() => Task.Run(Activate);

    public async Task<bool> FetchAndActivateAsync()
    {
        await Fetch(s_DefaultCacheExpiration).ConfigureAwait(false);
        return Activate();
    }

    public ConfigValue GetValue(string key)
    {
        lock (m_Lock)
        {
            if (m_Active.TryGetValue(key, out string? remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (m_Defaults.TryGetValue(key, out string? fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
        }
        return new ConfigValue("", ValueSource.StaticValue);
    }

    Task Fetch(TimeSpan cacheExpiration)
    {
        // The settings of the moment of the call decide, like the network at the moment a request goes out.
        int delay = Math.Max(0, m_Settings.fetchDelayMs);
        string outcome = m_Settings.fetchOutcome;
        int throttleSeconds = Math.Max(0, m_Settings.throttleSeconds);
        Task defaults;
        lock (m_Lock) defaults = m_DefaultsInstall;
        return Task.Run(async () =>
        {
            // A fetch never overtakes a defaults install started before it.
            await defaults.ConfigureAwait(false);
            await Task.Delay(delay).ConfigureAwait(false);
            if (!Answer(cacheExpiration, outcome, throttleSeconds))
                await new TaskCompletionSource().Task.ConfigureAwait(false); // a request that never comes back
        });
    }

    /// <summary>Settles one fetch; false when it stays pending. Failures throw, so the fetch's task faults or is cancelled.</summary>
    bool Answer(TimeSpan cacheExpiration, string outcome, int throttleSeconds)
    {
        DateTime now = DateTime.UtcNow;
        lock (m_Lock)
        {
            if (now < m_Info.throttledEndTime)
            {
                m_Info.lastFetchStatus = LastFetchStatus.Failure;
                m_Info.lastFetchFailureReason = FetchFailureReason.Throttled;
                throw new InvalidOperationException("remote configuration fetch refused: throttled until " +
                    m_Info.throttledEndTime.ToString("u", CultureInfo.InvariantCulture));
            }
            if (cacheExpiration > TimeSpan.Zero && m_Info.fetchTime != DateTime.MinValue && now - m_Info.fetchTime < cacheExpiration)
            {
                m_Info.lastFetchStatus = LastFetchStatus.Success;
                return true;
            }
        }
        switch (outcome)
        {
            case "success":
                ReadServer(now);
                return true;
            case "pending":
                lock (m_Lock) m_Info.lastFetchStatus = LastFetchStatus.Pending;
                return false;
            case "cancelled":
                throw new OperationCanceledException("remote configuration fetch cancelled (fetchOutcome \"cancelled\")");
            case "throttled":
                lock (m_Lock)
                {
                    m_Info.lastFetchStatus = LastFetchStatus.Failure;
                    m_Info.lastFetchFailureReason = FetchFailureReason.Throttled;
                    m_Info.throttledEndTime = now.AddSeconds(throttleSeconds);
                }
                throw new InvalidOperationException("remote configuration fetch refused: throttled (fetchOutcome \"throttled\")");
            case "invalid":
                Fail(FetchFailureReason.Invalid);
                throw new InvalidOperationException("remote configuration fetch rejected as invalid (fetchOutcome \"invalid\")");
            case "error":
                Fail(FetchFailureReason.Error);
                throw new InvalidOperationException("remote configuration fetch failed: the server answered with an error (fetchOutcome \"error\")");
            default:
                Fail(FetchFailureReason.Error);
                throw new InvalidOperationException("remote configuration fetch failed: unknown fetchOutcome \"" + outcome + "\"");
        }
    }

    void ReadServer(DateTime now)
    {
        // No file: the server holds nothing new, and whatever is active stays so.
        if (RegularFile.Check(m_ServerPath, out _) == RegularFile.Kind.Missing)
        {
            lock (m_Lock) Succeed(now);
            return;
        }
        Dictionary<string, string> table;
        try
        {
            table = ReadTable(m_ServerPath);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError(m_ServerPath + ": cannot be read (" + e.Message + "); the fetch fails");
            Fail(FetchFailureReason.Error);
            throw new InvalidDataException(m_ServerPath + ": " + e.Message, e);
        }
        lock (m_Lock)
        {
            m_Fetched = table;
            Succeed(now);
        }
    }

    void Succeed(DateTime now)
    {
        m_Info.lastFetchStatus = LastFetchStatus.Success;
        m_Info.fetchTime = now;
    }

    void Fail(FetchFailureReason reason)
    {
        lock (m_Lock)
        {
            m_Info.lastFetchStatus = LastFetchStatus.Failure;
            m_Info.lastFetchFailureReason = reason;
        }
    }

    bool Activate()
    {
        lock (m_Lock)
        {
            if (m_Fetched == null) return false;
            bool changed = !SameTable(m_Active, m_Fetched);
            m_Active = m_Fetched;
            m_Fetched = null;
            if (!changed) return false;
        }
        SaveActive();
        return true;
    }

    Dictionary<string, string> LoadActive()
    {
        if (RegularFile.Check(m_ActivePath, out _) == RegularFile.Kind.Missing) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            return ReadTable(m_ActivePath);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError(m_ActivePath + ": cannot be read (" + e.Message + "); starting without activated remote values");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    // Temporary file, flushed, then renamed over the old one: a crash leaves either the old values or the new ones.
    void SaveActive()
    {
        lock (m_WriteLock)
        {
            Dictionary<string, string> snapshot;
            lock (m_Lock) snapshot = new Dictionary<string, string>(m_Active, StringComparer.Ordinal);
            string temp = m_ActivePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(m_ActivePath)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        writer.WriteStartObject();
                        foreach (var (key, text) in snapshot) writer.WriteString(key, text);
                        writer.WriteEndObject();
                    }
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, m_ActivePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError(m_ActivePath + ": the activated remote values cannot be saved (" + e.Message + "); they hold for this run only");
            }
        }
    }

    /// <summary>Reads a flat object of key to bool, number or string as text; other values are logged by key and skipped.</summary>
    static Dictionary<string, string> ReadTable(string path)
    {
        using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, RegularFile.MaxSettingsBytes));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is " + Describe(root.ValueKind) + ", not an object");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        int index = -1;
        foreach (var p in root.EnumerateObject())
        {
            index++;
            string? key = JsonText.NameOf(p);
            if (key == null)
            {
                Debug.LogError(path + ": key " + index + ": not valid UTF-8 or UTF-16 text; skipped");
                continue;
            }
            var v = p.Value;
            switch (v.ValueKind)
            {
                case JsonValueKind.String:
                    string? text = JsonText.TextOf(v);
                    if (text != null) table[key] = text;
                    else Debug.LogError(path + ": " + LogText.Quote(key) + ": text that is not valid UTF-8 or UTF-16; skipped");
                    break;
                case JsonValueKind.True:
                    table[key] = "true";
                    break;
                case JsonValueKind.False:
                    table[key] = "false";
                    break;
                case JsonValueKind.Number when v.TryGetInt64(out long l):
                    table[key] = l.ToString(CultureInfo.InvariantCulture);
                    break;
                case JsonValueKind.Number when v.TryGetDouble(out double d) && double.IsFinite(d):
                    table[key] = d.ToString("R", CultureInfo.InvariantCulture);
                    break;
                case JsonValueKind.Number:
                    Debug.LogError(path + ": " + LogText.Quote(key) + ": " + v.GetRawText() + " is out of range; skipped");
                    break;
                default:
                    Debug.LogError(path + ": " + LogText.Quote(key) + ": " + Describe(v.ValueKind) + " is not a bool, number or string; skipped");
                    break;
            }
        }
        return table;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a bool",
    };

    static string? ToText(object? value) => value switch
    {
        bool b => b ? "true" : "false",
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        sbyte or byte or short or ushort or int or uint or long or ulong => Convert.ToString(value, CultureInfo.InvariantCulture),
        _ => null,
    };

    static bool SameTable(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, text) in a)
            if (!b.TryGetValue(key, out string? other) || other != text) return false;
        return true;
    }
}
