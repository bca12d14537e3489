using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Import;

/// <summary>An imported chart as a match plays it: sections of two measures on its tempo map, every note the player's and kept.</summary>
public class ChartSongTests
{
    [Theory]
    // tempo "timeMs@bpm"; notes "timeMs:lane[:holdMs]"; the notes each section holds.
    [InlineData("0@120 4000@240", "0:0 3999:1 4000:0 4050:0 5999:2 6000:3 9000:1:500", "2 3 1 1")]
    [InlineData("-250@60", "0:0 7000:1 7749:2 7750:3", "3 1")]
    // A tempo far too fast to play still makes sections half a second long.
    [InlineData("0@100000", "0:0 2000:1", "1 0 0 0 1")]
    public void SectionsAreTwoMeasuresOfTheTempoMapAndHoldEveryNote(string tempo, string notes, string perSection)
    {
        var chart = new ImportedChart { name = "Hard" };
        foreach (string point in tempo.Split(' '))
        {
            var parts = point.Split('@');
            chart.tempo.Add(new TempoPoint(double.Parse(parts[0]), double.Parse(parts[1])));
        }
        foreach (string note in notes.Split(' '))
        {
            var parts = note.Split(':');
            chart.notes.Add(new ImportedNote(double.Parse(parts[0]), int.Parse(parts[1]), parts.Length > 2 ? double.Parse(parts[2]) : 0));
        }
        var folder = new UserSong { name = "Folder", title = "Title" };
        var userChart = new UserChart("chart.sm", "sm", chart);
        folder.charts.Add(userChart);

        var song = ChartSong.Build(folder, userChart, SongMode.HARD);

        Assert.Equal(perSection, string.Join(" ", song.notes.Select(s => s.sectionNotes.Count)));
        Assert.All(song.notes, s => Assert.True(s.mustHitSection));
        Assert.Equal(("Title", chart.notes.Count, 0), (song.songName, ChartSong.PlayerNotes(song), song.player1StartPoint - 20 * chart.notes.Count));
        Assert.Equal(chart.notes.Select(n => (n.timeMs, n.lane, n.holdMs)),
            song.notes.SelectMany(s => s.sectionNotes).Select(n => (n.time, (int)n.GetNotePos(), (double)n.pressTime)));
    }
}
