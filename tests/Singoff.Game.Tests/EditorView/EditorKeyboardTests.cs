using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;

namespace Singoff.Game.Tests.EditorView;

/// <summary>
/// The editor by keyboard alone, and the mouse's other gestures: every edit and selection a key makes lands in the
/// chart; the autosave a crash left is offered at open and taken back with R.
/// </summary>
[Collection("World")]
public sealed class EditorKeyboardTests
{
    // Four taps on beats 0 to 3, one a lane, placed at the playhead with D F J K and Down (a grid step of 1/4 a measure).
    static void Row(EditorDesk desk)
    {
        // 1/16, 1/12, 1/8, then 1/4.
        for (int i = 0; i < 3; i++) desk.Key(KeyCode.LeftBracket);
        Assert.Equal(4, desk.chart.snap);
        foreach (var key in EditorKeys.LaneKeys)
        {
            desk.Key(key);
            desk.Key(KeyCode.DownArrow);
        }
        Assert.Equal([new EditorNote(0, 0, 0), new EditorNote(1, 1, 0), new EditorNote(2, 2, 0), new EditorNote(3, 3, 0)], desk.chart.notes);
    }

    [Fact]
    public void SelectCopyPasteMoveMirrorAndDeleteByKeys()
    {
        using var desk = new EditorDesk();
        Row(desk);
        // The playhead is at beat 4: R marks measure 2, Up four times goes back to measure 1, R selects both.
        desk.Key(KeyCode.R);
        for (int i = 0; i < 4; i++) desk.Key(KeyCode.UpArrow);
        desk.Key(KeyCode.R);
        Assert.Equal(4, desk.chart.selection.Count);

        desk.Key(KeyCode.C, KeyCode.LeftControl);
        desk.Key(KeyCode.PageDown);
        desk.Key(KeyCode.PageDown);
        Assert.Equal(8, desk.view.playhead);
        desk.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal(8, desk.chart.notes.Count);
        Assert.Equal([new EditorNote(8, 0, 0), new EditorNote(9, 1, 0), new EditorNote(10, 2, 0), new EditorNote(11, 3, 0)], desk.chart.selection.OrderBy(n => n.beat));

        desk.Key(KeyCode.DownArrow, KeyCode.LeftControl);
        desk.Key(KeyCode.M);
        desk.Key(KeyCode.Escape);
        Assert.Empty(desk.chart.selection);
        Assert.Equal([new EditorNote(9, 3, 0), new EditorNote(10, 2, 0), new EditorNote(11, 1, 0), new EditorNote(12, 0, 0)], desk.chart.notes.Skip(4));

        desk.Key(KeyCode.A, KeyCode.LeftControl);
        desk.Key(KeyCode.Delete);
        Assert.Empty(desk.chart.notes);
        // Undo back through the delete, the mirror and the move; redo the move with Ctrl+Shift+Z.
        for (int i = 0; i < 3; i++) desk.Key(KeyCode.Z, KeyCode.LeftControl);
        desk.Key(KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.Equal([new EditorNote(9, 0, 0), new EditorNote(10, 1, 0), new EditorNote(11, 2, 0), new EditorNote(12, 3, 0)], desk.chart.notes.Skip(4));
        Assert.Empty(desk.run.errors);
    }

    [Fact]
    public void TempoOffsetAndTurnByKeys()
    {
        using var desk = new EditorDesk();
        desk.Key(KeyCode.Equals);
        desk.Key(KeyCode.Equals);
        desk.Key(KeyCode.Minus, KeyCode.LeftShift);
        Assert.Equal(121.9, desk.chart.tempo.BpmAt(0), 6);

        desk.Key(KeyCode.PageDown);
        desk.Key(KeyCode.T);
        desk.Key(KeyCode.Minus);
        Assert.Equal([new TempoChange(0, 121.9), new TempoChange(4, 120.9)], desk.chart.tempo.changes);
        desk.Key(KeyCode.Period, KeyCode.LeftShift);
        desk.Key(KeyCode.Comma);
        Assert.Equal(0.009, desk.chart.tempo.offsetSeconds, 9);

        desk.Key(KeyCode.O);
        Assert.False(desk.chart.PlayerAt(4));
        Assert.True(desk.chart.PlayerAt(3.9));
        desk.Key(KeyCode.T, KeyCode.LeftShift);
        Assert.Equal([new TempoChange(0, 121.9)], desk.chart.tempo.changes);
        Assert.Empty(desk.run.errors);
    }

    [Fact]
    public void MouseWheelShiftClickMeasuresAndTheOverview()
    {
        using var desk = new EditorDesk();
        Row(desk);
        desk.Key(KeyCode.Home);
        var at = desk.At(0, 0);
        Engine.Input.SetMousePosition(at);
        desk.run.host.KeyDown(KeyCode.LeftControl);
        Engine.Input.QueueScroll(1);
        desk.run.host.Frame();
        desk.run.host.KeyUp(KeyCode.LeftControl);
        desk.run.host.Frame();
        Assert.Equal(8, desk.chart.snap);
        Engine.Input.QueueScroll(-1);
        desk.run.host.Frame();
        Assert.Equal(1, desk.view.playhead);

        desk.Click(desk.At(1, 1));
        desk.run.host.KeyDown(KeyCode.LeftShift);
        desk.Click(desk.At(3, 3));
        desk.run.host.KeyUp(KeyCode.LeftShift);
        Assert.Equal([new EditorNote(1, 1, 0), new EditorNote(3, 3, 0)], desk.chart.selection.OrderBy(n => n.beat));

        // A click on a measure's number selects the measure: all four.
        desk.Click(new System.Numerics.Vector2(EditorMouse.MeasuresLeft + 10, desk.view.BeatToY(2)));
        Assert.Equal(4, desk.chart.selection.Count);

        // The bottom of the overview strip is the song's end.
        desk.Click(new System.Numerics.Vector2((OverviewDrawer.Left + OverviewDrawer.Right) / 2, TimelineView.Bottom - 1));
        Assert.InRange(desk.view.playhead, desk.screen.songBeats - 0.2, desk.screen.songBeats);
        Assert.Empty(desk.run.errors);
    }

    [Fact]
    public void AnAutosaveACrashLeftIsOfferedAtOpenAndRTakesItBack()
    {
        using var desk = new EditorDesk();
        desk.Key(KeyCode.D);
        desk.Key(KeyCode.S, KeyCode.LeftControl);
        desk.Key(KeyCode.F);
        // A minute of editing with unsaved changes writes the autosave.
        desk.run.host.Seconds(61);
        string side = EditorAutosave.SidePath(desk.savePath);
        Assert.True(File.Exists(side));

        // As after a crash: the editor opened again on the same chart, the autosave newer than the save.
        File.SetLastWriteTimeUtc(side, File.GetLastWriteTimeUtc(desk.savePath).AddSeconds(5));
        desk.Open();
        Assert.True(desk.screen.asking);
        Assert.Equal([new EditorNote(0, 0, 0)], desk.chart.notes);
        desk.Key(KeyCode.R);
        Assert.False(desk.screen.asking);
        Assert.Equal([new EditorNote(0, 0, 0), new EditorNote(0, 1, 0)], desk.chart.notes);
        Assert.True(desk.chart.isDirty);
        Assert.Empty(desk.run.errors);
    }

    [Fact]
    public void F1ShowsTheHelpWhichTakesTheKeysUntilItCloses()
    {
        using var desk = new EditorDesk();
        desk.Key(KeyCode.F1);
        Assert.True(desk.screen.helpShown);
        desk.Key(KeyCode.D);
        Assert.Empty(desk.chart.notes);

        desk.Key(KeyCode.Escape);
        Assert.False(desk.screen.helpShown);
        Assert.NotNull(EditorScreen.Instance);
        desk.Key(KeyCode.D);
        Assert.Single(desk.chart.notes);
    }

    [Fact]
    public void ThePickerByPadChoosesTheSongAndTheChart()
    {
        using var run = new EndToEnd.GameRun();
        run.menu.OnOpenEditor();
        run.host.Frames(2);
        foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadRight, GamepadButton.FaceDown })
        {
            Input.QueueButton(button, true);
            run.host.Frame();
            Input.QueueButton(button, false);
            run.host.Frames(2);
        }

