using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game.SongData;

/// <summary>
/// Turns chart JSON into a <see cref="Song"/>, in one streaming pass over the UTF-8 bytes.
/// <para>
/// Every value is taken by its text: a number may also be written as a string holding it, a boolean is true or
/// false in any letter case (as a JSON literal or a string), and a text field takes a number or boolean literally.
/// Anything else is malformed: a number where a boolean belongs ("needsVoices": 1), a boolean where a number
/// belongs, an object or array where a single value belongs. Null and the empty string count as absent. Numbers use
/// the invariant (en-US) format whatever the current culture: decimals with a point and an optional exponent,
/// integers with an optional sign only; no spaces, no thousands separators; NaN, infinities and values out of the
/// field type's range are malformed.
/// </para>
/// <para>
/// Errors come out as if the keys were read in the chart table's order, whatever their order in the file: each
/// object's values are held until the object closes and then checked in that order. Text that is not JSON wins over
/// every other error, so the whole document is read before a value error is thrown. A key given twice counts once,
/// the last time.
/// </para>
/// </summary>
internal static partial class ChartReader
{
    const NumberStyles DecimalStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
    const int SnippetBytes = 40;
    const int FastDigits = 15;

    /// <summary>The longest sustain a note may have (ten minutes, in milliseconds); a longer one drops its note.</summary>
    internal const double MaxSustainMs = 600_000;

    /// <summary>The chart format's version: a file may give it as its top-level "version"; another number is refused.</summary>
    public const int FormatVersion = 1;

    static readonly CultureInfo s_Numbers = CultureInfo.InvariantCulture;

    // Exact powers of ten: a mantissa below 2^53 divided by one of these is the correctly rounded value.
    static readonly double[] s_Pow10 = { 1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15 };

    enum Outcome : byte { Ok, Absent, NotNumber, NotInteger, NotFinite, NotBoolean, Container, BadText }

    /// <summary>"Data/N/N" plus the difficulty's suffix; refuses a name that could reach outside the song's folder.</summary>
    /// <exception cref="ChartException">The name is empty, contains '/', '\', "..", ':' or a control character, or the difficulty is unknown.</exception>
    internal static string ResourcePath(string songName, SongMode songMode)
    {
        string suffix = songMode switch
        {
            SongMode.NORMAL => "-easy",
            SongMode.HARD => "",
            SongMode.CRAZY => "-hard",
            _ => throw new ChartException("Data/" + Printable(songName) + "/" + Printable(songName), "(mode)", "unknown difficulty " + (int)songMode),
        };
        string path = "Data/" + songName + "/" + songName + suffix;
        string? refusal = NameRefusal(songName);
        if (refusal != null) throw new ChartException(Printable(path), "(name)", refusal);
        return path;
    }

    static string? NameRefusal(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the song name is empty";
        if (name.Contains('/') || name.Contains('\\')) return "the song name \"" + Printable(name) + "\" contains a path separator";
        if (name.Contains("..")) return "the song name \"" + Printable(name) + "\" contains \"..\"";
        if (name.Contains(':')) return "the song name \"" + Printable(name) + "\" contains ':'";
        foreach (char c in name)
            if (char.IsControl(c)) return "the song name \"" + Printable(name) + "\" contains a control character";
        return null;
    }

