/*
 * Checks the star records: one text per song under "key_star_" and its number, holding a
 * comma-separated value for each mode. PlayerData loads the records of the unlocked songs at
 * start-up, and SetLevelStar changes one value and writes the whole record back. The tests compare
 * three views of this: the values in memory, the text in PlayerPrefs and the lines in the captured
 * log. Stored texts must be set before PlayerData is created, or start-up would not read them.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;
using static Singoff.Game.Tests.Progress.ProgressFixtures;

namespace Singoff.Game.Tests.Progress;

[Collection("World")]
public class StarRecordTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(99)]
    public void AnEmptyStoreGivesNoStars(int songID)
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();

        Assert.Equal(new List<int> { 0, 0, 0 }, player.GetLevelStars(songID));
        Assert.Equal(0, player.GetLevelStar(songID));
        Assert.Equal(0, player.GetLevelStar(songID, SongMode.CRAZY));
    }

    [Fact]
    public void SettingAStarStoresTheWholeRecordEveryTime()
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();
        var log = CatalogueFixtures.CaptureLog();

        player.SetLevelStar(5, 1, SongMode.HARD);

        Assert.Equal("0,1,0", PlayerPrefs.GetString("key_star_5"));
        // Without a mode, GetLevelStar counts the modes that have a star. It does not add up the
        // values: a record of 1,0,2 gives 2.
        Assert.Equal(1, player.GetLevelStar(5));
        Assert.Equal(1, player.GetLevelStar(5, SongMode.HARD));
        Assert.Contains("SaveData 5=0,1,0---key=key_star_5", log);

        // Setting 0 takes the star away again, so the new value replaces the old one even when it
        // is lower.
        player.SetLevelStar(5, 0, SongMode.HARD);

        Assert.Equal("0,0,0", PlayerPrefs.GetString("key_star_5"));
        Assert.Equal(0, player.GetLevelStar(5));
    }

    [Fact]
    public void StartUpLoadsTheUnlockedSongsByNameIgnoringCase()
    {
        using var host = new HeadlessHost();
        // The capitals test the name lookup, and the unknown name must neither get a record nor
        // stop the loading.
        PlayerPrefs.SetString("key_song", "tutorial,ROPEKNOT,Unknown-Song");
        PlayerPrefs.SetString("key_star_0", "1,0,1");
        PlayerPrefs.SetString("key_star_2", "0,1,0");
        // Song 5 has a stored record but is not in the unlocked list, so this text must stay
        // unread.
        PlayerPrefs.SetString("key_star_5", "1,1,1");
        var log = CatalogueFixtures.CaptureLog();

        var player = StartWithCatalogue();

        Assert.Equal(0, player.GetLevelAchievement(0)!.songID);
        Assert.Equal(2, player.GetLevelStar(0));
        Assert.Equal(1, player.GetLevelStar(2, SongMode.HARD));
        Assert.Contains("LoadData 0=1,0,1---key=key_star_0", log);
        Assert.Contains("LoadData 2=0,1,0---key=key_star_2", log);
        // Locked songs, and song 1 (unlocked only after the records are loaded), get no record until a star is set.
        Assert.Null(player.GetLevelAchievement(5));
        Assert.Null(player.GetLevelAchievement(1));
        Assert.Equal(2, log.Count(line => line.StartsWith("LoadData ")));
    }

    [Fact]
    public void OtherModeValuesAreIgnored()
    {
        var record = new LevelAchievement();
        record.Init(3);

        // The two values lie just past either end of the valid modes, 0 to 2. Writing to them
        // changes nothing, and reading one gives 0.
        record.SetStarToMode(1, (SongMode)3);
        record.SetStarToMode(1, (SongMode)(-1));

        Assert.Equal(new List<int> { 0, 0, 0 }, record.stars);
        Assert.Equal(0, record.GetStarFromMode((SongMode)3));
    }

    // A damaged save must not lock the player out: what reads is kept, the rest is 0, and the stored text stays
    // until the game next writes the record.
    [Theory]
    [InlineData("x,1,0", true, "0,1,0", 1, "0,1,1")]
    [InlineData("1,,2", true, "1,0,2", 2, "1,0,1")]
    [InlineData("", true, "0,0,0", 0, "0,0,1")]
    [InlineData("1", true, "1,0,0", 1, "1,0,1")]
    [InlineData("1,0,1,1", false, "1,0,1,1", 2, "1,0,1,1")]
    [InlineData("99999999999,1,0", true, "0,1,0", 1, "0,1,1")]
    public void DamagedStarTextIsReadAsFarAsItGoes(string stored, bool reported, string read, int count, string written)
    {
        // Taking "1,,2" through the test: the empty piece reads as 0 and is reported, two modes
        // have a star, and setting CRAZY to 1 replaces the 2, so 1,0,1 is written. A fourth value
        // is not reported and is written back, but does not add to the count. A number too large
        // for an int reads as 0.
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("key_star_0", stored);
        var log = CatalogueFixtures.CaptureLog();

        var player = StartWithCatalogue();

        Assert.Same(player, PlayerData.Instance);
        Assert.Equal(24, player.GetPassLevel());
        Assert.Equal(read, string.Join(",", player.GetLevelStars(0)));
        Assert.Equal(count, player.GetLevelStar(0));
        // Loading must not rewrite the damaged text; that happens only at the SetLevelStar call
        // below.
        Assert.Equal(stored, PlayerPrefs.GetString("key_star_0"));
        Assert.Contains("LoadData 0=" + stored + "---key=key_star_0", log);
        Assert.Equal(reported, log.Exists(line => line.StartsWith("ERROR ") && line.Contains("key_star_0") && line.Contains("\"" + stored + "\"")));

        player.SetLevelStar(0, 1, SongMode.CRAZY);

        Assert.Equal(written, PlayerPrefs.GetString("key_star_0"));
        Assert.Equal(1, player.GetLevelStar(0, SongMode.CRAZY));
    }
}
