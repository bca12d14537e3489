using Singoff.Desktop.Window;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>What the command line asked for. Null fields mean "not given": the program's defaults apply.</summary>
public sealed class CommandLineOptions
{
    public bool help;
    public bool version;
    public bool headless;

    /// <summary>Stop after this many frames.</summary>
    public int? frames;

    /// <summary>Stop after this many seconds of unscaled game time.</summary>
    public double? seconds;

    /// <summary>Seconds per frame of the headless host.</summary>
    public double step = 1.0 / 60.0;

    /// <summary>The window's draw rate; 0 to draw after every update, null for the frame limiter setting.</summary>
    public int? fps;

    public string? dataDir;
    public string? contentDir;
    public string? screenshot;

    /// <summary>A file to write the window's draw figures to, one row a second (see <see cref="FrameStatsRow"/>).</summary>
    public string? frameStats;

    /// <summary>A file to write each judged press to (see <see cref="Window.PressLog"/>).</summary>
    public string? pressLog;

    /// <summary>Key presses timed by the loop's poll rather than by the X server's event stamps.</summary>
    public bool pollPressTimes;
    public string? scene;

    /// <summary>--playlist: a file of built-in songs to play one after another (see <see cref="PlaylistRun"/>).</summary>
    public string? playlist;

    /// <summary>A single song to start, by name.</summary>
    public string? play;

    /// <summary>The chart of a song folder's song, by name (--chart); null for the first.</summary>
    public string? chart;

    /// <summary>A story week to start, by its number in the week table.</summary>
    public int? week;

    /// <summary>The difficulty of --play or --week; normal when not given.</summary>
    public SongMode? mode;

    public bool autoplay;

    /// <summary>The file of lane presses and releases to replay.</summary>
    public string? inputScript;
    /// <summary>--replay: a replay file to watch.</summary>
    public string? replay;
    /// <summary>--save-replay: where the replay of the --play run is written as well.</summary>
    public string? saveReplay;

    /// <summary>--play is a practice run (--practice) from --from seconds, to --to seconds, at --rate.</summary>
    public bool practice;
    public double? from, to, rate;

    /// <summary>Folders of song folders, besides the data folder's own (--songs-dir, repeatable).</summary>
    public readonly List<string> songsDirs = new();

    /// <summary>Print every song the game knows as JSON and exit.</summary>
    public bool listSongs;

    /// <summary>The song whose chart the editor opens (--edit), or the track a new song folder is made for (--edit-new).</summary>
    public string? edit, editNew;

    /// <summary>The editor's commands (--editor-script); "-" for standard input.</summary>
    public string? editorScript;

    /// <summary>Where the run's report goes when the game exits; "-" for standard output.</summary>
    public string? report;
}
