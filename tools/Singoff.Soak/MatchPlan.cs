using Singoff.Game.SongData;

namespace Singoff.Soak;

/// <summary>One match the soak starts: a single song or a story week, its difficulty and how it is played.</summary>
public sealed class MatchPlan
{
    /// <summary>The single song, or null for a week.</summary>
    public string? song;

    /// <summary>The story week, or null for a single song.</summary>
    public int? week;

    public SongMode mode;

    public PlayStyle style;

    /// <summary>Share of the player's notes a scripted player lets pass (0 for autoplay).</summary>
    public double missRate;

    /// <summary>This match is a Retry of the one before it, from its lose screen.</summary>
    public bool isRetry;

    /// <summary>How many Retries of the same match came before this one.</summary>
    public int retryDepth;

    public string Label => week is int w ? "week " + w : song ?? "?";

    /// <summary>The same match again, as the lose screen's Retry starts it.</summary>
    public MatchPlan Retry() => new()
    {
        song = song,
        week = week,
        mode = mode,
        style = style,
        missRate = missRate,
        isRetry = true,
        retryDepth = retryDepth + 1,
    };
}
