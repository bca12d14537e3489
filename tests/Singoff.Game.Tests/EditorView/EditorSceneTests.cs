using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;

namespace Singoff.Game.Tests.EditorView;

/// <summary>The editor's window driven by mouse and keys, headless: what an author does lands in the chart and in the saved file.</summary>
[Collection("World")]
public sealed class EditorSceneTests
{
    [Fact]
    public void ClickDragBoxUndoAndSaveReachTheFile()
    {
        using var desk = new EditorDesk();
        Assert.Empty(desk.run.errors);

        desk.Click(desk.At(1, 1));
        desk.Drag(desk.At(2, 2), desk.At(3.5, 2));
        desk.Click(desk.At(4, 3));
        Assert.Equal([new EditorNote(1, 1, 0), new EditorNote(2, 2, 1.5), new EditorNote(4, 3, 0)], desk.chart.notes);

        // A box from before beat 1 on LEFT to past the hold's head on UP: the first two, not the one on RIGHT.
        desk.Drag(desk.At(0.5, 0), desk.At(2.5, 2), button: 1);
        Assert.Equal([new EditorNote(1, 1, 0), new EditorNote(2, 2, 1.5)], desk.chart.selection.OrderBy(n => n.beat));

        desk.Key(KeyCode.M);
        Assert.Equal([new EditorNote(1, 2, 0), new EditorNote(2, 1, 1.5), new EditorNote(4, 3, 0)], desk.chart.notes);
        desk.Key(KeyCode.Z, KeyCode.LeftControl);
        desk.Click(desk.At(4, 3), button: 1);
        Assert.Equal([new EditorNote(1, 1, 0), new EditorNote(2, 2, 1.5)], desk.chart.notes);

        desk.Key(KeyCode.S, KeyCode.LeftControl);
        Assert.False(desk.chart.isDirty);
        Assert.Equal([new EditorNote(1, 1, 0), new EditorNote(2, 2, 1.5)], desk.Saved());
        Assert.Empty(desk.run.errors);
    }
}
