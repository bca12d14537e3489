using System.Globalization;
using System.Text;

namespace Singoff.Engine;

/// <summary>
/// Outside text (a line of an input script, a name from a file or the command line) made safe to put in a message:
/// control characters become <c>\xNN</c> (a terminal's escape sequences no longer act), characters that reorder or
/// hide text (bidirectional overrides and isolates, direction marks, separators, lone surrogates) become
/// <c>\u{XXXX}</c>, and anything past <c>max</c> characters is cut, with how much was left out.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text a message shows at most, unless told otherwise.</summary>
    public const int DefaultMax = 80;

    /// <summary>
    /// <paramref name="text"/> between quotes, escaped and cut as the class says: <c>"abc"</c>,
    /// <c>"\x1B[31mred"</c>, <c>"aaaa…"…(9920 more)</c>. The quote character and the backslash inside are escaped.
    /// </summary>
    public static string Quote(string? text, int max = DefaultMax, char quote = '"')
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append(quote);
        int rest = Append(sb, text, max, quote);
        sb.Append(quote);
        if (rest > 0) sb.Append("…(").Append(rest.ToString(CultureInfo.InvariantCulture)).Append(" more)");
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="text"/> escaped and cut like <see cref="Quote"/>, without quotes: for a name inside a message
    /// that reads well bare. Text with nothing to escape and no longer than <paramref name="max"/> comes back as it is.
    /// </summary>
    public static string Clean(string? text, int max = DefaultMax)
    {
        if (text == null) return "(none)";
        if (text.Length <= max && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        int rest = Append(sb, text, max, '\0');
        if (rest > 0) sb.Append("…(").Append(rest.ToString(CultureInfo.InvariantCulture)).Append(" more)");
        return sb.ToString();
    }

    // Appends up to max characters of text; returns how many were left out.
    static int Append(StringBuilder sb, string text, int max, char quote)
    {
        int shown = 0, i = 0;
        for (; i < text.Length && shown < max; i++, shown++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\\' when quote != '\0': sb.Append("\\\\"); continue;
            }
            if (c == quote && quote != '\0') sb.Append('\\').Append(c);
            else if (c < 0x20 || c == 0x7F) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else if (Hides(c)) sb.Append("\\u{").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)).Append('}');
            else sb.Append(c);
        }
        return text.Length - i;
    }

    static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c < 0x20 || c == 0x7F || Hides(c)) return true;
        return false;
    }

    // C1 controls (0x9B starts an escape sequence on some terminals), the bidirectional embeddings, overrides,
    // isolates and marks, line and paragraph separators, the byte-order mark, and surrogates that pair with nothing.
    static bool Hides(char c) =>
        c is >= '\u0080' and <= '\u009F'
            or >= '\u202A' and <= '\u202E'
            or >= '\u2066' and <= '\u2069'
            or '\u200E' or '\u200F' or '\u061C' or '\u2028' or '\u2029' or '\uFEFF'
        || char.IsSurrogate(c);
}
