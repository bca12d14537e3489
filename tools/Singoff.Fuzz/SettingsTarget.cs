/*
 * Drives arbitrary bytes through the settings reader and a full round trip: write the bytes, read
 * them, save the result over them, read again. The constructor routes log lines into one shared
 * list, and Check empties it before each read and before the save, so the lines found there belong
 * to the step just run. Located and RawText judge the first read's complaints, OutOfRange judges
 * the values, and Describe turns settings into text that can be compared.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Fuzz;

/// <summary>
/// The player's settings file (settings.json in the data folder). Each case is read through
/// <see cref="GameSettings.Read"/>: every complaint must be a line that starts with the file's name and a place; what
/// is read must be in range (four lanes of two keys, volumes 0 to 1, known choices, rates and offsets within their
/// bounds). Then the settings are saved over the file, as the settings screen does, and read back unchanged.
/// </summary>
public sealed class SettingsTarget : FuzzTarget
{
    readonly List<(string label, byte[] bytes)> m_Seeds;
    readonly HeadlessHost m_Host;
    readonly List<string> m_Log = new();
    /// <summary>
    /// The echo setting found at construction, kept because it is a static that outlives this
    /// target; Dispose restores it.
    /// </summary>
    readonly bool m_Echo;
    readonly string m_Dir;
    int m_Case;

    public SettingsTarget()
    {
        m_Host = new HeadlessHost();
        m_Echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        Debug.LineLogged += (line, _) => m_Log.Add(line);
        m_Dir = Path.Combine(m_Host.dataDir, "settings");
        Directory.CreateDirectory(m_Dir);
        m_Seeds = LoadSeeds(m_Dir);
    }

    /// <summary>The files the game writes, made in <paramref name="folder"/>: the defaults, and settings a player has changed with a setting of a later build.</summary>
    public static List<(string label, byte[] bytes)> LoadSeeds(string folder)
    {
        var seeds = new List<(string label, byte[] bytes)>();
        string file = Path.Combine(folder, GameSettings.FileName);
        new GameSettings().Write(file);
        seeds.Add((GameSettings.FileName, File.ReadAllBytes(file)));
        var changed = new GameSettings
        {
            musicVolume = 0.35f,
            voicesVolume = 0f,
            effectsVolume = 0.8f,
            windowMode = WindowMode.Borderless,
            frameLimiter = FrameLimiter.Unlimited,
            updateRate = 240,
            audioOffsetMs = -42,
            visualOffsetMs = 17,
            hitErrorMeter = true,
            ghostTapping = true,
        };
        changed.SetKey(NotePos.LEFT, 1, KeyCode.A);
        changed.SetKey(NotePos.RIGHT, 0, KeyCode.L);
        changed.SetKey(NotePos.UP, 1, KeyCode.None);
        File.Delete(file);
        changed.Write(file);
        var text = File.ReadAllText(file).TrimEnd();
        // The last character must be the object's closing brace, hence the TrimEnd above. It is
        // cut off and one more member added: {"a": 1} becomes {"a": 1, "laneColours": {...}}. The
        // comma is valid only if the written file already has a member.
        text = text[..^1].TrimEnd() + ",\n  \"laneColours\": {\"LEFT\": \"#ff00ff\", \"shade\": [1, 2.5, null]}\n}\n";
        seeds.Add((GameSettings.FileName, System.Text.Encoding.UTF8.GetBytes(text)));
        File.Delete(file);
        return seeds;
    }

    public override string name => "settings";

    public override IReadOnlyList<(string label, byte[] bytes)> seeds => m_Seeds;

    /// <summary>
    /// Returns Crash at the first broken rule. Rejected means the first read logged something but
    /// every later check held; Accepted means it read without a log line.
    /// </summary>
    public override CaseResult Check(int seed, byte[] bytes)
    {
        // The counter gives folders 0, 1, 2 and so on, so nothing saved by one case is there for
        // the next to read.
        string dir = Path.Combine(m_Dir, (m_Case++).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, GameSettings.FileName);
            File.WriteAllBytes(file, bytes);
            m_Log.Clear();
            var settings = GameSettings.Read(file);
            // Kept now, since the list is emptied twice more before the result is chosen.
            bool complained = m_Log.Count > 0;
            foreach (var line in m_Log)
            {
                if (!Located(line)) return CaseResult.Crash("a line that does not say where: " + line);
                if (RawText(line)) return CaseResult.Crash("a line with unescaped control or direction characters: " + LogText.Quote(line));
            }
            if (m_Log.Count > 50) return CaseResult.Crash(m_Log.Count + " lines for one file: repeated problems are to be counted");
            // Must come before Describe, which walks the lanes without checking for null.
            string? wrong = OutOfRange(settings);
            if (wrong != null) return CaseResult.Crash("read " + wrong);
            string before = Describe(settings);
            m_Log.Clear();
            if (!settings.Write(file)) return CaseResult.Crash("the save after the read failed: " + settings.saveProblem);
            // Lines without the ERROR prefix are tolerated here, and cleared below so that they do
            // not count against the second read.
            foreach (var line in m_Log)
                if (line.StartsWith("ERROR ", StringComparison.Ordinal)) return CaseResult.Crash("the save logged: " + line);
            m_Log.Clear();
            var again = GameSettings.Read(file);
            // Stricter than the first read: even one line fails, because the file is now the
            // game's own output, however damaged the input was.
            if (m_Log.Count > 0) return CaseResult.Crash("the saved file reads with a complaint: " + m_Log[0]);
            string after = Describe(again);
            if (after != before) return CaseResult.Crash("saved " + before + " but read back " + after);
            return complained ? CaseResult.Rejected : CaseResult.Accepted;
        }
        finally
        {
            // Runs on every return above and on an exception; true also removes whatever else the
            // save left in the folder.
            Directory.Delete(dir, true);
        }
    }

    // "settings.json: keys.LEFT[0]: unknown key ..." or "settings.json: line 3, byte 7: not valid JSON; ..."
    static bool Located(string line)
    {
        // In the first example above the prefix is 15 characters and the next ": " is at 27, so a
        // place of 12 characters lies between. An index of 15 (empty place) or -1 (none) fails,
        // unless the line mentions the top level.
        string prefix = GameSettings.FileName + ": ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int colon = line.IndexOf(": ", prefix.Length, StringComparison.Ordinal);
        return colon > prefix.Length || line.Contains("the top level", StringComparison.Ordinal);
    }

    // Text from the file must reach the log escaped: a control character or a direction override would act on the
    // terminal or turn the line round.
    static bool RawText(string line)
    {
        // In the pattern, "and" binds tighter than "or", so this tests three closed ranges besides
        // everything below 0x20; tab and newline count as raw too.
        foreach (char c in line)
            if (c < 0x20 || c is >= '\u007F' and <= '\u009F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069') return true;
        return false;
    }

    static string? OutOfRange(GameSettings s)
    {
        if (s.keys == null || s.keys.Length != GameSettings.LaneCount) return "not four lanes of keys";
        foreach (var lane in s.keys)
            if (lane == null || lane.Length != GameSettings.KeysPerLane) return "a lane without two key slots";
        if (s.padButtons == null || s.padButtons.Length != GameSettings.LaneCount) return "not four lanes of pad buttons";
        // Unlike keys, a lane may have fewer buttons than the maximum, even none.
        foreach (var lane in s.padButtons)
            if (lane == null || lane.Length > LaneInput.MaxPadButtons || Array.IndexOf(lane, GamepadButton.Start) >= 0
                || Array.IndexOf(lane, GamepadButton.None) >= 0)
                return "a lane of pad buttons that no pad can play";
        // Written as a negated range so that NaN fails: both comparisons are false for it, whereas
        // v < 0 || v > 1 would let it through.
        foreach (var (name, v) in new[] { ("musicVolume", s.musicVolume), ("voicesVolume", s.voicesVolume), ("effectsVolume", s.effectsVolume) })
            if (!(v >= 0f && v <= 1f)) return name + " " + v.ToString(CultureInfo.InvariantCulture);
        if (!SettingNames<WindowMode>.IsDefined(s.windowMode)) return "windowMode " + s.windowMode;
        if (!SettingNames<FrameLimiter>.IsDefined(s.frameLimiter)) return "frameLimiter " + s.frameLimiter;
        if (s.updateRate < GameSettings.MinUpdateRate || s.updateRate > GameSettings.MaxUpdateRate) return "updateRate " + s.updateRate;
        if (s.audioOffsetMs < GameSettings.MinOffsetMs || s.audioOffsetMs > GameSettings.MaxOffsetMs) return "audioOffsetMs " + s.audioOffsetMs;
        if (s.visualOffsetMs < GameSettings.MinOffsetMs || s.visualOffsetMs > GameSettings.MaxOffsetMs) return "visualOffsetMs " + s.visualOffsetMs;
        return null;
    }

    /// <summary>
    /// Settings are compared only through this text, so one missing from it could change in a save
    /// unnoticed; add new settings here. Slot order is kept, so two swapped keys show as a
    /// difference, and the R format gives different floats different text.
    /// </summary>
    static string Describe(GameSettings s)
    {
        var parts = new List<string>();
        foreach (var lane in s.keys) parts.Add(string.Join("+", lane));
        foreach (var lane in s.padButtons) parts.Add(string.Join("+", lane));
        parts.Add(s.musicVolume.ToString("R", CultureInfo.InvariantCulture));
        parts.Add(s.voicesVolume.ToString("R", CultureInfo.InvariantCulture));
        parts.Add(s.effectsVolume.ToString("R", CultureInfo.InvariantCulture));
        parts.Add(SettingNames<WindowMode>.NameOf(s.windowMode));
        parts.Add(SettingNames<FrameLimiter>.NameOf(s.frameLimiter));
        parts.Add(s.updateRate.ToString(CultureInfo.InvariantCulture));
        parts.Add(s.audioOffsetMs.ToString(CultureInfo.InvariantCulture));
        parts.Add(s.visualOffsetMs.ToString(CultureInfo.InvariantCulture));
        parts.Add(s.hitErrorMeter ? "meter" : "no meter");
        parts.Add(s.ghostTapping ? "ghost tapping" : "no ghost tapping");
        return string.Join(" ", parts);
    }

    public override void Dispose()
    {
        Debug.echoToConsole = m_Echo;
        m_Host.Dispose();
    }
}
