using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>
/// What --play names: a built-in song first (either case), else a song folder's song by its folder name or title
/// (either case), with its chart chosen by --chart (by name, either case; without it, the first in the file's order).
/// </summary>
internal static class PlayChoice
{
    /// <summary>A built-in song's own name for <paramref name="name"/>, or null when none has it.</summary>
    public static string? BuiltIn(string name)
    {
        foreach (string song in BuiltInNames())
            if (string.Equals(song, name, StringComparison.OrdinalIgnoreCase)) return song;
        return null;
    }

    /// <summary>
    /// Finds the song folder's song and chart; null when found, else the one-line message (naming what exists) the run
    /// exits with. Scans the song folders once, on this thread.
    /// </summary>
    public static string? FindUserSong(string name, string? chartName, out UserSong? song, out UserChart? chart)
    {
        chart = null;
        UserLibrary.ScanNow();
        song = UserLibrary.Find(name);
        if (song == null)
        {
            var users = UserLibrary.songs;
            var names = new List<string>(users.Count);
            foreach (var user in users) names.Add(Quoted(user.title) + (user.title == user.name ? "" : " (folder " + Quoted(user.name) + ")"));
            return "Cannot start " + LogText.Clean(name) + ": no built-in song, and no song folder with that name or title. Built-in songs: "
                + string.Join(", ", BuiltInNames()) + ". Songs from song folders: "
                + (names.Count == 0 ? "none (in " + string.Join(", ", UserLibrary.roots) + ")" : string.Join(", ", names));
        }
        if (song.charts.Count == 0)
        {
            var errors = new List<string>(song.errors.Count);
            foreach (var error in song.errors) errors.Add(error.ToString());
            return "Cannot start " + Quoted(song.title) + ": it has no chart that can be played" + (errors.Count > 0 ? ": " + string.Join("; ", errors) : "");
        }
        if (chartName == null)
        {
            chart = song.charts[0];
            return null;
        }
        foreach (var c in song.charts)
            if (string.Equals(c.chart.name, chartName, StringComparison.OrdinalIgnoreCase))
            {
                chart = c;
                return null;
            }
        var charts = new List<string>(song.charts.Count);
        foreach (var c in song.charts) charts.Add(Quoted(c.chart.name) + " (" + c.file + ")");
        return "Cannot start " + Quoted(song.title) + ": --chart: no chart named " + Quoted(chartName) + "; its charts: " + string.Join(", ", charts);
    }

    static List<string> BuiltInNames()
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        var names = new List<string>();
        foreach (var week in weeks) names.AddRange(week.songNames);
        return names;
    }

    static string Quoted(string text) => LogText.Quote(text, quote: '\'');
}
