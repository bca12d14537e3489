using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The editor's window: it owns the session being edited and, each frame, reads the keyboard and the mouse
/// (<see cref="EditorKeys"/>, <see cref="EditorMouse"/>), lets the autosave run, and redraws the timeline, the overview
/// and the side panel. While a question is open (the autosave a crash left, leaving with unsaved changes) or the help
/// overlay is shown, only their keys work. Leaving hands back to whoever opened the editor (<see cref="left"/>).
/// </summary>
public sealed class EditorScreen : Behaviour
{
    static EditorScreen? s_Instance;
    static EditorScreen()
    {
        World.AddResetHook(() =>
        {
            s_Instance = null;
            left = null;
            testPlayReturned = null;
        });
    }

    /// <summary>The editor that is open, or null.</summary>
    public static EditorScreen? Instance => IsAlive(s_Instance) ? s_Instance : null;

    /// <summary>Raised when the editor is left (after a save or a choice not to); the opener closes its scene.</summary>
    public static event Action? left;

    /// <summary>Raised when a test-play has come back to the editor; the opener tidies the screens the match left open.</summary>
    public static event Action? testPlayReturned;

    /// <summary>Plays the track from the playhead (Space), with note clicks and the metronome.</summary>
    public EditorPlayback? playback { get; private set; }

    /// <summary>The taps of tap tempo (Q while the music plays).</summary>
    public readonly TapTempo tap = new();

    /// <summary>The rate the music plays at, one of <see cref="EditorPlayback.Rates"/>.</summary>
    public double rate = 1.0;

    /// <summary>Bumped when the playback's settings change, so the panel redraws their line only then.</summary>
    public int playSerial;

    /// <summary>A test-play of the chart is on: the editor is hidden and Escape comes back.</summary>
    public bool testPlaying { get; private set; }

    readonly Action<double> m_OnTestPlayReturned;
    int m_OpenedAt;

    public EditorScreen() => m_OnTestPlayReturned = OnTestPlayReturned;

    public EditorSession? m_Session;

    /// <summary>The editor's canvas: turned off while a test-play shows the match under it.</summary>
    public Canvas? m_Canvas;
    public RectTransform? m_Timeline, m_Overview;
    public EditorPanel? m_Panel;

    /// <summary>The help overlay (F1), the autosave question and the unsaved-changes question; hidden at the start.</summary>
    public GameObject? m_Help, m_RecoverQuestion, m_LeaveQuestion;

    public readonly TimelineView view = new();
    public readonly EditorDrag drag = new();
    TimelineDrawer? m_Drawer;
    OverviewDrawer? m_OverviewDrawer;
    WaveformDrawer? m_Waveform;
    EditorKeys? m_Keys;
    EditorMouse? m_Mouse;

    /// <summary>The last thing done or refused, for the side panel.</summary>
    public string message { get; private set; } = "";

    /// <summary>Bumped with every new message, so the panel redraws only then.</summary>
    public int messageSerial { get; private set; }

    public EditorKeys keys => m_Keys ?? throw new InvalidOperationException("the editor is not awake");

    /// <summary>The chart's problems, found again when it changes.</summary>
    public readonly ChartProblems problems = new();

    /// <summary>How long the track plays, in seconds; null when it has none or it cannot be read.</summary>
    public double? trackSeconds;

    long m_LengthRevision = -1;
    double m_SongBeats, m_LongestHold;

    /// <summary>The song's length in beats: to the track's end or the last note's, whichever is later (four measures at least).</summary>
    public double songBeats
    {
        get
        {
            Measure();
            return m_SongBeats;
        }
    }

    /// <summary>The longest hold of the chart, in beats: how far back of the screen's top a note may still show.</summary>
    public double longestHold
    {
        get
        {
            Measure();
            return m_LongestHold;
        }
    }

    /// <summary>The beat at height <paramref name="y"/> of the overview strip.</summary>
    public double OverviewBeat(float y) => OverviewDrawer.BeatAt(y, songBeats);

    public EditorSession session => m_Session ?? throw new InvalidOperationException("the editor has no chart open");
    public EditorChart chart => session.chart;

    /// <summary>Things drawn this frame by the timeline and the overview, for the draw-list check.</summary>
    public int drawnCount => (m_Drawer?.drawn ?? 0) + (m_OverviewDrawer?.drawn ?? 0) + (m_Waveform?.drawn ?? 0);

