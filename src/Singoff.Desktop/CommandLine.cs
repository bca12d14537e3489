/*
 * Turns the argument array into a set of options or a one-line error, stopping at the first
 * problem found. Parse reads the arguments one by one, hands typed values to small helpers that
 * report failure through a ref error string, and checks combinations of options only after the
 * loop, so the order of arguments does not matter there. Validate is a separate step on the parsed
 * options, and it reaches scenes and folders only through the delegates it is given. The limits
 * are constants shared by the parser and the usage text, which keeps the two in step.
 */
using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Game.Scenes;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>The executable's command line: parsing (pure), the checks that need the world, and the usage text.</summary>
public static class CommandLine
{
    /// <summary>Parses the arguments; options take their value as the next argument or after '='.</summary>
    public static ParsedCommandLine Parse(string[] args)
    {
        var o = new CommandLineOptions();
        // Holds the options met so far, so that a repeated one is refused instead of silently
        // replacing the earlier value.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so a value may contain more of them. '--fps=60' has it at
            // index 5 and gives the name '--fps' and the value '60'; '--=60' has it at index 2,
            // stays whole and is refused as unknown. Single-dash arguments are not split either.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!name.StartsWith('-')) return Fail("unexpected argument " + LogText.Quote(arg, quote: '\''));
            if (!IsKnown(name)) return Fail("unknown option " + LogText.Quote(name, quote: '\''));
            // '--songs-dir' may repeat because its values are collected in a list. '-h' is
            // recorded as '--help', so giving both counts as a repeat.
            if (name != "--songs-dir" && !seen.Add(name == "-h" ? "--help" : name)) return Fail(name + " is given twice");

            if (IsFlag(name))
            {
                // Tests for null rather than for emptiness, so '--headless=' is refused as well.
                if (inline != null) return Fail(name + " takes no value");
                switch (name)
                {
                    case "--help": case "-h": o.help = true; break;
                    case "--version": o.version = true; break;
                    case "--headless": o.headless = true; break;
                    case "--autoplay": o.autoplay = true; break;
                    case "--list-songs": o.listSongs = true; break;
                    case "--practice": o.practice = true; break;
                }
                continue;
            }

            string? value = inline;
            if (value == null)
            {
                // A following argument that starts with two dashes is taken as the next option, so
                // '--fps --headless' reports that --fps needs a value. One dash is let through:
                // '--report -' means standard output, and '--seconds -1' gets as far as the range
                // check. A value that does begin with two dashes can be given after '='.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail(name + " needs a value");
                // Advancing the index here consumes the value; otherwise the next turn of the loop
                // would read it as an argument of its own.
                value = args[++i];
            }
            // Catches both '--play=' and an empty argument passed after the option.
            if (value.Length == 0) return Fail(name + " needs a value");

            // The helpers return null on failure, which in the options also means 'not given'.
            // This string is what tells the two apart, so it is checked once after the switch.
            string? error = null;
            switch (name)
            {
                case "--frames": o.frames = WholeNumber(name, value, 0, MaxFrames, ref error); break;
                case "--fps": o.fps = WholeNumber(name, value, 0, MaxFps, ref error); break;
                case "--seconds": o.seconds = Seconds(name, value, 0, MaxSeconds, ref error); break;
                // The null case arises only together with an error, which ends the parse below, so
                // the 0 never leaves this method as a frame length.
                case "--step": o.step = Seconds(name, value, MinStep, MaxStep, ref error) ?? 0; break;
                case "--data-dir": o.dataDir = value; break;
                case "--content-dir": o.contentDir = value; break;
                case "--screenshot": o.screenshot = value; break;
                case "--frame-stats": o.frameStats = value; break;
                case "--press-log": o.pressLog = value; break;
                case "--press-times":
                    // Compared exactly, so 'Poll' is refused, unlike the values of --mode, which
                    // may be in either case.
                    if (value is "event" or "poll") o.pollPressTimes = value == "poll";
                    else error = "--press-times: '" + value + "' is not event or poll";
                    break;
                case "--scene": o.scene = value; break;
                case "--play": o.play = value; break;
                case "--playlist": o.playlist = value; break;
                case "--chart": o.chart = value; break;
                case "--week": o.week = WholeNumber(name, value, FirstWeek, LastWeek, ref error); break;
                case "--mode": o.mode = Mode(value, ref error); break;
                case "--input-script": o.inputScript = value; break;
                case "--replay": o.replay = value; break;
                case "--save-replay": o.saveReplay = value; break;
                case "--report": o.report = value; break;
                case "--songs-dir": o.songsDirs.Add(value); break;
                case "--from": o.from = Seconds(name, value, 0, MaxSeconds, ref error); break;
                case "--to": o.to = Seconds(name, value, 0, MaxSeconds, ref error); break;
                case "--rate": o.rate = PracticeRate(value, ref error); break;
                case "--edit": o.edit = value; break;
                case "--edit-new": o.editNew = value; break;
                case "--editor-script": o.editorScript = value; break;
            }
            if (error != null) return Fail(error);
        }
        // From here on the checks concern combinations. Each relies on null or false meaning that
        // the option was not given.
        if (o.headless && o.screenshot != null) return Fail("--screenshot needs the window; it cannot be used with --headless");
        if (o.headless && o.frameStats != null) return Fail("--frame-stats needs the window; it cannot be used with --headless");
        if (o.headless && o.pressLog != null) return Fail("--press-log needs the window; it cannot be used with --headless");
        if (o.play != null && o.week != null) return Fail("--play and --week cannot be used together");
        if (o.playlist != null && (o.play != null || o.week != null || o.replay != null || o.practice))
            return Fail("--playlist names its own songs; it cannot be used with --play, --week, --replay or --practice");
        // Runs before the --chart check so that a clash between the editor and a match is reported
        // first, and so that the chart name is already checked when an editor option is present.
        if (EditorOptionsError(o) is { } editError) return Fail(editError);
        if (o.chart != null && o.play == null && o.edit == null && o.editNew == null) return Fail("--chart needs --play, --edit or --edit-new");
        if (o.saveReplay != null && o.play == null) return Fail("--save-replay needs --play (it writes the replay of that run)");
        if (o.replay != null && (o.play != null || o.week != null || o.inputScript != null || o.autoplay || o.mode != null))
            return Fail("--replay plays its own song and presses; it cannot be used with --play, --week, --mode, --input-script or --autoplay");
        // A playlist counts as a start here, because --mode then serves as the difficulty for its
        // lines that name none. With --replay, both options below have already been refused above.
        if (o.play == null && o.week == null && o.replay == null && o.playlist == null)
        {
            // These only shape a match the command line starts; --autoplay also serves the match the game starts itself.
            if (o.mode != null) return Fail("--mode needs --play or --week");
            if (o.inputScript != null) return Fail("--input-script needs --play or --week");
        }
        if (PracticeError(o) is { } practiceError) return Fail(practiceError);
        return new ParsedCommandLine { options = o };
    }

    /// <summary>
    /// Returns the message for the first practice rule broken, or null. Parse calls it last, so
    /// --replay with --practice passes the replay check and is refused here for lacking --play.
    /// </summary>
    static string? PracticeError(CommandLineOptions o)
    {
        if (!o.practice)
        {
            // Names just one of the stray options, in the order from, to, rate.
            if (o.from != null || o.to != null || o.rate != null) return (o.from != null ? "--from" : o.to != null ? "--to" : "--rate") + " needs --practice";
            return null;
        }
        if (o.play == null) return "--practice needs --play";
        if (o.from == null) return "--practice needs --from";
        // An equal end is refused too: '--from 30 --to 30' would leave nothing to play. The line
        // above ensures that --from is present, so the comparison has a number on both sides.
        if (o.to is double to && to <= o.from) return "--to must be after --from";
        return null;
    }

    /// <summary>
    /// Accepts 0.5 to 1.5 in steps of 0.05; text that is not a number gets the same message as one
    /// out of range.
    /// </summary>
    static double? PracticeRate(string value, ref string? error)
    {
        // The range test is written as a negation so that NaN, for which both comparisons are
        // false, is refused. Multiplying by 20 turns the steps into whole numbers: 0.85 gives 17
        // and passes, 0.87 gives 17.4 and fails. The small tolerance is needed because most such
        // steps have no exact binary form.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) || !(r >= 0.5 && r <= 1.5)
            || Math.Abs(r * 20 - Math.Round(r * 20)) > 1e-9)
        {
            error = OutOfRange("--rate", "0.5", "1.5 in steps of 0.05", value);
            return null;
        }
        return r;
    }

    // The editor runs a script of edits on its own (no match, no window), or opens in the game's window with no match.
    static string? EditorOptionsError(CommandLineOptions o)
    {
        bool editing = o.edit != null || o.editNew != null;
        if (o.edit != null && o.editNew != null) return "--edit and --edit-new cannot be used together";
        if (o.editorScript != null && !editing) return "--editor-script needs --edit or --edit-new";
        // Without an editor option the chart name is left unchecked, since with --play it may be
        // whatever name a song folder gives its chart.
        if (!editing) return null;
        if (o.play != null || o.week != null || o.replay != null || o.practice) return "--edit and --edit-new cannot be used with --play, --week, --replay or --practice";
        if (o.chart != null && EditorRun.ModeOfChart(o.chart) == null) return "--chart: " + LogText.Quote(o.chart, quote: '\'') + " is not normal, hard or crazy (the chart to edit)";
        return null;
    }

    /// <summary>
    /// The checks that look outside the arguments: the scene must be registered and the content folder must exist.
    /// Returns a one-line message, or null when all is well.
    /// </summary>
    public static string? Validate(CommandLineOptions o, Func<string, bool> isScene, Func<string, bool> directoryExists)
    {
        // The default scene goes through the same lookup as a named one, so a missing registration
        // is reported here as well.
        string scene = o.scene ?? GameScenes.DefaultScene;
        if (!isScene(scene)) return "--scene: no scene named " + LogText.Quote(scene, quote: '\'') + " (known: " + string.Join(", ", GameScenes.all) + ")";
        if (o.contentDir != null && !directoryExists(o.contentDir)) return "--content-dir: folder not found: " + LogText.Clean(o.contentDir, LogText.DefaultMax * 2);
        // The match is started by the main scene, which only the game's first scene leads to.
        if ((o.play != null || o.week != null || o.replay != null) && scene != GameScenes.DefaultScene)
            return (o.play != null ? "--play" : o.week != null ? "--week" : "--replay") + " starts from the game's own scenes; it cannot be used with --scene " + scene;
        return null;
    }

    /// <summary>
    /// Builds the help text on each call. The limits come from the parser's own constants, and the
    /// data folder shown is the one this machine would use, so only the wording has to be kept up
    /// by hand when an option changes.
    /// </summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Singoff.Desktop [options]");
        sb.AppendLine();
        sb.AppendLine("  --help              show this help and exit");
        sb.AppendLine("  --version           print the version and exit");
        sb.AppendLine("  --headless          run without a window or sound, in fixed-step frames");
        sb.AppendLine("  --frames N          stop after N updates (also while a full-screen ad covers the game), 0 to " + MaxFrames);
        sb.AppendLine("  --seconds S         stop after S seconds of (unscaled) game time, 0 to " + MaxSeconds);
        sb.AppendLine("  --step S            seconds per headless frame, " + Number(MinStep) + " to " + Number(MaxStep) + " (default 1/60)");
        sb.AppendLine("  --fps N             window draw rate, 1 to " + MaxFps + ", or 0 to draw after every update (default: the frame");
        sb.AppendLine("                      limiter setting)");
        sb.AppendLine("  --data-dir DIR      save file, log and journals (default: " + Application.DefaultDataPath() + ")");
        sb.AppendLine("  --content-dir DIR   a folder whose files override single content files (must exist)");
        sb.AppendLine("  --screenshot FILE   write a PNG of the last frame before exiting (window only)");
        sb.AppendLine("  --frame-stats FILE  write the window's draws, and what a draw held, second by second (window only)");
        sb.AppendLine("  --press-log FILE    write each judged press with its time on the system's monotonic clock (window only)");
        sb.AppendLine("  --press-times T     time key presses by the X server's event stamps ('event', the default) or by the");
        sb.AppendLine("                      loop's poll ('poll')");
        sb.AppendLine("  --scene NAME        the scene to start (default: " + GameScenes.DefaultScene + ")");
        sb.AppendLine("  --play NAME         start the single song NAME (as free play does): a built-in song, else a song folder's");
        sb.AppendLine("                      title or folder name (either case)");
        sb.AppendLine("  --playlist FILE     play the built-in songs in FILE one after another, one a line: 'NAME [normal|hard|crazy]'");
        sb.AppendLine("                      (default --mode); each result screen shows " + Number(PlaylistRun.ResultSeconds) + " s, then the next song starts");
        sb.AppendLine("                      from free play; the run ends after the last one's");
        sb.AppendLine("  --chart NAME        the chart of a song folder's song to play, by its name (either case; default: the first)");
        sb.AppendLine("  --week N            start story week N (" + FirstWeek + " to " + LastWeek + ")");
        sb.AppendLine("  --mode M            difficulty of --play or --week: normal, hard or crazy (default normal)");
        sb.AppendLine("  --autoplay          turn auto-play on for the match that starts (that one, or the first start's tutorial)");
        sb.AppendLine("  --input-script FILE replay lane presses: lines 'SECONDS down|up LEFT|DOWN|UP|RIGHT', seconds from the");
        sb.AppendLine("                      match's countdown; a Retry does not restart the script");
        sb.AppendLine("  --replay FILE       watch a replay file (replays/ in the data folder) on its own song and difficulty;");
        sb.AppendLine("                      with --headless it ends at the result screen, like --play");
        sb.AppendLine("  --save-replay FILE  with --play, also write the run's replay to FILE (as --report writes its file)");
        sb.AppendLine("  --practice          make --play a practice run (nothing won, lost or stored), with --from and");
        sb.AppendLine("                      optionally --to and --rate");
        sb.AppendLine("  --from S            the practice starts one bar before the first note at or after S seconds");
        sb.AppendLine("  --to S              the practice ends at S seconds (default: the song's last note)");
        sb.AppendLine("  --rate R            speed of the practice, 0.5 to 1.5 in steps of 0.05 (default 1); the pitch stays");
        sb.AppendLine("  --report FILE       write a JSON report of the match when the game exits; '-' for standard output");
        sb.AppendLine("  --songs-dir DIR     also find song folders in DIR (besides Songs/ in the data folder); may be repeated");
        sb.AppendLine("  --edit NAME         edit a chart of the song NAME (a built-in song is edited as a copy in Songs/ of the");
        sb.AppendLine("                      data folder); --chart normal|hard|crazy picks the chart (default normal)");
        sb.AppendLine("  --edit-new FILE     make a new song folder in Songs/ for the track FILE and edit its chart");
        sb.AppendLine("  --editor-script F   run the editor commands in F ('-' for standard input), one a line, then exit");
        sb.AppendLine("  --list-songs        print every song (built-in and from song folders) as JSON on standard output and exit");
        sb.AppendLine();
        sb.AppendLine("With --headless, --play, --week and --replay end the run once the win or lose screen opens (exit 0 either way);");
        sb.AppendLine("a match that cannot start exits with 1, and so does a run whose progress could not be saved;");
        sb.AppendLine("a copy started on a data folder that another copy holds exits with 3.");
        return sb.ToString();
    }

    /// <summary>
    /// Must agree with the flag switch in Parse: a name listed here without a case there would be
    /// accepted and do nothing.
    /// </summary>
    static bool IsFlag(string name) => name is "--help" or "-h" or "--version" or "--headless" or "--autoplay" or "--list-songs" or "--practice";

    /// <summary>
    /// Options that take a value are those known but not flags. A new one needs its name here, a
    /// case in Parse's value switch and a line in Usage; without the name it is refused as unknown
    /// before the switch is reached.
    /// </summary>
    static bool IsKnown(string name) => IsFlag(name) || name is "--frames" or "--seconds" or "--step" or "--fps"
        or "--data-dir" or "--content-dir" or "--screenshot" or "--frame-stats" or "--press-log" or "--press-times" or "--scene"
        or "--play" or "--playlist" or "--chart" or "--week" or "--mode" or "--input-script" or "--replay" or "--save-replay" or "--report" or "--songs-dir"
        or "--from" or "--to" or "--rate" or "--edit" or "--edit-new" or "--editor-script";

    /// <summary>The run's update counter is a 32-bit integer.</summary>
    public const int MaxFrames = int.MaxValue;

    /// <summary>A day of game time: the engine's single-precision clocks still tick in milliseconds there.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>
    /// A headless frame's length. Below the shortest, a run's start-up alone takes millions of frames; above the
    /// longest, timed routines and the song's countdown are skipped over whole and the run no longer plays the game.
    /// </summary>
    public const double MinStep = 1e-4, MaxStep = 1;

    /// <summary>Draws come after updates, and the window updates at most this often.</summary>
    public const int MaxFps = GameSettings.MaxUpdateRate;

    /// <summary>Story weeks the command line can start; week 0 is the tutorial, played with --play.</summary>
    public const int FirstWeek = 1, LastWeek = WeekTable.WeekCount - 1;

    /// <summary>
    /// Reads a difficulty in either case, so 'Hard' and 'HARD' both give HARD. Anything else sets
    /// the error and returns null.
    /// </summary>
    static SongMode? Mode(string value, ref string? error)
    {
        switch (value.ToLowerInvariant())
        {
            case "normal": return SongMode.NORMAL;
            case "hard": return SongMode.HARD;
            case "crazy": return SongMode.CRAZY;
            default:
                error = "--mode: " + LogText.Quote(value, quote: '\'') + " is not normal, hard or crazy";
                return null;
        }
    }

    /// <summary>
    /// Reads a whole number within inclusive limits. A value that cannot be read and one that is
    /// out of range get different messages.
    /// </summary>
    static int? WholeNumber(string name, string value, int min, int max, ref string? error)
    {
        // Parsed as a 64-bit number so that 3000000000 is still read and then refused by the range
        // check instead of failing as text. Decimal points, spaces and group separators are not
        // accepted.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            // Digits too many for any count are still a whole number, only out of range.
            string unsigned = value.Length > 0 && value[0] is '+' or '-' ? value[1..] : value;
            // A 25-digit number overflows even 64 bits but is all digits, so it is called out of
            // range. '1.5' and a lone '+' are called not a whole number; the length test is there
            // for the latter, because All is true for an empty string.
            error = unsigned.Length > 0 && unsigned.All(char.IsAsciiDigit)
                ? OutOfRange(name, Number(min), Number(max), value)
                : name + ": " + LogText.Quote(value, quote: '\'') + " is not a whole number";
            return null;
        }
        if (n < min || n > max)
        {
            error = OutOfRange(name, Number(min), Number(max), value);
            return null;
        }
        // The cast loses nothing, as both limits are 32-bit integers and the number lies between
        // them.
        return (int)n;
    }

    /// <summary>
    /// Reads a fractional number with a decimal point whatever the system's culture, so '0,5' is
    /// refused everywhere. NaN is turned away along with unreadable text because it would pass both
    /// comparisons of the range check.
    /// </summary>
    static double? Seconds(string name, string value, double min, double max, ref string? error)
    {
        // Infinities parse, and are refused as out of range below.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || double.IsNaN(s))
        {
            error = name + ": " + LogText.Quote(value, quote: '\'') + " is not a number of seconds";
            return null;
        }
        // Both limits are allowed: for --step, 0.0001 and 1 pass, while 0 and 1.5 do not.
        if (s < min || s > max)
        {
            error = OutOfRange(name, Number(min), Number(max) + " s", value);
            return null;
        }
        return s;
    }

    /// <summary>
    /// Takes the limits as text so that a caller can add a unit or a step to the upper one, as in
    /// '--rate: must be 0.5 to 1.5 in steps of 0.05 (got 2)'.
    /// </summary>
    static string OutOfRange(string name, string min, string max, string value) =>
        name + ": must be " + min + " to " + max + " (got " + LogText.Clean(value) + ")";

    /// <summary>
    /// Writes up to nine decimals without trailing zeros or an exponent, and with a point in every
    /// culture: 1e-4 becomes '0.0001' and 1 stays '1'. Integers passed in are widened to double,
    /// which holds each 32-bit value exactly.
    /// </summary>
    static string Number(double v) => v.ToString("0.#########", CultureInfo.InvariantCulture);

    /// <summary>
    /// The result carries only the message; options filled in before the failure are dropped, so a
    /// caller cannot run on half-read arguments.
    /// </summary>
    static ParsedCommandLine Fail(string message) => new() { error = message };
}
