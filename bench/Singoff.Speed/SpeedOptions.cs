using System.Globalization;

namespace Singoff.Speed;

/// <summary>The benchmark's command line.</summary>
internal sealed class SpeedOptions
{
    public bool help;

    /// <summary>The song to measure; null for the CRAZY chart with the most notes a second.</summary>
    public string? song;

    /// <summary>Seconds of the measuring window, centred on the song's midpoint; the bare loop runs as long.</summary>
    public double window = 10;

    /// <summary>Starts timed to the first drawn frame.</summary>
    public int starts = 5;

    /// <summary>Take the peak memory from the measured run instead of a second run of the whole song.</summary>
    public bool midOnly;

    /// <summary>The game to run: Singoff.Desktop's executable or dll; null for the one built beside this program.</summary>
    public string? game;

    /// <summary>Leave the temporary data folders in place.</summary>
    public bool keep;

    /// <summary>Measure only the CPU used on the main menu and in a song, each beside the bare loop at the same rate.</summary>
    public bool cpu;

    /// <summary>First virtual display number xvfb-run tries.</summary>
    public int display = 400;

    /// <summary>Check that the window allocates nothing once warm, instead of measuring its speed.</summary>
    public bool alloc;

    /// <summary>"stall" or "memory": a long window session instead of the speed figures (see <see cref="SessionRuns"/>).</summary>
    public string? session;

    /// <summary>Songs of the session; null for its default (28 for stall, 20 for memory).</summary>
    public int? songs;

    /// <summary>The memory session goes on (songs repeated) until its play adds up to this many minutes.</summary>
    public double? minutes;

    /// <summary>Set for the bare loop's own run (the program starts itself that way under Xvfb).</summary>
    public BareLoopSettings? bare;

    public static string Usage() =>
        """
        Usage: dotnet run -c Release --project bench/Singoff.Speed -- [options]

        Measures, in one run, under Xvfb (1280x720x24, Mesa software GL):
          1. the game's draw rate (Release Singoff.Desktop, frame limiter unlimited, autoplay) in the middle of the
             busiest CRAZY song, and what a draw holds there;
          2. a bare raylib loop drawing as many textured quads and text glyphs, of the same sizes, for as long;
          3. the time from process start to the first drawn frame (median of several starts) and the game's peak
             resident memory (VmHWM) at the end of its run.
        Goals: draw rate at least 0.8 of the bare loop's; first frame under 1 s; peak memory under 250 MB.

          --help            show this help and exit
          --song NAME       measure this song at CRAZY (default: the CRAZY chart with the most notes a second)
          --window S        seconds measured around the song's midpoint, and the bare loop's length (default 10)
          --starts N        starts timed to the first frame (default 5)
          --mid-only        take the peak memory from the measured run, stopped after its window (default: from a
                            second run of the whole song, into the win screen)
          --game PATH       the Singoff.Desktop executable or dll to run (default: the Release build beside this program)
          --display N       first X display number to try (default 400)
          --keep            keep the temporary data folders
          --cpu             measure instead the CPU time a second of the game on the main menu and in the song's
                            middle at its default frame limiter, each beside the bare loop drawing the same at the
                            same rate; goals: at most 1.3x (menu) and 1.5x (song) of the bare loop's
          --alloc           instead: check that the window allocates nothing once warmed up, --window seconds on the
                            main menu and as many in the song (the draws and the other threads: nothing; the updates: see its budgets)

        Sessions (instead of the figures above), one window session from an empty data folder through the game's
        --playlist, with autoplay:
          --stall           every song (or --songs N) at CRAZY; the longest gap between two updates from each song's
                            first countdown cue to its end, goal under 20 ms, and no first cue skipped
          --memory          20 songs (or --songs N), spread over the weeks, at normal, hard and crazy in turn; the peak
                            resident memory (VmHWM) against 1.6x a bare raylib loop's on the same display (drawing
                            what a song's draw held), and the growth from song 5 to song 20, goal at most 10 MB
          --songs N         songs of the session
          --minutes M       (--memory) repeat songs until the play adds up to M minutes, e.g. 60

        Exit code: 0 when every goal holds, 1 when one fails or a run goes wrong, 2 for a usage error.
        """;

    /// <summary>Parses the arguments; returns the error message or null.</summary>
    public static string? Parse(string[] args, out SpeedOptions o)
    {
        o = new SpeedOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help": case "-h": o.help = true; break;
                case "--mid-only": o.midOnly = true; break;
                case "--stall": o.session = "stall"; break;
                case "--memory": o.session = "memory"; break;
                case "--songs":
                    if (Number(args, ref i, a, 1, 10000, out double songs) is { } e7) return e7;
                    if (songs != Math.Floor(songs)) return "--songs: must be a whole number";
                    o.songs = (int)songs;
                    break;
                case "--minutes":
                    if (Number(args, ref i, a, 1, 1440, out double minutes) is { } e8) return e8;
                    o.minutes = minutes;
                    break;
                case "--keep": o.keep = true; break;
                case "--cpu": o.cpu = true; break;
                case "--alloc": o.alloc = true; break;
                case "--song":
                    if (Value(args, ref i, a, out var song) is { } e1) return e1;
                    o.song = song;
                    break;
                case "--game":
                    if (Value(args, ref i, a, out var game) is { } e2) return e2;
                    o.game = game;
                    break;
                case "--window":
                    if (Number(args, ref i, a, 1, 600, out o.window) is { } e3) return e3;
                    break;
                case "--starts":
                    if (Number(args, ref i, a, 1, 100, out double n) is { } e4) return e4;
                    if (n != Math.Floor(n)) return "--starts: must be a whole number";
                    o.starts = (int)n;
                    break;
                case "--display":
                    if (Number(args, ref i, a, 1, 60000, out double d) is { } e5) return e5;
                    o.display = (int)d;
                    break;
                case BareLoopSettings.Flag:
                    if (BareLoopSettings.Parse(args, i + 1, out var bare) is { } e6) return e6;
                    o.bare = bare;
                    return null;
                default: return "unknown option '" + a + "'";
            }
        }
        return null;
    }

    static string? Value(string[] args, ref int i, string name, out string value)
    {
        value = "";
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return name + " needs a value";
        value = args[++i];
        return null;
    }

    static string? Number(string[] args, ref int i, string name, double min, double max, out double value)
    {
        value = 0;
        if (Value(args, ref i, name, out var text) is { } e) return e;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
            return name + ": '" + text + "' is not a number";
        if (value < min || value > max) return name + ": must be " + min + " to " + max + " (got " + text + ")";
        return null;
    }
}