    /// <summary>The waveform's peaks are in and drawn.</summary>
    public bool waveformShown => m_Waveform is { ready: true };

    public bool helpShown => m_Help != null && m_Help.activeSelf;
    public bool asking => (m_RecoverQuestion != null && m_RecoverQuestion.activeSelf) || (m_LeaveQuestion != null && m_LeaveQuestion.activeSelf);

    protected override void Awake()
    {
        s_Instance = this;
        // The key that opened the editor is not also its first command.
        m_OpenedAt = Time.frameCount;
        if (m_Session != null) trackSeconds = EditorTrack.Seconds(m_Session);
        m_Drawer = new TimelineDrawer(this, m_Timeline!.transform);
        m_OverviewDrawer = new OverviewDrawer(this, m_Overview!);
        m_Waveform = new WaveformDrawer(this, m_Drawer.extra);
        playback = gameObject.AddComponent<EditorPlayback>();
        m_Keys = new EditorKeys(this);
        m_Mouse = new EditorMouse(this);
        if (m_Session == null) return;
        playback.Setup(chart, null);
        EditorTestPlay.returned += m_OnTestPlayReturned;
        Debug.Log("Editor: opened " + m_Session.savePath + ", " + chart.notes.Count + " notes");
        Say(EditingLine());
        m_Track = EditorTrack.LoadAsync(m_Session);
        if (!m_Track.IsCompleted)
        {
            Say(EditingLine() + "; preparing the track...");
            m_PreparingSerial = messageSerial;
        }
        if (m_Session.offeredAutosave != null) m_RecoverQuestion?.SetActive(true);
    }

    string EditingLine() => "Editing " + session.savePath + (chart.isDirty || session.copyToMake ? " (not saved yet)" : "");

    // The track, made on a worker when it is a built-in song's render: the editor works on meanwhile, the playhead
    // running alone, and the waveform and the music come in when it is done.
    Task<AudioClip?>? m_Track;
    int m_PreparingSerial = -1;

    /// <summary>The track is still being made: no waveform, and the music plays once it is in.</summary>
    public bool preparingTrack => m_Track != null;

    void TakeTrack()
    {
        var task = m_Track!;
        m_Track = null;
        AudioClip? track = TaskResults.Done(task);
        if (!task.IsCompletedSuccessfully) Debug.LogError("Editor: the track of " + session.savePath + " could not be made: " + task.Exception?.GetBaseException().Message);
        var play = playback!;
        bool playing = play.isPlaying;
        double at = play.beat;
        play.Setup(chart, track);
        m_Waveform!.Show(track);
        if (playing) Try(() => play.Play(Math.Max(0, at), rate));
        // The line said the track was coming; one said since stays.
        if (messageSerial == m_PreparingSerial) Say(track != null ? EditingLine() : "No track to play: the playhead runs alone");
    }

    protected override void OnDestroy()
    {
        // A render still running goes on into the resources' cache; this editor takes nothing from it.
        m_Track = null;
        EditorTestPlay.returned -= m_OnTestPlayReturned;
        if (testPlaying) EditorTestPlay.Leave();
        if (s_Instance == this) s_Instance = null;
    }

