using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Singoff.Fuzz;

/// <summary>
/// Damages a well-formed JSON file the ways files get damaged: bytes flipped, inserted or deleted, cut off at a
/// random or a telling place, or changed value by value (a key dropped, a value of another type, null, an empty
/// container, an odd number or string, a key given twice, deep nesting), now and then replaced by garbage.
/// Everything comes from the one <see cref="Random"/>, so a seed and a case number give the same bytes again.
/// </summary>
public static class Mutator
{
    /// <summary>How many kinds of damage <see cref="Mutate"/> picks from.</summary>
    public const int KindCount = 16;

    const string RawMarker = "@@raw";

    static readonly JsonSerializerOptions s_Write = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // Written into the text as they stand: some are not JSON at all, some the node writer would refuse.
    static readonly string[] s_OddValues =
    {
        "1e308", "-1e308", "1e309", "-1e309", "1e30", "-1e30", "1e39", "2147483647", "2147483648", "-2147483649",
        "9223372036854775808", "99999999999999999999999", "-0", "0", "-1", "-5", "0.5", "-0.25", "1e-320", "4.9e-324",
        "1.7976931348623157E+308", "3.4028235E+38", "123456789.123456789", "NaN", "Infinity", "-Infinity",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e308\"", "\"-1\"", "\"\"", "\" \"", "\"1,5\"", "\"0x10\"",
        "\"TRUE\"", "\"false\"", "true", "false", "null", "{}", "[]", "[[]]", "[null]", "{\"\":null}", "\"\\u0000\"",
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"ünï©ødé ☃ 𝄞\"", "\"\u202eevil\"", "\"e\u0301\u0301\u0301\"",
        "\"\\\\..\\\\..\\\\\"", "\"../../etc\"", "\"a/b\"", "\"\ufeff\"", "01", "+1", ".5", "5.", "1e", "--1",
    };

    static readonly byte[] s_Structural = "{}[]\":,\\ \n0-.etfn"u8.ToArray();

    /// <summary>One damaged copy of <paramref name="original"/> (which must be JSON), chosen by <paramref name="random"/>.</summary>
    public static byte[] Mutate(byte[] original, Random random)
    {
        int kind = random.Next(KindCount);
        return Mutate(original, kind, random);
    }

    /// <summary>Damage of kind <paramref name="kind"/> (0 to <see cref="KindCount"/> - 1).</summary>
    public static byte[] Mutate(byte[] original, int kind, Random random)
    {
        switch (kind)
        {
            case 0: return FlipBytes(original, random);
            case 1: return InsertBytes(original, random);
            case 2: return DeleteBytes(original, random);
            case 3: return original[..random.Next(original.Length + 1)];
            case 4: return TruncateAtStructure(original, random);
            case 13: return DuplicateKey(original, random);
            case 15: return Garbage(random);
            case 14:
                var text = Encoding.UTF8.GetString(original);
                int rounds = 2 + random.Next(3);
                for (int r = 0; r < rounds; r++) text = JsonMutation(text, 5 + random.Next(8), random);
                return Encoding.UTF8.GetBytes(text);
            default:
                return Encoding.UTF8.GetBytes(JsonMutation(Encoding.UTF8.GetString(original), kind, random));
        }
    }

    static byte[] FlipBytes(byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        if (bytes.Length == 0) return bytes;
        for (int n = 1 + random.Next(8); n > 0; n--)
        {
            int at = random.Next(bytes.Length);
            bytes[at] = random.Next(2) == 0 ? (byte)(bytes[at] ^ (1 << random.Next(8))) : (byte)random.Next(256);
        }
        return bytes;
    }

    static byte[] InsertBytes(byte[] original, Random random)
    {
        var insert = new byte[1 + random.Next(12)];
        if (random.Next(2) == 0) random.NextBytes(insert);
        else
            for (int i = 0; i < insert.Length; i++) insert[i] = s_Structural[random.Next(s_Structural.Length)];
        int at = random.Next(original.Length + 1);
        return [.. original.AsSpan(0, at), .. insert, .. original.AsSpan(at)];
    }

