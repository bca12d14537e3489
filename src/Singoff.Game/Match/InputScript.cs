using System.Globalization;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// Lane presses and releases to replay, in time order (seconds from the start of the match's countdown). Text form:
/// one event a line, <c>SECONDS down|up LEFT|DOWN|UP|RIGHT</c>; blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    public const string LineForm = "expected SECONDS down|up LANE";

    public readonly List<(double time, bool down, NotePos lane)> events = new();

    // The player replaying this script; a second player of the same script stands aside (see InputScriptPlayer).
    internal InputScriptPlayer? m_Player;

    /// <summary>Reads a script; <paramref name="fileName"/> only names the source in messages.</summary>
    /// <exception cref="FormatException">A bad line: "file:line: what is wrong".</exception>
    public static InputScript Parse(string text, string fileName)
    {
        var script = new InputScript();
        string[] lines = text.Split('\n');
        double previous = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string place = LogText.Clean(fileName, LogText.DefaultMax * 2) + ":" + (i + 1) + ": ";
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 3
                || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
                || !double.IsFinite(time)
                || !TryAction(words[1], out bool down)
                || !TryLane(words[2], out NotePos lane))
                throw new FormatException(place + LineForm + " (got " + LogText.Quote(line, quote: '\'') + ")");
            if (time < 0) throw new FormatException(place + "time must be 0 or more (got " + LogText.Clean(words[0]) + ")");
            if (time < previous)
                throw new FormatException(place + "time " + LogText.Clean(words[0]) + " is earlier than the event before it ("
                    + previous.ToString("R", CultureInfo.InvariantCulture) + ")");
            previous = time;
            script.events.Add((time, down, lane));
        }
        return script;
    }

    static bool TryAction(string word, out bool down)
    {
        down = word.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || word.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    static bool TryLane(string word, out NotePos lane)
    {
        for (var p = NotePos.LEFT; p <= NotePos.RIGHT; p++)
        {
            if (!word.Equals(p.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
            lane = p;
            return true;
        }
        lane = NotePos.LEFT;
        return false;
    }
}
