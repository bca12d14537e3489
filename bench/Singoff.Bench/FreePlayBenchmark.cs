using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Bench;

/// <summary>
/// The free-play screen open on the whole catalogue (28 rows): one frame while the list scrolls, so rows cross the
/// visible band's ends and show or hide their content every frame, and a reopening of the screen (rows reused).
/// </summary>
[MemoryDiagnoser]
public class FreePlayBenchmark
{
    HeadlessHost m_Host = null!;
    PanelFreePlay m_Panel = null!;
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        new GameObject("EventManager").AddComponent<EventManager>();
        EngineObject.Instantiate(new Template("ReadData", go =>
        {
            var data = go.AddComponent<ReadData>();
            data.m_TextDataSongConfigs.AddRange(Records());
            data.m_WeekColors.AddRange(Catalogue.WeekColors);
        }));
        new GameObject("PlayerData").AddComponent<PlayerData>();
        EngineObject.Instantiate(new Template("PrefabManager", go =>
        {
            var prefabs = go.AddComponent<PrefabManager>();
            prefabs.m_IngameObjectPrefabs = MatchTemplates.All();
            prefabs.m_BossDatas = Opponents.BossDatas();
        }));
        new GameObject("SongGenerate").AddComponent<SongGenerate>();
        var canvas = new GameObject("Menu Canvas");
        canvas.AddComponent<Singoff.Engine.UI.RectTransform>();
        canvas.AddComponent<Singoff.Engine.UI.Canvas>().sortingOrder = MainScene.MenuSortingOrder;
        m_Panel = FreePlayLayout.Build(canvas.transform);
        m_Panel.gameObject.SetActive(true);
        m_Panel.Setup();
        // Warm up: every row has shown and hidden, lists have reached their size.
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Down the list and back in 120 frames.
        int phase = m_Frame++ % 120;
        m_Panel.m_ScrollRect!.verticalNormalizedPosition = 1f - Math.Abs(phase - 60) / 60f;
        m_Host.Frame();
    }

    [Benchmark]
    public void Reopen() => m_Panel.Setup();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    static List<TextAsset> Records()
    {
        var weeks = new List<WeekData>();
        WeekTable.AppendTo(weeks);
        var records = new List<TextAsset>();
        foreach (var week in weeks)
            foreach (var song in week.songNames)
                records.Add(new TextAsset("{\"songName\":\"" + song + "\",\"bossName\":\"" + week.characters[0] + "\"}", "bench/" + song + ".json", song));
        return records;
    }
}
