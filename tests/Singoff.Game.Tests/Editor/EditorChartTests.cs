/*
 * Runs the editor's chart operations (placing, moving, mirroring, pasting, undoing, selecting) and
 * compares the notes left behind. Most tests fill a chart through the Chart helper, which loads
 * notes without leaving an undo step, then act on a selection and read the result as
 * beat:lane:hold text. The history tests compare whole written files instead, so tempo, offset and
 * sections are covered as well as notes. Selection is shared state between calls: moving,
 * mirroring, copying and deleting act on whatever the previous call selected.
 */
using Singoff.Game.Editor;

namespace Singoff.Game.Tests.Editor;

/// <summary>The editor's operations on a chart, as tables of what goes in and what the chart holds after.</summary>
public class EditorChartTests
{
    const int L = 0, D = 1, U = 2, R = 3;

    /// <summary>
    /// The grid step is 4 / snap beats. At snap 16 it is 0.25, so 12.1 is 48.4 steps and rounds to
    /// 48, beat 12. A hold is snapped by its end: at snap 12, 1.0 + 0.6 = 1.6 is 4.8 steps, which
    /// rounds to 5, so the note ends at 5/3 and holds 5/3 - 1. Snap 0 leaves both values as given.
    /// </summary>
    public static TheoryData<int, double, int, double, double, double> Placements => new()
    {
        // snap, beat, lane, hold asked; the note's beat and hold.
        { 16, 12.1, L, 0, 12.0, 0 },
        { 16, 13.5, U, 1.0, 13.5, 1.0 },
        { 12, 1.3, D, 0, 4.0 / 3, 0 },
        { 12, 1.0, D, 0.6, 1.0, 5.0 / 3 - 1 },
        { 64, 2.07, R, 0, 2.0625, 0 },
        { 48, 0.1, L, 0, 1.0 / 12, 0 },
        { 0, 1.2345, R, 0.5, 1.2345, 0.5 },
        // A hold shorter than the grid keeps one grid step.
        { 4, 3.0, L, 0.2, 3.0, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacingSnapsBothEndsToTheGrid(int snap, double beat, int lane, double hold, double atBeat, double heldBeats)
    {
        var chart = new EditorChart();
        chart.SetSnap(snap);

        chart.Place(beat, lane, hold);

        Assert.Equal([new EditorNote(atBeat, lane, heldBeats)], chart.notes);
        Assert.Equal([new EditorNote(atBeat, lane, heldBeats)], chart.selection);
    }

    [Fact]
    public void ANoteOnTheSameBeatAndLaneIsReplacedOtherLanesKeptAndATwinIsNoEdit()
    {
        var chart = Chart((4, L, 0), (4, R, 0));

        chart.Place(4, L, 2);
        chart.Place(4, L, 2);

        Assert.Equal([new EditorNote(4, L, 2), new EditorNote(4, R, 0)], chart.notes);
        // The second placement changed nothing, so it is no step to undo.
        Assert.Equal(1, chart.history.undoCount);
        Assert.True(chart.Undo());
        Assert.Equal([new EditorNote(4, L, 0), new EditorNote(4, R, 0)], chart.notes);
    }

    /// <summary>
    /// The notes at beats 4 (lane 0) and 5 (lane 1) are the ones moved. A shift of 0.26 lands on
    /// the quarter-beat grid as 0.25. One note out of bounds refuses the whole move: -5 beats would
    /// put the first at -1, and +3 lanes would put the second on lane 4 though the first would fit
    /// on 3.
    /// </summary>
    public static TheoryData<double, int, string, string?> Moves => new()
    {
        // beats, lanes; the chart after (beat:lane:hold ...), or the refusal.
        { 1, 0, "0:1:0 5:0:0 6:1:1", null },
        { 0.26, 1, "0:1:0 4.25:1:0 5.25:2:1", null },
        // Onto an unselected note: it is replaced.
        { -4, 1, "0:1:0 1:2:1", null },
        { -5, 0, "", "before beat 0" },
        { 0, 3, "", "off the lanes" },
        { 0, -1, "", "off the lanes" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovingTheSelectionInTimeAndAcrossLanes(double beats, int lanes, string after, string? refusal)
    {
        var chart = Chart((0, D, 0), (4, L, 0), (5, D, 1));
        string before = Text(chart);
        chart.SelectRange(4, 8);

        if (refusal != null)
        {
            Assert.Contains(refusal, Assert.Throws<EditorException>(() => chart.MoveSelection(beats, lanes)).Message);
            // A refused move must leave no note half moved.
            Assert.Equal(before, Text(chart));
            return;
        }
        chart.MoveSelection(beats, lanes);

        Assert.Equal(after, Text(chart));
        Assert.Equal(2, chart.selection.Count);
    }

    [Fact]
    public void MirrorSwapsLeftWithRightAndDownWithUpInTheSelectionOnly()
    {
        var chart = Chart((0, L, 0), (1, D, 0), (2, U, 1), (3, R, 0), (9, L, 0));
        chart.SelectRange(0, 4);

        // Mirroring maps a lane to 3 - lane, so 0 swaps with 3 and 1 with 2; beat 9 lies outside
        // the selection and stays.
        chart.MirrorSelection();

        Assert.Equal("0:3:0 1:2:0 2:1:1 3:0:0 9:0:0", Text(chart));
    }

    [Fact]
    public void CopyPastedPastATempoChangeKeepsBeatsAndTakesTheNewTempoInTime()
    {
        var chart = Chart((4, L, 0), (5, D, 0), (6.5, U, 1), (9, R, 0));
        chart.SetTempo(0, 120);
        chart.SetTempo(16, 180);
        chart.SelectRange(4, 8);
        chart.Copy();

        // The earliest copied note lands on beat 20 and the others keep their distance from it: 4,
        // 5 and 6.5 become 20, 21 and 22.5.
        chart.Paste(20);

        Assert.Equal("4:0:0 5:1:0 6.5:2:1 9:3:0 20:0:0 21:1:0 22.5:2:1", Text(chart));
        // 16 beats at 500 ms, then 333.3 ms a beat.
        Assert.Equal([2000, 2500, 3250, 4500, 8000 + 4 * 1000.0 / 3, 8000 + 5 * 1000.0 / 3, 8000 + 6.5 * 1000.0 / 3],
            chart.notes.Select(n => chart.tempo.BeatToMs(n.beat)));
        Assert.Equal("20:0:0 21:1:0 22.5:2:1", string.Join(' ', chart.selection.Order().Select(Text)));
    }

    [Fact]
    public void EveryEditUndoesAndRedoesBackToTheSameBytes()
    {
        var chart = new EditorChart();
        // The edits build on each other: the move after the paste works because pasting selects
        // the new notes. Each entry must make exactly one undo step, so selecting and copying
        // inside an entry must add none, or the count below would be off.
        var edits = new List<Action<EditorChart>>
        {
            c => c.SetTempo(0, 150),
            c => c.SetOffset(-0.12),
            c => c.Place(12, L),
            c => c.Place(13.5, U, 1),
            c => c.Place(14, R),
            c => c.SetTempo(13, 200.5),
            c => c.SetSection(8, false),
            c => { c.SelectRange(12, 16); c.MirrorSelection(); },
            c => { c.Copy(); c.Paste(32); },
            c => c.MoveSelection(1, 0),
            c => { c.SelectRange(34, 35); c.MoveSelection(0, 1); },
            c => c.Place(33, D),
            c => { c.SelectRange(32, 34); c.DeleteSelection(); },
            c => c.RemoveTempo(13),
        };
        // Holds one more snapshot than there are edits: bytes[i] is the chart before edit i, and
        // bytes[i + 1] the chart after it.
        var bytes = new List<byte[]> { EditorChartFile.Write(chart) };
        foreach (var edit in edits)
        {
            edit(chart);
            bytes.Add(EditorChartFile.Write(chart));
        }
        Assert.Equal(edits.Count, chart.history.undoCount);

        for (int i = edits.Count - 1; i >= 0; i--)
        {
            Assert.True(chart.Undo());
            Assert.Equal(bytes[i], EditorChartFile.Write(chart));
        }
        Assert.False(chart.Undo());
        for (int i = 1; i <= edits.Count; i++)
        {
            Assert.True(chart.Redo());
            Assert.Equal(bytes[i], EditorChartFile.Write(chart));
        }
        Assert.False(chart.Redo());
    }

    [Fact]
    public void UnsavedFollowsTheHistoryAcrossSavesAndHoldsHundredsOfSteps()
    {
        var chart = new EditorChart();
        for (int i = 0; i < 300; i++) chart.Place(i, i % 4);
        // Saving marks a place in the history and clears none of it, so undoing or redoing back to
        // that place makes the chart clean again.
        chart.MarkSaved();
        Assert.False(chart.isDirty);

        chart.Place(400, L);
        Assert.True(chart.isDirty);
        Assert.True(chart.Undo());
        Assert.False(chart.isDirty);
        // Undone past the save: unsaved, and the history from before it is still there.
        for (int i = 0; i < 300; i++) Assert.True(chart.Undo());
        Assert.True(chart.isDirty);
        Assert.Empty(chart.notes);
        for (int i = 0; i < 300; i++) Assert.True(chart.Redo());
        Assert.False(chart.isDirty);
        Assert.Equal(300, chart.notes.Count);
    }

    [Fact]
    public void SelectingNoteByNoteAddsAndAMeasureRangeTakesItsNotes()
    {
        var chart = Chart((0, L, 0), (3.75, D, 0), (4, U, 0), (8, R, 0), (12, L, 0));

        Assert.True(chart.Select(new EditorNote(0, L, 0)));
        Assert.True(chart.Select(new EditorNote(8, R, 0), add: true));
        Assert.False(chart.Select(new EditorNote(8, L, 0), add: true));
        Assert.Equal("0:0:0 8:3:0", string.Join(' ', chart.selection.Order().Select(Text)));

        // Measures count from 0, are four beats long here, and the last one is included: 1 to 2
        // covers beats 4 up to but not including 12.
        chart.SelectMeasures(1, 2);
        Assert.Equal("4:2:0 8:3:0", string.Join(' ', chart.selection.Order().Select(Text)));
        Assert.Equal(4, chart.selectionStart);
    }

    [Fact]
    public void EveryChangeMovesTheRevisionAndRaisesChanged()
    {
        var chart = new EditorChart();
        int raised = 0;
        chart.changed += () => raised++;
        long start = chart.revision;

        chart.Place(1, L);
        chart.SelectAll();
        chart.SetSnap(32);
        chart.Undo();

        // Selecting and snapping count as changes too, and a placement that also alters the
        // selection counts once.
        Assert.Equal((4L, 4), (chart.revision - start, raised));
    }

    static EditorChart Chart(params (double beat, int lane, double hold)[] notes)
    {
        var chart = new EditorChart();
        chart.Load(new TempoMap(), [], notes.Select(n => new EditorNote(n.beat, n.lane, n.hold)));
        return chart;
    }

    static string Text(EditorChart chart) => string.Join(' ', chart.notes.Select(Text));

    /// <summary>
    /// The invariant culture keeps the decimal point, so 4.25 does not turn into 4,25 on a machine
    /// set to another language.
    /// </summary>
    static string Text(EditorNote n) => FormattableString.Invariant($"{n.beat}:{n.lane}:{n.hold}");
}
