/*
 * Rebuilds the editor's timeline picture on each call to Draw, reading the chart, view, problems,
 * drag and held keys from the EditorScreen and changing none of them. Draw opens seven pools, runs
 * six passes that take boxes from them, then closes the pools so that unused boxes disappear.
 * TimelineView turns beats into heights for every pass, and Note draws chart notes and ghosts
 * alike. The tempo labels' strings are the one thing kept between frames, tied to the chart's
 * revision.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Editor;
using Singoff.Game.SongData;

namespace Singoff.Game.EditorView;

/// <summary>
/// Draws the part of the timeline on screen from pooled boxes, in layers: grid lines, hold trails, selection rims,
/// note heads, marks, the drag's preview, then labels (measure numbers, tempo changes, whose turn). Notes are found
/// from the first one at the top of the screen (less the longest hold), so a frame costs what the screen shows
/// whatever the chart's length.
/// </summary>
public sealed class TimelineDrawer
{
    public const float NoteHeight = 16f;
    const float GridMinPixels = 6f, SectionBar = 14f;
    /// <summary>
    /// The section bar starts 4 pixels right of the lanes and is 14 wide, so it ends at 18; labels
    /// start at 24, leaving 6 pixels clear.
    /// </summary>
    const float LabelLeft = TimelineView.LanesRight + SectionBar + 10f;

    static readonly Color s_Measure = new(0.85f, 0.88f, 1f, 0.75f), s_Beat = new(0.7f, 0.75f, 0.95f, 0.35f),
        s_Grid = new(0.6f, 0.65f, 0.9f, 0.14f), s_Tempo = SkinPalette.panelBorder, s_Rim = Color.white,
        s_Box = new(1f, 1f, 1f, 0.18f), s_BoxEdge = new(1f, 1f, 1f, 0.8f), s_Ghost = new(1f, 1f, 1f, 0.45f),
        s_Problem = new(1f, 0.25f, 0.2f);

    readonly EditorScreen m_Screen;
    readonly GraphicPool<Image> m_Lines, m_Trails, m_Rims, m_Heads, m_Marks, m_Preview;
    readonly GraphicPool<Text> m_Labels;
    readonly Color[] m_LaneColors = new Color[EditorNote.Lanes], m_OpponentColors = new Color[EditorNote.Lanes];
    readonly List<string> m_TempoTexts = new();
    /// <summary>
    /// Starts at -1 so that the first frame sees a different revision and fills m_TempoTexts.
    /// </summary>
    long m_TempoRevision = -1;

    /// <summary>Boxes drawn by the last frame.</summary>
    public int drawn { get; private set; }

    /// <summary>
    /// The layers are siblings made from back to front, so the order of these lines decides what
    /// covers what. The warm counts create hidden boxes ahead of time; the other pools grow when
    /// first needed.
    /// </summary>
    public TimelineDrawer(EditorScreen screen, Transform root)
    {
        m_Screen = screen;
        m_Lines = new GraphicPool<Image>(Layer(root, "Grid"), "Line", 64);
        extra = Layer(root, "Waveform");
        m_Trails = new GraphicPool<Image>(Layer(root, "Trails"), "Trail");
        m_Rims = new GraphicPool<Image>(Layer(root, "Rims"), "Rim");
        m_Heads = new GraphicPool<Image>(Layer(root, "Heads"), "Head", 64);
        m_Marks = new GraphicPool<Image>(Layer(root, "Marks"), "Mark");
        m_Preview = new GraphicPool<Image>(Layer(root, "Preview"), "Ghost");
        m_Labels = new GraphicPool<Text>(Layer(root, "Labels"), "Label", 32);
        for (int lane = 0; lane < EditorNote.Lanes; lane++)
        {
            m_LaneColors[lane] = NoteArt.LaneColor((NotePos)lane);
            m_OpponentColors[lane] = Color.Lerp(m_LaneColors[lane], SkinPalette.ink, 0.5f);
        }
    }

    /// <summary>The layer between the grid and the notes, for the waveform.</summary>
    public readonly Transform extra;

    EditorChart chart => m_Screen.chart;
    TimelineView view => m_Screen.view;

    public void Draw()
    {
        // Every pool needs its Begin before the passes and its End after them: without Begin the
        // count carries on from the last frame and the pool keeps growing, without End last
        // frame's surplus boxes stay visible. End leaves the used counts alone, so they can still
        // be summed into drawn.
        m_Lines.Begin(); m_Trails.Begin(); m_Rims.Begin(); m_Heads.Begin(); m_Marks.Begin(); m_Preview.Begin(); m_Labels.Begin();
        Grid();
        Tempo();
        Sections();
        Notes();
        Problems();
        Preview();
        m_Lines.End(); m_Trails.End(); m_Rims.End(); m_Heads.End(); m_Marks.End(); m_Preview.End(); m_Labels.End();
        drawn = m_Lines.used + m_Trails.used + m_Rims.used + m_Heads.used + m_Marks.used + m_Preview.used + m_Labels.used;
    }

    // Each problem in view: a box over its note, or a tick left of the lanes for one of the whole chart's (a tempo, a turn).
    void Problems()
    {
        var list = m_Screen.problems.list;
        double first = view.firstBeat, last = view.lastBeat;
        for (int i = 0; i < list.Count; i++)
            if (list[i].beat >= first && list[i].beat <= last) Mark(list[i].beat, list[i].lane ?? -1, s_Problem);
    }

    /// <summary>
    /// A lane of -1 stands for the whole chart and gives a small tick ending 2 pixels left of the
    /// lanes. Any other lane gets a translucent box 22 pixels high, 3 more than the note head above
    /// and below, so the head shows through.
    /// </summary>
    void Mark(double beat, int lane, Color color)
    {
        float y = view.BeatToY(beat);
        if (!TimelineView.InTimeline(y)) return;
        if (lane < 0) m_Marks.Take(TimelineView.LanesLeft - 8, y - 2, 6, 4, color);
        else m_Marks.Take(TimelineView.LaneX(lane) + 2, y - NoteHeight * 0.5f - 3, TimelineView.LaneWidth - 4, NoteHeight + 6, color.WithAlpha(0.55f));
    }

    void Grid()
    {
        double first = Math.Max(0, view.firstBeat), last = view.lastBeat;
        double step = TimelineView.Step(chart.snap);
        // Lines too close together would blur into a solid block: a step of 0.125 beat at 32
        // pixels a beat is 4 pixels, under the limit of 6, so only whole beats are drawn.
        if (step * view.pixelsPerBeat < GridMinPixels) step = 1;
        // Whole step numbers, so beats are multiplied out and rounding errors do not add up down
        // the screen. With the playhead at 10, 96 pixels a beat and a step of 0.25, the view spans
        // about 8.35 to 14.94, giving steps 34 to 59, or beats 8.5 to 14.75.
        long i0 = (long)Math.Ceiling(first / step), i1 = (long)Math.Floor(last / step);
        for (long i = i0; i <= i1; i++)
        {
            double beat = i * step;
            float y = view.BeatToY(beat);
            bool measure = IsWhole(beat / Snap.BeatsPerMeasure), onBeat = IsWhole(beat);
            var color = measure ? s_Measure : onBeat ? s_Beat : s_Grid;
            m_Lines.Take(TimelineView.LanesLeft, y - (measure ? 1 : 0.5f), TimelineView.LanesRight - TimelineView.LanesLeft, measure ? 2 : 1, color);
            if (measure) Label(EditorNumbers.Whole((int)Math.Round(beat / Snap.BeatsPerMeasure) + 1), EditorMouse.MeasuresLeft, y - 10, 38, TextAnchor.MiddleRight, s_Measure, 16);
        }
    }

    /// <summary>
    /// The tolerance absorbs rounding in i * step and the division by the measure; an exact
    /// comparison could draw a beat or measure line as a plain grid line.
    /// </summary>
    static bool IsWhole(double v) => Math.Abs(v - Math.Round(v)) < 1e-9;

    void Tempo()
    {
        var changes = chart.tempo.changes;
        // Texts are formatted again only when the revision moves, which spares building strings
        // every frame. The loop below reads them by the index of the tempo change, so any edit to
        // the tempo list must also change the revision or the two lists fall out of step.
        if (m_TempoRevision != chart.revision)
        {
            m_TempoRevision = chart.revision;
            m_TempoTexts.Clear();
            foreach (var c in changes) m_TempoTexts.Add(EditorChart.Number(Math.Round(c.bpm, 3)) + " BPM");
        }
        for (int i = 0; i < changes.Count; i++)
        {
            float y = view.BeatToY(changes[i].beat);
            if (!TimelineView.InTimeline(y)) continue;
            m_Lines.Take(TimelineView.LanesLeft, y - 1.5f, TimelineView.LanesRight - TimelineView.LanesLeft, 3, s_Tempo);
            Label(m_TempoTexts[i], LabelLeft, y + 2, 110, TextAnchor.MiddleLeft, s_Tempo, 16);
        }
    }

    void Sections()
    {
        var sections = chart.sections;
        for (int i = 0; i < sections.Count; i++)
        {
            // A section lasts until the next one begins, which relies on the list being in beat
            // order; the last has no end and runs to the bottom of the timeline.
            double from = sections[i].beat, to = i + 1 < sections.Count ? sections[i + 1].beat : double.MaxValue;
            float y0 = Math.Max(TimelineView.Top, view.BeatToY(from));
            float y1 = Math.Min(TimelineView.Bottom, to == double.MaxValue ? TimelineView.Bottom : view.BeatToY(to));
            // After clipping, a section wholly above or below the screen has no height left and
            // gets neither bar nor label.
            if (y1 <= y0) continue;
            var color = sections[i].player ? SkinPalette.player : SkinPalette.opponent;
            m_Lines.Take(TimelineView.LanesRight + 4, y0, SectionBar, y1 - y0, color.WithAlpha(0.7f));
            // At its start, or at the top when it began above the screen: whose turn shows wherever the screen is.
            float start = view.BeatToY(from);
            // Sections starting below the screen were skipped above, so a start outside the
            // timeline here can only be above its top.
            float at = TimelineView.InTimeline(start) ? start - 18 : TimelineView.Top + 2;
            Label(sections[i].player ? "PLAYER" : "OPPONENT", LabelLeft, at, 110, TextAnchor.MiddleLeft, color, 16);
        }
    }

    void Notes()
    {
        var notes = chart.notes;
        double first = view.firstBeat, last = view.lastBeat;
        bool moving = m_Screen.drag.kind == EditorDragKind.Move;
        double moveBy = moving ? m_Screen.drag.beat - m_Screen.drag.startBeat : 0;
        int moveLanes = moving ? m_Screen.drag.lane - m_Screen.drag.startLane : 0;
        // Starts early enough to catch a hold whose head has scrolled off but whose trail still
        // reaches the screen: with the top at beat 8 and a longest hold of 4, the search begins at
        // beat 3. Stopping at the first note past the end relies on the notes being sorted by
        // beat.
        for (int i = chart.IndexAtBeat(Math.Max(0, first - m_Screen.longestHold - 1)); i < notes.Count && notes[i].beat <= last + 1; i++)
        {
            var n = notes[i];
            bool selected = chart.IsSelected(n);
            Note(n.beat, n.lane, n.hold, chart.PlayerAt(n.beat) ? m_LaneColors[n.lane] : m_OpponentColors[n.lane], selected, m_Heads, m_Trails);
            // While a move is dragged the note stays drawn in its old place and a ghost shows the
            // new one; a ghost that would land outside the lanes is left out.
            if (selected && moving && n.lane + moveLanes is >= 0 and < EditorNote.Lanes)
                Note(n.beat + moveBy, n.lane + moveLanes, n.hold, s_Ghost, false, m_Preview, m_Preview);
        }
    }

    /// <summary>
    /// Draws one note centred on its beat. Ghosts pass m_Preview for both pools, which keeps their
    /// trails and heads together on the preview layer.
    /// </summary>
    void Note(double beat, int lane, double hold, Color color, bool selected, GraphicPool<Image> heads, GraphicPool<Image> trails)
    {
        float x = TimelineView.LaneX(lane), y = view.BeatToY(beat);
        if (hold > 0)
        {
            // The trail is clipped to the timeline and drawn before the head's own check, so a
            // long hold stays visible after its head has left. Its alpha scales with the note's: a
            // ghost at 0.45 gets a trail at 0.27.
            float y0 = Math.Max(TimelineView.Top, y), y1 = Math.Min(TimelineView.Bottom, view.BeatToY(beat + hold));
            if (y1 > y0) trails.Take(x + TimelineView.LaneWidth * 0.32f, y0, TimelineView.LaneWidth * 0.36f, y1 - y0, color.WithAlpha(color.a * 0.6f));
        }
        // Only heads wholly on the timeline: nothing spills over its edges.
        if (y - NoteHeight * 0.5f - 3 < TimelineView.Top || y + NoteHeight * 0.5f + 3 > TimelineView.Bottom) return;
        // The rim is a larger box behind the head, 66 by 22 pixels against 60 by 16, so 3 pixels
        // show on each side. The bounds check above allows for the same 3.
        if (selected) m_Rims.Take(x + 3, y - NoteHeight * 0.5f - 3, TimelineView.LaneWidth - 6, NoteHeight + 6, s_Rim);
        heads.Take(x + 6, y - NoteHeight * 0.5f, TimelineView.LaneWidth - 12, NoteHeight, color);
    }

    void Preview()
    {
        var drag = m_Screen.drag;
        for (int lane = 0; lane < EditorNote.Lanes; lane++)
        {
            double from = m_Screen.keys.HeldFrom(lane);
            // NaN marks a lane with no key held. Otherwise the ghost's hold grows to the snapped
            // playhead, and stays at 0 if the playhead is before the note's start.
            if (!double.IsNaN(from)) Note(from, lane, Math.Max(0, chart.Snapped(view.playhead) - from), s_Ghost, false, m_Preview, m_Preview);
        }
        if (drag.kind == EditorDragKind.Place)
        {
            // Only a downward drag makes a hold: from beat 8 to 9.5 gives 1.5, while dragging up
            // to 7 gives 0, a plain note. The lane stays the one where the drag began.
            double hold = Math.Max(0, drag.beat - drag.startBeat);
            Note(drag.startBeat, drag.startLane, hold, s_Ghost, false, m_Preview, m_Preview);
        }
        else if (drag.kind is EditorDragKind.Box or EditorDragKind.Measures)
        {
            float x0 = drag.kind == EditorDragKind.Box ? Math.Min(drag.startX, drag.x) : TimelineView.LanesLeft;
            float x1 = drag.kind == EditorDragKind.Box ? Math.Max(drag.startX, drag.x) : TimelineView.LanesRight;
            // Sorting the corners keeps width and height from going negative when the drag runs up
            // or to the left.
            float y0 = Math.Min(drag.startY, drag.y), y1 = Math.Max(drag.startY, drag.y);
            m_Preview.Take(x0, y0, x1 - x0, y1 - y0, s_Box);
            m_Preview.Take(x0, y0, x1 - x0, 1, s_BoxEdge);
            m_Preview.Take(x0, y1 - 1, x1 - x0, 1, s_BoxEdge);
            m_Preview.Take(x0, y0, 1, y1 - y0, s_BoxEdge);
            m_Preview.Take(x1 - 1, y0, 1, y1 - y0, s_BoxEdge);
        }
    }

    /// <summary>
    /// A pooled text may have been a measure number last frame and a tempo this one, so its text,
    /// alignment and size are set on every take.
    /// </summary>
    void Label(string text, float x, float y, float w, TextAnchor anchor, Color color, float size)
    {
        var t = m_Labels.Take(x, y, w, 20, color);
        t.text = text;
        t.alignment = anchor;
        t.fontSize = size;
    }

    static Transform Layer(Transform root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.transform;
    }
}
