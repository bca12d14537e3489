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

    [Fact]
    public void TheMenusEditorOpensABuiltInSongAsACopyAndEscapeComesBack()
    {
        using var run = new EndToEnd.GameRun();
        // Story mode, Free play, Settings, then Editor at its right.
        run.Key(KeyCode.DownArrow);
        run.Key(KeyCode.DownArrow);
        run.Key(KeyCode.RightArrow);
        Assert.Same(run.menu.m_ButtonEditor, Engine.UI.EventSystem.selected);
        run.Key(KeyCode.Return);
        Assert.False(run.menu.IsShown);

        run.Key(KeyCode.Return);
        run.host.Frames(2);
        var screen = EditorScreen.Instance;
        Assert.NotNull(screen);
        Assert.NotNull(screen.session.builtIn);
        Assert.StartsWith(Path.Combine(Application.persistentDataPath, "Songs"), screen.session.savePath);
        Assert.NotEmpty(screen.chart.notes);

        // Not saved anywhere yet: leaving asks, and L leaves without making the copy.
        run.Key(KeyCode.Escape);
        Assert.True(screen.asking);
        run.Key(KeyCode.L);
        Assert.Null(EditorScreen.Instance);
        Assert.False(File.Exists(screen.session.savePath));
        Assert.True(run.menu.IsShown);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void LeavingWithUnsavedChangesAsksAndSaveAndLeaveKeepsThem()
    {
        using var desk = new EditorDesk();
        desk.Key(KeyCode.F);
        Assert.Equal([new EditorNote(0, 1, 0)], desk.chart.notes);

        // The first Escape lets go of the placed note's selection, the second asks.
        desk.Key(KeyCode.Escape);
        desk.Key(KeyCode.Escape);
        Assert.NotNull(EditorScreen.Instance);
        Assert.True(desk.screen.asking);
        desk.Key(KeyCode.S);

        Assert.Null(EditorScreen.Instance);
        Assert.Equal([new EditorNote(0, 1, 0)], desk.Saved());
    }
}
