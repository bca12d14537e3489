using Singoff.Engine;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The editor's mouse on the timeline: a left click on an empty grid place puts a note there (dragged down past a grid
/// step, a hold); on a note it selects it (Shift adds it), and dragging a selected note moves the selection in time
/// and across lanes. The right button (or Ctrl with the left) drags a box that selects what it covers; a right click
/// on a note deletes it. A click or a drag on the measure numbers selects whole measures, on the overview strip it
/// jumps there. The wheel scrolls a beat a notch; with Ctrl it changes the snap, with Shift the zoom.
/// </summary>
public sealed class EditorMouse
{
    /// <summary>How far the pointer moves before a press becomes a drag, in canvas pixels.</summary>
    const float DragSlop = 4f;

    /// <summary>Left of the lanes: the column of measure numbers.</summary>
    public const float MeasuresLeft = TimelineView.LanesLeft - 44f;

    readonly EditorScreen m_Screen;
    int m_Button = -1;
    bool m_Moved;
    EditorNote? m_Pressed;

    public EditorMouse(EditorScreen screen) => m_Screen = screen;

    EditorChart chart => m_Screen.chart;
    TimelineView view => m_Screen.view;
    EditorDrag drag => m_Screen.drag;

    public void Update()
    {
        var p = Input.mousePosition;
        Wheel(p.Y);
        if (m_Button < 0)
        {
            if (Input.GetMouseButtonDown(0)) Press(0, p.X, p.Y);
            else if (Input.GetMouseButtonDown(1)) Press(1, p.X, p.Y);
            return;
        }
        Track(p.X, p.Y);
        if (Input.GetMouseButtonUp(m_Button) || !Input.GetMouseButton(m_Button)) Release();
    }

    void Wheel(float y)
    {
        float wheel = Input.mouseScrollDelta;
        if (wheel == 0 || !TimelineView.InTimeline(y)) return;
        int notches = Math.Sign(wheel);
        if (EditorKeys.ctrl) m_Screen.keys.SetSnap(notches);
        else if (EditorKeys.shift) m_Screen.keys.Zoom(notches);
        // The wheel turned up (away) goes back in the song, as a page scrolls up.
        else m_Screen.keys.ScrollBy(-notches);
    }

    void Press(int button, float x, float y)
    {
        if (!TimelineView.InTimeline(y)) return;
        if (x < OverviewDrawer.Right)
        {
            if (button == 0 && x >= OverviewDrawer.Left) m_Screen.keys.ScrollTo(m_Screen.OverviewBeat(y));
            return;
        }
        m_Button = button;
        m_Moved = false;
        drag.startX = drag.x = x;
        drag.startY = drag.y = y;
        drag.add = EditorKeys.shift;
        drag.startBeat = drag.beat = Math.Max(0, chart.Snapped(view.YToBeat(y)));
        drag.startLane = drag.lane = TimelineView.NearestLane(x);
        m_Pressed = NoteAt(x, y);
        int lane = TimelineView.LaneAt(x);
        if (x >= MeasuresLeft && x < TimelineView.LanesLeft && button == 0) drag.kind = EditorDragKind.Measures;
        else if (lane < 0 && button == 0) { m_Button = -1; return; }
        else if (button == 1 || EditorKeys.ctrl) drag.kind = EditorDragKind.Box;
        else if (m_Pressed is { } note)
        {
            if (!chart.IsSelected(note) || drag.add) SelectClicked(note);
            drag.kind = EditorDragKind.Move;
            drag.startBeat = drag.beat = note.beat;
        }
        else drag.kind = EditorDragKind.Place;
    }

    void Track(float x, float y)
    {
        drag.x = x;
        drag.y = y;
        if (Math.Abs(x - drag.startX) > DragSlop || Math.Abs(y - drag.startY) > DragSlop) m_Moved = true;
        drag.beat = Math.Max(0, chart.Snapped(view.YToBeat(y)));
        drag.lane = TimelineView.NearestLane(x);
        if (drag.kind == EditorDragKind.Move)
            drag.beat = drag.startBeat + chart.Snapped(view.YToBeat(y) - view.YToBeat(drag.startY));
    }

    void Release()
    {
        var kind = drag.kind;
        m_Button = -1;
        drag.Clear();
        switch (kind)
        {
            case EditorDragKind.Place:
                double hold = drag.beat - drag.startBeat;
                m_Screen.Try(() => chart.Place(drag.startBeat, drag.startLane, m_Moved && hold > 0 ? hold : 0));
                break;
            case EditorDragKind.Move:
                if (m_Moved) m_Screen.Try(() => chart.MoveSelection(drag.beat - drag.startBeat, drag.lane - drag.startLane));
                break;
            case EditorDragKind.Box:
                if (m_Moved) SelectBox();
                else if (m_Pressed is { } note) m_Screen.Try(() =>
                {
                    chart.Select(note);
                    chart.DeleteSelection();
                });
                break;
            case EditorDragKind.Measures:
                int a = Measure(drag.startY), b = Measure(drag.y);
                m_Screen.Try(() => chart.SelectMeasures(Math.Max(0, Math.Min(a, b)), Math.Max(0, Math.Max(a, b))));
                break;
        }
    }

    int Measure(float y) => (int)Math.Floor(view.YToBeat(y) / Snap.BeatsPerMeasure);

    void SelectClicked(EditorNote note)
    {
        if (drag.add && chart.IsSelected(note))
        {
            // Shift-click on a selected note takes it out of the selection.
            var keep = new List<EditorNote>(chart.selection);
            keep.Remove(note);
            chart.ClearSelection();
            foreach (var n in keep) chart.Select(n, add: true);
            return;
        }
        chart.Select(note, drag.add);
    }

    void SelectBox()
    {
        double from = Math.Min(view.YToBeat(drag.startY), view.YToBeat(drag.y));
        double to = Math.Max(view.YToBeat(drag.startY), view.YToBeat(drag.y));
        int first = Math.Min(TimelineView.NearestLane(drag.startX), TimelineView.NearestLane(drag.x));
        int last = Math.Max(TimelineView.NearestLane(drag.startX), TimelineView.NearestLane(drag.x));
        if (!drag.add) chart.ClearSelection();
        var notes = chart.notes;
        for (int i = chart.IndexAtBeat(Math.Max(0, from)); i < notes.Count && notes[i].beat <= to; i++)
            if (notes[i].lane >= first && notes[i].lane <= last) chart.Select(notes[i], add: true);
        m_Screen.Say("Selected " + chart.selection.Count + " notes");
    }

    /// <summary>The note drawn under the pointer: its head, or its hold's trail.</summary>
    EditorNote? NoteAt(float x, float y)
    {
        int lane = TimelineView.LaneAt(x);
        if (lane < 0) return null;
        double beat = view.YToBeat(y);
        double reach = TimelineDrawer.NoteHeight * 0.5 / view.pixelsPerBeat;
        var notes = chart.notes;
        EditorNote? best = null;
        for (int i = chart.IndexAtBeat(Math.Max(0, beat - reach - m_Screen.longestHold)); i < notes.Count && notes[i].beat <= beat + reach; i++)
        {
            var n = notes[i];
            if (n.lane != lane) continue;
            if (Math.Abs(n.beat - beat) <= reach || (beat >= n.beat && beat <= n.beat + n.hold)) best = n;
        }
        return best;
    }
}
