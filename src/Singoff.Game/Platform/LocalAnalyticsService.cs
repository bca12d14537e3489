/*
 * Turns each logged event or user property into one JSON object, written through a single shared
 * JsonLinesWriter. The public methods pass their arguments as a state value to a static callback,
 * which adds fields to an object the writer has already opened. Event callbacks call WriteHead
 * first and then add a "parameters" object, while user properties write their own kind, name and
 * value.
 */
namespace Singoff.Game.Platform;

/// <summary>
/// The analytics service's stand-in: every event and user property becomes one JSON line of
/// <c>analytics.jsonl</c> in the data folder, e.g.
/// <c>{"time":"…Z","kind":"event","name":"level_start","parameters":{"level":"3"}}</c> and
/// <c>{"time":"…Z","kind":"user_property","name":"…","value":"…"}</c>.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    readonly JsonLinesWriter m_Writer;

    public LocalAnalyticsService(string dataDir)
    {
        m_Writer = new JsonLinesWriter(Path.Combine(dataDir, FileName));
    }

    /// <summary>The journal file.</summary>
    public string path => m_Writer.path;

    public string purchaseEventName => "purchase";

    public string currencyParameterName => "currency";

    public string valueParameterName => "value";

    public void LogEvent(string name)
    {
        m_Writer.WriteLine(name, static (json, n) =>
        {
            WriteHead(json, n);
            json.WriteStartObject("parameters");
            json.WriteEndObject();
        });
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        m_Writer.WriteLine((name, parameters), static (json, s) =>
        {
            WriteHead(json, s.name);
            json.WriteStartObject("parameters");
            // A null list leaves "parameters" as an empty object, the same shape the overload
            // without parameters writes.
            if (s.parameters != null)
            {
                for (int i = 0; i < s.parameters.Count; i++)
                {
                    var p = s.parameters[i];
                    // Utf8JsonWriter throws on a null property name and writes a null string as
                    // JSON null, so both become empty text. Repeated names are written again, not
                    // merged.
                    json.WriteString(p.name ?? "", p.value ?? "");
                }
            }
            json.WriteEndObject();
        });
    }

    public void LogEvent(string name, string parameterName, long value)
    {
        m_Writer.WriteLine((name, parameterName, value), static (json, s) =>
        {
            WriteHead(json, s.name);
            json.WriteStartObject("parameters");
            // Written as a bare number: "level" with 3 gives {"level":3}, where the list overload
            // gives {"level":"3"}.
            json.WriteNumber(s.parameterName ?? "", s.value);
            json.WriteEndObject();
        });
    }

    public void LogEvent(string name, string parameterName, double value)
    {
        m_Writer.WriteLine((name, parameterName, value), static (json, s) =>
        {
            WriteHead(json, s.name);
            json.WriteStartObject("parameters");
            // NaN and infinities have no JSON number form and WriteNumber throws on them, hence
            // the helper.
            JsonLinesWriter.WriteNumberOrText(json, s.parameterName ?? "", s.value);
            json.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string value)
    {
        m_Writer.WriteLine((name, value), static (json, s) =>
        {
            json.WriteString("kind", "user_property");
            json.WriteString("name", s.name ?? "");
            json.WriteString("value", s.value ?? "");
        });
    }

    public void Flush() => m_Writer.Flush();

    /// <summary>
    /// Must run before "parameters" is opened, or kind and name would land inside it.
    /// </summary>
    static void WriteHead(System.Text.Json.Utf8JsonWriter json, string? name)
    {
        json.WriteString("kind", "event");
        json.WriteString("name", name ?? "");
    }
}
