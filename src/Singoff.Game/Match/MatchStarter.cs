namespace Singoff.Game;

// SKELETON (lead): the match helper fills it.
/// <summary>Starts a song or a week by name or number, the way the screens do.</summary>
public static class MatchStarter
{
    /// <summary>Starts <paramref name="songName"/> at <paramref name="mode"/>; null when it started, else the message shown and logged.</summary>
    public static string? StartSong(string songName, SongMode mode) => "not built";

    /// <summary>Starts story week <paramref name="weekId"/>; null when it started, else the message shown and logged.</summary>
    public static string? StartWeek(int weekId, SongMode mode) => "not built";
}