        var screen = EditorScreen.Instance;
        Assert.NotNull(screen);
        Assert.Equal(Game.SongData.SongMode.CRAZY, screen.session.mode);
        EditorDesk.UntilWaveform(run);
        var picker = run.menu.m_PanelEditor!.GetComponent<EditorPicker>()!;
        Assert.Equal(picker.names[1], screen.session.builtIn);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ALaneKeyHeldWhileThePlayheadMovesOnMakesAHold()
    {
        using var desk = new EditorDesk();
        desk.run.host.KeyDown(KeyCode.J);
        desk.run.host.Frame();
        desk.Key(KeyCode.PageDown);
        desk.Key(KeyCode.DownArrow);
        Assert.Empty(desk.chart.notes);
        desk.run.host.KeyUp(KeyCode.J);
        desk.run.host.Frame();

        Assert.Equal([new EditorNote(0, 2, 4.25)], desk.chart.notes);
        desk.Key(KeyCode.Z, KeyCode.LeftControl);
        Assert.Empty(desk.chart.notes);
    }

    [Fact]
    public void ThePickerListsYourSongsChartsAndADifficultyWithoutOneOpensEmpty()
    {
        string dir = EndToEnd.GameRun.NewDataDir();
        try
        {
            string folder = Path.Combine(dir, "Songs", "Picker Song");
            Directory.CreateDirectory(folder);
            Game.Music.WavWriter.Write(Path.Combine(folder, "Picker Song.wav"), new short[22050 * 4], 1, 22050);
            var made = EditorSession.OpenFolder(folder, Game.SongData.SongMode.NORMAL, () => 0);
            made.chart.Place(4, 1);
            made.Save();
            // Written a while ago: the scan leaves out a folder that is still being copied in.
            foreach (string file in Directory.GetFiles(folder)) File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-5));

