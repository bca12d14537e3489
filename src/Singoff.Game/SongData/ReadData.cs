using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.SongData;

/// <summary>
/// The process-wide data loader. At creation it reads the song catalogue from the text resources set on it in the
/// scene, builds the story week table and numbers the songs in week order; afterwards it answers lookups of
/// records, the song list, week colours and the week table. The chart reader and cache are the other half of the class.
/// </summary>
public partial class ReadData : Behaviour
{
    static ReadData? m_Instance;

    static ReadData() { World.AddResetHook(() => m_Instance = null); }

    /// <summary>The catalogue records, one JSON object each; set in the scene.</summary>
    public List<TextAsset> m_TextDataSongConfigs = new();

    /// <summary>One colour per week, by week id; set in the scene.</summary>
    public List<Color> m_WeekColors = new();

    // After start-up: in songID order.
    List<SongConfig> m_SongConfigs = new();

    StoryMenuState m_StoryMenuState = new();

    // Names of the resources whose record could not be read: their songs keep their numbers but cannot be played.
    readonly HashSet<string> m_RefusedRecords = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The live loader.</summary>
    /// <exception cref="InvalidOperationException">No ReadData has been created yet.</exception>
    public static ReadData Instance =>
        m_Instance ?? throw new InvalidOperationException("ReadData.Instance: no ReadData has been created; the first scene must hold one");

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
        LoadCatalogue();
        m_StoryMenuState.Init();
        int missing = NumberSongs();
        if (missing == 0 && m_RefusedRecords.Count == 0) Debug.Log("Init Data success");
        else Debug.Log("Init Data: " + missing + " song(s) of the story without a catalogue record, " + m_RefusedRecords.Count
            + " record file(s) refused; the other songs are ready");
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    void LoadCatalogue()
    {
        for (int i = 0; i < m_TextDataSongConfigs.Count; i++)
        {
            var asset = m_TextDataSongConfigs[i]
                ?? throw new InvalidDataException(logName + ": m_TextDataSongConfigs[" + i + "] holds no text resource");
            SongConfig config;
            try
            {
                config = SongConfig.FromJsonString(asset.text);
            }
            catch (JsonException e)
            {
                // One damaged file costs its own song, not the catalogue.
                Debug.LogError(asset.path + ": catalogue record: " + e.Message + "; its song cannot be played");
                m_RefusedRecords.Add(asset.name);
                continue;
            }
            m_SongConfigs.Add(config);
        }
    }

    // Records no week names, and later copies of a name, are left out of the numbered catalogue. A week song without
    // a record (its file refused, already logged, or no record names it) leaves its number unused: every other song
    // keeps its own number, and with it the stars stored under that number. Returns how many songs have no record.
    int NumberSongs()
    {
        var numbered = new List<SongConfig>(m_SongConfigs.Count);
        var weekIds = new List<int>(m_SongConfigs.Count);
        var numbers = new List<int>(m_SongConfigs.Count);
        int number = 0, missing = 0;
        foreach (var week in m_StoryMenuState.weekDatas)
        {
            for (int k = 0; k < week.songNames.Count; k++, number++)
            {
                string name = week.songNames[k];
                var config = GetSongConfig(name);
                if (config == null)
                {
                    missing++;
                    if (!m_RefusedRecords.Contains(name))
                        Debug.LogError("ReadData.Awake (" + logName + "): " + week.weekName + " (week " + week.id + ") song " + k + " \"" + name
                            + "\" has no catalogue record: none of the " + m_SongConfigs.Count + " records in m_TextDataSongConfigs has that songName"
                            + " (" + Catalogue.Folder + "/" + name + " is the song's own); number " + number + " stays unused");
                    continue;
                }
                numbered.Add(config);
                weekIds.Add(week.id);
                numbers.Add(number);
            }
        }
        for (int i = 0; i < numbered.Count; i++)
        {
            numbered[i].songID = numbers[i];
            numbered[i].weekID = weekIds[i];
        }
        m_SongConfigs = numbered;
        return missing;
    }

    /// <summary>The first record, in catalogue order, whose name matches ignoring letter case; null if none.</summary>
    public SongConfig? GetSongConfig(string songName)
    {
        if (songName == null) return null;
        for (int i = 0; i < m_SongConfigs.Count; i++)
            if (string.Equals(m_SongConfigs[i].songName, songName, StringComparison.OrdinalIgnoreCase)) return m_SongConfigs[i];
        return null;
    }

    /// <summary>The first record with this number; null if none.</summary>
    public SongConfig? GetSongConfig(int songID)
    {
        for (int i = 0; i < m_SongConfigs.Count; i++)
            if (m_SongConfigs[i].songID == songID) return m_SongConfigs[i];
        return null;
    }

    /// <summary>A new list of the song names, in catalogue order (by songID after start-up).</summary>
    public List<string> GetSongList()
    {
        var list = new List<string>(m_SongConfigs.Count);
        for (int i = 0; i < m_SongConfigs.Count; i++) list.Add(m_SongConfigs[i].songName);
        return list;
    }

    /// <summary>
    /// The colour of a week. An id past the end gives the last colour and a negative one the first, so a stray id
    /// never blanks a screen.
    /// </summary>
    /// <exception cref="InvalidOperationException">No week colours were set on the component.</exception>
    public Color GetWeekColor(int weekID)
    {
        if (m_WeekColors.Count == 0)
            throw new InvalidOperationException(logName + ": GetWeekColor(" + weekID + "): m_WeekColors is empty");
        return m_WeekColors[Math.Clamp(weekID, 0, m_WeekColors.Count - 1)];
    }

    /// <summary>A new list holding the table's weeks, so a caller may remove entries without changing the table.</summary>
    public List<WeekData> GetStoryWeekDatas() => new(m_StoryMenuState.weekDatas);
}