    static byte[] DeleteBytes(byte[] original, Random random)
    {
        if (original.Length == 0) return original;
        int at = random.Next(original.Length);
        int count = 1 + random.Next(Math.Min(64, original.Length - at));
        return [.. original.AsSpan(0, at), .. original.AsSpan(at + count)];
    }

    // Cut just after a byte of one kind: inside a key or a string, after a colon, a comma, an opening bracket, in a number.
    static byte[] TruncateAtStructure(byte[] original, Random random)
    {
        byte wanted = s_Structural[random.Next(9)];
        int start = random.Next(original.Length + 1);
        int at = Array.IndexOf(original, wanted, start);
        if (at < 0) at = Array.IndexOf(original, wanted);
        if (at < 0) return original[..start];
        return original[..(at + 1)];
    }

    // A key copied in front of its object's first key, with a different value: the reader must take one of the two.
    static byte[] DuplicateKey(byte[] original, Random random)
    {
        var text = Encoding.UTF8.GetString(original);
        var keys = new List<(int start, int end)>();
        for (int i = text.IndexOf('"'); i >= 0 && i < text.Length - 1; i = text.IndexOf('"', i + 1))
        {
            int close = text.IndexOf('"', i + 1);
            if (close < 0) break;
            int colon = close + 1;
            while (colon < text.Length && char.IsWhiteSpace(text[colon])) colon++;
            if (colon < text.Length && text[colon] == ':') keys.Add((i, close + 1));
            i = close;
        }
        if (keys.Count == 0) return original;
        var (s, e) = keys[random.Next(keys.Count)];
        int brace = text.LastIndexOf('{', s);
        if (brace < 0) return original;
        string entry = text[s..e] + ":" + s_OddValues[random.Next(s_OddValues.Length)] + ",";
        return Encoding.UTF8.GetBytes(text[..(brace + 1)] + entry + text[(brace + 1)..]);
    }

    static byte[] Garbage(Random random)
    {
        switch (random.Next(8))
        {
            case 0: return Array.Empty<byte>();
            case 1: return "   \n\t  "u8.ToArray();
            case 2: return [0xEF, 0xBB, 0xBF];
            case 3: return Encoding.UTF8.GetBytes(new[] { "null", "[]", "0", "\"x\"", "true", "{}", "{\"a\":1}", "}{" }[random.Next(8)]);
            case 4:
                var ascii = new byte[1 + random.Next(4096)];
                for (int i = 0; i < ascii.Length; i++) ascii[i] = (byte)(32 + random.Next(95));
                return ascii;
            case 5:
                var zeros = new byte[1 + random.Next(4096)];
                return zeros;
            case 6:
                return Encoding.UTF8.GetBytes(new string('[', 1 + random.Next(100_000)));
            default:
                var bytes = new byte[1 + random.Next(8192)];
                random.NextBytes(bytes);
                return bytes;
        }
    }

    // Kinds 5 to 12 on the parsed tree. A text that does not parse (a damaged one, in a round of several), or that
    // holds what the node classes refuse to decode (a lone surrogate from an earlier round), is left as it is.
    static string JsonMutation(string text, int kind, Random random)
    {
        try
        {
            return TreeMutation(text, kind, random);
        }
        catch (InvalidOperationException)
        {
            return text;
        }
    }

