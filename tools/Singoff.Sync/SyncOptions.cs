/*
 * Turns the command-line arguments into one options object, starting from field defaults that each
 * option overwrites. Parse reads the arguments left to right and stops at the first bad one,
 * returning null with a message in error; on success error is null. Rules that span several
 * options are checked after the loop, so the order of options does not matter to them. Usage gives
 * the help text.
 */
using Singoff.Game.SongData;

namespace Singoff.Sync;

/// <summary>The program's command line.</summary>
public sealed class SyncOptions
{
    public string song = "Tutorial";
    public List<SongMode> modes = [SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY];
    public string? keep;
    public string? analyse;
    public int firstDisplay = SyncSession.DefaultFirstDisplay;
    /// <summary>Runs per difficulty.</summary>
    public int runs = 5;
    public bool help;

    /// <summary>The options in <paramref name="args"/>, or null and <paramref name="error"/>.</summary>
    public static SyncOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SyncOptions();
        bool modesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h")
            {
                // Parsing goes on after this, so a bad argument later still yields an error
                // instead of the help flag.
                o.help = true;
                continue;
            }
            // An option must be listed both here and in the switch below: one listed only here
            // would fall to the default case and have its value read as difficulties.
            if (a is not ("--song" or "--modes" or "--keep" or "--analyse" or "--display" or "--runs"))
            {
                error = "unknown option '" + a + "'";
                return null;
            }
            // A value may not start with two dashes, so "--song --runs 3" reports --song as
            // lacking one. A single dash passes: "--song -h" sets the song to "-h".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = a + " needs a value";
                return null;
            }
            // Steps past the value, so the loop's own increment lands on the next option.
            string v = args[++i];
            switch (a)
            {
                case "--song": o.song = v; break;
                case "--keep": o.keep = v; break;
                case "--analyse": o.analyse = v; break;
                case "--runs":
                    // NumberStyles.None takes digits only: "-1", "+5" and " 5" fail, as does a
                    // number too large for an int. Zero parses, hence the extra test.
                    if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out o.runs) || o.runs < 1)
                    {
                        error = "--runs: '" + v + "' is not a number of runs (1 or more)";
                        return null;
                    }
                    break;
                case "--display":
                    // Digits only, as for --runs, but 0 is accepted.
                    if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out o.firstDisplay))
                    {
                        error = "--display: '" + v + "' is not a display number";
                        return null;
                    }
                    break;
                default:
                    modesGiven = true;
                    // A fresh list replaces the default three, and a repeated --modes replaces the
                    // earlier one.
                    o.modes = new List<SongMode>();
                    foreach (string part in v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        SongMode? mode = part.ToLowerInvariant() switch
                        {
                            "normal" => SongMode.NORMAL,
                            "hard" => SongMode.HARD,
                            "crazy" => SongMode.CRAZY,
                            _ => null,
                        };
                        if (mode == null)
                        {
                            error = "--modes: '" + part + "' is not normal, hard or crazy";
                            return null;
                        }
                        // Keeps the order given and drops repeats: "hard,,HARD,normal" gives HARD,
                        // NORMAL.
                        if (!o.modes.Contains(mode.Value)) o.modes.Add(mode.Value);
                    }
                    // Reached with a value such as ",", whose empty parts the split removes.
                    if (o.modes.Count == 0)
                    {
                        error = "--modes: no difficulty given";
                        return null;
                    }
                    break;
            }
        }
        // The count is taken after repeats are dropped, so "--modes hard,hard" passes as one
        // difficulty.
        if (o.analyse != null && (!modesGiven || o.modes.Count != 1))
        {
            error = "--analyse needs the one difficulty the recording was made at (--modes normal, hard or crazy)";
            return null;
        }
        error = null;
        return o;
    }

    /// <summary>
    /// The defaults in this text are typed out, so a changed field default or
    /// SyncSession.DefaultFirstDisplay must be changed here too.
    /// </summary>
    public static string Usage() =>
        """
        Usage: dotnet run -c Release --project tools/Singoff.Sync -- [options]

        Plays a song in the real game window with its sound going to a PulseAudio null sink of its own, records the
        sink, and measures where the instrumental's first onset falls against the countdown's start (seen through
        the countdown's cues): it is due one travel time later (NORMAL 6 s, HARD 4 s, CRAZY 2 s). Goal, in every run:
        within 5 ms, and all four cues heard on time.

          --song NAME        the song to play (default Tutorial)
          --modes LIST       difficulties, comma-separated: normal,hard,crazy (default all three)
          --runs N           runs per difficulty (default 5)
          --keep DIR         keep each recording there as NAME-MODE-RUN.wav, and the game's log as NAME-MODE-RUN.log
          --analyse FILE     measure a kept recording (WAV or raw s16le stereo 44.1 kHz) instead of playing;
                             needs --modes with the one difficulty it was made at
          --display N        look for a free virtual display from N up (default 250)
          --help             this text

        Needs pulseaudio, parec (pulseaudio-utils) and, without a DISPLAY, xvfb-run (xvfb).
        Exit code: 0 every run within the goal, 1 a goal failed or nothing could be measured, 2 a usage error.
        """;
}
