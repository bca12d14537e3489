using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Settings;

/// <summary>
/// The player's own settings, from "settings.json" in the data folder: the two keys and the pad buttons of each lane,
/// volumes, the window and its frame limiter, the update rate, the audio and visual offsets, the hit-error meter, ghost
/// tapping. A missing file gives the defaults; a damaged file or a bad entry gives the defaults for what cannot be
/// read, with one log line naming the file and the place. Reading never writes.
/// <para>A change is made by setting the fields of <see cref="Current"/> and calling <see cref="Apply"/>, which
/// raises <see cref="changed"/> for whoever applies settings (volumes, lane keys, the window); <see cref="Save"/>
/// writes the file (see GameSettings.Save.cs), keeping what this build does not know.</para>
/// </summary>
public sealed partial class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Keys a lane takes.</summary>
    public const int KeysPerLane = 2;

    /// <summary>Gamepad buttons a lane takes at most.</summary>
    public const int PadButtonsPerLane = 4;

    /// <summary>Lanes, in <see cref="NotePos"/> order.</summary>
    public const int LaneCount = 4;

    /// <summary>The lanes' names in the file, in lane order (LEFT, DOWN, UP, RIGHT).</summary>
    public static readonly IReadOnlyList<string> LaneNames = new[] { "LEFT", "DOWN", "UP", "RIGHT" };

    static readonly KeyCode[][] s_DefaultKeys =
    {
        new[] { KeyCode.LeftArrow, KeyCode.D },
        new[] { KeyCode.DownArrow, KeyCode.F },
        new[] { KeyCode.UpArrow, KeyCode.J },
        new[] { KeyCode.RightArrow, KeyCode.K },
    };

    static readonly Dictionary<string, KeyCode> s_KeyNames = KeyNames();

    static GameSettings? s_Current;
    static int s_Revision;
    static Action? s_Changed;
    // A copy of the listeners, remade when they change, so that applying a change allocates nothing.
    static Action[] s_ChangedHandlers = Array.Empty<Action>();

    static GameSettings()
    {
        World.AddResetHook(() =>
        {
            s_Current = null;
            s_Revision = 0;
            s_Changed = null;
            s_ChangedHandlers = Array.Empty<Action>();
        });
    }

    /// <summary>The keys of each lane, indexed by <see cref="NotePos"/>, <see cref="KeysPerLane"/> each; <see cref="KeyCode.None"/> is no key.</summary>
    public KeyCode[][] keys = DefaultKeys();

    public const int MinOffsetMs = -300, MaxOffsetMs = 300;
    public const int MinUpdateRate = 30, MaxUpdateRate = 4000;

    /// <summary>Volume of the music: the menu and result music and the song's instrumental, 0 to 1.</summary>
    public float musicVolume = 1f;

    /// <summary>Volume of the song's vocal track, 0 to 1.</summary>
    public float voicesVolume = 1f;

    /// <summary>Volume of the effects: the countdown and the clicks, 0 to 1.</summary>
    public float effectsVolume = 1f;

    /// <summary>How the window fills the display; "windowMode" in the file, by name ("windowed", ...).</summary>
    public WindowMode windowMode = WindowMode.Windowed;

    /// <summary>What paces the window's draws; "frameLimiter" in the file, by name ("vsync", ...).</summary>
    public FrameLimiter frameLimiter = FrameLimiter.Vsync;

    /// <summary>Game updates a second in the window (input, routines, components, triggers); never below the draw rate.</summary>
    public int updateRate = 1000;

    /// <summary>
    /// Milliseconds the music starts later (positive) or earlier than the timeline says; 0 is the exact moment. The
    /// calibration sets it to minus the median of the player's tap errors: taps that land late say the sound reaches
    /// the player late, so the music must start that much earlier.
    /// </summary>
    public int audioOffsetMs;

    /// <summary>
    /// Milliseconds by which notes are drawn behind where they are judged: positive draws each note where it was that
    /// long ago (higher up), negative where it will be. Judging is untouched.
    /// </summary>
    public int visualOffsetMs;

    /// <summary>The HUD's bar of the last presses' early or late offsets.</summary>
    public bool hitErrorMeter;

    /// <summary>A press with nothing to judge is not a miss. Off: every such press is one.</summary>
    public bool ghostTapping;

    /// <summary>
    /// Folders of song folders besides Songs/ in the data folder, as written ("songFolders": a list of paths; a
    /// relative one is taken from the data folder). Empty by default.
    /// </summary>
    public string[] songFolders = [];

    /// <summary>The HUD's combo counter.</summary>
    public bool showCombo = true;

    /// <summary>The HUD's accuracy.</summary>
    public bool showAccuracy = true;

    public const float MinScrollSpeed = 0.5f, MaxScrollSpeed = 3f;
    public const int MinFallTimeMs = 250, MaxFallTimeMs = 12000;

    /// <summary>
    /// How much faster than the difficulty's own the notes fall: 2 takes half the difficulty's fall time. Judging is
    /// by time, so the windows stay the same in milliseconds. Ignored while <see cref="fallTimeMs"/> is set.
    /// </summary>
    public float scrollSpeed = 1f;

    /// <summary>A fall time in milliseconds that every difficulty's notes take instead, or null ("fallTimeMs": null) for the scroll speed.</summary>
    public int? fallTimeMs;

    /// <summary>How much the stage behind the lanes is darkened, 0 (not at all) to 100 per cent (black).</summary>
    public int backgroundDim;

    /// <summary>The lanes' colours.</summary>
    public NotePalette notePalette = NotePalette.Standard;

    /// <summary>Receptors at the bottom (notes fall) or at the top (notes rise); read when a song starts.</summary>
    public ScrollDirection scrollDirection = ScrollDirection.Down;

    /// <summary>The settings in force: read from the data folder on first use (again after a world reset).</summary>
    public static GameSettings Current
    {
        get
        {
            if (s_Current == null)
            {
                // Nobody can have applied the settings of a world that had none yet: no one to tell.
                s_Current = Read(Path.Combine(Application.persistentDataPath, FileName));
                s_Revision++;
            }
            return s_Current;
        }
    }

    /// <summary>
    /// Goes up by one each time other settings come into force (<see cref="Apply"/>, <see cref="Load"/>, the first
    /// read), so a reader polling once a frame can tell cheaply whether to look again. 0 after a world reset.
    /// </summary>
    public static int revision => s_Revision;

    /// <summary>
    /// Raised after <see cref="Apply"/> or <see cref="Load"/> put settings in force. A listener that throws is logged and
    /// the others still run. Forgotten at a world reset.
    /// </summary>
    public static event Action? changed
    {
        add
        {
            s_Changed += value;
            s_ChangedHandlers = Handlers(s_Changed);
        }
        remove
        {
            s_Changed -= value;
            s_ChangedHandlers = Handlers(s_Changed);
        }
    }

    /// <summary>
    /// Puts these settings in force (they become <see cref="Current"/>), after bringing any field set out of range
    /// back into it, and raises <see cref="changed"/>. Call it after setting fields; it does not save.
    /// </summary>
    public void Apply()
    {
        Normalize();
        s_Current = this;
        s_Revision++;
        RaiseChanged();
    }

    /// <summary>The default keys of every lane: an arrow, then D, F, J, K.</summary>
    public static KeyCode[][] DefaultKeys() => CopyLanes(s_DefaultKeys);

    /// <summary>A copy of every lane's list, so a setting never shares its lists with the defaults.</summary>
    static T[][] CopyLanes<T>(T[][] lanes)
    {
        var copy = new T[lanes.Length][];
        for (int i = 0; i < copy.Length; i++) copy[i] = (T[])lanes[i].Clone();
        return copy;
    }

    /// <summary>Key <paramref name="slot"/> (0 or 1) of <paramref name="lane"/>; <see cref="KeyCode.None"/> for anything else.</summary>
    public KeyCode Key(NotePos lane, int slot)
    {
        int i = (int)lane;
        if (i < 0 || i >= keys.Length || keys[i] == null || slot < 0 || slot >= keys[i].Length) return KeyCode.None;
        return keys[i][slot];
    }

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="slot"/> of <paramref name="lane"/>. A key that another slot
    /// already holds is swapped: that slot takes the key this one had, so no key plays two lanes and none is lost.
    /// Returns the slot that took the old key, or null. Does not <see cref="Apply"/>.
    /// </summary>
    public (NotePos lane, int slot)? SetKey(NotePos lane, int slot, KeyCode key)
    {
        int i = (int)lane;
        if (i < 0 || i >= LaneCount || slot < 0 || slot >= KeysPerLane)
            throw new ArgumentOutOfRangeException(nameof(slot), "no key slot " + slot + " of lane " + lane);
        NormalizeKeys();
        var old = keys[i][slot];
        if (old == key) return null;
        (NotePos, int)? swapped = null;
        if (key != KeyCode.None)
        {
            for (int l = 0; l < LaneCount && swapped == null; l++)
                for (int s = 0; s < KeysPerLane; s++)
                    if ((l != i || s != slot) && keys[l][s] == key)
                    {
                        keys[l][s] = old;
                        swapped = ((NotePos)l, s);
                        break;
                    }
        }
        keys[i][slot] = key;
        return swapped;
    }

    /// <summary>Reads "settings.json" from <see cref="Application.persistentDataPath"/>, makes it <see cref="Current"/> and raises <see cref="changed"/>.</summary>
    public static GameSettings Load()
    {
        var settings = Read(Path.Combine(Application.persistentDataPath, FileName));
        s_Current = settings;
        s_Revision++;
        RaiseChanged();
        return settings;
    }

    /// <summary>
    /// The settings in <paramref name="file"/>, the defaults where it is missing or cannot be read. When it is missing
    /// but a save was cut off between writing its temporary copy and renaming it into place, that complete copy is read.
    /// </summary>
    public static GameSettings Read(string file)
    {
        var settings = new GameSettings();
        var status = Parse(file, out var doc, out string reason);
        if (status == FileStatus.Missing)
        {
            string tmp = SafeFile.TmpPath(file);
            if (Parse(tmp, out doc, out _) != FileStatus.Loaded) return settings;
            Debug.Log(FileName + ": missing; read " + Path.GetFileName(tmp) + ", the complete copy of an interrupted save");
        }
        else if (status != FileStatus.Loaded)
        {
            Debug.Log(FileName + ": " + reason + "; using the default settings");
            settings.readProblem = status == FileStatus.Unreadable
                ? FileName + " cannot be read: the default settings are in use, and it will not be replaced."
                : FileName + " is damaged: the default settings are in use. Saving keeps it aside.";
            return settings;
        }
        var problems = new ProblemLog(FileName);
        using (doc!) settings.ReadRoot(doc!.RootElement, problems);
        problems.Finish();
        return settings;
    }

    /// <summary>What went wrong reading the file these settings came from, in words for the player; null when nothing did.</summary>
    public string? readProblem { get; private set; }

    void ReadRoot(JsonElement root, ProblemLog problems)
    {
        // Settings this build does not know are a later build's: kept for the next save, not reported.
        KeepUnknown(root, problems);
        if (TryGet(root, "keys", out var keysElement)) ReadKeys(keysElement, problems);
        if (TryGet(root, "padButtons", out var padElement)) ReadPadButtons(padElement, problems);
        musicVolume = ReadNumber(root, "musicVolume", musicVolume, 0f, 1f);
        voicesVolume = ReadNumber(root, "voicesVolume", voicesVolume, 0f, 1f);
        effectsVolume = ReadNumber(root, "effectsVolume", effectsVolume, 0f, 1f);
        windowMode = ReadChoice(root, "windowMode", windowMode);
        frameLimiter = ReadChoice(root, "frameLimiter", frameLimiter);
        updateRate = (int)ReadNumber(root, "updateRate", updateRate, MinUpdateRate, MaxUpdateRate, whole: true);
        audioOffsetMs = (int)ReadNumber(root, "audioOffsetMs", audioOffsetMs, MinOffsetMs, MaxOffsetMs, whole: true);
        visualOffsetMs = (int)ReadNumber(root, "visualOffsetMs", visualOffsetMs, MinOffsetMs, MaxOffsetMs, whole: true);
        hitErrorMeter = ReadFlag(root, "hitErrorMeter", hitErrorMeter);
        showCombo = ReadFlag(root, "showCombo", showCombo);
        showAccuracy = ReadFlag(root, "showAccuracy", showAccuracy);
        ghostTapping = ReadFlag(root, "ghostTapping", ghostTapping);
        scrollSpeed = ReadNumber(root, "scrollSpeed", scrollSpeed, MinScrollSpeed, MaxScrollSpeed);
        fallTimeMs = ReadFallTime(root, fallTimeMs);
        backgroundDim = (int)ReadNumber(root, "backgroundDim", backgroundDim, 0, 100, whole: true);
        notePalette = ReadChoice(root, "notePalette", notePalette);
        scrollDirection = ReadChoice(root, "scrollDirection", scrollDirection);
        if (TryGet(root, "songFolders", out var foldersElement)) ReadSongFolders(foldersElement, problems);
    }

    void ReadSongFolders(JsonElement element, ProblemLog problems)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            Debug.Log(FileName + ": songFolders: not a list of folder paths; using none");
            return;
        }
        var folders = new List<string>();
        int n = 0;
        foreach (var entry in element.EnumerateArray())
        {
            string at = "songFolders[" + n++ + "]";
            string? text = entry.ValueKind == JsonValueKind.String ? JsonText.TextOf(entry) : null;
            if (text == null) problems.Log("song folders that are not paths", at + ": not a folder path (a text); ignored");
            else if (text.Length == 0 || text.Contains('\0')) problems.Log("song folders that are not paths", at + ": " + LogText.Quote(text) + " is no folder path; ignored");
            else folders.Add(text);
        }
        songFolders = folders.ToArray();
    }

    /// <summary>
    /// Walks an object of lanes (<paramref name="key"/>: "keys", "padButtons"): a name that is not text or no lane is
    /// logged and skipped; each other entry goes to <paramref name="read"/> with its lane's index and its place in the file.
    /// </summary>
    static void ForEachLane(JsonElement element, string key, string defaults, ProblemLog problems, Action<int, string, JsonElement> read)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Debug.Log(FileName + ": " + key + ": not an object of lanes; using the default " + defaults);
            return;
        }
        foreach (var lane in element.EnumerateObject())
        {
            string? laneName = JsonText.NameOf(lane);
            if (laneName == null)
            {
                problems.Log("lane names that are not valid text", key + ": a lane name that is not valid UTF-8 or UTF-16 text; ignored");
                continue;
            }
            int index = LaneIndex(laneName);
            if (index < 0)
            {
                problems.Log("entries with no such lane", key + "." + LogText.Clean(laneName) + ": no such lane (LEFT, DOWN, UP, RIGHT); ignored");
                continue;
            }
            read(index, key + "." + laneName, lane.Value);
        }
    }

    void ReadKeys(JsonElement keysElement, ProblemLog problems) =>
        ForEachLane(keysElement, "keys", "keys", problems, (index, place, value) =>
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                problems.Log("lanes that are not lists", place + ": not a list of key names; using " + Names(s_DefaultKeys[index]));
                keys[index] = (KeyCode[])s_DefaultKeys[index].Clone();
                return;
            }
            var lanes = new KeyCode[KeysPerLane];
            for (int slot = 0; slot < KeysPerLane; slot++) lanes[slot] = s_DefaultKeys[index][slot];
            int n = 0;
            foreach (var entry in value.EnumerateArray())
            {
                if (n >= KeysPerLane)
                {
                    n++; // said once for the lane, below
                    continue;
                }
                string at = place + "[" + n + "]";
                var fallback = s_DefaultKeys[index][n];
                if (entry.ValueKind != JsonValueKind.String)
                    problems.Log("keys that are not key names", at + ": not a key name; using " + fallback);
                else if (!s_KeyNames.TryGetValue(JsonText.TextOf(entry) ?? "", out var key))
                    problems.Log("unknown keys", at + ": unknown key " + (JsonText.TextOf(entry) is { } t ? LogText.Quote(t) : "(not valid text)") + "; using " + fallback);
                else
                    lanes[n] = key;
                n++;
            }
            if (n > KeysPerLane)
                problems.Log("lanes with too many keys", place + "[" + KeysPerLane + (n > KeysPerLane + 1 ? ".." + (n - 1) : "") + "]: a lane takes "
                    + KeysPerLane + " keys; ignored" + (n > KeysPerLane + 1 ? " (" + (n - KeysPerLane) + " of them)" : ""));
            keys[index] = lanes;
        });

    /// <summary>The number under <paramref name="name"/>, or <paramref name="fallback"/> (logged) when it is not a number in range.</summary>
    static float ReadNumber(JsonElement root, string name, float fallback, float min, float max, bool whole = false)
    {
        if (!TryGet(root, name, out var e)) return fallback;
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

    // null is a value of its own here: the scroll speed decides.
    static int? ReadFallTime(JsonElement root, int? fallback)
    {
        if (!TryGet(root, "fallTimeMs", out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && v == Math.Floor(v) && v >= MinFallTimeMs && v <= MaxFallTimeMs)
            return (int)v;
        Debug.Log(FileName + ": fallTimeMs: not null or a whole number of ms from " + MinFallTimeMs + " to " + MaxFallTimeMs + "; using "
                  + (fallback?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null"));
        return fallback;
    }

    static T ReadChoice<T>(JsonElement root, string name, T fallback) where T : struct, Enum
    {
        if (!TryGet(root, name, out var e)) return fallback;
        string? value = e.ValueKind == JsonValueKind.String ? JsonText.TextOf(e) : null;
        if (SettingNames<T>.TryParse(value, out var choice)) return choice;
        Debug.Log(FileName + ": " + name + ": not one of " + string.Join(", ", SettingNames<T>.names) + "; using "
                  + SettingNames<T>.NameOf(fallback));
        return fallback;
    }

    static bool ReadFlag(JsonElement root, string name, bool fallback)
    {
        if (!TryGet(root, name, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Debug.Log(FileName + ": " + name + ": not true or false; using " + (fallback ? "true" : "false"));
        return fallback;
    }

    // The last value under the name, as TryGetProperty gives it, except that a name elsewhere in the object that is not
    // valid text (which makes TryGetProperty throw) is passed over: it has been reported as an entry of its own.
    static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        bool found = false;
        foreach (var p in obj.EnumerateObject())
        {
            if (!string.Equals(JsonText.NameOf(p), name, StringComparison.Ordinal)) continue;
            value = p.Value;
            found = true;
        }
        return found;
    }

    static string Invariant(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Action[] Handlers(Action? all)
    {
        var list = all?.GetInvocationList();
        if (list == null) return Array.Empty<Action>();
        var copy = new Action[list.Length];
        for (int i = 0; i < list.Length; i++) copy[i] = (Action)list[i];
        return copy;
    }

    static void RaiseChanged()
    {
        var handlers = s_ChangedHandlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e)
            {
                string who = handlers[i].Target is Component c ? c.logName : handlers[i].Method.DeclaringType?.Name ?? "?";
                Debug.LogException(e, "Exception in settings listener " + who + "." + handlers[i].Method.Name);
            }
        }
    }

    /// <summary>Brings every field back into what the file can hold: ranges, choices, four lanes of two keys.</summary>
    void Normalize()
    {
        NormalizeKeys();
        NormalizePadButtons();
        musicVolume = Volume(musicVolume);
        voicesVolume = Volume(voicesVolume);
        effectsVolume = Volume(effectsVolume);
        windowMode = Choice(windowMode);
        frameLimiter = Choice(frameLimiter);
        updateRate = Math.Clamp(updateRate, MinUpdateRate, MaxUpdateRate);
        audioOffsetMs = Math.Clamp(audioOffsetMs, MinOffsetMs, MaxOffsetMs);
        visualOffsetMs = Math.Clamp(visualOffsetMs, MinOffsetMs, MaxOffsetMs);
        scrollSpeed = float.IsNaN(scrollSpeed) ? 1f : Math.Clamp(scrollSpeed, MinScrollSpeed, MaxScrollSpeed);
        if (fallTimeMs is int ms) fallTimeMs = Math.Clamp(ms, MinFallTimeMs, MaxFallTimeMs);
        backgroundDim = Math.Clamp(backgroundDim, 0, 100);
        notePalette = Choice(notePalette);
        scrollDirection = Choice(scrollDirection);
    }

    void NormalizeKeys()
    {
        if (keys == null || keys.Length != LaneCount)
        {
            var fixedKeys = DefaultKeys();
            for (int i = 0; keys != null && i < Math.Min(keys.Length, LaneCount); i++) fixedKeys[i] = keys[i];
            keys = fixedKeys;
        }
        for (int i = 0; i < LaneCount; i++)
        {
            var lane = keys[i];
            if (lane != null && lane.Length == KeysPerLane) continue;
            var fixedLane = (KeyCode[])s_DefaultKeys[i].Clone();
            for (int s = 0; lane != null && s < Math.Min(lane.Length, KeysPerLane); s++) fixedLane[s] = lane[s];
            keys[i] = fixedLane;
        }
    }

    static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    // A value cast from a number the enum does not name falls back to the first, the default.
    static T Choice<T>(T value) where T : struct, Enum => SettingNames<T>.IsDefined(value) ? value : SettingNames<T>.values[0];

    static int LaneIndex(string name)
    {
        for (int i = 0; i < LaneNames.Count; i++)
            if (string.Equals(LaneNames[i], name, StringComparison.OrdinalIgnoreCase)) return i;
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
