/*
 * Checks the JSON form of a single SongConfig in memory, with no host or files: writing and
 * reading back keeps its values, and the numbers are optional.
 */
using System.Text.Json;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

public class CatalogueRecordTests
{
    [Fact]
    public void RecordWritesItsFourKeysAndReadsThemBack()
    {
        var config = new SongConfig { songID = 14, weekID = 5, songName = "Half-Past", bossName = "Pendra" };

        string json = config.ToJsonString();
        var back = SongConfig.FromJsonString(json);

        using var doc = JsonDocument.Parse(json);
        // Comparing the names as a sequence fixes their order too, and fails on any extra key.
        Assert.Equal(new[] { "songID", "weekID", "songName", "bossName" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal((14, 5, "Half-Past", "Pendra"), (back.songID, back.weekID, back.songName, back.bossName));
    }

    [Fact]
    public void NumbersMayBeLeftOut()
    {
        var config = SongConfig.FromJsonString("{\"songName\":\"Seedpod\",\"bossName\":\"Fernly\"}");

        // An absent number reads as 0, which lets records leave their IDs to start-up.
        Assert.Equal((0, 0, "Seedpod", "Fernly"), (config.songID, config.weekID, config.songName, config.bossName));
    }
}
