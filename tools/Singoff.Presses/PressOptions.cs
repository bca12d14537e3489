/*
 * Turns command-line arguments into option fields that start at their defaults. Parse tries the
 * plain flags first, then the options that need a value, with Int checking the numeric ones. It
 * stops at the first error and returns its message, or null when all arguments were accepted.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Presses;

/// <summary>The press-timing program's command line.</summary>
internal sealed class PressOptions
{
    public string? song;
    public int presses = 400;
    public bool pollTimes;
    public bool load = true;
    public int seed = 1;
    public int display = 140;
    public bool help;
    // Internal: this program again, already on a display / burning a core.
    public bool inside, burn;
    /// <summary>
    /// The arguments exactly as given, filled before parsing, so they are complete even when Parse
    /// returns an error.
    /// </summary>
    public readonly List<string> args = new();

    public static string? Parse(string[] args, out PressOptions o)
    {
        o = new PressOptions();
        o.args.AddRange(args);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h": o.help = true; continue;
                case "--no-load": o.load = false; continue;
                case "--inside": o.inside = true; continue;
                case "--burn": o.burn = true; continue;
            }
            // From here on an argument needs a value after it. An unknown option at the end of the
            // line is therefore reported as lacking one, not as unknown.
            if (i + 1 >= args.Length) return a.StartsWith("--", StringComparison.Ordinal) ? a + " needs a value" : "unknown argument '" + a + "'";
            // Takes the next argument whatever it looks like: "--seed --no-load" fails because
            // --no-load is not a number.
            string v = args[++i];
            switch (a)
            {
                case "--song": o.song = v; break;
                // Int writes straight into the field, so after a failure it holds the refused
                // number, or 0 if the text did not parse, and not the default.
                case "--presses": if (!Int(v, 1, 100_000, out o.presses)) return "--presses: '" + v + "' is not a number from 1 to 100000"; break;
                case "--seed": if (!Int(v, 0, int.MaxValue, out o.seed)) return "--seed: '" + v + "' is not a whole number of 0 or more"; break;
                case "--display": if (!Int(v, 1, 65_000, out o.display)) return "--display: '" + v + "' is not a display number"; break;
                case "--press-times":
                    if (v is not ("event" or "poll")) return "--press-times: '" + v + "' is not event or poll";
                    o.pollTimes = v == "poll";
                    break;
                default: return "unknown option '" + a + "'";
            }
        }
        return null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so -1, +5 and 1,000 are refused, as is a number too
    /// large for int.
    /// </summary>
    static bool Int(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    /// <summary>
    /// The defaults quoted here are plain text and must be kept in step with the fields, such as
    /// 400 for presses. The internal --inside and --burn are not listed.
    /// </summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Singoff.Presses [options]");
        sb.AppendLine();
        sb.AppendLine("Plays a CRAZY song in the real window under Xvfb, sends timed key presses at its notes through XTest while a");
        sb.AppendLine("CPU burner loads every core, and compares the offsets the game judged with the offsets sent.");
        sb.AppendLine();
        sb.AppendLine("  --song NAME         the song (default: the CRAZY chart with the most player notes)");
        sb.AppendLine("  --presses N         presses to send, over as many plays of the song as it takes (default 400)");
        sb.AppendLine("  --press-times T     the game's way of timing presses: event (the X server's stamps, its default) or poll");
        sb.AppendLine("  --no-load           no CPU burner");
        sb.AppendLine("  --seed N            seed of the sent offsets (default 1)");
        sb.AppendLine("  --display N         look for a free virtual display from N up (default 140)");
        sb.AppendLine();
        sb.AppendLine("Exit 0 when every goal holds, 1 when one fails, 2 for a usage error.");
        return sb.ToString();
    }
}
