/*
 * Holds the shipped catalogue records and the built-in week table to each other. One test builds
 * the game's data from the real content and walks every week, another compares the folder's files
 * with the expected paths, and a third checks the week colours. The last points Resources at a
 * nearly empty content folder to see how missing records are reported. Hosts come first in the
 * tests that load records, followed by Resources.Configure.
 */
using System.Text.RegularExpressions;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

/// <summary>The real records under content/Catalogue against the built-in week table.</summary>
[Collection("World")]
public class CatalogueContentTests
{
    /// <summary>
    /// Only ASCII letters, digits and hyphens are allowed; the same pattern checks song names and
    /// each week's first character.
    /// </summary>
    static readonly Regex s_FolderName = new("^[A-Za-z0-9-]+$");

    static string ContentRoot() => RepoContent.Root();

    [Fact]
    public void EveryWeekSongHasAValidUniqueRecordNumberedInOrder()
    {
        using var host = new HeadlessHost();
        Resources.Configure(ContentRoot(), null);
        var log = CatalogueFixtures.CaptureLog();

        var data = CatalogueFixtures.Build(Catalogue.LoadTextAssets());

        Assert.Contains("Init Data success", log);
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR "));
        var weeks = data.GetStoryWeekDatas();
        Assert.Equal(10, weeks.Count);
        // Ignoring case matters because names that differ only in case would collide as files on
        // some systems.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Runs on across the weeks without restarting, so each song's ID is its position in the
        // whole tour.
        int songID = 0;
        for (int w = 0; w < weeks.Count; w++)
        {
            var week = weeks[w];
            Assert.Equal(w, week.id);
            Assert.Equal(w == 0 ? "Tutorial" : "Week " + w, week.weekName);
            Assert.Equal(w == 0 ? 1 : 3, week.SongCount());
            Assert.Equal(w == 0, week.names.Length == 0);
            // The first character is the week's boss; the player and the partner follow in this
            // fixed order.
            Assert.Equal(new[] { WeekTable.PlayerKey, WeekTable.PartnerKey }, week.characters.Skip(1));
            Assert.Matches(s_FolderName, week.characters[0]);
            foreach (var song in week.songNames)
            {
                Assert.Matches(s_FolderName, song);
                Assert.True(seen.Add(song), song + " is named twice (ignoring case)");
                var config = data.GetSongConfig(song)!;
                Assert.Equal((song, songID, w, week.characters[0]), (config.songName, config.songID, config.weekID, config.bossName));
                // Looking a song up by name or by ID must give the same object, not an equal copy.
                Assert.Same(config, data.GetSongConfig(songID));
                songID++;
            }
        }
        // One tutorial song and nine weeks of three make 28, so the last ID is 27.
        Assert.Equal(28, songID);
        Assert.Equal(new[] { "Tutorial" }, weeks[0].songNames);
        // In the tutorial the partner also takes the boss's place.
        Assert.Equal(WeekTable.PartnerKey, data.GetSongConfig("Tutorial")!.bossName);
        Assert.Equal(seen.Count, data.GetSongList().Count);
    }

    [Fact]
    public void CatalogueFolderHoldsExactlyTheWeekSongs()
    {
        var files = Directory.GetFiles(Path.Combine(ContentRoot(), Catalogue.Folder), "*.json")
            .Select(f => Catalogue.Folder + "/" + Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

        // Both sides are sorted alike because a folder listing has no guaranteed order. Comparing
        // whole lists catches stray files as well as missing ones.
        Assert.Equal(Catalogue.ResourcePaths.Order(StringComparer.Ordinal), files);
    }

    [Fact]
    public void WeekColoursAreTenDistinctOpaqueColours()
    {
        Assert.Equal(10, Catalogue.WeekColors.Count);
        Assert.Equal(10, Catalogue.WeekColors.Distinct().Count());
        Assert.All(Catalogue.WeekColors, c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void MissingRecordsAreListedByPath()
    {
        using var host = new HeadlessHost();
        string root = Path.Combine(host.dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, Catalogue.Folder));
        // Only the tutorial's record exists here, which leaves 27 of the 28 songs to be reported.
        File.WriteAllText(Path.Combine(root, Catalogue.Folder, "Tutorial.json"), "{\"songName\":\"Tutorial\",\"bossName\":\"Lirra\"}");
        Resources.Configure(root, null);

        var e = Assert.Throws<FileNotFoundException>(Catalogue.LoadTextAssets);

        Assert.StartsWith("27 catalogue record(s) missing: Catalogue/Cargo-Hymn, Catalogue/Ropeknot,", e.Message);
        Assert.DoesNotContain("Catalogue/Tutorial", e.Message);
        // The message must also name the content folder that was searched.
        Assert.Contains(root, e.Message);
    }
}
