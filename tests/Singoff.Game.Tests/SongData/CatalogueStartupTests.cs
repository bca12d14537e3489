/*
 * Checks how ReadData turns song records and the week table into a numbered catalogue when it
 * starts. Each test opens a HeadlessHost, passes records to Build, then queries the returned
 * loader by name, by number or by week. Tests that read the log call CaptureLog before Build,
 * because the messages they look for are written while the loader starts. The records come from
 * AllRecords, and tests damage, reorder or extend that list to see which part of the catalogue
 * changes.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.CatalogueFixtures;

namespace Singoff.Game.Tests.SongData;

/// <summary>
/// The tests go through global state such as ReadData.Instance and SceneManager, so they share one
/// xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("World")]
public class CatalogueStartupTests
{
    /// <summary>
    /// Numbers run on through the weeks from zero. Week 0 holds one song and the later weeks three
    /// each, so week 2 starts at 1 + 3 = 4 and the last song of week 9 is 1 + 8 * 3 + 2 = 27.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 0, 4)]
    [InlineData(9, 2, 27)]
    public void SongsAreNumberedInWeekOrder(int week, int index, int songID)
    {
        using var host = new HeadlessHost();
        var data = Build(AllRecords());
        string name = Weeks()[week].songNames[index];

        var byName = data.GetSongConfig(name)!;
        Assert.Equal((songID, week), (byName.songID, byName.weekID));
        // Lookup by name and by number must give the same object, not two equal copies.
        Assert.Same(byName, data.GetSongConfig(songID));
        Assert.Equal(name, data.GetSongList()[songID]);
    }

    /// <summary>
    /// Matching ignores letter case, but the stored songName keeps the record's own spelling.
    /// </summary>
    [Fact]
    public void RecordDifferingOnlyInLetterCaseIsFoundAndNumbered()
    {
        using var host = new HeadlessHost();
        var records = AllRecords();
        records[1] = Record("{\"songName\":\"CARGO-hymn\",\"bossName\":\"Grumm\"}", "CARGO-hymn");

        var data = Build(records);

        var config = data.GetSongConfig("Cargo-Hymn")!;
        Assert.Equal(("CARGO-hymn", 1, 1), (config.songName, config.songID, config.weekID));
        Assert.Same(config, data.GetSongConfig("cargo-HYMN"));
    }

    /// <summary>
    /// A record whose song is in no week gets no number, and of two records for one song the first
    /// in the list wins.
    /// </summary>
    [Fact]
    public void UnnamedRecordsAndLaterDuplicatesAreDropped()
    {
        using var host = new HeadlessHost();
        var records = AllRecords();
        // Inserted near the front, so counting it would shift the numbers of the songs behind it.
        records.Insert(3, Record("{\"songName\":\"Stray-Song\",\"bossName\":\"Grumm\"}", "Stray-Song"));
        records.Add(Record("{\"songName\":\"ropeknot\",\"bossName\":\"Copycat\"}", "ropeknot"));

        var data = Build(records);

        Assert.Null(data.GetSongConfig("Stray-Song"));
        Assert.DoesNotContain("Stray-Song", data.GetSongList());
        Assert.Equal(28, data.GetSongList().Count);
        Assert.Equal("Grumm", data.GetSongConfig("Ropeknot")!.bossName);
        // With 28 songs the highest number is 27, so 28 is the first that must give null.
        Assert.Null(data.GetSongConfig(28));
    }

    /// <summary>
    /// A week past either end takes the nearest colour: 12 gives the entry at 9 and -1 gives the
    /// entry at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(12, 9)]
    [InlineData(-1, 0)]
    public void WeekColourIsClampedToTheList(int weekID, int expected)
    {
        using var host = new HeadlessHost();
        var data = Build(AllRecords());

        Assert.Equal(Catalogue.WeekColors[expected], data.GetWeekColor(weekID));
    }

    /// <summary>
    /// Clamping has no valid index in an empty list, so the call throws and the message names the
    /// field to fill.
    /// </summary>
    [Fact]
    public void WeekColourWithoutColoursNamesTheList()
    {
        using var host = new HeadlessHost();
        var data = Build(AllRecords(), Array.Empty<Color>());

        var e = Assert.Throws<InvalidOperationException>(() => data.GetWeekColor(1));
        Assert.Contains("m_WeekColors is empty", e.Message);
    }

    /// <summary>
    /// Callers get a list of their own but share the week objects in it. After the removal,
    /// first[0] is the same object as second[1].
    /// </summary>
    [Fact]
    public void RemovingFromTheWeekListLeavesTheTableWhole()
    {
        using var host = new HeadlessHost();
        var data = Build(AllRecords());

        var first = data.GetStoryWeekDatas();
        first.RemoveAt(0);
        var second = data.GetStoryWeekDatas();

        Assert.Equal(10, second.Count);
        Assert.Equal("Tutorial", second[0].weekName);
        Assert.Same(first[0], second[1]);
    }

    [Fact]
    public void SecondLoaderIsDestroyedAtOnceAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();
        var first = Build(AllRecords());

        // The second loader gets a different boss and colour, so any data it let through would
        // show in the asserts below.
        var second = Build(new[] { Record("{\"songName\":\"Tutorial\",\"bossName\":\"Other\"}", "Tutorial") },
            new[] { Color.black });

        // Checked before a frame runs, which proves that the destruction is not left until the end
        // of the frame.
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, ReadData.Instance);
        Assert.Equal(28, first.GetSongList().Count);
        Assert.Equal("Lirra", first.GetSongConfig("Tutorial")!.bossName);
        Assert.Equal(Catalogue.WeekColors[0], first.GetWeekColor(0));
        Assert.Single(log, l => l == "Init Data success");
        // A frame lets any pending destruction take place, so the first loader is shown to outlive
        // it.
        host.Frame();
        Assert.False(first.gameObject.isDestroyed);
    }

    [Fact]
    public void LoaderSurvivesASceneLoad()
    {
        using var host = new HeadlessHost();
        var data = Build(AllRecords());
        SceneManager.Register("Empty", (Scene _) => { });

        SceneManager.LoadScene("Empty");
        host.Frame();

        Assert.False(data.gameObject.isDestroyed);
        Assert.Same(data, ReadData.Instance);
    }

    /// <summary>
    /// A week song that lacks a record is logged as an error and keeps its place in the count, so
    /// the songs after it do not move down by one.
    /// </summary>
    [Fact]
    public void WeekSongWithoutRecordIsNamedAndLeavesItsNumberUnused()
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();
        var records = AllRecords();
        records.RemoveAll(r => r.name == "Matchflare");
        // Reversing the records shows that numbers follow the week table and not the order of the
        // records.
        records.Reverse();

        var data = Build(records);

        string error = Assert.Single(log, l => l.StartsWith("ERROR "));
        Assert.Contains("ReadData.Awake", error);
        Assert.Contains("\"Matchflare\" has no catalogue record", error);
        Assert.DoesNotContain("Init Data success", log);
        // Every other song keeps the number (and so the stars) it has in the whole catalogue.
        Assert.Null(data.GetSongConfig("Matchflare"));
        int number = 0;
        foreach (var week in Weeks())
            foreach (var name in week.songNames)
            {
                if (name != "Matchflare") Assert.Equal((number, week.id), (data.GetSongConfig(name)!.songID, data.GetSongConfig(name)!.weekID));
                // Counts the missing song too, which is what leaves a gap at its number.
                number++;
            }
    }

    /// <summary>
    /// Covers absent, null and empty fields, a wrong type, cut-off JSON and a top level that is not
    /// an object. Each must give exactly one error, with the file's path and the reason, and no
    /// success line.
    /// </summary>
    [Theory]
    [InlineData("{\"bossName\":\"Grumm\"}", "\"songName\" is missing")]
    [InlineData("{\"songName\":null,\"bossName\":\"Grumm\"}", "\"songName\" is missing")]
    [InlineData("{\"songName\":\"Ropeknot\"}", "\"bossName\" is missing")]
    [InlineData("{\"songName\":\"Ropeknot\",\"bossName\":\"\"}", "\"bossName\" is missing")]
    [InlineData("{\"songName\":7,\"bossName\":\"Grumm\"}", "$.songName")]
    [InlineData("{\"songName\":\"Ropeknot\",", "Path: $")]
    [InlineData("[]", "Path: $")]
    [InlineData("null", "not an object")]
    public void BadRecordIsRefusedNamingItsFile(string json, string expected)
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();
        var records = AllRecords();
        records.Insert(5, new TextAsset(json, "fixture/bad/Broken.json", "Broken"));

        Build(records);

        string error = Assert.Single(log, l => l.StartsWith("ERROR "));
        Assert.Contains("fixture/bad/Broken.json: catalogue record", error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain("Init Data success", log);
    }
}
