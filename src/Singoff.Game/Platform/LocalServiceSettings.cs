using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// How the local stand-ins of the outside services behave. Read from <c>services.json</c> in the data folder when it
/// exists (every key optional); tests set the fields directly. The defaults behave like a healthy network.
/// </summary>
public sealed class LocalServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>What the cloud dependency check reports; anything but Available turns network features off.</summary>
    public DependencyStatus cloudStatus = DependencyStatus.Available;

    /// <summary>How long the dependency check takes, in milliseconds.</summary>
    public int dependencyDelayMs = 150;

    /// <summary>How long a fetch takes, in milliseconds.</summary>
    public int fetchDelayMs = 250;

    /// <summary>How a fetch ends: "success", "error", "throttled", "invalid", "pending" (never completes) or "cancelled".</summary>
    public string fetchOutcome = "success";

    /// <summary>For a throttled fetch: how long fetches stay refused, in seconds.</summary>
    public int throttleSeconds = 3600;

    /// <summary>The signed-in social user, or empty for nobody.</summary>
    public string socialUserId = "";

    /// <summary>Whether the social SDK's initialisation succeeds.</summary>
    public bool socialInitSucceeds = true;

    /// <summary>How the local ad network answers loads: "fill", "nofill" (no advertisement ever loads) or "displayfail" (loads, then fails to show).</summary>
    public string adFill = "fill";

    /// <summary>How long an advertisement takes to load, in milliseconds of real time.</summary>
    public int adLoadDelayMs = 400;

    /// <summary>Seconds before a full-screen advertisement's close button becomes available.</summary>
    public float adCloseAfterSeconds = 3f;

    /// <summary>Length of a rewarded video in seconds; closing it earlier earns nothing.</summary>
    public float rewardedVideoSeconds = 6f;

    /// <summary>Headless only: the simulated viewer closes rewarded videos as soon as it may, before the reward.</summary>
    public bool viewerClosesEarly;

    /// <summary>Reads the settings file of <paramref name="dataDir"/>; a missing file gives the defaults, a bad one is logged and ignored.</summary>
    public static LocalServiceSettings Load(string dataDir)
    {
        var settings = new LocalServiceSettings();
        string path = Path.Combine(dataDir, FileName);
        if (RegularFile.Check(path, out _) == RegularFile.Kind.Missing) return settings;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, RegularFile.MaxSettingsBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError(path + ": the top level is not an object; the services keep their defaults");
                return settings;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try { settings.Apply(p); }
                catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
                {
                    Debug.LogError(path + ": " + LogText.Quote(p.Name) + ": " + e.Message + "; kept the default");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError(path + ": cannot be read (" + e.Message + "); the services keep their defaults");
        }
        return settings;
    }

    void Apply(JsonProperty p)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "cloudStatus": cloudStatus = Enum.Parse<DependencyStatus>(v.GetString() ?? "", ignoreCase: true); break;
            case "dependencyDelayMs": dependencyDelayMs = Math.Clamp(v.GetInt32(), 0, 60_000); break;
            case "fetchDelayMs": fetchDelayMs = Math.Clamp(v.GetInt32(), 0, 60_000); break;
            case "fetchOutcome":
                string outcome = (v.GetString() ?? "").ToLowerInvariant();
                if (outcome is not ("success" or "error" or "throttled" or "invalid" or "pending" or "cancelled"))
                    throw new FormatException("not one of success, error, throttled, invalid, pending, cancelled");
                fetchOutcome = outcome;
                break;
            case "throttleSeconds": throttleSeconds = Math.Clamp(v.GetInt32(), 0, 7 * 24 * 3600); break;
            case "socialUserId": socialUserId = v.GetString() ?? ""; break;
            case "socialInitSucceeds": socialInitSucceeds = v.GetBoolean(); break;
            case "adFill":
                string fill = (v.GetString() ?? "").ToLowerInvariant();
                if (fill is not ("fill" or "nofill" or "displayfail")) throw new FormatException("not one of fill, nofill, displayfail");
                adFill = fill;
                break;
            case "adLoadDelayMs": adLoadDelayMs = Math.Clamp(v.GetInt32(), 0, 60_000); break;
            case "adCloseAfterSeconds": adCloseAfterSeconds = Math.Clamp(v.GetSingle(), 0f, 60f); break;
            case "rewardedVideoSeconds": rewardedVideoSeconds = Math.Clamp(v.GetSingle(), 0.5f, 120f); break;
            case "viewerClosesEarly": viewerClosesEarly = v.GetBoolean(); break;
            default: throw new FormatException("not a setting of the local services");
        }
    }
}
