using System.Text;

namespace Singoff.Game.SongData;

/// <summary>One story week: its title, display text, songs in play order and three character keys.</summary>
public class WeekData
{
    /// <summary>The week's number, 0 to 9; 0 is the tutorial.</summary>
    public int id;

    /// <summary>"Tutorial" or "Week 1" to "Week 9".</summary>
    public string weekName = "";

    /// <summary>Display text (district and rival); empty for the tutorial.</summary>
    public string names = "";

    public List<string> songNames = new();

    /// <summary>The week's opponent key first, then the player's and the partner's.</summary>
    public List<string> characters = new();

    /// <summary>Replaces every member; the lists given are stored as they are, not copied.</summary>
    public void Init(int id, string weekName, List<string> songNames, List<string> characters, string names)
    {
        this.id = id;
        this.weekName = weekName;
        this.songNames = songNames;
        this.characters = characters;
        this.names = names;
    }

    /// <summary>The song names, each in double quotes, joined by commas: "A","B","C". Empty for a week without songs.</summary>
    public string GetTrackNames()
    {
        var text = new StringBuilder();
        for (int i = 0; i < songNames.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(songNames[i]).Append('"');
        }
        return text.ToString();
    }

    /// <summary>The chart of the song at <paramref name="index"/> of the week.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The week has no song at that index.</exception>
    public Song GetSong(int index, SongMode songMode)
    {
        if ((uint)index >= (uint)songNames.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                weekName + " (week " + id + ") has no song at index " + index + "; it has " + songNames.Count);
        return ReadData.Instance.GetSongFromData(songNames[index], songMode);
    }

    /// <summary>The chart of any song by name; the week plays no part.</summary>
    public Song GetSong(string name, SongMode songMode) => ReadData.Instance.GetSongFromData(name, songMode);

    public int SongCount() => songNames.Count;
}
