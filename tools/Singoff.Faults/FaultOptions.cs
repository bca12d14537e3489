/*
 * Turns the command line into a settings object and supplies the help text. Parse starts from the
 * field defaults, overwrites them argument by argument, and checks limits that depend on several
 * options only after the loop. It returns either a complete object with a null error, or null with
 * a message.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Faults;

/// <summary>The program's command line.</summary>
public sealed class FaultOptions
{
    public bool help;
    public int seed = 1;
    public int kills = 100;
    public int normalEvery = 10;
    /// <summary>
    /// Null when the option is not given, which the help text describes as a temporary folder.
    /// </summary>
    public string? dataDir;
    public bool keep;
    /// <summary>
    /// All three parts run by default; --only sets all three flags at once, so the last --only
    /// given wins.
    /// </summary>
    public bool runKills = true, runDamage = true, runCopies = true;
    /// <summary>Rounds of two copies started at once on one folder.</summary>
    public int copyRounds = 3;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static FaultOptions? Parse(string[] args, out string? error)
    {
        var o = new FaultOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Does not end parsing: a bad argument after --help still gives an error instead
                // of options.
                case "--help": case "-h": o.help = true; continue;
                case "--keep": o.keep = true; continue;
            }
            // Names are checked before values, so an unknown last argument is reported as unknown
            // rather than as lacking a value.
            if (a is not ("--seed" or "--kills" or "--normal-every" or "--data-dir" or "--only" or "--copy-rounds"))
            {
                error = "unknown argument '" + a + "'";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = a + " needs a value";
                return null;
            }
            // Steps past the value so the loop doesn't read it as an option. Whatever follows is
            // taken: in "--seed --keep" the text "--keep" becomes the value and fails as a number.
            string v = args[++i];
            switch (a)
            {
                case "--data-dir": o.dataDir = v; break;
                case "--only":
                    if (v is "kills" or "damage" or "copies")
                        (o.runKills, o.runDamage, o.runCopies) = (v == "kills", v == "damage", v == "copies");
                    else error = "--only: 'kills', 'damage' or 'copies', not '" + v + "'";
                    break;
                default:
                    // Only the seed may be negative. Text outside the int range, such as
                    // 3000000000, fails to parse and gets the same message.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || (a != "--seed" && n < 0))
                        error = a + ": '" + v + "' is not a " + (a == "--seed" ? "whole number" : "count");
                    else if (a == "--seed") o.seed = n;
                    else if (a == "--kills") o.kills = n;
                    else if (a == "--copy-rounds") o.copyRounds = n;
                    else o.normalEvery = n;
                    break;
            }
            if (error != null) return null;
        }
        // Checked after the loop so argument order doesn't matter: "--kills 0 --only damage" is
        // accepted because the kills are switched off by then. A zero for --normal-every is always
        // allowed.
        if (o.runKills && o.kills == 0)
        {
            error = "--kills must be at least 1 (use --only damage or --only copies to skip the kills)";
            return null;
        }
        if (o.runCopies && o.copyRounds == 0)
        {
            error = "--copy-rounds must be at least 1";
            return null;
        }
        return o;
    }

    /// <summary>
    /// The defaults 1, 100, 10 and 3 are typed into this text by hand, so a changed field default
    /// must be changed here too.
    /// </summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Singoff.Faults [options]");
        sb.AppendLine();
        sb.AppendLine("Kills the real game (SIGKILL) at seeded moments of play and of the result screens over one data folder,");
        sb.AppendLine("checking after each kill that the save file loads and keeps every stored star, coin and unlock; then");
        sb.AppendLine("boots the game on damaged save files (garbage, truncated, wrong types; with and without a good backup); then");
        sb.AppendLine("starts two copies of the game at once on one data folder, round after round, checking that no progress is lost.");
        sb.AppendLine();
        sb.AppendLine("  --help             show this help and exit");
        sb.AppendLine("  --seed N           seed of the songs, modes and moments picked (default 1)");
        sb.AppendLine("  --kills N          runs to kill (default 100)");
        sb.AppendLine("  --normal-every N   a full start without a kill after every N kills (default 10; 0 for none but the first)");
        sb.AppendLine("  --data-dir DIR     the data folder of the kill runs (default: a temporary folder, removed afterwards)");
        sb.AppendLine("  --keep             keep the kill runs' temporary data folder");
        sb.AppendLine("  --copy-rounds N    rounds of two copies at once (default 3)");
        sb.AppendLine("  --only kills|damage|copies  run one part only");
        sb.AppendLine();
        sb.AppendLine("Exit code: 0 when every goal holds, 1 when one fails, 2 for a usage error.");
        return sb.ToString();
    }
}
