using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>What the current run of matches has played, for the report a run writes and for tests.</summary>
public sealed class MatchSession
{
    public const string Unfinished = "unfinished";
    public const string Won = "won";
    public const string Lost = "lost";
    public const string WinScreen = "win";
    public const string LoseScreen = "lose";

    /// <summary>A match has started during this run.</summary>
    public bool started;
    public PlayMode playMode = PlayMode.SONG;
    /// <summary>The current song's name.</summary>
    public string? song;
    /// <summary>The week's id, or null for a single song.</summary>
    public int? week;
    /// <summary>Index of the current song within the week, from 0; 0 for a single song.</summary>
    public int songIndex;
    public SongMode songMode;
    /// <summary>"won", "lost" or "unfinished".</summary>
    public string outcome = Unfinished;
    /// <summary>Game time (Time.timeAsDouble) at which the match (its first countdown) started.</summary>
    public double matchStartedAt;
    /// <summary>Game seconds from the start of the current song's countdown to its music, or null before the music.</summary>
    public double? musicStartedAt;
    /// <summary>
    /// The largest difference, in milliseconds, between the current song's clock and its instrumental's played time
    /// while the music plays; 0 when the music has just started, null before it.
    /// </summary>
    public double? maxDriftMs;
    /// <summary>"win" or "lose" once the result screen was asked for, else null.</summary>
    public string? resultScreen;
    /// <summary>Game time at which the result screen was asked for, or null.</summary>
    public double? resultShownAt;
}