    protected override void Update()
    {
        if (m_Session == null) return;
        if (testPlaying)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) EditorTestPlay.Leave();
            return;
        }
        if (m_Track is { IsCompleted: true }) TakeTrack();
        if (playback is { isPlaying: true } playing) view.playhead = Math.Max(0, playing.beat);
        ReadInput();
        if (m_Session.autosave.Update()) Say("Autosaved to " + m_Session.autosave.path);
        problems.Refresh(chart, trackSeconds);
        m_Waveform!.Draw();
        m_Drawer!.Draw();
        m_OverviewDrawer!.Draw();
        m_Panel?.Refresh(this);
    }

    // A question or the help takes the keys while it is open; the frame the editor opened in takes none.
    void ReadInput()
    {
        if (Time.frameCount == m_OpenedAt) return;
        if (m_RecoverQuestion != null && m_RecoverQuestion.activeSelf) m_Keys!.AskRecover();
        else if (m_LeaveQuestion != null && m_LeaveQuestion.activeSelf) m_Keys!.AskLeave();
        else if (helpShown) m_Keys!.OnHelp();
        else
        {
            m_Keys!.Update();
            m_Mouse!.Update();
        }
    }

    /// <summary>Shows <paramref name="text"/> on the side panel's message line.</summary>
    public void Say(string text)
    {
        message = text;
        messageSerial++;
    }

    /// <summary>Runs an edit, showing its refusal on the message line rather than letting it through.</summary>
    public void Try(Action edit)
    {
        try { edit(); }
        catch (EditorException e) { Say(e.Message); }
    }

    public void Save()
    {
        try
        {
            session.Save();
            Say("Saved " + session.savePath);
        }
        catch (EditorException e)
        {
            Say(e.Message);
            Debug.LogError("Editor: " + e.Message);
        }
    }

    /// <summary>Leaves the editor, asking first when there are unsaved changes.</summary>
    public void RequestLeave()
    {
        if (chart.isDirty && m_LeaveQuestion != null)
        {
            m_LeaveQuestion.SetActive(true);
            return;
        }
        Leave();
    }

    /// <summary>The unsaved-changes question's answers.</summary>
    public void SaveAndLeave()
    {
        Save();
        m_LeaveQuestion?.SetActive(false);
        if (!chart.isDirty) Leave();
    }

    public void LeaveWithoutSaving()
    {
        m_LeaveQuestion?.SetActive(false);
        Leave();
    }

    public void Stay() => m_LeaveQuestion?.SetActive(false);

    /// <summary>The autosave question's answers: take the autosave back, or throw it away.</summary>
    public void Recover()
    {
        m_RecoverQuestion?.SetActive(false);
        Try(() =>
        {
            session.Recover();
            Say("Took back the autosave; save to keep it");
        });
    }

    public void DiscardAutosave()
    {
        m_RecoverQuestion?.SetActive(false);
        EditorAutosave.Discard(session.savePath);
        Say("Discarded the autosave");
    }

    /// <summary>Plays from the playhead, or stops.</summary>
    public void TogglePlay()
    {
        if (playback == null) return;
        if (playback.isPlaying) playback.Stop();
        else
        {
            tap.Reset();
            Try(() => playback.Play(Math.Max(0, view.playhead), rate));
        }
        playSerial++;
    }

    /// <summary>Plays at <paramref name="newRate"/> from now on (from the playhead again when playing).</summary>
    public void SetRate(double newRate)
    {
        rate = newRate;
        if (playback is { isPlaying: true }) Try(() => playback.Play(Math.Max(0, view.playhead), rate));
        playSerial++;
    }

    /// <summary>Test-plays the chart from the playhead; the editor hides until the match is left or over.</summary>
    public void TestPlay(bool autoplay)
    {
        playback?.Stop();
        if (EditorTestPlay.Start(session, Math.Max(0, view.playhead), autoplay) is { } refused)
        {
            Say(refused);
            return;
        }
        testPlaying = true;
        if (m_Canvas != null) m_Canvas.enabled = false;
    }

    void OnTestPlayReturned(double beat)
    {
        if (!testPlaying) return;
        testPlaying = false;
        if (m_Canvas != null) m_Canvas.enabled = true;
        view.playhead = beat;
        // The Escape that left the match is not also the editor's.
        m_OpenedAt = Time.frameCount;
        Say("Back from the test-play at beat " + EditorChart.Number(beat));
        testPlayReturned?.Invoke();
    }

    public void ToggleHelp() => m_Help?.SetActive(!helpShown);

    void Measure()
    {
        var c = chart;
        if (m_LengthRevision == c.revision) return;
        m_LengthRevision = c.revision;
        double end = 4 * Snap.BeatsPerMeasure, hold = 0;
        foreach (var note in c.notes)
        {
            end = Math.Max(end, note.beat + note.hold);
            hold = Math.Max(hold, note.hold);
        }
        if (trackSeconds is double seconds) end = Math.Max(end, c.tempo.MsToBeat(seconds * 1000));
        m_SongBeats = end;
        m_LongestHold = hold;
    }

    void Leave()
    {
        Debug.Log("Editor: left " + session.savePath + (chart.isDirty ? " with unsaved changes" : ""));
        left?.Invoke();
    }
}
