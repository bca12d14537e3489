using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The strip at the left edge: the whole song top to bottom, a bar per few pixels as wide as that stretch has notes,
/// a red tick where it has a problem, the part the timeline shows, and the playhead. The densities and ticks are
/// counted again only when the chart changes.
/// </summary>
public sealed class OverviewDrawer
{
    public const float Left = 16f, Right = 52f;
    const float BinPixels = 4f;
    const int Bins = (int)((TimelineView.Bottom - TimelineView.Top) / BinPixels);

    static readonly Color s_Bar = SkinPalette.textSoft.WithAlpha(0.8f), s_View = new(1f, 1f, 1f, 0.16f),
        s_Playhead = SkinPalette.opponent, s_Problem = new(1f, 0.25f, 0.2f);

    readonly EditorScreen m_Screen;
    readonly GraphicPool<Image> m_Boxes;
    readonly int[] m_Counts = new int[Bins];
    readonly bool[] m_Problems = new bool[Bins];
    int m_Most;
    long m_Revision = -1;
    double m_Length = -1;

    public int drawn => m_Boxes.used;

    public OverviewDrawer(EditorScreen screen, RectTransform strip)
    {
        m_Screen = screen;
        m_Boxes = new GraphicPool<Image>(strip.transform, "Bar", Bins + 2);
    }

    /// <summary>The beat at height <paramref name="y"/> of the strip.</summary>
    public static double BeatAt(float y, double songBeats) =>
        Math.Clamp((y - TimelineView.Top) / (TimelineView.Bottom - TimelineView.Top), 0, 1) * songBeats;

    public void Draw()
    {
        double length = Math.Max(1, m_Screen.songBeats);
        if (m_Revision != m_Screen.chart.revision || m_Length != length) Count(length);
        m_Boxes.Begin();
        const float width = Right - Left;
        for (int i = 0; i < Bins; i++)
        {
            if (m_Counts[i] > 0)
                m_Boxes.Take(Left, TimelineView.Top + i * BinPixels, Math.Max(2, width * m_Counts[i] / m_Most), BinPixels - 1, s_Bar);
            // A problem in this stretch: a red tick at the strip's right edge.
            if (m_Problems[i]) m_Boxes.Take(Right - 6, TimelineView.Top + i * BinPixels, 6, BinPixels, s_Problem);
        }
        var view = m_Screen.view;
        float y0 = Y(Math.Max(0, view.firstBeat), length), y1 = Y(view.lastBeat, length);
        m_Boxes.Take(Left - 4, y0, width + 8, Math.Max(2, y1 - y0), s_View);
        m_Boxes.Take(Left - 6, Y(view.playhead, length) - 1, width + 12, 2, s_Playhead);
        m_Boxes.End();
    }

    static float Y(double beat, double length) =>
        (float)(TimelineView.Top + Math.Clamp(beat / length, 0, 1) * (TimelineView.Bottom - TimelineView.Top));

    void Count(double length)
    {
        m_Revision = m_Screen.chart.revision;
        m_Length = length;
        Array.Clear(m_Counts);
        var notes = m_Screen.chart.notes;
        for (int i = 0; i < notes.Count; i++) m_Counts[Math.Clamp((int)(notes[i].beat / length * Bins), 0, Bins - 1)]++;
        Array.Clear(m_Problems);
        var problems = m_Screen.problems.list;
        for (int i = 0; i < problems.Count; i++) m_Problems[Math.Clamp((int)(problems[i].beat / length * Bins), 0, Bins - 1)] = true;
        m_Most = 1;
        foreach (int c in m_Counts) m_Most = Math.Max(m_Most, c);
    }
}