    /// <summary>The chart's text resource.</summary>
    /// <exception cref="ChartException">There is none, or the content folder refused or failed to give it.</exception>
    internal static TextAsset LoadText(string path)
    {
        TextAsset? asset;
        try
        {
            asset = Resources.LoadText(path);
        }
        // ContentPathException (a link leading out of the folder) is an ArgumentException.
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new ChartException(path, "(resource)", "not loaded: " + e.Message, null, e);
        }
        if (asset != null) return asset;
        string where = Resources.builtInRoot == null
            ? "no content folder is configured"
            : "no .json or .txt file in " + (Resources.userRoot != null ? Resources.userRoot + " or " : "") + Resources.builtInRoot;
        throw new ChartException(path, "(resource)", "no chart: " + where);
    }

    /// <summary>The text as UTF-8 in a pooled buffer; the caller returns it to <see cref="ArrayPool{T}.Shared"/>.</summary>
    internal static byte[] RentUtf8(string text, out int length)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, Encoding.UTF8.GetByteCount(text)));
        length = Encoding.UTF8.GetBytes(text, buffer);
        return buffer;
    }

    /// <summary>Parses one chart and prepares it; <paramref name="path"/> and <paramref name="file"/> only label errors.</summary>
    /// <exception cref="ChartException">The text is not JSON, or a required value is missing, or a value is malformed.</exception>
    internal static Song Read(ReadOnlyMemory<byte> utf8, string path, string fileName, string? file, SongMode songMode)
    {
        var song = Parse(utf8, path, fileName, file, songMode);
        song.Init();
        // Armed at once, so a song used before the driver re-arms it does not fire every note on the first frame.
        for (int i = 0; i < song.notes.Count; i++) song.notes[i].SetDelayTime(0);
        return song;
    }

    /// <summary>
    /// The chart as written, not prepared for a match: every note kept (no duplicate filter), sections not numbered.
    /// The editor reads charts this way, so that opening and saving a chart loses no note.
    /// </summary>
    /// <exception cref="ChartException">As <see cref="Read"/>.</exception>
    internal static Song Parse(ReadOnlyMemory<byte> utf8, string path, string fileName, string? file, SongMode songMode)
    {
        var bytes = utf8.Span;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        Song? song;
        ChartException? error;
        try
        {
            var parser = new Parser(bytes, path, file);
            song = parser.ReadDocument(fileName, songMode, out error);
        }
        catch (JsonException e)
        {
            throw NotJson(e, path, file);
        }
        if (error != null) throw error;
        return song!;
    }

    static ChartException NotJson(JsonException e, string path, string? file)
    {
        string place = e.LineNumber is long line && e.BytePositionInLine is long column
            ? "line " + (line + 1) + ", byte " + (column + 1)
            : "(document)";
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return new ChartException(path, place, "not valid JSON: " + message, file, e);
    }

    static Outcome ParseDecimal(ReadOnlySpan<byte> text, out double value)
    {
        if (!TryFastDecimal(text, out value) && !double.TryParse(text, DecimalStyle, s_Numbers, out value)) return Outcome.NotNumber;
        return double.IsFinite(value) ? Outcome.Ok : Outcome.NotFinite;
    }

    static Outcome ParseFloat(ReadOnlySpan<byte> text, out float value)
    {
        if (!float.TryParse(text, DecimalStyle, s_Numbers, out value)) return Outcome.NotNumber;
        return float.IsFinite(value) ? Outcome.Ok : Outcome.NotFinite;
    }

    // Optional sign and digits, nothing else, within 32 bits.
    static Outcome ParseInteger(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (text.Length > 0 && (text[0] == '-' || text[0] == '+'))
        {
            negative = text[0] == '-';
            i = 1;
        }
        if (i == text.Length) return Outcome.NotInteger;
        long magnitude = 0;
        for (; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9) return Outcome.NotInteger;
            if (magnitude <= int.MaxValue + 1L) magnitude = magnitude * 10 + digit;
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed < int.MinValue || signed > int.MaxValue) return Outcome.NotInteger;
        value = (int)signed;
        return Outcome.Ok;
    }

    // Most chart numbers are a few digits with a point; those need no general parser. The result is the same:
    // both operands are exact doubles and one division rounds correctly.
    static bool TryFastDecimal(ReadOnlySpan<byte> text, out double value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (text.Length > 0 && (text[0] == '-' || text[0] == '+'))
        {
            negative = text[0] == '-';
            i = 1;
        }
        ulong mantissa = 0;
        int digits = 0;
        for (; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9) break;
            mantissa = mantissa * 10 + digit;
            digits++;
        }
        if (digits == 0) return false;
        int scale = 0;
        if (i < text.Length)
        {
            if (text[i] != '.') return false;
            int fraction = ++i;
            for (; i < text.Length; i++)
            {
                uint digit = (uint)(text[i] - '0');
                if (digit > 9) return false;
                mantissa = mantissa * 10 + digit;
                digits++;
            }
            scale = i - fraction;
            if (scale == 0) return false;
        }
        if (digits > FastDigits) return false;
        double magnitude = scale == 0 ? mantissa : mantissa / s_Pow10[scale];
        value = negative ? -magnitude : magnitude;
        return true;
    }

    static Outcome BoolOf(ReadOnlySpan<byte> text, out bool value)
    {
        value = false;
        if (text.IsEmpty) return Outcome.Absent;
        if (Ascii.EqualsIgnoreCase(text, "true"u8))
        {
            value = true;
            return Outcome.Ok;
        }
        return Ascii.EqualsIgnoreCase(text, "false"u8) ? Outcome.Ok : Outcome.NotBoolean;
    }

    static string Reason(Outcome outcome, JsonTokenType token, ReadOnlySpan<byte> text, JsonTokenType container, string wanted)
    {
        string snippet = Snippet(token, text);
        return outcome switch
        {
            Outcome.Absent => "missing (empty); the chart must give " + wanted,
            Outcome.NotNumber => "not a number: " + snippet,
            Outcome.NotInteger => LooksLikeInteger(text) ? "out of range of a 32-bit integer: " + snippet : "not an integer: " + snippet,
            Outcome.NotFinite => "not a finite number within range: " + snippet,
            Outcome.NotBoolean => "not true or false: " + snippet,
            Outcome.Container => KindName(container) + " where " + wanted + " belongs",
            Outcome.BadText => "text that is not valid UTF-8 or UTF-16",
            _ => "malformed: " + snippet,
        };
    }

    static bool LooksLikeInteger(ReadOnlySpan<byte> text)
    {
        if (text.Length > 0 && (text[0] == '-' || text[0] == '+')) text = text[1..];
        return text.Length > 0 && text.IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0;
    }

    static string Snippet(JsonTokenType token, ReadOnlySpan<byte> text)
    {
        string shown = text.Length <= SnippetBytes
            ? Encoding.UTF8.GetString(text)
            : Encoding.UTF8.GetString(text[..SnippetBytes]) + "...";
        return token == JsonTokenType.String ? "\"" + shown + "\"" : shown;
    }

    static string KindName(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    // Control characters would garble the log line that reports the name.
    static string Printable(string? s)
    {
        if (s == null) return "";
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
