using System.Text;

namespace Singoff.Fuzz;

/// <summary>
/// Damage that knows the chart files are lines of fields: a line dropped or duplicated, a number replaced by an odd
/// one, a field emptied, a section header or tag renamed, and for YAML a line's indentation changed. Half the cases
/// take the byte damage, truncations and garbage of <see cref="Mutator"/> instead.
/// </summary>
public static class LineMutator
{
    static readonly string[] s_OddNumbers =
    {
        "-1", "0", "1", "-0", "1e308", "-1e308", "1e309", "NaN", "Infinity", "-Infinity", "99999999999999999999999",
        "2147483648", "-2147483649", "9223372036854775808", "4.9e-324", "0.0000001", "1,5", "0x10", "", " ", "1e", ".",
    };

    static readonly string[] s_Headers = { "[General]", "[Metadata]", "[Difficulty]", "[TimingPoints]", "[HitObjects]", "[Events]", "#NOTES", "#BPMS", "#STOPS", "#OFFSET", "#NOTEDATA", "#STEPSTYPE", "HitObjects", "TimingPoints", "Mode" };

    // The byte-level kinds of Mutator: its others change JSON values and leave these files as they are.
    static readonly int[] s_ByteKinds = { 0, 1, 2, 3, 4, 15 };

    /// <summary>One damaged copy of the chart <paramref name="original"/>; <paramref name="yaml"/> adds indentation changes.</summary>
    public static byte[] Mutate(byte[] original, Random random, bool yaml)
    {
        if (random.Next(2) == 0) return Mutator.Mutate(original, s_ByteKinds[random.Next(s_ByteKinds.Length)], random);
        var lines = new List<string>(Encoding.UTF8.GetString(original).Split('\n'));
        for (int rounds = 1 + random.Next(3); rounds > 0 && lines.Count > 0; rounds--)
        {
            int at = random.Next(lines.Count);
            switch (random.Next(yaml ? 7 : 6))
            {
                case 0: lines.RemoveAt(at); break;
                case 1: lines.Insert(at, lines[at]); break;
                case 2: lines[at] = ReplaceNumber(lines[at], random); break;
                case 3: lines[at] = EmptyField(lines[at], random); break;
                case 4: lines[at] = RenameHeader(lines[at], random); break;
                case 5: lines[at] = ReplaceNumber(ReplaceNumber(lines[at], random), random); break;
                default: lines[at] = Indent(lines[at], random); break;
            }
        }
        return Encoding.UTF8.GetBytes(string.Join("\n", lines));
    }

    // One run of digits (with its sign, point and exponent) swapped for an odd number.
    static string ReplaceNumber(string line, Random random)
    {
        var runs = new List<(int start, int end)>();
        for (int i = 0; i < line.Length; i++)
        {
            if (!char.IsAsciiDigit(line[i])) continue;
            int start = i > 0 && line[i - 1] == '-' ? i - 1 : i;
            while (i < line.Length && (char.IsAsciiDigit(line[i]) || line[i] is '.' or 'e' or 'E')) i++;
            runs.Add((start, i));
        }
        if (runs.Count == 0) return line;
        var (s, e) = runs[random.Next(runs.Count)];
        return line[..s] + s_OddNumbers[random.Next(s_OddNumbers.Length)] + line[e..];
    }

    // The text after a ':', '=' or ',' up to the next separator taken out.
    static string EmptyField(string line, Random random)
    {
        var starts = new List<int>();
        for (int i = 0; i < line.Length; i++)
            if (line[i] is ':' or '=' or ',') starts.Add(i + 1);
        if (starts.Count == 0) return "";
        int from = starts[random.Next(starts.Count)];
        int to = from;
        while (to < line.Length && line[to] is not (',' or ':' or ';' or '=')) to++;
        return line[..from] + line[to..];
    }

    static string RenameHeader(string line, Random random)
    {
        string trimmed = line.TrimStart();
        if (trimmed.StartsWith('[') || trimmed.StartsWith('#'))
        {
            int end = trimmed.IndexOfAny([']', ':', ';']);
            string tail = end < 0 ? "" : trimmed[end..];
            return random.Next(3) switch
            {
                0 => trimmed[..1] + trimmed[1..(end < 0 ? trimmed.Length : end)].ToLowerInvariant() + tail,
                1 => s_Headers[random.Next(s_Headers.Length)] + (trimmed[0] == '#' ? tail : ""),
                _ => trimmed[..1] + "X" + trimmed[1..],
            };
        }
        int colon = line.IndexOf(':');
        if (colon <= 0) return line;
        return random.Next(2) == 0 ? line[..colon] + "x" + line[colon..] : s_Headers[random.Next(s_Headers.Length)].TrimStart('[', '#').TrimEnd(']') + line[colon..];
    }

    static string Indent(string line, Random random) => random.Next(4) switch
    {
        0 => line.TrimStart(),
        1 => "  " + line,
        2 => "\t" + line,
        _ => " " + line,
    };
}
