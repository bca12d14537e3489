using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// The problems of the chart being edited, listed and marked on the timeline before a save: notes past the end of
/// the track, two notes on one lane at one time (and, in the player's turns, closer than the game's duplicate limit,
/// which drops the later one at play), a hold that lasts into the next note of its lane, a tempo of zero and a section
/// with no owner (both only as the file read had them: the editor's own edits cannot make them). Found again only
/// when the chart or the track's length has changed, into lists kept between calls, so a scene may call
/// <see cref="Refresh"/> every frame.
/// </summary>
public sealed class ChartProblems
{
    /// <summary>Notes on one lane nearer than this in time are at one time.</summary>
    public const double SameTimeMs = 1;

    readonly List<ChartProblem> m_List = new();
    readonly List<EditorNote>[] m_Lanes = new List<EditorNote>[EditorNote.Lanes];
    long m_Revision = -1;
    double? m_TrackSeconds;

    public ChartProblems()
    {
        for (int i = 0; i < m_Lanes.Length; i++) m_Lanes[i] = new List<EditorNote>();
    }

    /// <summary>The problems in beat order (then lane); empty for a chart with none.</summary>
    public IReadOnlyList<ChartProblem> list => m_List;

    /// <summary>
    /// Finds the problems of <paramref name="chart"/> against a track of <paramref name="trackSeconds"/> (null when
    /// its length is not known: no note is then past its end); true when the list was made anew.
    /// </summary>
    public bool Refresh(EditorChart chart, double? trackSeconds)
    {
        if (chart.revision == m_Revision && trackSeconds == m_TrackSeconds) return false;
        m_Revision = chart.revision;
        m_TrackSeconds = trackSeconds;
        m_List.Clear();
        var tempo = chart.tempo;
        foreach (var change in tempo.changes)
            if (!TempoMap.IsTempo(change.bpm))
                m_List.Add(new ChartProblem(ChartProblemKind.ZeroTempo, change.beat, null, "the tempo at beat " + N(change.beat) + " is " + N(change.bpm) + " bpm"));
        m_List.AddRange(chart.readFaults);
        if (trackSeconds is double seconds) PastTheEnd(chart, seconds * 1000);
        foreach (var lane in m_Lanes) lane.Clear();
        foreach (var note in chart.notes) m_Lanes[note.lane].Add(note);
        foreach (var lane in m_Lanes) OnOneLane(chart, lane);
        m_List.Sort(static (a, b) => a.beat != b.beat ? a.beat.CompareTo(b.beat) : (a.lane ?? -1).CompareTo(b.lane ?? -1));
        return true;
    }

    /// <summary>The problems of <paramref name="chart"/> once, for a save or a test.</summary>
    public static IReadOnlyList<ChartProblem> Find(EditorChart chart, double? trackSeconds)
    {
        var problems = new ChartProblems();
        problems.Refresh(chart, trackSeconds);
        return problems.list;
    }

    void PastTheEnd(EditorChart chart, double endMs)
    {
        var tempo = chart.tempo;
        foreach (var note in chart.notes)
        {
            if (tempo.BeatToMs(note.beat + note.hold) <= endMs) continue;
            string what = tempo.BeatToMs(note.beat) > endMs ? "starts" : "is held";
            m_List.Add(new ChartProblem(ChartProblemKind.PastTrackEnd, note.beat, note.lane, "the note " + Where(note) + " " + what
                + " past the end of the track (" + Seconds(endMs) + ")"));
        }
    }

    void OnOneLane(EditorChart chart, List<EditorNote> lane)
    {
        var tempo = chart.tempo;
        for (int i = 0; i + 1 < lane.Count; i++)
        {
            var a = lane[i];
            var b = lane[i + 1];
            double gapMs = tempo.BeatToMs(b.beat) - tempo.BeatToMs(a.beat);
            if (gapMs < SameTimeMs)
                m_List.Add(new ChartProblem(ChartProblemKind.SameTime, b.beat, b.lane, "two notes on " + LaneName(b.lane) + " at beat " + N(b.beat)));
            else if (a.beat + a.hold > b.beat)
                m_List.Add(new ChartProblem(ChartProblemKind.HoldOverlap, a.beat, a.lane, "the hold " + Where(a) + " lasts past the next note of its lane (beat "
                    + N(b.beat) + ")"));
            else if (gapMs / 1000 < (double)Note.DuplicateLimit && chart.PlayerAt(a.beat) && chart.PlayerAt(b.beat))
                m_List.Add(new ChartProblem(ChartProblemKind.TooClose, b.beat, b.lane, "the note " + Where(b) + " is " + N(Math.Round(gapMs)) + " ms after the one before on its lane:"
                    + " the game plays only the first of two notes closer than " + N(Math.Round(Note.DuplicateLimit * 1000.0)) + " ms in the player's turn"));
        }
    }

    static string Where(EditorNote note) => "at beat " + N(note.beat) + " on " + LaneName(note.lane);

    static string LaneName(int lane) => ((NotePos)lane).ToString();

    static string Seconds(double ms) => N(Math.Round(ms) / 1000) + " s";

    static string N(double v) => EditorChart.Number(v);
}
