using Singoff.Engine.UI;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The texts of the side panel: the song and chart, the snap, the tempo and offset at the playhead, the counts, whether
/// it is saved, the playhead's measure and beat, the last message and the problem list. Each is set again only when
/// what it shows has changed, and the position from kept number texts, so a frame of scrolling makes no string.
/// </summary>
public sealed class EditorPanel
{
    public const int ProblemLines = 8;

    public Text? m_Title, m_Play, m_Snap, m_Tempo, m_Counts, m_Saved, m_Measure, m_Beat, m_Message, m_ProblemsHeading;
    public readonly Text?[] m_Problems = new Text?[ProblemLines];

    readonly List<string> m_TempoLines = new();
    long m_Revision = -1;
    int m_MessageSerial = -1, m_PlaySerial = -1, m_Measured = -1, m_Beaten = -1;
    double m_TempoAt = -1;

    public void Refresh(EditorScreen screen)
    {
        var chart = screen.chart;
        double playhead = screen.view.playhead;
        double segment = EditorKeys.SegmentStart(chart.tempo, playhead);
        if (m_Revision != chart.revision)
        {
            m_Revision = chart.revision;
            m_TempoAt = -1;
            // A line per tempo change, made once per edit: crossing one while scrolling only picks another.
            m_TempoLines.Clear();
            var changes = chart.tempo.changes;
            for (int i = 0; i < changes.Count; i++)
                m_TempoLines.Add("TEMPO  " + EditorChart.Number(Math.Round(changes[i].bpm, 3)) + " BPM from beat " + EditorChart.Number(changes[i].beat)
                    + "   OFFSET  " + EditorChart.Number(Math.Round(chart.tempo.offsetSeconds, 4)) + " s");
            Set(m_Title, chart.songName + " · " + screen.session.mode);
            Set(m_Snap, chart.snap == 0 ? "SNAP  off" : "SNAP  1/" + chart.snap);
            Set(m_Counts, "NOTES  " + chart.notes.Count + "   SELECTED  " + chart.selection.Count + "   UNDO  " + chart.history.undoCount);
            Set(m_Saved, chart.isDirty ? "UNSAVED CHANGES (Ctrl+S saves)" : screen.session.copyToMake ? "THE GAME'S OWN CHART (Ctrl+S saves your copy)" : "SAVED");
            if (m_Saved != null) m_Saved.color = chart.isDirty ? Art.SkinPalette.panelBorder : Art.SkinPalette.modeNormal;
            Problems(screen.problems.list);
        }
        if (segment != m_TempoAt)
        {
            m_TempoAt = segment;
            var changes = chart.tempo.changes;
            for (int i = 0; i < changes.Count; i++)
                if (changes[i].beat == segment) Set(m_Tempo, m_TempoLines[i]);
        }
        int measure = (int)Math.Floor(playhead / Snap.BeatsPerMeasure);
        int beat = (int)Math.Floor(playhead - measure * Snap.BeatsPerMeasure);
        if (measure != m_Measured)
        {
            m_Measured = measure;
            Set(m_Measure, EditorNumbers.Whole(measure + 1));
        }
        if (beat != m_Beaten)
        {
            m_Beaten = beat;
            Set(m_Beat, EditorNumbers.Whole(beat + 1));
        }
        if (m_PlaySerial != screen.playSerial && screen.playback is { } playback)
        {
            m_PlaySerial = screen.playSerial;
            Set(m_Play, (playback.isPlaying ? "PLAYING" : "STOPPED") + " at " + EditorChart.Number(screen.rate) + "x   METRONOME "
                + (playback.metronome ? "on" : "off") + "   NOTE CLICKS " + (playback.hitClicks ? "on" : "off"));
        }
        if (m_MessageSerial != screen.messageSerial)
        {
            m_MessageSerial = screen.messageSerial;
            Set(m_Message, screen.message);
        }
    }

    void Problems(IReadOnlyList<ChartProblem> list)
    {
        Set(m_ProblemsHeading, list.Count == 0 ? "NO PROBLEMS" : "PROBLEMS  " + list.Count);
        for (int i = 0; i < ProblemLines; i++)
        {
            string line = i < list.Count ? list[i].message : "";
            if (i == ProblemLines - 1 && list.Count > ProblemLines) line = "... and " + (list.Count - ProblemLines + 1) + " more";
            Set(m_Problems[i], line);
        }
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
