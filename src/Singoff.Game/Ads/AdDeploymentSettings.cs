using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game.Ads;

/// <summary>
/// The mediation SDK key and the ad unit ids, chosen by whoever deploys the game, read from the content file
/// "Settings/ads". Every key is optional; a missing or damaged file leaves them all empty. The values are secrets of
/// the deployment: log lines say only whether each one is set.
/// </summary>
public sealed class AdDeploymentSettings
{
    public const string ResourcePath = "Settings/ads";

    public string sdkKey = "";

    public string interstitialAdUnitId = "";

    public string rewardedAdUnitId = "";

    public string bannerAdUnitId = "";

    public string appOpenAdUnitId = "";

    /// <summary>Reads "Settings/ads" through <see cref="Resources.LoadText"/>; empty values when it is missing or bad.</summary>
    public static AdDeploymentSettings Load()
    {
        var asset = Resources.LoadText(ResourcePath);
        if (asset == null)
        {
            Debug.Log(ResourcePath + ": no ad settings file; the SDK key and the ad unit ids are empty");
            return new AdDeploymentSettings();
        }
        var settings = Parse(asset);
        Debug.Log(asset.path + ": ad settings read (sdkKey " + State(settings.sdkKey) +
                  ", interstitialAdUnitId " + State(settings.interstitialAdUnitId) +
                  ", rewardedAdUnitId " + State(settings.rewardedAdUnitId) +
                  ", bannerAdUnitId " + State(settings.bannerAdUnitId) +
                  ", appOpenAdUnitId " + State(settings.appOpenAdUnitId) + ")");
        return settings;
    }

    static AdDeploymentSettings Parse(TextAsset asset)
    {
        var settings = new AdDeploymentSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(asset.text);
        }
        catch (JsonException e)
        {
            // The parser's message may quote the text; only the place is logged.
            Debug.Log(asset.path + ": not valid JSON at line " + ((e.LineNumber ?? 0) + 1) + ", byte " +
                      ((e.BytePositionInLine ?? 0) + 1) + "; the SDK key and the ad unit ids are empty");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.Log(asset.path + ": the top level is not an object; the SDK key and the ad unit ids are empty");
                return settings;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!IsKnown(p.Name))
                {
                    Debug.Log(asset.path + ": " + LogText.Quote(p.Name) + " is not an ad setting; ignored");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Debug.Log(asset.path + ": " + LogText.Quote(p.Name) + " is not a text; left empty");
                    continue;
                }
                settings.Set(p.Name, p.Value.GetString() ?? "");
            }
        }
        return settings;
    }

    static bool IsKnown(string key) =>
        key is "sdkKey" or "interstitialAdUnitId" or "rewardedAdUnitId" or "bannerAdUnitId" or "appOpenAdUnitId";

    void Set(string key, string value)
    {
        switch (key)
        {
            case "sdkKey": sdkKey = value; break;
            case "interstitialAdUnitId": interstitialAdUnitId = value; break;
            case "rewardedAdUnitId": rewardedAdUnitId = value; break;
            case "bannerAdUnitId": bannerAdUnitId = value; break;
            case "appOpenAdUnitId": appOpenAdUnitId = value; break;
        }
    }

    static string State(string value) => value.Length == 0 ? "empty" : "set";
}
