using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Replays;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>A match asked for from outside the menus (the command line), started once the main scene is up.</summary>
public static class MatchLaunch
{
    static MatchLaunch() { World.AddResetHook(Clear); }

    /// <summary>Single song to start, or null.</summary>
    public static string? song;
    /// <summary>A player's own song to start, with <see cref="userChart"/>, or null.</summary>
    public static UserSong? userSong;
    public static UserChart? userChart;
    /// <summary>Story week (1 to 9) to start, or null.</summary>
    public static int? week;
    public static SongMode mode = SongMode.NORMAL;
    public static bool autoplay;
    /// <summary>Lane presses to replay, or null.</summary>
    public static InputScript? inputScript;
    /// <summary>A recorded play to watch (it names its song and difficulty), or null.</summary>
    public static Replay? replay;
    /// <summary>The single song is played for practice over this range, or null.</summary>
    public static PracticeRange? practice;
    /// <summary>Set by the main scene when the asked-for match could not start: the message it showed.</summary>
    public static string? startError;
    /// <summary>The main scene has tried the start (whatever the outcome).</summary>
    public static bool handled;

    public static bool requested => song != null || week != null || userSong != null || replay != null;

    public static void Clear()
    {
        song = null;
        userSong = null;
        userChart = null;
        week = null;
        mode = SongMode.NORMAL;
        autoplay = false;
        inputScript = null;
        replay = null;
        practice = null;
        startError = null;
        handled = false;
    }
}
