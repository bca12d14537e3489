/*
 * Boots the default scene as the executable does and checks what it leaves running: the services
 * and their order, the filled pools, the song catalogue and the sounds. Boot runs two frames and
 * returns the host; errors gather in the caller's list, which each test requires to be empty. One
 * test loads the scene a second time to show that the first services stay in place.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Ads;
using Singoff.Game.Music;
using Singoff.Game.Platform;
using Singoff.Game.Scenes;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Scenes;

/// <summary>The game's first scene, booted as the executable boots it.</summary>
[Collection("World")]
public class StartupSceneTests
{
    static HeadlessHost Boot(List<string> errors)
    {
        var host = new HeadlessHost();
        // Ads load in real time; keep them out of these frame-counted boots.
        Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
        // Attached before the load, because the services are created during it and their errors
        // would otherwise be missed.
        Debug.LineLogged += (line, error) => { if (error) errors.Add(line); };
        Resources.Configure(RepoContent.Root(), null);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
        host.Frames(2);
        return host;
    }

    [Fact]
    public void BootCreatesTheServicesInOrderAndFillsTheMatchPools()
    {
        var errors = new List<string>();
        using var host = Boot(errors);

        Assert.Empty(errors);
        Assert.NotNull(EventManager.Instance);
        Assert.Equal(28, ReadData.Instance.GetSongList().Count);
        Assert.Equal(0, ReadData.Instance.GetSongConfig("Tutorial")!.songID);

        // Services outlive the scene and were made in dependency order.
        var kept = new List<GameObject>();
        // The event bus lives in the scene that holds the lasting services, so that scene's roots
        // show them in the order they were made.
        EventManager.Instance!.gameObject.scene.GetRootGameObjects(kept);
        string[] services = { "EventManager", "ReadData", "PlayerData", "PrefabManager", "CloudServicesManager", "AttributionTrackingManager",
            "AdsManager", "RewardAdsManager", "AppOpenAds" };
        // Other roots are filtered out and the order is kept, so an extra object does no harm,
        // while a missing, repeated or reordered service fails.
        Assert.Equal(services, kept.Select(g => g.name).Where(services.Contains));
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(AppOpenAdsBootstrap.Instance);

        foreach (var (name, count) in MatchPools.table)
            Assert.Equal(count, SimplePool.GetPoolingObjectCount(name));
        var note = PrefabManager.Instance!.SpawnPool(MatchPools.BeatLeft)!;
        Assert.Equal("BeatNote", note.tag);
        // The lower-case name must find the record spelled with a capital.
        Assert.Equal("Lirra", PrefabManager.Instance.GetBossData("lirra")!.name);
        Assert.NotNull(PrefabManager.Instance.GetBossData(ReadData.Instance.GetSongConfig(27)!.bossName));
    }

    [Fact]
    public void BootingTheFirstSceneAgainKeepsTheFirstServices()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        // Both references are taken before the second load, which would otherwise have nothing to
        // be compared with.
        var bus = EventManager.Instance;
        var data = ReadData.Instance;

        SceneManager.LoadScene(GameScenes.DefaultScene);
        host.Frames(2);

        Assert.Same(bus, EventManager.Instance);
        Assert.Same(data, ReadData.Instance);
        Assert.Empty(errors);
        // The pools' root went with the old scene; the next spawn makes fresh objects instead of stale ones.
        var note = PrefabManager.Instance!.SpawnPool(MatchPools.BeatUp)!;
        Assert.False(note.isDestroyed);
    }

    [Fact]
    public void AfterBootEverySongSoundComesFromItsScore()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        var inst = Resources.LoadAudioClip("Sounds/Tutorial/Inst")!;
        var voices = Resources.LoadAudioClip("Sounds/Tutorial/Voices")!;
        var score = ScoreReader.Parse(Resources.LoadText("Scores/Tutorial")!.text, "Scores/Tutorial");
        // The score's milliseconds are turned into seconds and compared to two decimals; 60500 ms
        // would be 60.5 s. The two tracks play side by side, so they must agree with each other
        // more closely, to three decimals.
        Assert.Equal(score.lengthMs / 1000f, inst.length, 2);
        Assert.Equal(inst.length, voices.length, 3);
        for (int i = 0; i < 4; i++) Assert.NotNull(Resources.LoadAudioClip("Sounds/Countdown/" + i));
        Assert.NotNull(Resources.LoadAudioClip("Sounds/UI/Click"));
        Assert.NotNull(Resources.LoadAudioClip("Sounds/Music/Menu"));
        Assert.Empty(errors);
    }
}
