using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game;

/// <summary>
/// The player's own settings, from "settings.json" in the data folder: for now the two keys of each lane. A missing
/// file gives the defaults; a damaged file or a bad entry gives the defaults for what cannot be read, with one log
/// line naming the file and the place. The file is only ever read: it is the player's, and a value this build does
/// not understand (or a newer build's setting) must survive a run of this one.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Keys a lane takes.</summary>
    public const int KeysPerLane = 2;

    static readonly string[] s_LaneNames = { "LEFT", "DOWN", "UP", "RIGHT" };

    static readonly KeyCode[][] s_DefaultKeys =
    {
        new[] { KeyCode.LeftArrow, KeyCode.D },
        new[] { KeyCode.DownArrow, KeyCode.F },
        new[] { KeyCode.UpArrow, KeyCode.J },
        new[] { KeyCode.RightArrow, KeyCode.K },
    };

    static readonly Dictionary<string, KeyCode> s_KeyNames = KeyNames();

    static GameSettings? s_Current;

    static GameSettings() { World.AddResetHook(() => s_Current = null); }

    /// <summary>The keys of each lane, indexed by <see cref="NotePos"/>, <see cref="KeysPerLane"/> each; <see cref="KeyCode.None"/> is no key.</summary>
    public KeyCode[][] keys = DefaultKeys();

    /// <summary>The settings in force: read from the data folder on first use (again after a world reset).</summary>
    public static GameSettings Current => s_Current ??= Load();

    /// <summary>The default keys of every lane: an arrow, then D, F, J, K.</summary>
    public static KeyCode[][] DefaultKeys()
    {
        var copy = new KeyCode[s_DefaultKeys.Length][];
        for (int i = 0; i < copy.Length; i++) copy[i] = (KeyCode[])s_DefaultKeys[i].Clone();
        return copy;
    }

    /// <summary>Key <paramref name="slot"/> (0 or 1) of <paramref name="lane"/>; <see cref="KeyCode.None"/> for anything else.</summary>
    public KeyCode Key(NotePos lane, int slot)
    {
        int i = (int)lane;
        if (i < 0 || i >= keys.Length || keys[i] == null || slot < 0 || slot >= keys[i].Length) return KeyCode.None;
        return keys[i][slot];
    }

    /// <summary>Reads "settings.json" from <see cref="Application.persistentDataPath"/> and makes it <see cref="Current"/>.</summary>
    public static GameSettings Load()
    {
        var settings = Read(Path.Combine(Application.persistentDataPath, FileName));
        s_Current = settings;
        return settings;
    }

    /// <summary>The settings in <paramref name="file"/>, the defaults where it is missing or cannot be read.</summary>
    public static GameSettings Read(string file)
    {
        var settings = new GameSettings();
        if (!File.Exists(file)) return settings;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log(FileName + ": cannot be read (" + e.Message + "); using the default settings");
            return settings;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Debug.Log(FileName + ": line " + ((e.LineNumber ?? 0) + 1) + ", byte " + ((e.BytePositionInLine ?? 0) + 1) +
                      ": not valid JSON; using the default settings");
            return settings;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.Log(FileName + ": the top level is not an object; using the default settings");
                return settings;
            }
            // Settings this build does not know are a later build's: left alone, not reported.
            if (root.TryGetProperty("keys", out var keys)) settings.ReadKeys(keys);
        }
        return settings;
    }

    void ReadKeys(JsonElement keysElement)
    {
        if (keysElement.ValueKind != JsonValueKind.Object)
        {
            Debug.Log(FileName + ": keys: not an object of lanes; using the default keys");
            return;
        }
        foreach (var lane in keysElement.EnumerateObject())
        {
            int index = LaneIndex(lane.Name);
            string place = "keys." + lane.Name;
            if (index < 0)
            {
                Debug.Log(FileName + ": " + place + ": no such lane (LEFT, DOWN, UP, RIGHT); ignored");
                continue;
            }
            var value = lane.Value;
            if (value.ValueKind != JsonValueKind.Array)
            {
                Debug.Log(FileName + ": " + place + ": not a list of key names; using " + Names(s_DefaultKeys[index]));
                keys[index] = (KeyCode[])s_DefaultKeys[index].Clone();
                continue;
            }
            var lanes = new KeyCode[KeysPerLane];
            for (int slot = 0; slot < KeysPerLane; slot++) lanes[slot] = s_DefaultKeys[index][slot];
            int n = 0;
            foreach (var entry in value.EnumerateArray())
            {
                string at = place + "[" + n + "]";
                if (n >= KeysPerLane)
                {
                    Debug.Log(FileName + ": " + at + ": a lane takes " + KeysPerLane + " keys; ignored");
                    n++;
                    continue;
                }
                var fallback = s_DefaultKeys[index][n];
                if (entry.ValueKind != JsonValueKind.String)
                    Debug.Log(FileName + ": " + at + ": not a key name; using " + fallback);
                else if (!s_KeyNames.TryGetValue(entry.GetString() ?? "", out var key))
                    Debug.Log(FileName + ": " + at + ": unknown key \"" + entry.GetString() + "\"; using " + fallback);
                else
                    lanes[n] = key;
                n++;
            }
            keys[index] = lanes;
        }
    }

    static int LaneIndex(string name)
    {
        for (int i = 0; i < s_LaneNames.Length; i++)
            if (string.Equals(s_LaneNames[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    static string Names(KeyCode[] keyCodes) => string.Join(", ", keyCodes);

    // Names only: Enum.TryParse would also take "65" or "1, 2" and bind a key nobody meant.
    static Dictionary<string, KeyCode> KeyNames()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<KeyCode>()) names.TryAdd(key.ToString(), key);
        return names;
    }
}
