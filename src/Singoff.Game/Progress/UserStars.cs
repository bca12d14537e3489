using System.Text;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Progress;

/// <summary>
/// Stars of the players' own songs, one per song folder, chart and difficulty, in the preference store under keys of
/// their own ("key_user_star_" then the folder's name, the chart's file and the chart's name, escaped, and the
/// difficulty's number). They never touch the built-in songs' stars, unlocks or coins. Their personal bests are kept
/// under <see cref="ScoreKey"/>.
/// </summary>
public static class UserStars
{
    public const string KeyPrefix = "key_user_star_";

    /// <summary>How every user chart's <see cref="ScoreKey"/> starts.</summary>
    public const string ScoreKeyPrefix = "user:";

    /// <summary>
    /// The key of one chart's star at one difficulty. Every character but ASCII letters, digits, '-' and '.' is written
    /// as '_' and its UTF-16 code in hex, so no name can run into the next part or into another key.
    /// </summary>
    public static string Key(string folder, string chartFile, string chartName, SongMode mode) =>
        ChartKey(KeyPrefix, folder, chartFile, chartName).Append((int)mode).ToString();

    /// <summary>
    /// The personal-best key (<see cref="PersonalBests"/>) of one chart at one difficulty: "user:" then the folder's
    /// name, the chart's file and the chart's name, escaped as in <see cref="Key"/>, and the difficulty. A built-in
    /// song's key ("NAME/DIFFICULTY") never starts so.
    /// </summary>
    public static string ScoreKey(string folder, string chartFile, string chartName, SongMode mode) =>
        ChartKey(ScoreKeyPrefix, folder, chartFile, chartName).Append(mode).ToString();

    // The prefix, then the three names escaped, each followed by '/': the difficulty comes last.
    static StringBuilder ChartKey(string prefix, string folder, string chartFile, string chartName)
    {
        var key = new StringBuilder(prefix);
        Escape(key, folder).Append('/');
        Escape(key, chartFile).Append('/');
        return Escape(key, chartName).Append('/');
    }

    public static int Get(string folder, string chartFile, string chartName, SongMode mode) =>
        PlayerPrefs.GetInt(Key(folder, chartFile, chartName, mode), 0);

    public static void Set(string folder, string chartFile, string chartName, SongMode mode, int star) =>
        PlayerPrefs.SetInt(Key(folder, chartFile, chartName, mode), star);

    /// <summary>The chart's stars at the three difficulties, in their order.</summary>
    public static List<int> GetAll(string folder, string chartFile, string chartName)
    {
        var stars = new List<int>(3);
        foreach (SongMode mode in Enum.GetValues<SongMode>()) stars.Add(Get(folder, chartFile, chartName, mode));
        return stars;
    }

    static StringBuilder Escape(StringBuilder key, string part)
    {
        foreach (char c in part)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.') key.Append(c);
            else key.Append('_').Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return key;
    }
}
