/*
 * Feeds thousands of damaged charts to the chart reader and accepts two outcomes: a fully prepared
 * Song added to m_Songs, or a ChartException that leaves m_Songs as it was. BuildChart makes one
 * valid chart, and Mutate damages a fresh copy for each case, either as a JSON tree or as raw
 * bytes. Other exceptions are collected with their input and reported together at the end. One
 * seeded Random drives everything, so adding or removing a single draw changes all the cases after
 * it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

/// <summary>Damaged charts either read into a song or fail with the game's own error, and only songs enter the cache.</summary>
[Collection("World")]
public sealed class ChartFuzzTests
{
    const int Cases = 12_000;
    const string Label = "Data/Fuzz/Fuzz";
    /// <summary>
    /// Stands in for an odd value while the chart is still a tree. Mutate swaps the quoted marker
    /// for the raw text after writing the tree out.
    /// </summary>
    const string RawMarker = "@@raw";

    /// <summary>
    /// Each entry is raw JSON text, quotes included: numbers beyond float, double, int or long,
    /// numbers and booleans written as text, and values of the wrong type.
    /// </summary>
    static readonly string[] s_Odd =
    {
        "1e39", "-1e39", "1e400", "-1e400", "2147483648", "-2147483649", "99999999999999999999", "-0", "1e-50",
        "-5", "0.5", "1.7976931348623157E+308", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e39\"", "\"\"",
        "\"1,5\"", "\" 1\"", "\"+\"", "\"TRUE\"", "\"tRuE\"", "\"\\u0031\"", "true", "false", "null", "{}", "[]",
        "[[]]", "\"ünï©ødé ☃ 𝄞\"", "\"\\ud800\"",
    };

    /// <summary>
    /// Each entry ends in a comma, so it can be placed straight after an opening brace that has
    /// other keys behind it.
    /// </summary>
    static readonly string[] s_Keys =
    {
        "\"\\ud800\":0,", "\"\\u0073ong\":\"x\",", "\"song\":null,", "\"notes\":{},", "\"bpm\":\"1.5\",",
        "\"sectionNotes\":5,", "\"needsVoices\":\"maybe\",", "\"\xff\":1,",
    };

    [Fact]
    public void DamagedChartReadsOrFailsWithAChartException()
    {
        bool echo = Debug.echoToConsole;
        // A global switch, turned off to keep thousands of log lines from the console and put back
        // in the finally block for later tests.
        Debug.echoToConsole = false;
        try
        {
            using var f = new ChartFixture();
            // The fixed seed makes a failing case number repeatable.
            var random = new Random(20240611);
            string baseline = BuildChart(random);
            Directory.CreateDirectory(Path.Combine(f.root, "Data", "Disk"));
            var escaped = new List<string>();
            int read = 0;
            // Stops after five unexpected exceptions, which is enough to diagnose without flooding
            // the report.
            for (int i = 0; i < Cases && escaped.Count < 5; i++)
            {
                int kind = random.Next(9);
                byte[] bytes = Mutate(baseline, kind, random);
                int before = f.data.m_Songs.Count;
                Song? song = null;
                ChartException? failure = null;
                // Every thousandth case, 12 in all, takes the slower way through a file and
                // GetSongFromData. The others pass their bytes directly to ReadChart. The request
                // uses "Disk" while the baseline calls itself "Fuzz", so a song cached earlier
                // does not answer it.
                bool viaFile = i % 1000 == 0;
                try
                {
                    if (viaFile)
                    {
                        File.WriteAllBytes(Path.Combine(f.root, "Data", "Disk", "Disk.json"), bytes);
                        song = f.data.GetSongFromData("Disk", SongMode.HARD);
                    }
                    else
                    {
                        song = f.data.ReadChart(bytes, Label, "Fuzz", null, SongMode.HARD);
                    }
                }
                catch (ChartException e)
                {
                    failure = e;
                }
                catch (Exception e)
                {
                    // Keeps the case number, the mutation and at most 300 bytes of input, then
                    // goes on, so that one run can show several different failures.
                    escaped.Add("case " + i + " (mutation " + kind + "): " + e.GetType().Name + ": " + e.Message
                        + "\n" + Encoding.UTF8.GetString(bytes.AsSpan(0, Math.Min(bytes.Length, 300))));
                    continue;
                }
                if (song != null)
                {
                    read++;
                    Assert.Equal(before + 1, f.data.m_Songs.Count);
                    Assert.Same(song, f.data.m_Songs[^1]);
                    AssertPrepared(song);
                }
                else
                {
                    Assert.Equal(before, f.data.m_Songs.Count);
                    Assert.Equal(viaFile ? "Data/Disk/Disk" : Label, failure!.path);
                }
                // Keeps the cache, and the search through it, short. It is safe for the counts
                // because each case takes its own starting count afterwards.
                if (f.data.m_Songs.Count > 500) f.data.m_Songs.Clear();
            }
            Assert.True(escaped.Count == 0, string.Join("\n\n", escaped));
            // Both outcomes must be well represented, or the mutations are not exercising the reader.
            Assert.InRange(read, Cases / 20, Cases - Cases / 20);
        }
        finally
        {
            Debug.echoToConsole = echo;
        }
    }

    /// <summary>
    /// Holds for any song that was read, whatever the damage: sections are numbered by position,
    /// and the two sides' start points add up to 20 for each note kept.
    /// </summary>
    static void AssertPrepared(Song song)
    {
        int points = 0;
        for (int i = 0; i < song.notes.Count; i++)
        {
            Assert.Equal(i, song.notes[i].noteID);
            points += 20 * song.notes[i].sectionNotes.Count;
        }
        Assert.Equal(points, song.player1StartPoint + song.player2StartPoint);
    }

    /// <summary>
    /// Builds a valid chart that already mixes the accepted spellings: numbers and booleans appear
    /// both as JSON values and as text, and lanes run from -1 to 9. Neighbouring notes lie 51 to
    /// 249 ms apart, on both sides of the 200 ms filter limit.
    /// </summary>
    static string BuildChart(Random random)
    {
        var notes = new JsonArray();
        for (int s = 0; s < 8; s++)
        {
            var entries = new JsonArray();
            for (int n = 0; n < 6; n++)
            {
                double time = s * 2000 + n * 150 + random.Next(100);
                entries.Add(n % 3 == 0
                    ? new JsonArray(JsonValue.Create(time.ToString(System.Globalization.CultureInfo.InvariantCulture)), "" + random.Next(8), random.Next(300) + 0.5)
                    : new JsonArray(time, random.Next(-1, 10), random.Next(2) * 200.9));
            }
            notes.Add(new JsonObject
            {
                ["lengthInSteps"] = 16,
                ["bpm"] = s == 3 ? "140" : 120,
                ["changeBPM"] = s == 3,
                ["mustHitSection"] = s % 2 == 0 ? "True" : false,
                ["typeOfSection"] = 0,
                ["sectionNotes"] = entries,
            });
        }
        var song = new JsonObject
        {
            ["song"] = "Fuzz",
            ["bpm"] = 150.5,
            ["sections"] = 8,
            ["needsVoices"] = true,
            ["player1"] = "Tibo",
            ["player2"] = "Grumm",
            ["speed"] = "2.5",
            ["validScore"] = "FALSE",
            ["notes"] = notes,
        };
        return new JsonObject { ["song"] = song }.ToJsonString();
    }

    /// <summary>
    /// Kinds 0 to 4 change the parsed tree, so the text stays mostly well formed and reaches the
    /// content checks. Kinds 5 to 8 change bytes and may break the syntax or the UTF-8. The
    /// baseline is parsed or encoded anew on each call, so damage does not build up between cases.
    /// </summary>
    static byte[] Mutate(string baseline, int kind, Random random)
    {
        if (kind <= 4)
        {
            var root = JsonNode.Parse(baseline)!;
            var raws = new List<string>();
            // Kind 4 combines two to four tree changes, each drawn from kinds 0 to 3.
            int rounds = kind == 4 ? 2 + random.Next(3) : 1;
            for (int r = 0; r < rounds; r++)
                MutateTree(root, kind == 4 ? random.Next(4) : kind, random, raws);
            string text = root.ToJsonString();
            // The quotes are replaced along with the marker, so 1e400 arrives as a number and not
            // as text. A marker removed by a later round is simply not found.
            for (int r = 0; r < raws.Count; r++) text = text.Replace("\"" + RawMarker + r + "\"", raws[r]);
            return Encoding.UTF8.GetBytes(text);
        }
        byte[] bytes = Encoding.UTF8.GetBytes(baseline);
        switch (kind)
        {
            case 5:
                // The upper bound is exclusive, so at least one byte is always cut, and the result
                // may be empty.
                return bytes[..random.Next(bytes.Length)];
            case 6:
                for (int n = 1 + random.Next(6); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 7: // a key in front of an object's own keys: odd, escaped, or a duplicate that the later one overrides
                int brace = Array.IndexOf(bytes, (byte)'{', random.Next(bytes.Length));
                // When no brace follows the random start, the key goes into the outermost object,
                // whose brace is the first byte.
                if (brace < 0) brace = 0;
                byte[] key = Encoding.UTF8.GetBytes(s_Keys[random.Next(s_Keys.Length)]);
                return [.. bytes[..(brace + 1)], .. key, .. bytes[(brace + 1)..]];
            default:
                var insert = new byte[1 + random.Next(8)];
                random.NextBytes(insert);
                int at = random.Next(bytes.Length);
                return [.. bytes[..at], .. insert, .. bytes[at..]];
        }
    }

    // Odd values go in as text through markers: the node writer refuses some of them (lone surrogates, deep nesting).
    static void MutateTree(JsonNode root, int kind, Random random, List<string> raws)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        var node = all[random.Next(all.Count)];
        var parent = node.Parent;
        // The root has no parent to change it through, so this round leaves the tree as it is.
        if (parent == null) return;
        switch (kind)
        {
            case 0: // swap in a value of another type
                raws.Add(s_Odd[random.Next(s_Odd.Length)]);
                Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                break;
            case 1: // remove a key or an array element
                if (parent is JsonObject obj) obj.Remove(node.GetPropertyName());
                else ((JsonArray)parent).RemoveAt(node.GetElementIndex());
                break;
            case 2: // deep nesting around the parser's limit
                raws.Add(Deep(random));
                Replace(node, JsonValue.Create(RawMarker + (raws.Count - 1)));
                break;
            default: // non-ASCII text
                var text = new StringBuilder();
                // Stops below 0xD800, where surrogates begin, because the node writer may refuse a
                // lone one.
                for (int n = 1 + random.Next(12); n > 0; n--) text.Append((char)random.Next(0x80, 0xD800));
                Replace(node, JsonValue.Create(text.ToString()));
                break;
        }
    }

    /// <summary>
    /// Gathers the node and everything under it. Nulls are skipped, since a JSON null has no node
    /// object to pick.
    /// </summary>
    static void Collect(JsonNode? node, List<JsonNode> all)
    {
        if (node == null) return;
        all.Add(node);
        if (node is JsonObject obj)
            foreach (var pair in obj) Collect(pair.Value, all);
        else if (node is JsonArray array)
            foreach (var item in array) Collect(item, all);
    }

    static void Replace(JsonNode node, JsonNode? value)
    {
        if (node.Parent is JsonObject obj) obj[node.GetPropertyName()] = value;
        else if (node.Parent is JsonArray array) array[node.GetElementIndex()] = value;
    }

    /// <summary>
    /// Gives 40 to 89 levels of arrays or objects. The levels already above the replaced node are
    /// added to that, so results fall on both sides of the limit of 64.
    /// </summary>
    static string Deep(Random random)
    {
        int depth = 40 + random.Next(50);
        return random.Next(2) == 0
            ? new string('[', depth) + "1" + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"k\":", depth)) + "1" + new string('}', depth);
    }
}
