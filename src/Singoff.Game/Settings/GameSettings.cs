using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game;

/// <summary>
/// The player's own settings, from "settings.json" in the data folder: the two keys of each lane, volumes, the
/// window and its frame limiter, the update rate, the audio and visual offsets, the hit-error meter. A missing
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

    public const int MinOffsetMs = -300, MaxOffsetMs = 300;
    public const int MinUpdateRate = 30, MaxUpdateRate = 4000;

    /// <summary>Volume of the menu and result music, 0 to 1.</summary>
    public float musicVolume = 1f;

    /// <summary>Volume of the song's vocal track, 0 to 1.</summary>
    public float voicesVolume = 1f;

    /// <summary>Volume of the countdown, the clicks and the instrumental's effects bus, 0 to 1.</summary>
    public float effectsVolume = 1f;

    /// <summary>"windowed", "borderless" (fullscreen window) or "fullscreen".</summary>
    public string windowMode = "windowed";

    /// <summary>"vsync", "double" (twice the display's refresh rate) or "unlimited".</summary>
    public string frameLimiter = "vsync";

    /// <summary>Game updates a second in the window (input, routines, components, triggers); never below the draw rate.</summary>
    public int updateRate = 1000;

    /// <summary>Milliseconds the music starts later (positive) or earlier than the timeline says; 0 is the exact moment.</summary>
    public int audioOffsetMs;

    /// <summary>
    /// Milliseconds by which notes are drawn behind where they are judged: positive draws each note where it was that
    /// long ago (higher up), negative where it will be. Judging is untouched.
    /// </summary>
    public int visualOffsetMs;

    /// <summary>The HUD's bar of the last presses' early or late offsets.</summary>
    public bool hitErrorMeter;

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
            settings.musicVolume = ReadNumber(root, "musicVolume", settings.musicVolume, 0f, 1f);
            settings.voicesVolume = ReadNumber(root, "voicesVolume", settings.voicesVolume, 0f, 1f);
            settings.effectsVolume = ReadNumber(root, "effectsVolume", settings.effectsVolume, 0f, 1f);
            settings.windowMode = ReadChoice(root, "windowMode", settings.windowMode, s_WindowModes);
            settings.frameLimiter = ReadChoice(root, "frameLimiter", settings.frameLimiter, s_FrameLimiters);
            settings.updateRate = (int)ReadNumber(root, "updateRate", settings.updateRate, MinUpdateRate, MaxUpdateRate, whole: true);
            settings.audioOffsetMs = (int)ReadNumber(root, "audioOffsetMs", settings.audioOffsetMs, MinOffsetMs, MaxOffsetMs, whole: true);
            settings.visualOffsetMs = (int)ReadNumber(root, "visualOffsetMs", settings.visualOffsetMs, MinOffsetMs, MaxOffsetMs, whole: true);
            settings.hitErrorMeter = ReadFlag(root, "hitErrorMeter", settings.hitErrorMeter);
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

    static readonly string[] s_WindowModes = { "windowed", "borderless", "fullscreen" };
    static readonly string[] s_FrameLimiters = { "vsync", "double", "unlimited" };

    /// <summary>The number under <paramref name="name"/>, or <paramref name="fallback"/> (logged) when it is not a number in range.</summary>
    static float ReadNumber(JsonElement root, string name, float fallback, float min, float max, bool whole = false)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || (whole && v != Math.Floor(v)))
        {
            Debug.Log(FileName + ": " + name + ": not " + (whole ? "a whole number" : "a number") + "; using " + Invariant(fallback));
            return fallback;
        }
        if (v < min || v > max)
        {
            Debug.Log(FileName + ": " + name + ": " + Invariant(v) + " is outside " + Invariant(min) + " to " + Invariant(max) + "; using " + Invariant(fallback));
            return fallback;
        }
        return (float)v;
    }

    static string ReadChoice(JsonElement root, string name, string fallback, string[] choices)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        string? value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        foreach (var choice in choices)
            if (string.Equals(choice, value, StringComparison.OrdinalIgnoreCase)) return choice;
        Debug.Log(FileName + ": " + name + ": not one of " + string.Join(", ", choices) + "; using " + fallback);
        return fallback;
    }

    static bool ReadFlag(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Debug.Log(FileName + ": " + name + ": not true or false; using " + (fallback ? "true" : "false"));
        return fallback;
    }

    static string Invariant(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
