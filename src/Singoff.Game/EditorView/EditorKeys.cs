using Singoff.Engine;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The editor's keyboard (listed for the player by <see cref="EditorShortcuts"/>): every edit, scroll and choice the
/// mouse makes has a key too. Edits go through the chart's undoable operations; a refused one shows its reason.
/// </summary>
public sealed class EditorKeys
{
    /// <summary>The lane keys that place a note at the playhead: the game's second set (D F J K), the arrows being taken.</summary>
    public static readonly KeyCode[] LaneKeys = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    /// <summary>The keys of the playback rates, in the order of <see cref="EditorPlayback.Rates"/>.</summary>
    public static readonly KeyCode[] RateKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4];

    readonly EditorScreen m_Screen;
    int m_RangeMark = -1;

    /// <summary>A scroll key held this long starts repeating, every <see cref="RepeatEvery"/> seconds.</summary>
    const double RepeatDelay = 0.35, RepeatEvery = 0.05;

    static readonly KeyCode[] s_Repeating = [KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.PageDown, KeyCode.PageUp];
    KeyCode m_Repeating;
    double m_RepeatAt;

    // Where each lane key went down (NaN: up): the note is placed when it comes up, a hold when the playhead has moved on.
    readonly double[] m_Held = [double.NaN, double.NaN, double.NaN, double.NaN];

    public EditorKeys(EditorScreen screen) => m_Screen = screen;

    EditorChart chart => m_Screen.chart;
    TimelineView view => m_Screen.view;

    public static bool ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
    public static bool shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    public void Update()
    {
        LetGo();
        Repeat();
        if (!Input.anyKeyDown) return;
        if (Input.GetKeyDown(KeyCode.F1))
        {
            m_Screen.ToggleHelp();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (m_Screen.drag.active) m_Screen.drag.Clear();
            else if (chart.selection.Count > 0) chart.ClearSelection();
            else m_Screen.RequestLeave();
            return;
        }
        if (ctrl) Commands();
        else Edits();
        Scroll();
    }

    /// <summary>Where the lane key of <paramref name="lane"/> went down, while it is held; NaN otherwise. The timeline draws the note to come.</summary>
    public double HeldFrom(int lane) => m_Held[lane];

    // A lane key let go (or no longer held, its release missed behind a question): a tap where it went down, or a hold
    // to the playhead if the music or the arrows have carried it on by a grid step or more.
    void LetGo()
    {
        for (int lane = 0; lane < LaneKeys.Length; lane++)
        {
            double from = m_Held[lane];
            if (double.IsNaN(from) || (Input.GetKey(LaneKeys[lane]) && !Input.GetKeyUp(LaneKeys[lane]))) continue;
            m_Held[lane] = double.NaN;
            // A tap while the music plays is let go a frame or two later: only a whole grid step on makes a hold.
            double to = Math.Max(0, view.playhead);
            Place(from, lane, to - from >= TimelineView.Step(chart.snap) ? chart.Snapped(to) - from : 0);
        }
    }

    void Place(double beat, int lane, double hold) => m_Screen.Try(() => chart.Place(beat, lane, hold));

    /// <summary>While the help overlay is up: F1 or Escape closes it.</summary>
    public void OnHelp()
    {
        if (Input.GetKeyDown(KeyCode.F1) || Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return)) m_Screen.ToggleHelp();
    }

    /// <summary>The autosave question: Enter or R takes it back, D or Escape throws it away.</summary>
    public void AskRecover()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.R)) m_Screen.Recover();
        else if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.Escape)) m_Screen.DiscardAutosave();
    }

    /// <summary>The unsaved-changes question: S saves and leaves, L leaves without saving, Escape stays.</summary>
    public void AskLeave()
    {
        if (Input.GetKeyDown(KeyCode.S)) m_Screen.SaveAndLeave();
        else if (Input.GetKeyDown(KeyCode.L)) m_Screen.LeaveWithoutSaving();
        else if (Input.GetKeyDown(KeyCode.Escape)) m_Screen.Stay();
    }

    void Commands()
    {
        if (Input.GetKeyDown(KeyCode.S)) m_Screen.Save();
        else if (Input.GetKeyDown(KeyCode.Z))
        {
            bool done = shift ? chart.Redo() : chart.Undo();
            m_Screen.Say(done ? (shift ? "Redone" : "Undone") : (shift ? "Nothing to redo" : "Nothing to undo"));
        }
        else if (Input.GetKeyDown(KeyCode.Y)) m_Screen.Say(chart.Redo() ? "Redone" : "Nothing to redo");
        else if (Input.GetKeyDown(KeyCode.C)) m_Screen.Try(() =>
        {
            chart.Copy();
            m_Screen.Say("Copied " + chart.clipboardCount + " notes");
        });
        else if (Input.GetKeyDown(KeyCode.V)) m_Screen.Try(() => chart.Paste(view.playhead));
        else if (Input.GetKeyDown(KeyCode.A)) chart.SelectAll();
        else if (Input.GetKeyDown(KeyCode.UpArrow)) m_Screen.Try(() => chart.MoveSelection(-TimelineView.Step(chart.snap), 0));
        else if (Input.GetKeyDown(KeyCode.DownArrow)) m_Screen.Try(() => chart.MoveSelection(TimelineView.Step(chart.snap), 0));
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) m_Screen.Try(() => chart.MoveSelection(0, -1));
        else if (Input.GetKeyDown(KeyCode.RightArrow)) m_Screen.Try(() => chart.MoveSelection(0, 1));
        else if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) Zoom(1);
        else if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) Zoom(-1);
    }

    void Edits()
    {
        for (int lane = 0; lane < LaneKeys.Length; lane++)
            if (Input.GetKeyDown(LaneKeys[lane])) m_Held[lane] = chart.Snapped(Math.Max(0, view.playhead));
        if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace)) m_Screen.Try(chart.DeleteSelection);
        if (Input.GetKeyDown(KeyCode.M)) m_Screen.Try(chart.MirrorSelection);
        if (Input.GetKeyDown(KeyCode.LeftBracket)) SetSnap(-1);
        if (Input.GetKeyDown(KeyCode.RightBracket)) SetSnap(1);
        if (Input.GetKeyDown(KeyCode.R)) MeasureRange();
        if (Input.GetKeyDown(KeyCode.O)) ToggleOwner();
        if (Input.GetKeyDown(KeyCode.T)) TempoChange();
        if (Input.GetKeyDown(KeyCode.Space)) m_Screen.TogglePlay();
        for (int i = 0; i < RateKeys.Length; i++)
            if (Input.GetKeyDown(RateKeys[i])) m_Screen.SetRate(EditorPlayback.Rates[i]);
        if (Input.GetKeyDown(KeyCode.N)) Switch(metronome: true);
        if (Input.GetKeyDown(KeyCode.H)) Switch(metronome: false);
        if (Input.GetKeyDown(KeyCode.Q)) Tap();
        if (Input.GetKeyDown(KeyCode.F5)) m_Screen.TestPlay(autoplay: shift);
        double bpmStep = shift ? 0.1 : 1;
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) NudgeTempo(bpmStep);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) NudgeTempo(-bpmStep);
        double msStep = shift ? 10 : 1;
        if (Input.GetKeyDown(KeyCode.Period)) NudgeOffset(msStep);
        if (Input.GetKeyDown(KeyCode.Comma)) NudgeOffset(-msStep);
    }

    void Scroll()
    {
        if (ctrl) return;
        double step = TimelineView.Step(chart.snap);
        if (Input.GetKeyDown(KeyCode.DownArrow)) ScrollBy(step);
        if (Input.GetKeyDown(KeyCode.UpArrow)) ScrollBy(-step);
        if (Input.GetKeyDown(KeyCode.PageDown)) ScrollBy(Snap.BeatsPerMeasure);
        if (Input.GetKeyDown(KeyCode.PageUp)) ScrollBy(-Snap.BeatsPerMeasure);
        if (Input.GetKeyDown(KeyCode.Home)) ScrollTo(0);
        if (Input.GetKeyDown(KeyCode.End)) ScrollTo(m_Screen.songBeats);
    }

    // A scroll key held down scrolls on, as a text field's arrows do.
    void Repeat()
    {
        double now = Time.unscaledTimeAsDouble;
        for (int i = 0; i < s_Repeating.Length; i++)
            if (Input.GetKeyDown(s_Repeating[i]))
            {
                m_Repeating = s_Repeating[i];
                m_RepeatAt = now + RepeatDelay;
                return;
            }
        if (m_Repeating == KeyCode.None || ctrl || !Input.GetKey(m_Repeating))
        {
            m_Repeating = KeyCode.None;
            return;
        }
        if (now < m_RepeatAt) return;
        m_RepeatAt = now + RepeatEvery;
        double step = TimelineView.Step(chart.snap);
        ScrollBy(m_Repeating switch
        {
            KeyCode.DownArrow => step,
            KeyCode.UpArrow => -step,
            KeyCode.PageDown => Snap.BeatsPerMeasure,
            _ => -Snap.BeatsPerMeasure,
        });
    }

    /// <summary>Zooms the timeline in (more pixels a beat) or out, by a quarter.</summary>
    public void Zoom(int direction) =>
        view.pixelsPerBeat = Math.Clamp(view.pixelsPerBeat * (direction > 0 ? 1.25f : 0.8f), TimelineView.MinPixelsPerBeat, TimelineView.MaxPixelsPerBeat);

    /// <summary>Moves the playhead by <paramref name="beats"/>, landing on the grid.</summary>
    public void ScrollBy(double beats) => ScrollTo(chart.snap == 0 ? view.playhead + beats : Snap.Apply(view.playhead + beats, chart.snap));

    public void ScrollTo(double beat)
    {
        view.playhead = Math.Clamp(beat, 0, Math.Max(0, m_Screen.songBeats));
        m_Screen.playback?.Seek(view.playhead);
    }

    void Switch(bool metronome)
    {
        if (m_Screen.playback is not { } playback) return;
        if (metronome) playback.metronome = !playback.metronome;
        else playback.hitClicks = !playback.hitClicks;
        m_Screen.playSerial++;
    }

    // Q on the beat while the music plays; Shift+Q takes the proposed tempo and offset.
    void Tap()
    {
        var tap = m_Screen.tap;
        if (shift)
        {
            if (tap.bpm is not double bpm || tap.offsetSeconds is not double offset)
            {
                m_Screen.Say("Tap tempo: tap Q on the beat while the music plays, then Shift+Q takes the tempo");
                return;
            }
            m_Screen.Try(() =>
            {
                chart.SetTempo(0, Math.Round(bpm, 2));
                chart.SetOffset(Math.Round(offset, 3));
                m_Screen.Say("Tapped tempo taken: " + EditorChart.Number(Math.Round(bpm, 2)) + " BPM, offset " + EditorChart.Number(Math.Round(offset, 3)) + " s");
            });
            return;
        }
        if (m_Screen.playback is not { isPlaying: true } playback)
        {
            m_Screen.Say("Tap tempo: start the music (Space) and tap Q on the beat");
            return;
        }
        tap.Tap(playback.songSeconds);
        m_Screen.Say(tap.bpm is double proposed
            ? "Tap " + tap.count + ": " + EditorChart.Number(Math.Round(proposed, 2)) + " BPM, offset " + EditorChart.Number(Math.Round(tap.offsetSeconds ?? 0, 3)) + " s (Shift+Q takes it)"
            : "Tap 1: keep tapping on the beat");
    }

    public void SetSnap(int direction)
    {
        chart.SetSnap(Snap.Next(chart.snap, direction));
        m_Screen.Say(chart.snap == 0 ? "Snap off" : "Snap 1/" + chart.snap);
    }

    // R marks the playhead's measure; R again selects from the mark to the playhead's measure, both whole.
    void MeasureRange()
    {
        int here = (int)Math.Floor(view.playhead / Snap.BeatsPerMeasure);
        if (m_RangeMark < 0)
        {
            m_RangeMark = here;
            m_Screen.Say("Range from measure " + (here + 1) + ": move to its last measure and press R again");
            return;
        }
        int first = Math.Min(m_RangeMark, here), last = Math.Max(m_RangeMark, here);
        m_RangeMark = -1;
        m_Screen.Try(() =>
        {
            chart.SelectMeasures(first, last);
            m_Screen.Say("Selected measures " + (first + 1) + " to " + (last + 1) + ": " + chart.selection.Count + " notes");
        });
    }

    void ToggleOwner()
    {
        double at = chart.Snapped(Math.Max(0, view.playhead));
        bool player = !chart.PlayerAt(at);
        m_Screen.Try(() =>
        {
            chart.SetSection(at, player);
            m_Screen.Say("From beat " + EditorChart.Number(at) + ": the " + (player ? "player's" : "opponent's") + " turn");
        });
    }

    // T puts a tempo change at the playhead (with the tempo in force there); Shift+T takes the one in force out.
    void TempoChange()
    {
        double at = chart.Snapped(Math.Max(0, view.playhead));
        if (shift)
        {
            double from = SegmentStart(view.playhead);
            m_Screen.Try(() => chart.RemoveTempo(from));
            return;
        }
        m_Screen.Try(() => chart.SetTempo(at, chart.tempo.BpmAt(at)));
        m_Screen.Say("Tempo change at beat " + EditorChart.Number(at) + ": + and - set it");
    }

    void NudgeTempo(double by)
    {
        double from = SegmentStart(view.playhead);
        double bpm = Math.Round((chart.tempo.BpmAt(from) + by) * 100) / 100;
        m_Screen.Try(() => chart.SetTempo(from, bpm));
    }

    void NudgeOffset(double ms)
    {
        double seconds = Math.Round(chart.tempo.offsetSeconds * 1000 + ms) / 1000;
        m_Screen.Try(() => chart.SetOffset(seconds));
    }

    double SegmentStart(double beat) => SegmentStart(chart.tempo, beat);

    /// <summary>Where the tempo in force at <paramref name="beat"/> begins.</summary>
    public static double SegmentStart(TempoMap tempo, double beat)
    {
        var changes = tempo.changes;
        double from = 0;
        for (int i = 0; i < changes.Count && changes[i].beat <= beat; i++) from = changes[i].beat;
        return from;
    }
}
