using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Progress;

/// <summary>
/// The stars of one song, one value per difficulty at the position of its <see cref="SongMode"/>, stored as the
/// text "n,h,c" under "key_star_" + songID.
/// </summary>
public class LevelAchievement
{
    /// <summary>The number of difficulties, and so of star slots the game reads and writes.</summary>
    public const int ModeCount = 3;

    const string k_AbsentText = "0,0,0";

    /// <summary>The song's number in the catalogue.</summary>
    public int songID;

    /// <summary>
    /// The star values in stored order. A damaged save may leave fewer than <see cref="ModeCount"/> (a missing slot
    /// reads as 0) or more (kept and written back).
    /// </summary>
    public List<int> stars = new();

    /// <summary>The store key of a song's record.</summary>
    public static string KeyOf(int songID) => Keys.key_star_song + songID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes this a fresh record of <paramref name="songID"/> with a zero star for every difficulty.</summary>
    public void Init(int songID)
    {
        this.songID = songID;
        stars.Clear();
        for (int i = 0; i < ModeCount; i++) stars.Add(0);
    }

    /// <summary>
    /// Reads the record of <paramref name="songID"/> from the store, appending to <see cref="stars"/>, so it is meant
    /// for fresh records. A piece that is not a 32-bit integer reads as 0 and is logged with the key and the whole
    /// text; the stored text is left as it is until the record is saved again, so nothing is lost by reading it.
    /// </summary>
    public void LoadData(int songID)
    {
        this.songID = songID;
        string key = KeyOf(songID);
        string text = PlayerPrefs.GetString(key, k_AbsentText);
        Debug.Log("LoadData " + songID.ToString(CultureInfo.InvariantCulture) + "=" + text + "---key=" + key);

        StringBuilder? bad = null;
        int badCount = 0;
        string[] pieces = text.Split(',');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int star))
            {
                stars.Add(star);
                continue;
            }
            stars.Add(0);
            bad ??= new StringBuilder();
            if (badCount++ > 0) bad.Append(", ");
            bad.Append(i).Append(" (\"").Append(pieces[i]).Append("\")");
        }

        if (bad == null && pieces.Length >= ModeCount) return;
        var problem = new StringBuilder("LevelAchievement.LoadData: ").Append(key).Append(" holds \"").Append(text).Append("\": ");
        if (bad != null) problem.Append(badCount == 1 ? "piece " : "pieces ").Append(bad)
            .Append(badCount == 1 ? " is not a 32-bit integer and reads" : " are not 32-bit integers and read").Append(" as 0");
        if (pieces.Length < ModeCount)
        {
            if (bad != null) problem.Append("; ");
            problem.Append("only ").Append(pieces.Length).Append(pieces.Length == 1 ? " value for " : " values for ").Append(ModeCount).Append(" difficulties, the missing ones read as 0");
        }
        problem.Append(". The stored text stays until this song's stars are next set");
        Debug.LogError(problem.ToString());
    }

    /// <summary>Writes every value of <see cref="stars"/> to the store, extra ones included.</summary>
    public void SaveData()
    {
        string key = KeyOf(songID);
        var text = new StringBuilder();
        for (int i = 0; i < stars.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(stars[i].ToString(CultureInfo.InvariantCulture));
        }
        string value = text.ToString();
        Debug.Log("SaveData " + songID.ToString(CultureInfo.InvariantCulture) + "=" + value + "---key=" + key);
        PlayerPrefs.SetString(key, value);
    }

    /// <summary>
    /// Sets the star of a difficulty, replacing whatever was there (a lower value too). A list cut short by a
    /// damaged save is first filled up with zeros. Any other mode value does nothing.
    /// </summary>
    public void SetStarToMode(int star, SongMode songMode)
    {
        int slot = (int)songMode;
        if (slot < 0 || slot >= ModeCount) return;
        while (stars.Count <= slot) stars.Add(0);
        stars[slot] = star;
    }

    /// <summary>The star of a difficulty; 0 for any other mode value or a slot a damaged save left out.</summary>
    public int GetStarFromMode(SongMode songMode)
    {
        int slot = (int)songMode;
        if (slot < 0 || slot >= ModeCount || slot >= stars.Count) return 0;
        return stars[slot];
    }

    /// <summary>A new list with the values of <see cref="stars"/>, filled up with zeros to one per difficulty.</summary>
    public List<int> GetStars()
    {
        var copy = new List<int>(Math.Max(stars.Count, ModeCount));
        copy.AddRange(stars);
        while (copy.Count < ModeCount) copy.Add(0);
        return copy;
    }
}
