namespace Singoff.Game;

// SKELETON (lead): the match helper completes it.
/// <summary>What the current run of matches has played, for the report a run writes and for tests.</summary>
public sealed class MatchSession
{
    public bool started;
    public PlayMode playMode = PlayMode.SONG;
    public string? song;
    public int? week;
    public SongMode songMode;
    /// <summary>"won", "lost" or "unfinished".</summary>
    public string outcome = "unfinished";
    /// <summary>Game time (Time.timeAsDouble) at which the match (its first countdown) started.</summary>
    public double matchStartedAt;
    /// <summary>Game seconds from the start of the current song's countdown to its music, or null before the music.</summary>
    public double? musicStartedAt;
}
