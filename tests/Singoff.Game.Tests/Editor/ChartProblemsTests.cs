/*
 * Checks ChartProblems.Find against small charts, most built to hold one fault or none, and the
 * kept list behind Refresh. Note faults come from charts filled in memory, while tempo and owner
 * faults come from JSON read by EditorChartFile. Beats turn into seconds at 120 bpm, where one
 * beat lasts 0.5 s. The file test goes on to save and read back, so a fault must vanish from both
 * the list and the written chart.
 */
using System.Text;
using Singoff.Game.Editor;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Editor;

/// <summary>The problems the editor lists before a save, as tables of charts and what is found in them.</summary>
public class ChartProblemsTests
{
    const int L = 0, D = 1, U = 2, R = 3;

    // A 10 s track at 120 bpm: beat 20 is its end.
    const double Track = 10;

    /// <summary>
    /// A hold that runs too far is reported where it starts: from beat 19 for 2 beats it ends at
    /// 21, or 10.5 s, yet is listed at 19. Same-time and too-close pairs are listed at the later
    /// note. A gap of 0.001 beat is 0.5 ms and counts as the same time, 0.25 beat is 125 ms and too
    /// close, and 0.5 beat is 250 ms and allowed.
    /// </summary>
    public static TheoryData<string, (double beat, int lane, double hold)[], bool, ChartProblemKind?, double, int?> Cases => new()
    {
        // name, notes, player's turn, the problem found (or none), its beat and lane.
        { "clean", [(0, L, 0), (1, D, 0), (2, L, 1)], true, null, 0, null },
        { "last note on the end", [(20, R, 0)], true, null, 0, null },
        { "note past the end", [(4, L, 0), (20.5, U, 0)], true, ChartProblemKind.PastTrackEnd, 20.5, U },
        { "hold past the end", [(19, D, 2)], true, ChartProblemKind.PastTrackEnd, 19, D },
        { "two notes at one beat", [(4, L, 0), (4, L, 0.5)], true, ChartProblemKind.SameTime, 4, L },
        { "two notes under a millisecond apart", [(4, R, 0), (4.001, R, 0)], true, ChartProblemKind.SameTime, 4.001, R },
        { "one beat, two lanes", [(4, L, 0), (4, R, 0)], true, null, 0, null },
        { "hold into the next note", [(4, U, 2), (5, U, 0)], true, ChartProblemKind.HoldOverlap, 4, U },
        { "hold up to the next note", [(4, U, 1), (5, U, 0)], true, null, 0, null },
        { "hold over another lane", [(4, U, 2), (5, D, 0)], true, null, 0, null },
        { "closer than the duplicate limit", [(4, L, 0), (4.25, L, 0)], true, ChartProblemKind.TooClose, 4.25, L },
        { "as close in the opponent's turn", [(4, L, 0), (4.25, L, 0)], false, null, 0, null },
        { "just past the duplicate limit", [(4, L, 0), (4.5, L, 0)], true, null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NotesAreChecked(string name, (double beat, int lane, double hold)[] notes, bool player, ChartProblemKind? kind, double beat, int? lane)
    {
        var chart = new EditorChart();
        var list = new List<EditorNote>();
        foreach (var (b, l, h) in notes) list.Add(new EditorNote(b, l, h));
        // One section from beat 0 gives the whole chart to one side, which decides whether the
        // closeness rule applies.
        chart.Load(new TempoMap(), [new EditorSection(0, player)], list);

        var found = ChartProblems.Find(chart, Track);

        if (kind == null) Assert.True(found.Count == 0, name + ": " + string.Join("; ", found));
        else
        {
            // Exactly one problem: notes at the same time must not be listed as too close as well.
            var problem = Assert.Single(found);
            Assert.Equal((kind, beat, lane), (problem.kind, problem.beat, problem.lane));
            Assert.Contains("beat " + EditorChart.Number(beat), problem.message);
        }
    }

    [Fact]
    public void WithoutATrackLengthNoNoteIsPastTheEnd()
    {
        var chart = new EditorChart();
        // Beat 400 is 200 s at 120 bpm, far past the 10 s track but accepted when the length is
        // null.
        chart.Place(400, L);

        Assert.Empty(ChartProblems.Find(chart, null));
        Assert.Single(ChartProblems.Find(chart, Track));
    }

    /// <summary>
    /// Ends in a comma because each case adds its own bpm after it.
    /// </summary>
    const string Keys = "\"needsVoices\":false,\"speed\":2,";

    /// <summary>
    /// In the last two cases the second section starts at beat 4, where the fault is listed: one
    /// sets its bpm to 0, the other leaves out mustHitSection.
    /// </summary>
    public static TheoryData<string, ChartProblemKind, double> FileFaults => new()
    {
        // A chart of the built-in format with a fault the editor cannot show; where it lists it.
        { ChartFixture.Chart(ChartFixture.Section("[500,0,0]"), Keys + "\"bpm\":0"), ChartProblemKind.ZeroTempo, 0 },
        { ChartFixture.Chart(ChartFixture.Section("") + ",{\"lengthInSteps\":16,\"bpm\":0,\"changeBPM\":true,\"mustHitSection\":true,\"sectionNotes\":[[2500,0,0]]}",
            Keys + "\"bpm\":120"), ChartProblemKind.ZeroTempo, 4 },
        { ChartFixture.Chart(ChartFixture.Section("") + ",{\"lengthInSteps\":16,\"sectionNotes\":[[2500,0,0]]}", Keys + "\"bpm\":120"),
            ChartProblemKind.NoOwner, 4 },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void FaultsOfTheFileReadAreListedUntilASave(string json, ChartProblemKind kind, double beat)
    {
        var chart = new EditorChart();
        EditorChartFile.Read(Encoding.UTF8.GetBytes(json), "Songs/Foo/Foo.json", SongMode.HARD, chart);

        var problem = Assert.Single(ChartProblems.Find(chart, Track));
        Assert.Equal((kind, beat), (problem.kind, problem.beat));

        // The save writes the tempo and the turn the editor shows.
        byte[] saved = EditorChartFile.Write(chart);
        chart.MarkSaved();
        Assert.Empty(ChartProblems.Find(chart, Track));
        // A fresh chart reads the saved bytes, which shows the fault is gone from the output and
        // not only from the list in memory.
        var again = new EditorChart();
        EditorChartFile.Read(saved, "Songs/Foo/Foo.json", SongMode.HARD, again);
        Assert.Empty(ChartProblems.Find(again, Track));
    }

    [Fact]
    public void RefreshMakesTheListAgainOnlyWhenTheChartChanged()
    {
        var chart = new EditorChart();
        var problems = new ChartProblems();
        // Beat 30 is 15 s, past the track's end, so this note is the one problem and undoing it
        // empties the list.
        chart.Place(30, L);

        Assert.True(problems.Refresh(chart, Track));
        Assert.False(problems.Refresh(chart, Track));
        Assert.Single(problems.list);
        chart.Undo();
        Assert.True(problems.Refresh(chart, Track));
        Assert.Empty(problems.list);
    }
}
