/*
 * Turns the command-line words into the one settings object that FuzzProgram.Run works from. The
 * field initialisers hold the defaults, and Parse overwrites them option by option from left to
 * right. Whole numbers go through Int, which checks the range as well as the form. Parse gives up
 * at the first bad option, so a caller gets either a complete object or null with a message.
 */
using System.Globalization;

namespace Singoff.Fuzz;

/// <summary>The command line: which targets, how many cases, the random seed, the boot sample, one case to run again.</summary>
public sealed class FuzzOptions
{
    /// <summary>
    /// FuzzProgram.Make must know each name here, since it throws on one it doesn't. A run of all
    /// targets takes them in this order.
    /// </summary>
    public static readonly string[] Targets = { "charts", "catalogue", "remote-config", "settings", "osu", "qua", "sm" };

    public const string Usage =
        "Usage: Singoff.Fuzz [--target charts|catalogue|remote-config|settings|osu|qua|sm|all] [--cases N] [--seed N]\n" +
        "                    [--boots N] [--case-seconds S] [--case N] [--content DIR]\n" +
        "  Damages the files the game reads, reads each through the game's own loader and checks the outcome.\n" +
        "  --target        which files (default all); osu, qua and sm are the chart importers, with no boots\n" +
        "  --cases         cases per target (default 10000)\n" +
        "  --seed          seed of the damage (default 1); a crash prints its case number: --seed S --case N runs it again\n" +
        "  --boots         real game boots per target on damaged files (default 20; 0 for none), and one per odd\n" +
        "                  file (a pipe, a folder, a link loop, a huge file) in a file's place when not 0\n" +
        "  --case-seconds  a case running longer is a hang (default 10)\n" +
        "  --case          run only case N of the run (and no boots)\n" +
        "  --content       the content folder (default: found above the program)\n" +
        "Exit code: 0 when every target holds, 1 when one fails, 2 for a usage error.";

    /// <summary>
    /// A copy, so that changing one run's list leaves the shared array as it is.
    /// </summary>
    public List<string> targets = new(Targets);
    public int cases = 10_000;
    public int seed = 1;
    public int boots = 20;
    public double caseSeconds = 10;
    /// <summary>
    /// Null runs cases 0 to cases - 1. A number runs that case alone, even past the count: 12000
    /// works with cases at 10000.
    /// </summary>
    public int? only;
    public string? content;
    public bool help;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static FuzzOptions? Parse(string[] args, out string? error)
    {
        var o = new FuzzOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                o.help = true;
                continue;
            }
            // Options other than help take a value, so this test comes before the name is looked
            // at: an unknown option in last place is reported as needing a value.
            if (i + 1 >= args.Length)
            {
                error = arg + " needs a value";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--target":
                    if (value == "all") o.targets = new List<string>(Targets);
                    else if (Array.IndexOf(Targets, value) >= 0) o.targets = new List<string> { value };
                    else error = "unknown target \"" + value + "\"";
                    break;
                case "--cases": error = Int(value, 1, int.MaxValue, out o.cases, arg); break;
                case "--seed": error = Int(value, int.MinValue, int.MaxValue, out o.seed, arg); break;
                case "--boots": error = Int(value, 0, 10_000, out o.boots, arg); break;
                case "--case":
                    error = Int(value, 0, int.MaxValue, out int n, arg);
                    o.only = n;
                    break;
                case "--case-seconds":
                    // The negated comparison also refuses NaN, which a test for <= 0 would let
                    // through.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.caseSeconds) || !(o.caseSeconds > 0))
                        error = "--case-seconds takes a positive number, not \"" + value + "\"";
                    break;
                case "--content": o.content = value; break;
                default: error = "unknown option " + arg; break;
            }
            // A refused value may already be stored in o by now; returning null drops it with the
            // object.
            if (error != null) return null;
        }
        return o;
    }

    /// <summary>
    /// Returns the error message, or null when the number is good, so that callers can assign it
    /// straight to error. With --boots 20000 the text parses but exceeds 10000, and the message
    /// names the range.
    /// </summary>
    static string? Int(string text, int min, int max, out int value, string name)
    {
        // Only a leading sign is allowed, so 10,000 or a number with spaces is refused, as is one
        // too large for an int.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return null;
        return name + " takes a whole number from " + min + " to " + max + ", not \"" + text + "\"";
    }
}
