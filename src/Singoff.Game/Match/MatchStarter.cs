using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Progress;
using Singoff.Game.Replays;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>Starts a song or a week by name or number, the way the screens do; a start that cannot happen is reported, not thrown.</summary>
public static class MatchStarter
{
    /// <summary>Starts <paramref name="songName"/> at <paramref name="mode"/>; null when it started, else the message shown and logged.</summary>
    public static string? StartSong(string songName, SongMode mode) => Start(songName, mode, null);

    /// <summary>Starts <paramref name="songName"/> for practice over <paramref name="range"/>; null when it started.</summary>
    public static string? StartPractice(string songName, SongMode mode, PracticeRange range) => Start(songName, mode, range);

    static string? Start(string songName, SongMode mode, PracticeRange? practice)
    {
        var driver = SongGenerate.Instance;
        if (driver == null) return Refuse(songName, "no match driver in the scene");
        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(songName, mode);
        }
        catch (Exception e) when (e is ChartException or InvalidOperationException or IOException or ContentPathException)
        {
            // A chart error already names the resource, the file and the place in it.
            return driver.RefuseStart(songName, e.Message);
        }
        if (practice != null) driver.InitPractice(song, mode, practice);
        else driver.InitGame(song, mode);
        return driver.m_StartError;
    }

    /// <summary>
    /// Starts <paramref name="chart"/> of the player's own song <paramref name="song"/> at <paramref name="mode"/>, with
    /// the song folder's track and the song's opponent; null when it started, else the message shown and logged.
    /// </summary>
    public static string? StartUserSong(UserSong song, UserChart chart, SongMode mode, PracticeRange? practice = null)
    {
        string label = song.shownName;
        var driver = SongGenerate.Instance;
        if (driver == null) return Refuse(label, "no match driver in the scene");
        if (PrepareUserSong(driver, song, chart, mode, out var built, out var play) is { } refused) return refused;
        if (practice != null) driver.InitPractice(built!, mode, practice, play);
        else driver.StartSingle(built!, mode, play);
        return driver.m_StartError;
    }

    // The match of a user song's chart: its song, track and opponent; or the refusal, shown and logged.
    static string? PrepareUserSong(SongGenerate driver, UserSong song, UserChart chart, SongMode mode, out Song? built, out UserSongPlay? play)
    {
        string label = song.shownName;
        built = null;
        play = null;
        if (!song.charts.Contains(chart)) return driver.RefuseStart(label, "the chart \"" + chart.chart.name + "\" is not one of the song's");
        string? file = SongLibrary.TrackFile(song, out string? problem);
        if (file == null) return driver.RefuseStart(label, problem!);
        var track = Resources.LoadAudioFile(file);
        if (track == null) return driver.RefuseStart(label, "audio " + SongGenerate.WhyNotPlayable(file));
        built = ChartSong.Build(song, chart, mode);
        built.scoreKey = UserStars.ScoreKey(song.name, chart.file, chart.chart.name, mode);
        string opponent = SongFolderSettings.Opponent(song);
        Debug.Log("Song folder " + LogText.Clean(song.folder, 4 * LogText.DefaultMax) + ": chart " + LogText.Quote(chart.chart.name) + " of "
            + LogText.Clean(chart.file) + ", " + ChartSong.PlayerNotes(built) + " notes, opponent " + opponent
            + (song.opponent != null ? " (" + SongFolderSettings.FileName + ")" : " (by the folder's name)"));
        play = new UserSongPlay(song, chart, opponent, track);
        return null;
    }

    /// <summary>
    /// Watches <paramref name="replay"/> on its song and difficulty: a built-in song by its name, a player's own by the
    /// chart key it was recorded under (<paramref name="user"/> when the caller has found it, else among the songs of
    /// the last scan). Null when it started, else the message shown and logged.
    /// </summary>
    public static string? WatchReplay(Replay replay, (UserSong song, UserChart chart)? user = null)
    {
        var driver = SongGenerate.Instance;
        if (driver == null) return Refuse(replay.song, "no match driver in the scene");
        if (replay.chartKey.StartsWith(UserStars.ScoreKeyPrefix, StringComparison.Ordinal))
        {
            user ??= FindUserChart(replay, UserLibrary.songs);
            if (user is not var (folder, chart)) return driver.RefuseStart(replay.song, "its song folder or chart is not among your songs any more");
            if (PrepareUserSong(driver, folder, chart, replay.mode, out var built, out var play) is { } refused) return refused;
            return driver.WatchReplay(replay, built!, play);
        }
        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(replay.song, replay.mode);
        }
        catch (Exception e) when (e is ChartException or InvalidOperationException or IOException or ContentPathException)
        {
            return driver.RefuseStart(replay.song, e.Message);
        }
        return driver.WatchReplay(replay, song);
    }

    /// <summary>The song folder and chart a replay of a player's own song was recorded on, among <paramref name="songs"/>; null when gone.</summary>
    public static (UserSong song, UserChart chart)? FindUserChart(Replay replay, IReadOnlyList<UserSong> songs)
    {
        foreach (var song in songs)
            foreach (var chart in song.charts)
                if (UserStars.ScoreKey(song.name, chart.file, chart.chart.name, replay.mode) == replay.chartKey) return (song, chart);
        return null;
    }

    /// <summary>Starts story week <paramref name="weekId"/>; null when it started, else the message shown and logged.</summary>
    public static string? StartWeek(int weekId, SongMode mode)
    {
        string label = "week " + weekId;
        var driver = SongGenerate.Instance;
        if (driver == null) return Refuse(label, "no match driver in the scene");
        List<WeekData> weeks;
        try
        {
            weeks = ReadData.Instance.GetStoryWeekDatas();
        }
        catch (InvalidOperationException e)
        {
            return driver.RefuseStart(label, e.Message);
        }
        for (int i = 0; i < weeks.Count; i++)
        {
            if (weeks[i].id != weekId) continue;
            driver.InitGame(weeks[i], mode);
            return driver.m_StartError;
        }
        return driver.RefuseStart(label, "no such week (the story has weeks 0 to " + (weeks.Count - 1) + ")");
    }

    static string Refuse(string name, string reason)
    {
        string message = SongGenerate.CannotStart(name, reason);
        Debug.Log(message);
        MatchScreens.Current?.ShowNotice(message);
        return message;
    }
}
