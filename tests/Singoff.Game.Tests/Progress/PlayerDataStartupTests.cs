/*
 * Checks what PlayerData finds, repairs and stores when it starts on an empty, filled or
 * incomplete store. Each test creates a HeadlessHost, then prepares PlayerPrefs and the catalogue,
 * and then creates PlayerData through ProgressFixtures, because the start-up result depends on
 * what is already there. PlayerPrefs, World and PlayerData.Instance are static, so the class
 * shares the "World" collection, whose test classes xUnit does not run in parallel.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;
using static Singoff.Game.Tests.Progress.ProgressFixtures;

namespace Singoff.Game.Tests.Progress;

[Collection("World")]
public class PlayerDataStartupTests
{
    [Fact]
    public void FirstStartWithAnEmptyStoreUnlocksSongOneAfterTheTutorial()
    {
        using var host = new HeadlessHost();
        var log = CatalogueFixtures.CaptureLog();

        var player = StartWithCatalogue();

        Assert.Same(player, PlayerData.Instance);
        Assert.Equal(0, player.GetCoin());
        Assert.True(player.IsFirstMatch());
        Assert.Equal(0, player.GetRateGameState());
        // The default of -1 tells a missing key from a stored one: 24 can come back only if
        // start-up wrote it.
        Assert.Equal(24, PlayerPrefs.GetInt("key_passed_song", -1));
        Assert.Equal("tutorial," + SongOne, PlayerPrefs.GetString("key_song"));
        Assert.Equal(new[] { "tutorial", SongOne }, player.m_UnlockedSongs);
        Assert.DoesNotContain(log, line => line.StartsWith("ERROR "));
    }

    [Fact]
    public void ProgressSurvivesAReopenedStoreAndTheLaterStartWritesNothing()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(host.dataDir);
        var first = StartWithCatalogue();
        first.AddCoin(700);
        first.SetFirstMatchPass();
        first.UnlockSong("Ropeknot");
        first.SetLevelStar(0, 1, SongMode.CRAZY);
        first.SetRateGameState(2);
        PlayerPrefs.Save();

        // The save above and the reopening of the same folder below make the second start depend
        // on what was stored.
        World.Reset();
        PlayerPrefs.Open(host.dataDir);
        var later = StartWithCatalogue();

        Assert.NotSame(first, later);
        Assert.Equal(700, later.GetCoin());
        Assert.False(later.IsFirstMatch());
        Assert.Equal(new[] { "tutorial", SongOne, "Ropeknot" }, later.m_UnlockedSongs);
        // One star on CRAZY fills the third place of the record, giving 0, 0, 1.
        Assert.Equal(new List<int> { 0, 0, 1 }, later.GetLevelStars(0));
        Assert.Equal(2, later.GetRateGameState());
        // Song 1 is already in the stored list, so this start has nothing to add and must leave
        // the store unchanged.
        Assert.False(PlayerPrefs.isDirty);
    }

    [Theory]
    [InlineData(false, "no ReadData has been created")]
    [InlineData(true, "the catalogue has no song numbered 1")]
    public void StartWithoutSongOneLogsTheCauseAndRunsTheOtherSteps(bool withEmptyCatalogue, string cause)
    {
        using var host = new HeadlessHost();
        // The stored list lacks song 1, so a start that unlocked it anyway would show up in the
        // list and in the key.
        PlayerPrefs.SetString("key_song", "tutorial,Ropeknot");
        if (withEmptyCatalogue) CatalogueFixtures.Build(Array.Empty<TextAsset>());
        var log = CatalogueFixtures.CaptureLog();

        var player = StartPlayer();

        Assert.Same(player, PlayerData.Instance);
        Assert.Contains(log, line => line.StartsWith("ERROR PlayerData.") && line.Contains(cause));
        Assert.DoesNotContain(log, line => line.Contains("Exception in"));
        Assert.Equal(new[] { "tutorial", "Ropeknot" }, player.m_UnlockedSongs);
        Assert.Equal("tutorial,Ropeknot", PlayerPrefs.GetString("key_song"));
        // The pass level and the working coin count show that the failed unlock did not stop the
        // rest of start-up.
        Assert.Equal(24, player.GetPassLevel());
        player.AddCoin(5);
        Assert.Equal(5, player.GetCoin());
    }

    [Fact]
    public void TheLastOneCreatedIsTheInstance()
    {
        using var host = new HeadlessHost();
        var first = StartWithCatalogue();
        var second = StartPlayer();

        Assert.Same(second, PlayerData.Instance);
        Assert.False(first.isDestroyed);
        EngineObject.DestroyImmediate(second.gameObject);
        // The first player still exists, yet Instance does not fall back to it once the second is
        // destroyed.
        Assert.Throws<InvalidOperationException>(() => PlayerData.Instance);
    }
}
