using System.Globalization;
using System.Text;

namespace Singoff.Game.Import;

/// <summary>One scalar of a YAML file with the line (1-based) it stands on.</summary>
readonly record struct YamlValue(string text, int line);

/// <summary>One mapping of a block list ("- StartTime: 1000" and the keys indented under it), with the line of its dash.</summary>
sealed class YamlItem
{
    public int line;
    public readonly Dictionary<string, YamlValue> fields = new(StringComparer.Ordinal);
}

/// <summary>
/// The part of YAML that chart files written by a serializer use: top-level "Key: value" scalars (plain, 'single' or
/// "double" quoted), and top-level block lists of flat mappings. Anything nested deeper (a list inside a list item, a
/// mapping under a key) is stepped over, as no field read from it is needed; "[]" and "{}" are empty. Lines that are not
/// of this shape become errors, never exceptions.
/// </summary>
sealed class YamlSubset
{
    public readonly Dictionary<string, YamlValue> scalars = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<YamlItem>> lists = new(StringComparer.Ordinal);

    public static YamlSubset Parse(string[] lines, string file, List<ImportError> errors)
    {
        var doc = new YamlSubset();
        List<YamlItem>? list = null;
        YamlItem? item = null;
        int itemIndent = -1, fieldIndent = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i].TrimEnd();
            int at = i + 1;
            int indent = 0;
            while (indent < raw.Length && raw[indent] == ' ') indent++;
            string body = raw[indent..];
            if (body.Length == 0 || body[0] == '#') continue;
            if (body[0] == '\t') { errors.Add(new ImportError(file, at, "a tab in the indentation (YAML indents with spaces)")); continue; }
            if (indent == 0 && (body == "---" || body == "...")) continue;
            bool dash = body == "-" || body.StartsWith("- ", StringComparison.Ordinal);

            if (indent == 0 && !dash)
            {
                list = null;
                item = null;
                if (!SplitKey(body, out string key, out string rest)) { errors.Add(new ImportError(file, at, "not a \"Key: value\" line: " + body)); continue; }
                if (rest.Length == 0) { list = doc.lists[key] = new List<YamlItem>(); itemIndent = -1; continue; }
                if (Scalar(rest, file, at, errors) is string value) doc.scalars[key] = new YamlValue(value, at);
                continue;
            }
            if (list == null) continue;
            if (dash && (itemIndent < 0 || indent == itemIndent))
            {
                itemIndent = indent;
                string rest = body[1..];
                int spaces = 0;
                while (spaces < rest.Length && rest[spaces] == ' ') spaces++;
                fieldIndent = indent + 1 + spaces;
                item = new YamlItem { line = at };
                list.Add(item);
                rest = rest[spaces..];
                if (rest.Length > 0 && rest != "{}") Field(item, rest, file, at, errors);
            }
            else if (item != null && !dash && indent == fieldIndent) Field(item, body, file, at, errors);
            else if (item != null && indent < fieldIndent) errors.Add(new ImportError(file, at, "a line out of place in a list: " + body));
            // Deeper lines belong to a value nested inside an item or under the key: stepped over.
        }
        return doc;
    }

    static void Field(YamlItem item, string text, string file, int at, List<ImportError> errors)
    {
        if (!SplitKey(text, out string key, out string rest)) { errors.Add(new ImportError(file, at, "not a \"Key: value\" line: " + text)); return; }
        if (rest.Length == 0) return;
        if (Scalar(rest, file, at, errors) is string value) item.fields[key] = new YamlValue(value, at);
    }

    /// <summary>"Key: value" or "Key:" (a block follows); the colon must end the line or be followed by a space.</summary>
    static bool SplitKey(string text, out string key, out string rest)
    {
        for (int c = 0; c < text.Length; c++)
        {
            if (text[c] != ':' || (c + 1 < text.Length && text[c + 1] != ' ')) continue;
            key = text[..c].Trim();
            rest = text[(c + 1)..].Trim();
            return key.Length > 0;
        }
        key = rest = "";
        return false;
    }

    /// <summary>The scalar's text; null (after an error) for a quote left open or text after the closing quote.</summary>
    static string? Scalar(string text, string file, int at, List<ImportError> errors)
    {
        if (text[0] != '\'' && text[0] != '"')
        {
            int comment = text.IndexOf(" #", StringComparison.Ordinal);
            return (comment >= 0 ? text[..comment] : text).Trim();
        }
        var sb = new StringBuilder();
        char quote = text[0];
        int c = 1;
        for (; c < text.Length; c++)
        {
            char ch = text[c];
            if (quote == '\'' && ch == '\'')
            {
                if (c + 1 < text.Length && text[c + 1] == '\'') { sb.Append('\''); c++; continue; }
                break;
            }
            if (quote == '"' && ch == '"') break;
            if (quote == '"' && ch == '\\' && c + 1 < text.Length)
            {
                char e = text[++c];
                if (e == 'u' && c + 4 < text.Length && int.TryParse(text.AsSpan(c + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                {
                    sb.Append((char)code);
                    c += 4;
                }
                else sb.Append(e switch { 'n' => '\n', 't' => '\t', '0' => '\0', _ => e });
                continue;
            }
            sb.Append(ch);
        }
        string after = c < text.Length ? text[(c + 1)..].Trim() : "";
        if (c >= text.Length || (after.Length > 0 && after[0] != '#'))
        {
            errors.Add(new ImportError(file, at, c >= text.Length ? "a quoted value that is never closed" : "text after a closing quote: " + after));
            return null;
        }
        return sb.ToString();
    }
}
