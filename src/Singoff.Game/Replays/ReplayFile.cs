using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Replays;

/// <summary>
/// The replay file: one line of JSON (the header: <c>format</c>, song, chart key, difficulty, chart hash, the settings
/// that change judging, the game's version, the outcome and counts, and how many events follow), a line feed, then the
/// events in binary, each one unsigned LEB128 number: the zig-zag coded step in microseconds from the event before
/// (from 0 for the first), shifted left by 3, with the lane in bits 1-2 and 1 in bit 0 for a press. A dense song's
/// few thousand presses and releases take a few KB.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format this build writes and the only one it reads.</summary>
    public const int Format = 1;

    /// <summary>The extension of replay files.</summary>
    public const string Extension = ".replay";

    /// <summary>The largest file read: far above a replay of the longest song.</summary>
    public const int MaxBytes = 4 << 20;

    // Far beyond any song: a day, in microseconds.
    const long MaxMicros = 86_400_000_000L;

    static readonly JsonWriterOptions s_Writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The bytes of <paramref name="replay"/>'s file.</summary>
    public static byte[] Write(Replay replay)
    {
        using var stream = new MemoryStream(64 + replay.events.Count * 3);
        using (var json = new Utf8JsonWriter(stream, s_Writer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("song", replay.song);
            json.WriteString("chart", replay.chartKey);
            json.WriteString("difficulty", replay.mode.ToString());
            json.WriteString("chartHash", replay.chartHash);
            json.WriteNumber("audioOffsetMs", replay.audioOffsetMs);
            json.WriteNumber("visualOffsetMs", replay.visualOffsetMs);
            json.WriteBoolean("ghostTapping", replay.ghostTapping);
            json.WriteNumber("updateRate", replay.updateRate);
            json.WriteNumber("scrollSpeed", replay.scrollSpeed);
            if (replay.fallTimeMs is int fall) json.WriteNumber("fallTimeMs", fall);
            json.WriteString("scrollDirection", replay.upscroll ? "up" : "down");
            json.WriteString("version", replay.gameVersion);
            json.WriteString("outcome", replay.outcome);
            json.WriteString("date", replay.date.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteStartArray("counts");
            json.WriteNumberValue(replay.perfect);
            json.WriteNumberValue(replay.great);
            json.WriteNumberValue(replay.cool);
            json.WriteNumberValue(replay.bad);
            json.WriteNumberValue(replay.miss);
            json.WriteEndArray();
            json.WriteNumber("events", replay.events.Count);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        long last = 0;
        foreach (var e in replay.events)
        {
            long micros = Math.Clamp((long)Math.Round(e.time * 1e6), -MaxMicros, MaxMicros);
            long step = micros - last;
            last = micros;
            ulong zigzag = (ulong)((step << 1) ^ (step >> 63));
            ulong value = (zigzag << 3) | ((ulong)((int)e.lane & 3) << 1) | (e.down ? 1UL : 0UL);
            while (value >= 0x80)
            {
                stream.WriteByte((byte)(value | 0x80));
                value >>= 7;
            }
            stream.WriteByte((byte)value);
        }
        return stream.ToArray();
    }

    /// <summary>Reads a replay file's bytes; <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="FormatException">"NAME: header: ..." or "NAME: event N (byte B): ...".</exception>
    public static Replay Read(ReadOnlySpan<byte> bytes, string name)
    {
        string file = LogText.Clean(name, LogText.DefaultMax * 2);
        int newline = bytes.IndexOf((byte)'\n');
        if (newline < 0) throw new FormatException(file + ": header: no line feed ends the header line (not a replay file, or cut short)");
        var replay = new Replay();
        int count = ReadHeader(bytes[..newline], file, replay);
        int at = newline + 1;
        long micros = 0;
        for (int i = 0; i < count; i++)
        {
            int start = at;
            ulong value = 0;
            int shift = 0;
            while (true)
            {
                if (at >= bytes.Length) throw new FormatException(Place(file, i, start) + "the file ends inside the event (it was cut short)");
                if (shift > 56) throw new FormatException(Place(file, i, start) + "the event's number is too long");
                byte b = bytes[at++];
                value |= (ulong)(b & 0x7F) << shift;
                shift += 7;
                if (b < 0x80) break;
            }
            ulong zigzag = value >> 3;
            long step = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            if (i > 0 && step < 0) throw new FormatException(Place(file, i, start) + "its time is earlier than the event before it");
            micros += step;
            if (Math.Abs(micros) > MaxMicros) throw new FormatException(Place(file, i, start) + "its time is out of range");
            replay.events.Add(new ReplayEvent(micros / 1e6, (NotePos)((int)(value >> 1) & 3), (value & 1) != 0));
        }
        if (at != bytes.Length)
            throw new FormatException(file + ": byte " + (at + 1).ToString(CultureInfo.InvariantCulture) + ": " + (bytes.Length - at).ToString(CultureInfo.InvariantCulture)
                + " bytes follow the last of the " + count.ToString(CultureInfo.InvariantCulture) + " events the header counts");
        return replay;
    }

    static string Place(string file, int index, int offset) =>
        file + ": event " + (index + 1).ToString(CultureInfo.InvariantCulture) + " (byte " + (offset + 1).ToString(CultureInfo.InvariantCulture) + "): ";

    static int ReadHeader(ReadOnlySpan<byte> line, string file, Replay replay)
    {
        string place = file + ": header: ";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line.ToArray()); }
        catch (JsonException e)
        {
            throw new FormatException(place + "byte " + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ": not valid JSON");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException(place + "not a JSON object");
            int format = Int(root, "format", place);
            if (format != Format)
                throw new FormatException(place + "format " + format.ToString(CultureInfo.InvariantCulture) + " is not one this version reads (it reads format "
                    + Format.ToString(CultureInfo.InvariantCulture) + ")");
            replay.song = Text(root, "song", place);
            replay.chartKey = Text(root, "chart", place);
            string mode = Text(root, "difficulty", place);
            if (!Enum.TryParse(mode, ignoreCase: false, out replay.mode) || !Enum.IsDefined(replay.mode))
                throw new FormatException(place + "difficulty: " + LogText.Quote(mode) + " is not NORMAL, HARD or CRAZY");
            replay.chartHash = Text(root, "chartHash", place);
            replay.audioOffsetMs = Int(root, "audioOffsetMs", place);
            replay.visualOffsetMs = Int(root, "visualOffsetMs", place);
            if (!root.TryGetProperty("ghostTapping", out var ghost) || ghost.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new FormatException(place + "ghostTapping: not true or false");
            replay.ghostTapping = ghost.GetBoolean();
            replay.updateRate = Int(root, "updateRate", place);
            // Added after the first replays: a file without them played at the difficulty's own fall.
            if (root.TryGetProperty("scrollSpeed", out var speed))
            {
                if (speed.ValueKind != JsonValueKind.Number || !speed.TryGetSingle(out replay.scrollSpeed) || !(replay.scrollSpeed > 0f) || !float.IsFinite(replay.scrollSpeed))
                    throw new FormatException(place + "scrollSpeed: not a number above 0");
            }
            if (root.TryGetProperty("fallTimeMs", out var fallTime) && fallTime.ValueKind != JsonValueKind.Null)
            {
                if (fallTime.ValueKind != JsonValueKind.Number || !fallTime.TryGetInt32(out int ms) || ms <= 0) throw new FormatException(place + "fallTimeMs: not a whole number of ms above 0");
                replay.fallTimeMs = ms;
            }
            // Added later still: a file without it was played with the receptors at the bottom.
            if (root.TryGetProperty("scrollDirection", out var direction))
            {
                string? way = direction.ValueKind == JsonValueKind.String ? JsonText.TextOf(direction) : null;
                if (way is not ("down" or "up")) throw new FormatException(place + "scrollDirection: not \"down\" or \"up\"");
                replay.upscroll = way == "up";
            }
            replay.gameVersion = Text(root, "version", place);
            CheckVersion(replay.gameVersion, Application.version, place);
            replay.outcome = Text(root, "outcome", place);
            if (root.TryGetProperty("date", out var date) && date.ValueKind == JsonValueKind.String && date.TryGetDateTime(out var when)) replay.date = when.ToUniversalTime();
            if (root.TryGetProperty("counts", out var counts) && counts.ValueKind == JsonValueKind.Array && counts.GetArrayLength() == 5)
            {
                int[] c = new int[5];
                for (int i = 0; i < 5; i++) c[i] = counts[i].ValueKind == JsonValueKind.Number && counts[i].TryGetInt32(out int n) ? n : 0;
                (replay.perfect, replay.great, replay.cool, replay.bad, replay.miss) = (c[0], c[1], c[2], c[3], c[4]);
            }
            int events = Int(root, "events", place);
            if (events < 0) throw new FormatException(place + "events: " + events.ToString(CultureInfo.InvariantCulture) + " is below 0");
            return events;
        }
    }

    static int Int(JsonElement root, string key, string place)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException(place + key + ": missing or not a whole number");
        return n;
    }

    /// <summary>
    /// Refuses a replay recorded by a version of the game that this one does not know: one whose version is not a
    /// version number, or a later one than <paramref name="current"/> (it may judge or record by rules this one lacks).
    /// </summary>
    /// <exception cref="FormatException">"PLACE version ...".</exception>
    internal static void CheckVersion(string recorded, string current, string place)
    {
        if (!TryParseVersion(recorded, out var version))
            throw new FormatException(place + "version: " + LogText.Quote(recorded) + " is not a version of this game; the replay cannot be watched");
        if (TryParseVersion(current, out var ours) && version > ours)
            throw new FormatException(place + "recorded by version " + LogText.Clean(recorded) + ", newer than this game's " + LogText.Clean(current)
                + "; the replay cannot be watched with this version");
    }

    // "1.2.3", with an optional "-label" after it, as the game's own version reads.
    static bool TryParseVersion(string text, out Version version)
    {
        version = new Version();
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        string numbers = dash >= 0 ? text[..dash] : text;
        if (numbers.Length == 0 || numbers.Length > 32 || numbers.IndexOf('.', StringComparison.Ordinal) < 0) return false;
        foreach (char c in numbers)
            if (c != '.' && !char.IsAsciiDigit(c)) return false;
        if (!Version.TryParse(numbers, out var parsed)) return false;
        version = parsed;
        return true;
    }

    static string Text(JsonElement root, string key, string place)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) throw new FormatException(place + key + ": missing or not a text");
        return JsonText.TextOf(v) ?? throw new FormatException(place + key + ": not valid UTF-8 text");
    }
}
