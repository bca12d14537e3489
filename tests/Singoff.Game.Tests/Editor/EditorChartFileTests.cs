/*
 * Checks that a chart written by the editor survives both of its readers: EditorChartFile.Read,
 * which fills an EditorChart and throws on a refused file, and OwnChartFile.Read, which returns
 * playable notes beside a list of errors. Round trips are judged mostly on bytes, as writing what
 * was read must repeat the first write. Built-in charts go through ChartReader before and after
 * the editor, and Notes flattens both songs into sorted lists to be paired by index.
 */
using System.Text;
using Singoff.Game.Editor;
using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Editor;

/// <summary>Charts saved by the editor: read back as they were, read by the song folder scan as they play, versioned.</summary>
public class EditorChartFileTests
{
    [Fact]
    public void AnEditedChartSavesReadsBackAndSavesToTheSameBytes()
    {
        var chart = new EditorChart();
        chart.SetOffset(-0.12);
        chart.SetTempo(0, 150);
        chart.SetTempo(13, 97.5);
        chart.Place(4, 0);
        chart.Place(12.25, 1, 2);
        // Snap 12 is a grid of thirds of a beat, so this note and its hold have no finite decimal
        // form; snap 0 then lets 20.123456789 through unrounded.
        chart.SetSnap(12);
        chart.Place(13 + 1.0 / 3, 2, 4.0 / 3);
        chart.SetSnap(0);
        chart.Place(20.123456789, 3, 0.7);
        chart.SetSection(8, false);
        chart.SetSection(16, true);
        byte[] saved = EditorChartFile.Write(chart);

        var read = new EditorChart();
        EditorChartFile.Read(saved, "Songs/Foo/Foo.json", SongMode.HARD, read);

        Assert.Equal(saved, EditorChartFile.Write(read));
        // The fourth note, off the grid at 20.123456789, is left out of this exact comparison and
        // rests on the byte comparison above.
        Assert.Equal(chart.notes.Take(3), read.notes.Take(3));
        Assert.Equal(chart.sections, read.sections);
        Assert.True(read.tempo.SameAs(chart.tempo));
    }

    [Theory]
    [InlineData("Half-Past", SongMode.CRAZY)]
    [InlineData("Tutorial", SongMode.NORMAL)]
    [InlineData("Bell-Cord", SongMode.HARD)]
    public void ABuiltInChartKeepsEveryNoteAndItsTimesThroughTheEditor(string song, SongMode mode)
    {
        string path = Path.Combine(RepoContent.Root(), ChartReader.ResourcePath(song, mode) + ".json");
        byte[] original = File.ReadAllBytes(path);
        var written = ChartReader.Parse(original, path, song, null, mode);

        var chart = new EditorChart();
        EditorChartFile.Read(original, path, mode, chart);
        byte[] saved = EditorChartFile.Write(chart);
        var again = ChartReader.Parse(saved, "copy", song, null, mode);

        var (before, after) = (Notes(written), Notes(again));
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal((before[i].lane, before[i].player), (after[i].lane, after[i].player));
            Assert.InRange(after[i].ms - before[i].ms, -0.5, 0.5);
            Assert.InRange(after[i].holdMs - before[i].holdMs, -1, 1);
        }
        // The first pass may shift notes onto the grid, so its bytes are not held against the
        // original file; a second pass must change nothing more.
        var reread = new EditorChart();
        EditorChartFile.Read(saved, "copy", mode, reread);
        Assert.Equal(saved, EditorChartFile.Write(reread));
    }

    [Fact]
    public void TheSongFolderScanReadsASavedChartAsItPlays()
    {
        var chart = new EditorChart();
        chart.SetTempo(0, 120);
        chart.SetTempo(8, 240);
        chart.Place(2, 0);
        chart.Place(6, 3, 1);
        chart.Place(9, 1);
        // Beats 4 to 8 become the opponent's, which takes in the note at beat 6. Beat 2, at 500 ms
        // a beat, stays the player's at 1000 ms.
        chart.SetSection(4, false);
        chart.SetSection(8, true);

        var result = OwnChartFile.Read(EditorChartFile.Write(chart), "Songs/Foo/Foo-hard.json", "Foo-hard.json", out _);

        Assert.Empty(result.errors);
        // The opponent's note (beat 6) is not the player's; beat 9 is 4 s plus a quarter second at 240 bpm.
        Assert.Equal([new ImportedNote(1000, 0, 0), new ImportedNote(4250, 1, 0)], result.charts.Single().notes);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "version 2 is not a chart format this game reads (it reads version 1)")]
    [InlineData(0, "version 0 is not a chart format")]
    public void TheChartVersionIsChecked(int version, string? refusal)
    {
        var chart = new EditorChart();
        chart.Place(1, 2);
        // This depends on the writer putting the version first and without spaces. If that text
        // changed, nothing would be replaced and the rows for 0 and 2 would read a valid version 1
        // chart.
        string text = Encoding.UTF8.GetString(EditorChartFile.Write(chart)).Replace("{\"version\":1,", "{\"version\":" + version + ",");

        var result = OwnChartFile.Read(Encoding.UTF8.GetBytes(text), "Songs/Foo/Foo.json", "Foo.json", out _);
        var read = new EditorChart();
        var e = Record.Exception(() => EditorChartFile.Read(Encoding.UTF8.GetBytes(text), "Songs/Foo/Foo.json", SongMode.HARD, read));

        if (refusal == null)
        {
            Assert.Empty(result.errors);
            Assert.Null(e);
            return;
        }
        Assert.Contains("version: " + refusal, Assert.Single(result.errors).message);
        Assert.Contains("Songs/Foo/Foo.json: version: " + refusal, Assert.IsType<EditorException>(e).Message);
    }

    // The game's own charts give whole milliseconds; the editor puts a note within one of a grid line on it.
    static List<(double ms, int lane, float holdMs, bool player)> Notes(Song song)
    {
        var list = new List<(double, int, float, bool)>();
        foreach (var section in song.notes)
            foreach (var n in section.sectionNotes) list.Add((n.time, (int)n.GetNotePos(), n.pressTime, section.mustHitSection));
        // Tuples sort by time, then lane, hold and player, so notes struck together fall in a
        // fixed order and the two lists line up by index.
        list.Sort();
        return list;
    }
}
