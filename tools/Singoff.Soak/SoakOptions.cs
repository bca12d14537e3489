/*
 * Turns the command line into one options object that starts from defaults, or into an error text.
 * Parse walks the arguments once; Value and Int share its index and move it onto an option's
 * value, so the loop's own increment lands on the next option. The first bad argument ends the
 * parse with null, and an option given twice keeps its later value.
 */
using System.Globalization;

namespace Singoff.Soak;

/// <summary>The soak's command line.</summary>
public sealed class SoakOptions
{
    public const string Usage =
        "Usage: dotnet run -c Release --project tools/Singoff.Soak -- [options]\n" +
        "Plays songs in a row in one headless world of the real game and checks that it holds.\n" +
        "  --songs N          songs to play (default 200)\n" +
        "  --seed N           seed of every choice the run makes (default 1)\n" +
        "  --shortest N       pick only from the N shortest catalogue songs, and the weeks made of them (default: all)\n" +
        "  --table-every N    print a table line every N songs (default 20)\n" +
        "  --memory-from N    song after which memory growth is measured (default 20)\n" +
        "  --memory-limit MB  growth allowed from that song to the last (default 10)\n" +
        "  --content DIR      content folder (default: the repository's)\n" +
        "  --audio-cache DIR  folder the rendered songs are kept in (default: the end-to-end tests' shared one)\n" +
        "  --verbose          print one line per song\n" +
        "  --help             this text\n" +
        "Exit code: 0 when every goal holds, 1 when one fails, 2 for a usage error.";

    public int songs = 200;
    public int seed = 1;
    /// <summary>0 for every catalogue song.</summary>
    public int shortest;
    public int tableEvery = 20;
    public int memoryFrom = 20;
    public double memoryLimitMb = 10;
    public string? contentRoot;
    public string? audioCache;
    public bool verbose;
    public bool help;

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it is wrong.</summary>
    public static SoakOptions? Parse(string[] args, out string? error)
    {
        var o = new SoakOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    // Does not end the parse: the arguments after it are still checked, so an
                    // unknown option beside --help gives the error and not the help text.
                    o.help = true;
                    break;
                case "--verbose":
                    o.verbose = true;
                    break;
                case "--songs":
                    if (!Int(args, ref i, 1, out o.songs, out error)) return null;
                    break;
                case "--seed":
                    // int.MinValue as the minimum lets negative seeds through and drops the "of at
                    // least" part from the error.
                    if (!Int(args, ref i, int.MinValue, out o.seed, out error)) return null;
                    break;
                case "--shortest":
                    // The minimum of 1 means 0 cannot be typed; it is only the default, reached by
                    // leaving the option out.
                    if (!Int(args, ref i, 1, out o.shortest, out error)) return null;
                    break;
                case "--table-every":
                    // At least 1, because the table takes a song's number modulo this value and 0
                    // would throw.
                    if (!Int(args, ref i, 1, out o.tableEvery, out error)) return null;
                    break;
                case "--memory-from":
                    // A song number counted from 1; the report reads the record at this number
                    // minus one, so 0 would index before the list.
                    if (!Int(args, ref i, 1, out o.memoryFrom, out error)) return null;
                    break;
                case "--memory-limit":
                    if (!Value(args, ref i, out string mb, out error)) return null;
                    // The invariant culture makes 2.5 read the same on every machine. NaN and
                    // infinity can parse as doubles, so IsFinite turns them down here.
                    if (!double.TryParse(mb, NumberStyles.Float, CultureInfo.InvariantCulture, out o.memoryLimitMb)
                        || !double.IsFinite(o.memoryLimitMb) || o.memoryLimitMb < 0)
                    {
                        error = "--memory-limit: expected megabytes, 0 or more (got '" + mb + "')";
                        return null;
                    }
                    break;
                case "--content":
                    if (!Value(args, ref i, out string content, out error)) return null;
                    o.contentRoot = content;
                    break;
                case "--audio-cache":
                    if (!Value(args, ref i, out string cache, out error)) return null;
                    o.audioCache = cache;
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Moves i onto the next argument and returns it unexamined, which is what lets "--seed -5"
    /// through despite the dash. With nothing left, i stays where it is, so the error names the
    /// option.
    /// </summary>
    static bool Value(string[] args, ref int i, out string value, out string? error)
    {
        error = null;
        if (i + 1 >= args.Length)
        {
            value = "";
            error = args[i] + ": missing value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Reads the next argument as a whole number no smaller than min. A failure still writes to
    /// value (0, or the number that was too small), but Parse then returns null and drops the
    /// object it was written to.
    /// </summary>
    static bool Int(string[] args, ref int i, int min, out int value, out string? error)
    {
        // Taken before Value moves i; afterwards args[i] is the value and the error would name the
        // wrong text.
        string name = args[i];
        value = 0;
        if (!Value(args, ref i, out string text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = name + ": expected a whole number" + (min > int.MinValue ? " of at least " + min : "") + " (got '" + text + "')";
            return false;
        }
        return true;
    }
}
