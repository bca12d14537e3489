/*
 * Parses a space-separated log that may still be growing. Each Read starts from the top and
 * rebuilds the list of presses, so calling it again adds no duplicates.
 */
using System.Globalization;

namespace Singoff.Presses;

/// <summary>The game's --press-log file read as it grows: the song's zero and windows, and the judged presses.</summary>
internal sealed class PressLogFile
{
    public sealed record Judged(int lane, double at, double offsetMs, string judgement);

    static readonly string[] s_Lanes = { "LEFT", "DOWN", "UP", "RIGHT" };

    readonly string m_Path;
    public readonly List<Judged> presses = new();
    /// <summary>
    /// The zero is NaN until a complete zero line has been read, which tells "not known yet" from a
    /// real time of 0.
    /// </summary>
    public double zero = double.NaN, perfectMs, greatMs, coolMs;

    public PressLogFile(string path) => m_Path = path;

    /// <summary>Reads the whole file again (the last line only when complete).</summary>
    public void Read()
    {
        if (!File.Exists(m_Path)) return;
        string text;
        // Sharing write and delete lets the game keep the file open for writing meanwhile.
        using (var s = new FileStream(m_Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var r = new StreamReader(s)) text = r.ReadToEnd();
        // Text after the last newline may be half written and is left for a later call.
        int end = text.LastIndexOf('\n');
        presses.Clear();
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n'))
        {
            var p = line.Split(' ');
            if (p[0] == "zero" && p.Length == 5)
            {
                zero = D(p[1]);
                (perfectMs, greatMs, coolMs) = (D(p[2]), D(p[3]), D(p[4]));
            }
            else if (p[0] == "press" && p.Length == 5) presses.Add(new Judged(Array.IndexOf(s_Lanes, p[1]), D(p[2]), D(p[3]), p[4]));
        }
    }

    static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