            using var run = new EndToEnd.GameRun(dataDir: dir);
            run.Until(() => Game.Import.UserLibrary.songs.Count > 0, EndToEnd.GameRun.Minute, "the song folder scan");
            run.menu.OnOpenEditor();
            run.host.Frames(2);
            var picker = run.menu.m_PanelEditor!.GetComponent<EditorPicker>()!;
            int index = picker.names.ToList().IndexOf("Picker Song");
            Assert.True(index > 0);
            picker.Choose(index);
            Assert.Contains(picker.m_RowTexts, t => t!.text.StartsWith("Picker Song   (your song: ", StringComparison.Ordinal));
            Assert.DoesNotContain("new chart", picker.m_Chart!.text);

            run.Key(KeyCode.RightArrow);
            Assert.Equal("<  HARD  >  new chart", picker.m_Chart.text);
            run.Key(KeyCode.Return);
            var screen = EditorScreen.Instance;
            Assert.NotNull(screen);
            Assert.Equal((Game.SongData.SongMode.HARD, 0), (screen.session.mode, screen.chart.notes.Count));
            EditorDesk.UntilWaveform(run);
            Assert.Empty(run.errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void APickedFolderWithOnlyATrackAndALooseTrackInSongsOpenNewCharts()
    {
        string dir = EndToEnd.GameRun.NewDataDir();
        try
        {
            string songs = Path.Combine(dir, "Songs"), bare = Path.Combine(songs, "Bare Song"), loose = Path.Combine(songs, "Loose Track.wav");
            Directory.CreateDirectory(bare);
            Game.Music.WavWriter.Write(Path.Combine(bare, "Bare Song.wav"), new short[22050 * 4], 1, 22050);
            Game.Music.WavWriter.Write(loose, new short[22050 * 3], 1, 22050);
            // Written a while ago: a track still being copied in is not offered yet.
            foreach (string file in Directory.GetFiles(songs, "*.wav", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-5));

            using var run = new EndToEnd.GameRun(dataDir: dir);
            run.Until(() => Game.Import.UserLibrary.songs.Count > 0, EndToEnd.GameRun.Minute, "the song folder scan");
            run.menu.OnOpenEditor();
            run.host.Frames(2);
            var picker = run.menu.m_PanelEditor!.GetComponent<EditorPicker>()!;
            Assert.Equal(["Bare Song", "Loose Track"], picker.names.Skip(picker.names.Count - 2));

            // The folder by keys: End of the list less one, its NORMAL chart new.
            picker.Choose(picker.names.Count - 3);
            run.Key(KeyCode.DownArrow);
            Assert.Equal("<  NORMAL  >  new chart", picker.m_Chart!.text);
            run.Key(KeyCode.Return);
            var screen = EditorScreen.Instance;
            Assert.NotNull(screen);
            Assert.Equal((bare, 0), (screen.session.folder, screen.chart.notes.Count));
            EditorDesk.UntilWaveform(run);
            run.Key(KeyCode.Escape);
            Assert.Null(EditorScreen.Instance);

            // The loose track by the mouse, on its row: a new song folder with the track in it, its HARD chart empty.
            run.menu.OnOpenEditor();
            run.host.Frames(2);
            picker.Choose(picker.names.Count - 1);
            run.Key(KeyCode.RightArrow);
            int row = Array.FindIndex(picker.m_RowTexts, t => t!.text == "new song from Loose Track.wav");
            Assert.True(row >= 0, string.Join(" | ", picker.m_RowTexts.Select(t => t!.text)));
            run.host.Click(picker.m_RowBoxes[row]!.rect.center);
            run.host.Frames(2);
            screen = EditorScreen.Instance;
            Assert.NotNull(screen);
            string made = Path.Combine(songs, "Loose Track");
            Assert.Equal((made, Game.SongData.SongMode.HARD, 0), (screen.session.folder, screen.session.mode, screen.chart.notes.Count));
            Assert.True(File.Exists(Path.Combine(made, "Loose Track.wav")));
            EditorDesk.UntilWaveform(run);
            run.Key(KeyCode.Escape);
            if (screen.asking) run.Key(KeyCode.L);

            // Made once: the picker now lists the folder, not the loose track again.
            run.menu.OnOpenEditor();
            run.Until(() => picker.names.Contains("Loose Track") && !picker.m_RowTexts.Any(t => t!.text.StartsWith("new song from", StringComparison.Ordinal)),
                EndToEnd.GameRun.Minute, "the made folder in the picker");
            // The scan says a folder without a chart has none; nothing else is wrong. No scan outlives the run to say it again.
            run.Until(() => !Game.Import.UserLibrary.scanning, EndToEnd.GameRun.Minute, "the scans' end");
            Assert.All(run.errors, e => Assert.Contains("no chart file", e));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AHeldScrollKeyScrollsOnAndCtrlPlusZooms()
    {
        using var desk = new EditorDesk();
        // A note far on, so the song is long enough to scroll through.
        desk.chart.Place(200, 0);
        desk.run.host.KeyDown(KeyCode.PageDown);
        desk.run.host.Seconds(0.3);
        Assert.Equal(4, desk.view.playhead);
        // 0.35 s then one more measure each 0.05 s: a second held goes a dozen measures on.
        desk.run.host.Seconds(0.7);
        desk.run.host.KeyUp(KeyCode.PageDown);
        desk.run.host.Frame();
        Assert.InRange(desk.view.playhead, 4 * 12, 4 * 15);

        float before = desk.view.pixelsPerBeat;
        desk.Key(KeyCode.Equals, KeyCode.LeftControl);
        Assert.Equal(before * 1.25f, desk.view.pixelsPerBeat);
    }
}
