/*
 * Checks which notes survive reading and how many start points they give each side. In a section
 * the player must hit, a note is dropped when it lies 200 ms or less from a note already kept in
 * its lane, while opponent sections keep all theirs. Points are counted after this filter, so a
 * change to the filter also changes the totals.
 */
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.ChartFixture;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public sealed class ChartFilterTests
{
    /// <summary>
    /// The distance counts in both directions and 200 itself is too close: 1200 and 800 both fall
    /// to 1000, but 1201 stays. Notes need not be in time order, so 1150 is dropped although it is
    /// listed after 1300.
    /// </summary>
    [Theory]
    [InlineData(true, "1000,1150", "1000")]
    [InlineData(true, "1000,1200", "1000")]
    [InlineData(true, "1000,1201", "1000,1201")]
    [InlineData(true, "1000,1300,1150", "1000,1300")]
    [InlineData(true, "1000,800", "1000")]
    [InlineData(false, "1000,1150", "1000,1150")]
    [InlineData(false, "1000,1200", "1000,1200")]
    [InlineData(false, "1000,1300,1150", "1000,1300,1150")]
    public void PlayerSectionDropsNotesTooCloseToAKeptNoteOfTheirLane(bool mustHit, string times, string kept)
    {
        using var f = new ChartFixture();
        string entries = string.Join(",", times.Split(',').Select(t => "[" + t + ",2,0]"));

        var section = f.Read(Chart(Section(entries, mustHit))).notes[0];

        Assert.Equal(kept, string.Join(",", section.sectionNotes.Select(n => n.time)));
        // Lane 2 is the up lane. The lane lists are filled only for player sections, so for the
        // opponent upNotes stays empty.
        Assert.Equal(mustHit ? section.sectionNotes : new List<SectionNote>(), section.upNotes);
    }

    [Fact]
    public void LanesAndSectionsDoNotFilterEachOther()
    {
        using var f = new ChartFixture();
        // Lanes repeat every four, so 4 shares lane 0 and is dropped as a duplicate, while 6 and 7
        // land in up and right and keep their raw noteID. The second section starts its filter
        // afresh.
        var song = f.Read(Chart(Section("[1000,0,0],[1000,1,0],[1000,6,0],[1000,7,0],[1000,4,0]") + "," + Section("[1000,0,0]")));

        Assert.Equal(new[] { 0, 1, 6, 7 }, song.notes[0].sectionNotes.Select(n => n.noteID));
        Assert.Equal((1, 1, 1, 1), (song.notes[0].leftNotes.Count, song.notes[0].downNotes.Count, song.notes[0].upNotes.Count, song.notes[0].rightNotes.Count));
        Assert.Single(song.notes[1].sectionNotes);
    }

    [Fact]
    public void StartPointsAreTwentyPerKeptNoteOfEachSide()
    {
        using var f = new ChartFixture();
        var song = f.Read(Chart(string.Join(",",
            Section("[0,0,0],[1000,1,0],[2000,2,0],[3000,3,0],[4000,0,0],[4100,0,0]"),
            Section("[0,0,0],[50,0,0],[100,0,0]", mustHit: false),
            Section("[0,1,0]", mustHit: false))));

        Assert.Equal(5, song.notes[0].sectionNotes.Count);
        // The note at 4100 falls to the one at 4000, leaving 5 * 20 = 100 for the player. The
        // opponent keeps 3 + 1 notes, giving 80.
        Assert.Equal((100, 80), (song.player1StartPoint, song.player2StartPoint));
        Assert.Equal(new[] { 0, 1, 2 }, song.notes.Select(n => n.noteID));
    }

    [Fact]
    public void ChartOfOnlyOpponentSectionsGivesThePlayerNoStartPoints()
    {
        using var f = new ChartFixture();
        var song = f.Read(Chart(Section("[0,0,0],[10,0,0]", mustHit: false)));

        Assert.Equal((0, 40), (song.player1StartPoint, song.player2StartPoint));
    }
}
