using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.EditorView;

/// <summary>
/// The real game booted headless with the editor's scene open on a song folder of its own, and a pointer and a
/// keyboard driven frame by frame as a player would: press, move, release, keys with Ctrl or Shift held.
/// </summary>
sealed class EditorDesk : IDisposable
{
    public readonly GameRun run;
    public readonly string folder;

    /// <summary>Where the chart open in the editor saves.</summary>
    public string savePath { get; private set; } = "";
    readonly string m_Root;

    public EditorDesk(Action<string>? prepare = null)
    {
        m_Root = Path.Combine(Path.GetTempPath(), "singoff-editor-scene-" + Guid.NewGuid().ToString("N"));
        folder = Path.Combine(m_Root, "Desk Song");
        Directory.CreateDirectory(folder);
        prepare?.Invoke(folder);
        run = new GameRun();
        Open();
    }

    /// <summary>Opens the folder's NORMAL chart in the editor, as the picker does.</summary>
    public void Open()
    {
        var session = EditorSession.OpenFolder(folder, SongMode.NORMAL, () => Time.unscaledTimeAsDouble);
        savePath = session.savePath;
        EditorScene.Open(session);
        run.host.Frames(2);
    }

    public EditorScreen screen => EditorScreen.Instance ?? throw new InvalidOperationException("no editor open");
    public EditorChart chart => screen.chart;
    public TimelineView view => screen.view;

    /// <summary>The canvas point of <paramref name="beat"/> in the middle of <paramref name="lane"/>.</summary>
    public Vector2 At(double beat, int lane) => new(TimelineView.LaneX(lane) + TimelineView.LaneWidth / 2, view.BeatToY(beat));

    public void Click(Vector2 at, int button = 0) => Drag(at, at, button);

    /// <summary>Presses at <paramref name="from"/>, moves in a few frames to <paramref name="to"/> and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0)
    {
        Input.SetMousePosition(from);
        Input.QueueMouseButton(button, true);
        run.host.Frame();
        for (int i = 1; i <= 3; i++)
        {
            Input.SetMousePosition(Vector2.Lerp(from, to, i / 3f));
            run.host.Frame();
        }
        Input.QueueMouseButton(button, false);
        run.host.Frame();
    }

    /// <summary>Taps <paramref name="key"/> with <paramref name="held"/> held down around it.</summary>
    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (var k in held) run.host.KeyDown(k);
        run.host.Frame();
        run.host.Tap(key);
        run.host.Frames(2);
        foreach (var k in held) run.host.KeyUp(k);
        run.host.Frame();
    }

    /// <summary>
    /// Steps until the track's waveform is in: its worker reads the track from the run's folders, which go with the
    /// run, so a test that opens a track waits for it before it ends.
    /// </summary>
    public static void UntilWaveform(GameRun run) =>
        run.Until(() => EditorScreen.Instance is { waveformShown: true }, 10 * GameRun.Minute, "the track's waveform");

    /// <summary>The notes of the saved file, read back as the editor reads a chart.</summary>
    public IReadOnlyList<EditorNote> Saved()
    {
        var back = new EditorChart();
        EditorChartFile.Read(File.ReadAllBytes(savePath), savePath, SongMode.NORMAL, back);
        return back.notes;
    }

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }
}
