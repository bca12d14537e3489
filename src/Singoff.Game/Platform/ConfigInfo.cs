namespace Singoff.Game.Platform;

/// <summary>Status of the last fetch.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>The remote configuration's fetch information.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus lastFetchStatus = LastFetchStatus.Pending;
    public FetchFailureReason lastFetchFailureReason = FetchFailureReason.Invalid;

    /// <summary>Until when fetches are refused (UTC).</summary>
    public DateTime throttledEndTime;

    /// <summary>When the last successful fetch happened (UTC); MinValue before any.</summary>
    public DateTime fetchTime = DateTime.MinValue;
}
