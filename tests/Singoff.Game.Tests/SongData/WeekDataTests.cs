/*
 * Checks how a week lists its track names and finds its songs. The name and range tests work on
 * week objects alone, while the lookup test writes small charts into a temporary content folder,
 * points the process-wide Resources at it and then asks for songs by index and by name. That
 * shared setting is why the class belongs to the "World" collection.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public class WeekDataTests
{
    [Theory]
    [InlineData(new[] { "Alpha", "Beta", "Gamma" }, "\"Alpha\",\"Beta\",\"Gamma\"")]
    [InlineData(new[] { "Tutorial" }, "\"Tutorial\"")]
    [InlineData(new string[0], "")]
    public void TrackNamesAreQuotedAndCommaSeparated(string[] songs, string expected)
    {
        var week = new WeekData();
        week.Init(3, "Week 3", new List<string>(songs), new List<string>(), "");

        Assert.Equal(expected, week.GetTrackNames());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void SongIndexOutsideTheWeekNamesTheWeek(int index)
    {
        // This week has three songs, so -1 and 3 are the nearest indexes outside either end.
        var week = CatalogueFixtures.Weeks()[4];

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => week.GetSong(index, SongMode.HARD));
        Assert.Contains("Week 4 (week 4) has no song at index " + index + "; it has 3", e.Message);
    }

    [Fact]
    public void SongsAreReadByIndexOrByAnyName()
    {
        using var host = new HeadlessHost();
        string root = Path.Combine(host.dataDir, "content");
        // The file name follows the mode asked for below: HARD reads the plain name, NORMAL the
        // one ending in "-easy".
        foreach (var (file, song) in new[] { ("Data/Ropeknot/Ropeknot", "Ropeknot"), ("Data/Half-Past/Half-Past-easy", "Half-Past") })
        {
            string path = Path.Combine(root, file + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{\"song\":{\"song\":\"" + song + "\",\"needsVoices\":true,\"speed\":1,\"notes\":[]}}");
        }
        // Has to come before the GetSong calls, which find their charts under this root.
        Resources.Configure(root, null);
        var data = CatalogueFixtures.Build(CatalogueFixtures.AllRecords());
        var week1 = data.GetStoryWeekDatas()[1];

        var byIndex = week1.GetSong(1, SongMode.HARD);
        var byName = week1.GetSong("Half-Past", SongMode.NORMAL);

        Assert.Equal(("Ropeknot", SongMode.HARD), (byIndex.songName, byIndex.songMode));
        // Same instance, not just equal values: the week and the catalogue must hand out one
        // shared song.
        Assert.Same(byIndex, data.GetSongFromData("Ropeknot", SongMode.HARD));
        Assert.Equal(("Half-Past", SongMode.NORMAL), (byName.songName, byName.songMode));
    }
}
