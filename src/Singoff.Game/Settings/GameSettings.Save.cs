using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Settings;

// Writing the file. A save writes and flushes settings.json.tmp, then renames settings.json to settings.json.bak and
// the temporary copy to settings.json: each rename is atomic, so a process killed at any moment leaves a complete
// file (or, between the two renames, a complete temporary copy that Read picks up).
// The file on the disk is looked at again just before writing: its settings this build does not know are kept
// (the player may have edited it since, or a later build wrote it). A file there that cannot be parsed is the player's
// and is never silently replaced: it is moved aside as settings.json.damaged-<time>, with a log line, and the new file
// is written in its place. A file that cannot even be read is left alone and the save refused (saveProblem says why).
public sealed partial class GameSettings
{
    enum FileStatus
    {
        Missing,
        Loaded,
        /// <summary>There, but not JSON or not an object.</summary>
        Damaged,
        /// <summary>There, but the system would not let us read it: what it holds is unknown.</summary>
        Unreadable,
    }

    static HashSet<string>? s_KnownNames;

    // The settings this build writes, taken from what it writes, so a new setting cannot be missed here and then
    // kept twice (once as this build's, once as an unknown one).
    static HashSet<string> KnownNames()
    {
        if (s_KnownNames != null) return s_KnownNames;
        var names = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(new GameSettings().Serialize(new List<KeyValuePair<string, JsonElement>>())))
            foreach (var p in doc.RootElement.EnumerateObject()) names.Add(p.Name);
        return s_KnownNames = names;
    }

    static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Indented = true,
        // Read by people too: keep their accents and quotes as they wrote them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions s_ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // The top-level entries of the file this build does not know, in the file's order, for the next save.
    List<KeyValuePair<string, JsonElement>> m_Unknown = new();

    /// <summary>Why the last <see cref="Save"/> wrote nothing, in words for the player; null after a save that worked.</summary>
    public string? saveProblem { get; private set; }

    /// <summary>Writes these settings to "settings.json" in <see cref="Application.persistentDataPath"/>; see <see cref="Write"/>.</summary>
    public bool Save() => Write(Path.Combine(Application.persistentDataPath, FileName));

    /// <summary>
    /// Writes every setting to <paramref name="file"/> through a temporary copy and a rename, keeping the copy before as
    /// <c>.bak</c> and the settings of the file this build does not know. A damaged file there is moved aside first
    /// (logged); a file that cannot be read is not replaced. Returns whether the file was written; on failure
    /// <see cref="saveProblem"/> says why and the log has a line.
    /// </summary>
    public bool Write(string file)
    {
        Normalize();
        string name = Path.GetFileName(file);
        var unknown = m_Unknown;
        var status = Parse(file, out var doc, out string reason);
        switch (status)
        {
            case FileStatus.Loaded:
                using (doc!)
                {
                    unknown = new List<KeyValuePair<string, JsonElement>>();
                    var problems = new ProblemLog(FileName);
                    CollectUnknown(doc!.RootElement, unknown, problems);
                    problems.Finish();
                }
                break;
            case FileStatus.Unreadable:
                Debug.LogError(name + ": " + reason + "; not saved, so as not to replace a file that may be good");
                saveProblem = "Settings not saved: " + name + " cannot be read.";
                return false;
            case FileStatus.Damaged:
                try
                {
                    string aside = SafeFile.MoveAside(file);
                    Debug.Log(name + ": " + reason + "; moved aside to " + Path.GetFileName(aside) + " before saving");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError(name + ": " + reason + ", and it could not be moved aside (" + e.Message + "); not saved");
                    saveProblem = "Settings not saved: " + name + " is damaged and could not be moved aside.";
                    return false;
                }
                break;
        }
        try
        {
            SafeFile.Write(file, Serialize(unknown).Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary copy left behind would pass for an interrupted save at the next start.
            try { File.Delete(SafeFile.TmpPath(file)); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Debug.LogError(name + ": could not be saved (" + e.Message + "); the settings stay in force until the game closes");
            saveProblem = "Settings not saved: " + e.Message;
            return false;
        }
        m_Unknown = unknown;
        saveProblem = null;
        readProblem = null;
        return true;
    }

    /// <summary>Opens and parses <paramref name="path"/>; on success <paramref name="doc"/> holds an object the caller disposes.</summary>
    static FileStatus Parse(string path, out JsonDocument? doc, out string reason)
    {
        doc = null;
        reason = "";
        string text;
        try
        {
            // A pipe, a folder or a link loop in its place is refused below, naming it, rather than taken for no file.
            if (RegularFile.Check(path, out _) == RegularFile.Kind.Missing) return FileStatus.Missing;
            text = RegularFile.ReadAllText(path, RegularFile.MaxSettingsBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read (" + e.Message + ")";
            return FileStatus.Unreadable;
        }
        try
        {
            doc = JsonDocument.Parse(text, s_ReaderOptions);
        }
        catch (JsonException e)
        {
            reason = "line " + ((e.LineNumber ?? 0) + 1) + ", byte " + ((e.BytePositionInLine ?? 0) + 1) + ": not valid JSON";
            return FileStatus.Damaged;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            doc = null;
            reason = "the top level is not an object";
            return FileStatus.Damaged;
        }
        return FileStatus.Loaded;
    }

    void KeepUnknown(JsonElement root, ProblemLog problems)
    {
        m_Unknown = new List<KeyValuePair<string, JsonElement>>();
        CollectUnknown(root, m_Unknown, problems);
    }

    static void CollectUnknown(JsonElement root, List<KeyValuePair<string, JsonElement>> into, ProblemLog problems)
    {
        var at = new Dictionary<string, int>(StringComparer.Ordinal); // where each name's entry is in the list
        int index = -1;
        foreach (var p in root.EnumerateObject())
        {
            index++;
            string? name = JsonText.NameOf(p);
            if (name == null)
            {
                problems.Log("names that are not valid text", "entry " + index + ": its name is not valid UTF-8 or UTF-16 text; dropped");
                continue;
            }
            if (KnownNames().Contains(name)) continue;
            // Such text could not be written back: the save would fail on it.
            if (!IsText(p.Value))
            {
                problems.Log("entries with text that is not valid", LogText.Clean(name) + ": holds text that is not valid UTF-8 or UTF-16; dropped");
                continue;
            }
            // A name given twice keeps its last value, as a reader of the file would, in the place of that last one.
            if (at.TryGetValue(name, out int earlier)) into[earlier] = default;
            at[name] = into.Count;
            into.Add(new KeyValuePair<string, JsonElement>(name, p.Value.Clone()));
        }
        // Removing each earlier copy as it came would cost the square of the entries: a hundred thousand took seconds.
        into.RemoveAll(e => e.Key == null);
    }

    static bool IsText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return JsonText.TextOf(e) != null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if (JsonText.NameOf(p) == null || !IsText(p.Value)) return false;
                return true;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (!IsText(item)) return false;
                return true;
            default:
                return true;
        }
    }

    /// <summary>The file's text: this build's settings in a fixed order, then the unknown ones as they were.</summary>
    ReadOnlyMemory<byte> Serialize(List<KeyValuePair<string, JsonElement>> unknown)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, s_WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("keys");
            for (int lane = 0; lane < LaneCount; lane++)
            {
                w.WriteStartArray(LaneNames[lane]);
                for (int slot = 0; slot < KeysPerLane; slot++) w.WriteStringValue(keys[lane][slot].ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            WritePadButtons(w);
            w.WriteNumber("musicVolume", musicVolume);
            w.WriteNumber("voicesVolume", voicesVolume);
            w.WriteNumber("effectsVolume", effectsVolume);
            w.WriteString("windowMode", SettingNames<WindowMode>.NameOf(windowMode));
            w.WriteString("frameLimiter", SettingNames<FrameLimiter>.NameOf(frameLimiter));
            w.WriteNumber("updateRate", updateRate);
            w.WriteNumber("audioOffsetMs", audioOffsetMs);
            w.WriteNumber("visualOffsetMs", visualOffsetMs);
            w.WriteBoolean("hitErrorMeter", hitErrorMeter);
            w.WriteBoolean("ghostTapping", ghostTapping);
            w.WriteStartArray("songFolders");
            foreach (string folder in songFolders) w.WriteStringValue(folder);
            w.WriteEndArray();
            w.WriteBoolean("showCombo", showCombo);
            w.WriteBoolean("showAccuracy", showAccuracy);
            w.WriteNumber("scrollSpeed", scrollSpeed);
            if (fallTimeMs is int fall) w.WriteNumber("fallTimeMs", fall);
            else w.WriteNull("fallTimeMs");
            w.WriteNumber("backgroundDim", backgroundDim);
            w.WriteString("notePalette", SettingNames<NotePalette>.NameOf(notePalette));
            w.WriteString("scrollDirection", SettingNames<ScrollDirection>.NameOf(scrollDirection));
            foreach (var entry in unknown)
            {
                w.WritePropertyName(entry.Key);
                entry.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }
}
