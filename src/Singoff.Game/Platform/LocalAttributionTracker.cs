namespace Singoff.Game.Platform;

/// <summary>
/// The attribution tracker's stand-in: every event becomes one JSON line of <c>attribution.jsonl</c> in the data
/// folder, e.g. <c>{"time":"…Z","name":"af_inters_displayed","values":{"version":"0.1.0"}}</c>.
/// </summary>
public sealed class LocalAttributionTracker : IAttributionTracker
{
    public const string FileName = "attribution.jsonl";

    readonly JsonLinesWriter m_Writer;

    public LocalAttributionTracker(string dataDir)
    {
        m_Writer = new JsonLinesWriter(Path.Combine(dataDir, FileName));
    }

    /// <summary>The journal file.</summary>
    public string path => m_Writer.path;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        m_Writer.WriteLine((name, values), static (json, s) =>
        {
            json.WriteString("name", s.name ?? "");
            json.WriteStartObject("values");
            if (s.values != null)
            {
                foreach (var pair in s.values) json.WriteString(pair.Key ?? "", pair.Value ?? "");
            }
            json.WriteEndObject();
        });
    }

    public void Flush() => m_Writer.Flush();
}
