using Singoff.Game.SongData;

namespace Singoff.Game.Replays;

/// <summary>
/// A recorded play of one chart: what was played, under which settings that change judging, and every lane press
/// and release with its time on the song's clock (0 when a note charted at 0 is due; see <see cref="ReplayFile"/>
/// for the file). Watching it plays the song again with these presses, judged again.
/// </summary>
public sealed class Replay
{
    /// <summary>The song's name, as the game finds it.</summary>
    public string song = "";
    /// <summary>The chart's key, as its personal bests are kept under.</summary>
    public string chartKey = "";
    public SongMode mode;
    /// <summary>The content hash of the chart as played (<see cref="ChartHash"/>).</summary>
    public string chartHash = "";
    public int audioOffsetMs, visualOffsetMs;
    public bool ghostTapping;
    public int updateRate;
    /// <summary>The scroll speed and the fixed fall time (null for none) the notes fell by; 1 and null in a file without them.</summary>
    public float scrollSpeed = 1f;
    public int? fallTimeMs;
    /// <summary>The receptors were at the top (upscroll); false in a file without it.</summary>
    public bool upscroll;
    /// <summary>The game's version that recorded it.</summary>
    public string gameVersion = "";
    /// <summary>"won", "lost" or "quit".</summary>
    public string outcome = "";
    public DateTime date;
    /// <summary>The counts the play ended with, kept to show in lists; watching judges the presses again.</summary>
    public int perfect, great, cool, bad, miss;
    /// <summary>The presses and releases in time order.</summary>
    public readonly List<ReplayEvent> events = new();
}
