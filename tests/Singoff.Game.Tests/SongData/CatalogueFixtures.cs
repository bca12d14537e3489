using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

/// <summary>Builds a data loader the way the scene does, from records held in memory.</summary>
static class CatalogueFixtures
{
    /// <summary>The built-in weeks, read from a fresh table.</summary>
    public static List<WeekData> Weeks()
    {
        var table = new StoryMenuState();
        table.Init();
        return table.weekDatas;
    }

    public static TextAsset Record(string json, string name) => new(json, "fixture/Catalogue/" + name + ".json", name);

    /// <summary>One record per week song, in week order, without songID/weekID (start-up assigns them).</summary>
    public static List<TextAsset> AllRecords()
    {
        var records = new List<TextAsset>();
        foreach (var week in Weeks())
            foreach (var song in week.songNames)
                records.Add(Record("{\"songName\":\"" + song + "\",\"bossName\":\"" + week.characters[0] + "\"}", song));
        return records;
    }

    /// <summary>Creates a ReadData with these records and the game's week colours; it wakes when this returns.</summary>
    public static ReadData Build(IEnumerable<TextAsset> records, IEnumerable<Color>? colors = null)
    {
        ReadData? data = null;
        EngineObject.Instantiate(new Template("Data", go =>
        {
            data = go.AddComponent<ReadData>();
            data.m_TextDataSongConfigs.AddRange(records);
            data.m_WeekColors.AddRange(colors ?? Catalogue.WeekColors);
        }));
        return data!;
    }

    /// <summary>Collects every log line from now on (the host's reset drops earlier listeners).</summary>
    public static List<string> CaptureLog()
    {
        var lines = new List<string>();
        Debug.LineLogged += (line, _) => lines.Add(line);
        return lines;
    }
}
