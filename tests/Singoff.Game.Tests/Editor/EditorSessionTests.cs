/*
 * Opens a chart from a content folder, edits it and checks that saving is refused with nothing
 * written.
 */
using Singoff.Game.Editor;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Editor;

/// <summary>Where the editor saves: never in the game's own content, whatever folder the chart was opened from.</summary>
[Collection("World")]
public sealed class EditorSessionTests
{
    [Fact]
    public void AChartOpenedInsideTheGamesContentIsNeverSavedThere()
    {
        using var f = new ChartFixture();
        string file = f.Write("Data/Foo/Foo", ChartFixture.Chart(ChartFixture.Section("[500,1,0]")));
        byte[] before = File.ReadAllBytes(file);
        var session = EditorSession.OpenFolder(Path.GetDirectoryName(file)!, SongMode.HARD, () => 0);
        // The edit gives the save something to write, so the refusal is not just a chart without
        // changes.
        session.chart.Place(8, 2);

        var e = Assert.Throws<EditorException>(session.Save);

        Assert.Contains("in the game's own content", e.Message);
        Assert.Equal(before, File.ReadAllBytes(file));
        // The folder must hold no second file either, such as a partly written copy.
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }
}