    static string TreeMutation(string text, int kind, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return text;
        }
        if (root == null) return text;
        var all = new List<JsonNode>();
        Collect(root, all);
        var raws = new List<string>();
        var node = all[random.Next(all.Count)];
        var parent = node.Parent;
        if (parent == null)
        {
            // The root itself: only a whole new value makes sense.
            return kind == 12 ? Deep(random) : s_OddValues[random.Next(s_OddValues.Length)];
        }
        switch (kind)
        {
            case 5: // drop a key or an element
                if (parent is JsonObject obj) obj.Remove(node.GetPropertyName());
                else ((JsonArray)parent).RemoveAt(node.GetElementIndex());
                break;
            case 6: // a value of another type
                Replace(node, OtherType(node, random));
                break;
            case 7:
                Replace(node, null);
                break;
            case 8:
                Replace(node, random.Next(2) == 0 ? new JsonArray() : new JsonObject());
                break;
            case 9: // odd numbers and strings, as raw text
                raws.Add(s_OddValues[random.Next(s_OddValues.Length)]);
                Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                break;
            case 10: // very long text or number
                raws.Add(random.Next(2) == 0
                    ? "\"" + new string((char)('a' + random.Next(26)), 1 + random.Next(200_000)) + "\""
                    : new string('9', 1 + random.Next(5_000)));
                Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                break;
            case 11: // odd unicode in a key or a value
                string odd = OddUnicode(random);
                if (parent is JsonObject owner && random.Next(2) == 0)
                {
                    string name = node.GetPropertyName();
                    owner.Remove(name);
                    raws.Add("\"" + odd + "\"");
                    owner[RawMarker + (raws.Count - 1)] = node;
                }
                else
                {
                    raws.Add("\"" + odd + "\"");
                    Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                }
                break;
            default: // deep nesting, around and past the parsers' limits
                raws.Add(Deep(random));
                Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                break;
        }
        string result = root.ToJsonString(s_Write);
        for (int r = 0; r < raws.Count; r++) result = result.Replace("\"" + RawMarker + r + "\"", raws[r]);
        return result;
    }

    static JsonNode? OtherType(JsonNode node, Random random)
    {
        var kind = node.GetValueKind();
        return kind switch
        {
            JsonValueKind.Number => random.Next(2) == 0 ? JsonValue.Create(node.ToJsonString()) : JsonValue.Create(true),
            JsonValueKind.String => random.Next(2) == 0 ? JsonValue.Create(random.Next(-1000, 1000)) : new JsonArray(JsonValue.Create(node.GetValue<string>())),
            JsonValueKind.True or JsonValueKind.False => random.Next(2) == 0 ? JsonValue.Create(1) : JsonValue.Create(kind == JsonValueKind.True ? "true" : "false"),
            JsonValueKind.Array => random.Next(2) == 0 ? new JsonObject() : JsonValue.Create("[]"),
            JsonValueKind.Object => random.Next(2) == 0 ? new JsonArray() : JsonValue.Create(0),
            _ => JsonValue.Create(0),
        };
    }

    static string OddUnicode(Random random) => random.Next(8) switch
    {
        0 => "\\ud800",
        1 => "\\udc00x",
        2 => "\\u0000\\u0001\\u001f",
        3 => "𝄞☃\u200b\u200d\ufeff",
        4 => "\u202e\u0301\u0301",
        5 => "\\\\\\\"\\/",
        6 => "\uffff\ufffe",
        _ => new string('\u00e9', 1 + random.Next(1000)),
    };

    static string Deep(Random random)
    {
        int depth = random.Next(4) switch { 0 => 60 + random.Next(10), 1 => 63 + random.Next(4), 2 => 1 + random.Next(200), _ => 1000 + random.Next(10_000) };
        bool arrays = random.Next(2) == 0;
        var sb = new StringBuilder(depth * 6);
        for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
        sb.Append('1');
        for (int i = 0; i < depth; i++) sb.Append(arrays ? ']' : '}');
        return sb.ToString();
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
            foreach (var p in obj)
            {
                if (p.Value != null) Collect(p.Value, into);
            }
        else if (node is JsonArray array)
            foreach (var e in array)
                if (e != null) Collect(e, into);
    }

    static void Replace(JsonNode node, JsonNode? value)
    {
        var parent = node.Parent!;
        if (parent is JsonObject obj) obj[node.GetPropertyName()] = value;
        else
        {
            var array = (JsonArray)parent;
            array[node.GetElementIndex()] = value;
        }
    }
}
