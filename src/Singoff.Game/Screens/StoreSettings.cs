using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game.Screens;

/// <summary>
/// Where the rate popup sends the player: the game's own page in the store, read from the content file
/// "Settings/store" ({"linkRate": "https://..."}). A missing or damaged file, or a link that is not a text, gives
/// <see cref="DefaultLinkRate"/> and one log line naming the file. A text that is not an http or https link is kept
/// and logged: the URL opener refuses it, so the Rate answer then opens nothing.
/// </summary>
public sealed class StoreSettings
{
    public const string ResourcePath = "Settings/store";

    public const string DefaultLinkRate = "https://singoff.example/store";

    public string linkRate = DefaultLinkRate;

    /// <summary>Reads "Settings/store" through <see cref="Resources"/>.</summary>
    public static StoreSettings Load()
    {
        var settings = new StoreSettings();
        // Checked first so that a missing file is one line, not also the loader's own.
        if (Resources.ResolveFile(ResourcePath, ".json", ".txt") == null)
        {
            Debug.Log(ResourcePath + ": no store settings file; the rate link is " + DefaultLinkRate);
            return settings;
        }
        var asset = Resources.LoadText(ResourcePath);
        if (asset == null)
        {
            Debug.Log(ResourcePath + ": the store settings could not be read; the rate link is " + DefaultLinkRate);
            return settings;
        }
        string? problem = Read(asset.text, settings);
        if (problem != null)
        {
            settings.linkRate = DefaultLinkRate;
            Debug.Log(asset.path + ": " + problem + "; the rate link is " + DefaultLinkRate);
        }
        else if (!Application.IsWebLink(settings.linkRate))
        {
            Debug.Log(asset.path + ": linkRate \"" + settings.linkRate + "\" is not an http or https link; the rate answer will open nothing");
        }
        return settings;
    }

    static string? Read(string text, StoreSettings settings)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "not valid JSON at line " + ((e.LineNumber ?? 0) + 1) + ", byte " + ((e.BytePositionInLine ?? 0) + 1);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!doc.RootElement.TryGetProperty("linkRate", out var link)) return "no \"linkRate\"";
            if (link.ValueKind != JsonValueKind.String) return "\"linkRate\" is not a text";
            settings.linkRate = link.GetString() ?? "";
            return null;
        }
    }
}
