using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Platform;

/// <summary>
/// What a house advertisement says: one of the story weeks or one of their songs, in the week's colour. The local
/// network takes them in turn (week 1, its first song, week 2, its first song, ... then the second songs), so a run
/// shows the same ads in the same order.
/// </summary>
internal sealed class LocalAdCreative
{
    LocalAdCreative(string creativeName, string title, string line, Color color)
    {
        this.creativeName = creativeName;
        this.title = title;
        this.line = line;
        this.color = color;
    }

    /// <summary>A short id for the SDK's ad information ("week-3", "song-Matchflare").</summary>
    public string creativeName { get; }

    /// <summary>The big text: the week's district and rival, or the song's name.</summary>
    public string title { get; }

    /// <summary>The line under it.</summary>
    public string line { get; }

    /// <summary>The week's colour: the backdrop.</summary>
    public Color color { get; }

    // Built from the constant week table once; never changed, so nothing to reset.
    static readonly List<WeekData> s_Weeks = Tour();

    /// <summary>The <paramref name="index"/>-th house ad of the rotation (any index, wrapping round).</summary>
    public static LocalAdCreative Pick(int index)
    {
        var weeks = s_Weeks;
        int tour = weeks.Count - 1; // week 0 is the tutorial, not advertised
        index = ((index % (2 * tour * 3)) + 2 * tour * 3) % (2 * tour * 3);
        var week = weeks[1 + (index / 2) % tour];
        string district = week.names, rival = week.characters.Count > 0 ? week.characters[0] : "";
        int dash = week.names.IndexOf(" - ", StringComparison.Ordinal);
        if (dash > 0) district = week.names[..dash];
        var color = Catalogue.WeekColors[week.id % Catalogue.WeekColors.Count];
        if (index % 2 == 0)
        {
            return new LocalAdCreative("week-" + week.id, week.names,
                "Now playing in Quaymouth: " + week.weekName + ", " + rival + " sings " + Songs(week.songNames) + " in " + district, color);
        }
        string song = week.songNames[(index / (2 * tour)) % week.songNames.Count];
        return new LocalAdCreative("song-" + song, song,
            "Now playing in Quaymouth: " + song + ", sung against " + rival + " in " + district + " (" + week.weekName + ")", color);
    }

    static string Songs(List<string> songs)
    {
        if (songs.Count == 1) return songs[0];
        return string.Join(", ", songs.GetRange(0, songs.Count - 1)) + " and " + songs[^1];
    }

    static List<WeekData> Tour()
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        return weeks;
    }
}
