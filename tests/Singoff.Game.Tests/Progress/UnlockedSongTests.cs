/*
 * Checks the list of unlocked songs: how names are looked up, added and stored, and what an unlock
 * costs. The list lives in m_UnlockedSongs and is written, joined by commas, to "key_song".
 * Lookups ignore case while adding does not, so one song can stand in the list under several
 * spellings.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using static Singoff.Game.Tests.Progress.ProgressFixtures;

namespace Singoff.Game.Tests.Progress;

[Collection("World")]
public class UnlockedSongTests
{
    // Both lookups compare lower-cased names on both sides: "Alpha" stored with a capital is found however it is asked for.
    [Theory]
    [InlineData("Tutorial", true, 0)]
    [InlineData("TUTORIAL", true, 0)]
    [InlineData("Alpha", true, 1)]
    [InlineData("ALPHA", true, 1)]
    [InlineData("alpha", true, 1)]
    [InlineData("Beta", false, -1)]
    public void UnlockQueriesLowerCaseAsStored(string name, bool unlocked, int position)
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();
        SetUnlocked(player, "tutorial", "Alpha");

        Assert.Equal((unlocked, position), (player.IsUnlockSong(name), player.GetUnlockSongID(name)));
    }

    [Fact]
    public void UnlockingAppendsEveryNewSpellingOnce()
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();
        SetUnlocked(player, "tutorial", "Alpha");

        // Only the exact spelling counts as already present: "alpha" is added beside "Alpha", and
        // the two later calls change nothing.
        player.UnlockSong("alpha");
        player.UnlockSong("Alpha");
        player.UnlockSong("alpha");

        Assert.Equal(new[] { "tutorial", "Alpha", "alpha" }, player.m_UnlockedSongs);
        // SetUnlocked changed memory alone, so this text shows that an unlock stores the whole
        // list, not just the new name.
        Assert.Equal("tutorial,Alpha,alpha", PlayerPrefs.GetString("key_song"));
        // The first of the spellings is the song's place.
        Assert.Equal(1, player.GetUnlockSongID("ALPHA"));
    }

    [Fact]
    public void StoredEmptyPiecesAreKeptAsEntries()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("key_song", "tutorial,,Ropeknot");

        var player = StartWithCatalogue();

        // Splitting and joining keep the empty piece, so the positions of later songs do not
        // shift. Song 1 is appended by start-up.
        Assert.Equal(new[] { "tutorial", "", "Ropeknot", SongOne }, player.m_UnlockedSongs);
        Assert.Equal("tutorial,,Ropeknot," + SongOne, PlayerPrefs.GetString("key_song"));
    }

    [Fact]
    public void UnlockingAnUnknownNumberNamesIt()
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();

        var e = Assert.Throws<InvalidOperationException>(() => player.UnlockSong(28));

        Assert.Contains("UnlockSong(28)", e.Message);
        // The two entries are the tutorial and song 1 from start-up; the failed call added
        // nothing.
        Assert.Equal(2, player.m_UnlockedSongs.Count);
    }

    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 2500)]
    [InlineData(27, 15500)]
    public void UnlockCostGrowsByFiveHundredPerSong(int songID, int cost)
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();

        // The cost is 2000 + 500 * songID, so song 27 costs 2000 + 13500 = 15500.
        Assert.Equal(cost, player.GetUnlockCost(songID));
    }
}
