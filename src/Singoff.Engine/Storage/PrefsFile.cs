using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Singoff.Engine;

/// <summary>
/// The preference store's files in its folder: <c>prefs.json</c> (the current copy),
/// <c>prefs.json.bak</c> (the copy before it) and <c>prefs.json.tmp</c> (a save in progress).
/// A save writes and flushes the temporary file, then renames current to backup and temporary to
/// current. Each rename is atomic, so a process killed at any point leaves a complete copy behind;
/// <see cref="PlayerPrefs.Open"/> knows where to find it.
/// </summary>
internal static class PrefsFile
{
    public const string MainName = "prefs.json";
    public const int Format = 1;

    public enum ReadStatus
    {
        Missing,
        Loaded,
        /// <summary>The file exists but could not be read or parsed.</summary>
        Damaged,
    }

    static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Indented = true,
        // The file is read by the game and by people, never by a browser: keep accents and quotes readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string TmpPath(string mainPath) => SafeFile.TmpPath(mainPath);

    public static string BakPath(string mainPath) => SafeFile.BakPath(mainPath);

    /// <summary>
    /// Reads one file of the set. A symbolic link counts as damaged and is not followed. When it is damaged, <paramref name="reason"/> says what is wrong and where;
    /// <paramref name="skipped"/> receives one line per entry of the wrong type that was left out.
    /// </summary>
    public static ReadStatus Read(string path, out PrefsContent? content, out string reason, List<string> skipped)
    {
        content = null;
        reason = "";
        byte[] bytes;
        try
        {
            // A link could point at any file of the user's; its copy would land in a store that others may read.
            if (new FileInfo(path).LinkTarget is { } target)
            {
                reason = "it is a symbolic link to " + target + ", and the store reads no file through a link";
                return ReadStatus.Damaged;
            }
            if (!File.Exists(path)) return ReadStatus.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it cannot be read: " + e.Message;
            return ReadStatus.Damaged;
        }
        content = Parse(bytes, skipped, out reason);
        return content != null ? ReadStatus.Loaded : ReadStatus.Damaged;
    }

    /// <summary>Parses the file's bytes; null (with the reason) when the whole file is unusable.</summary>
    public static PrefsContent? Parse(ReadOnlyMemory<byte> bytes, List<string> skipped, out string reason)
    {
        // A text editor may have added a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return FromRoot(doc.RootElement, skipped, out reason);
        }
        catch (JsonException e)
        {
            reason = "line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
                + ", byte " + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
                + ": " + WithoutPosition(e.Message);
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A key name that is not valid UTF-8.
            reason = e.Message;
            return null;
        }
    }

    static PrefsContent? FromRoot(JsonElement root, List<string> skipped, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "the top level is " + Describe(root) + ", not an object";
            return null;
        }
        if (!root.TryGetProperty("format", out var format))
        {
            reason = "there is no \"format\" number";
            return null;
        }
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
        {
            reason = "\"format\" is " + Describe(format) + ", not a version number";
            return null;
        }
        if (version != Format)
        {
            reason = "format " + version.ToString(CultureInfo.InvariantCulture) + " is not one this build reads ("
                + Format.ToString(CultureInfo.InvariantCulture) + ")";
            return null;
        }
        if (!Section(root, "ints", out var ints, out reason) || !Section(root, "strings", out var strings, out reason))
            return null;

        var content = new PrefsContent();
        if (ints is { } intSection)
        {
            foreach (var p in intSection.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int value))
                    content.ints[p.Name] = value;
                else
                {
                    skipped.Add("ints[" + Quote(p.Name) + "] is " + Describe(p.Value) + ", not a 32-bit integer");
                    content.skippedKeys.Add(p.Name);
                }
            }
        }
        if (strings is { } stringSection)
        {
            foreach (var p in stringSection.EnumerateObject())
            {
                string place = "strings[" + Quote(p.Name) + "]";
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    skipped.Add(place + " is " + Describe(p.Value) + ", not a text");
                    content.skippedKeys.Add(p.Name);
                    continue;
                }
                if (content.ints.ContainsKey(p.Name))
                {
                    skipped.Add(place + " names a key that also holds an integer; the integer is kept");
                    continue;
                }
                string value;
                try
                {
                    value = p.Value.GetString()!;
                }
                catch (InvalidOperationException e)
                {
                    skipped.Add(place + " is not valid text (" + e.Message + ")");
                    content.skippedKeys.Add(p.Name);
                    continue;
                }
                content.strings[p.Name] = value;
            }
        }
        return content;
    }

    static bool Section(JsonElement root, string name, out JsonElement? section, out string reason)
    {
        reason = "";
        section = null;
        if (!root.TryGetProperty(name, out var value)) return true;
        if (value.ValueKind != JsonValueKind.Object)
        {
            reason = "\"" + name + "\" is " + Describe(value) + ", not an object";
            return false;
        }
        section = value;
        return true;
    }

    /// <summary>The file's text: keys in ordinal order, so two saves of the same values are byte for byte equal.</summary>
    public static ReadOnlyMemory<byte> Serialize(PrefsContent content)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, s_WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("ints");
            foreach (string key in Sorted(content.ints.Keys)) w.WriteNumber(key, content.ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (string key in Sorted(content.strings.Keys)) w.WriteString(key, content.strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    static string[] Sorted(ICollection<string> keys)
    {
        var list = new string[keys.Count];
        keys.CopyTo(list, 0);
        Array.Sort(list, StringComparer.Ordinal);
        return list;
    }

    /// <summary>Writes the set's new current copy (see <see cref="SafeFile.Write"/>). Throws on I/O failure.</summary>
    public static void Write(string mainPath, ReadOnlySpan<byte> bytes) => SafeFile.Write(mainPath, bytes);

    /// <summary>Renames a damaged file aside (see <see cref="SafeFile.MoveAside"/>) and returns the new path.</summary>
    public static string MoveAside(string path) => SafeFile.MoveAside(path);

    /// <summary>
    /// Copies a partly damaged file to <c>NAME.damaged-yyyyMMdd-HHmmss</c> and returns the copy's path, unless an earlier
    /// copy with the same bytes is there already (<paramref name="existed"/>): a file left as it is would otherwise be
    /// copied again at every start.
    /// </summary>
    public static string CopyAside(string path, out bool existed)
    {
        byte[] bytes = File.ReadAllBytes(path);
        string folder = Path.GetDirectoryName(path)!;
        foreach (string earlier in Directory.GetFiles(folder, Path.GetFileName(path) + ".damaged-*"))
        {
            if (new FileInfo(earlier).Length != bytes.Length || !File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) continue;
            existed = true;
            return earlier;
        }
        existed = false;
        string target = SafeFile.AsideName(path);
        File.Copy(path, target, overwrite: false);
        return target;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string Quote(string key) => "\"" + JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // The reader appends "LineNumber: 0 | BytePositionInLine: 3." in its own counting; the reason already says where.
    static string WithoutPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).TrimEnd('.', ' ');
    }
}
