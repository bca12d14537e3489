using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;
using Singoff.Game.Scenes;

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
        EditorDesk.UntilWaveform(run);

        // The game's own chart as it is: nothing to lose, so leaving does not ask, and no copy is made.
        Assert.False(screen.chart.isDirty);
        Assert.StartsWith("THE GAME'S OWN CHART", screen.m_Panel!.m_Saved!.text);
        run.Key(KeyCode.Escape);
        Assert.Null(EditorScreen.Instance);
        Assert.False(File.Exists(screen.session.savePath));
        Assert.True(run.menu.IsShown);

        // After an edit it asks, and L leaves without making the copy.
        run.menu.OnOpenEditor();
        run.host.Frames(2);
        run.Key(KeyCode.Return);
        screen = EditorScreen.Instance!;
        run.Key(KeyCode.D);
        run.Key(KeyCode.Escape);
        run.Key(KeyCode.Escape);
        Assert.True(screen.asking);
        run.Key(KeyCode.L);
        Assert.Null(EditorScreen.Instance);
        Assert.False(File.Exists(screen.session.savePath));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ABuiltInSongsTrackIsMadeOnAWorkerWhileTheEditorGoesOn()
    {
        using var run = new EndToEnd.GameRun();
        // The render held until the test lets it go (or 5 s pass: made on the main thread, it would hold the frame that long).
        var gate = new ManualResetEventSlim();
        var made = new ManualResetEventSlim();
        var render = Resources.audioProvider!;
        int main = Environment.CurrentManagedThreadId, onMain = 0;
        Resources.audioProvider = path =>
        {
            if (Environment.CurrentManagedThreadId == main) onMain++;
            gate.Wait(TimeSpan.FromSeconds(5));
            var clip = render(path);
            made.Set();
            return clip;
        };
        try
        {
            var session = EditorSession.OpenBuiltIn("Tutorial", Game.SongData.SongMode.NORMAL, Path.Combine(Application.persistentDataPath, "Songs"), () => Time.unscaledTimeAsDouble);
            EditorScene.Open(session);
            run.host.Frames(3);
            var screen = EditorScreen.Instance!;
            Assert.Equal(0, onMain);
            Assert.True(screen.preparingTrack);
            Assert.EndsWith("preparing the track...", screen.message);

            // The editor works meanwhile: a note placed, the playhead played on alone.
            int notes = screen.chart.notes.Count;
            run.host.Tap(KeyCode.D);
            run.host.Frames(2);
            Assert.Equal(notes + 1, screen.chart.notes.Count);
            run.host.Tap(KeyCode.Space);
            run.host.Frames(30);
            Assert.True(screen.playback!.isPlaying);
            Assert.False(screen.waveformShown);

            // Let go, and made before the frames step on (the playhead would run on alone through them).
            gate.Set();
            Assert.True(made.Wait(TimeSpan.FromSeconds(30)));
            run.Until(() => !screen.preparingTrack, EndToEnd.GameRun.Minute, "the track taken");
            Assert.StartsWith("Editing ", screen.message);
            Assert.DoesNotContain("preparing", screen.message);
            // The music comes in where the playhead has got to.
            var music = screen.playback.gameObject.GetComponent<AudioSource>()!;
            run.Until(() => music.isPlaying, EndToEnd.GameRun.Minute, "the track playing");
            Assert.InRange(music.time, 0.4f, 2f);
            EditorDesk.UntilWaveform(run);
            Assert.Empty(run.errors);
        }
        finally { gate.Set(); }
    }

    [Fact]
    public void AWaveformWorkerThatCannotReadItsTrackTellsOnlyTheEditorStillOpenOnce()
    {
        using var desk = new EditorDesk();
        desk.Key(KeyCode.Escape);
        Assert.Null(EditorScreen.Instance);
        // A track whose header was read, then replaced: its samples cannot be read (as when its folder went).
        string file = Path.Combine(desk.folder, "Desk Song.wav");
        Game.Music.WavWriter.Write(file, new short[22050], 1, 22050);
        var clip = Resources.LoadAudioFile(file)!;
        File.WriteAllBytes(file, [1, 2, 3]);

        // Opened and left before its first frame: the worker's failure is nobody's.
        EditorScene.Open(EditorSession.OpenFolder(desk.folder, Game.SongData.SongMode.NORMAL, () => 0));
        EditorScreen.Instance!.LeaveWithoutSaving();
        Assert.Null(EditorScreen.Instance);
        var failed = Waveform.Get(clip);
        Assert.True(SpinWait.SpinUntil(() => failed.IsCompleted, 10_000));
        desk.run.host.Frames(5);
        Assert.DoesNotContain(desk.run.errors, e => e.Contains("waveform", StringComparison.Ordinal));

        // Open: said once, on the message line and in the log, naming the file; the editor goes on.
        desk.Open();
        desk.run.Until(() => desk.screen.message.Contains("waveform", StringComparison.Ordinal), EndToEnd.GameRun.Minute, "the waveform's failure told");
        Assert.Equal("No waveform: " + file + ": cannot be read for its waveform", desk.screen.message);
        desk.run.host.Frames(30);
        Assert.Contains(file, Assert.Single(desk.run.errors, e => e.Contains("waveform", StringComparison.Ordinal)));
        desk.Key(KeyCode.D);
        Assert.Single(desk.chart.notes);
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

    // A 20 s track of quiet noise at 120 bpm, so a test-play and the playback have music to follow.
    static void Track(string folder)
    {
        var pcm = new short[22050 * 20];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)((i * 7919 % 2000) - 1000);
        Game.Music.WavWriter.Write(Path.Combine(folder, "Desk Song.wav"), pcm, 1, 22050);
    }

    [Fact]
    public void SpacePlaysFromThePlayheadAndTheLaneKeysPlaceWhereItHasGot()
    {
        using var desk = new EditorDesk(Track);
        EditorDesk.UntilWaveform(desk.run);
        desk.Key(KeyCode.Alpha2);
        desk.Key(KeyCode.Space);
        Assert.True(desk.screen.playback!.isPlaying);
        Assert.Equal(0.5, desk.screen.playback.rate);
        desk.run.Until(() => desk.view.playhead >= 2, 10 * EndToEnd.GameRun.Minute, "the playhead at beat 2");

        desk.Key(KeyCode.J);
        desk.Key(KeyCode.Space);
        Assert.False(desk.screen.playback.isPlaying);
        var placed = Assert.Single(desk.chart.notes);
        Assert.Equal((2, 0.0), (placed.lane, placed.hold));
        // On the 1/16 grid, where the playhead was (half speed: a beat a second).
        Assert.InRange(placed.beat, 2, 2.5);
        Assert.Equal(0, placed.beat * 4 % 1);
        Assert.Empty(desk.run.errors);
    }

    [Fact]
    public void F5TestPlaysFromThePlayheadAndEscapeComesBackThere()
    {
        using var desk = new EditorDesk(Track);
        EditorDesk.UntilWaveform(desk.run);
        for (int beat = 8; beat < 30; beat++) desk.chart.Place(beat, beat % 4);
        desk.screen.keys.ScrollTo(12);
        desk.run.host.Frame();

        desk.Key(KeyCode.F5, KeyCode.LeftShift);
        Assert.True(desk.screen.testPlaying);
        var driver = desk.run.driver;
        desk.run.Until(() => desk.run.stats.perfect >= 2, 10 * EndToEnd.GameRun.Minute, "two notes of the test-play");

        desk.Key(KeyCode.Escape);
        Assert.False(desk.screen.testPlaying);
        Assert.False(driver.IsStartGame);
        Assert.Equal(12, desk.view.playhead);
        Assert.False(desk.run.menu.IsShown);
        Assert.False(desk.run.freePlay.gameObject.activeSelf);
        Assert.Null(Game.Screens.ModalScreen.top);
        // The editor works on: its keys are its own again.
        desk.Key(KeyCode.D);
        Assert.Contains(new EditorNote(12, 0, 0), desk.chart.notes);
        Assert.Empty(desk.run.errors);
    }
}
