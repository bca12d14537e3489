using Singoff.Soak;

namespace Singoff.Game.Tests.Soak;

/// <summary>
/// A short soak of the real game: twelve of the shortest songs in a row in one world, through the same runner as the
/// 200-song program. The scene never holds more objects than the pools' high-water marks allow, every pooled object
/// is back on the menus, nothing is logged as an error, and the seeded mix really played every way in.
/// </summary>
[Collection("World")]
public class SoakTests
{
    [Fact]
    public void TwelveSongsInARowHoldTheObjectBoundAndLogNoError()
    {
        // Seed 1 over the six shortest songs: a story week, autoplay and scripted play, pauses, a Retry and a Quit.
        var run = new SoakRunner(new SoakOptions { songs = 12, seed = 1, shortest = 6 });

        run.Run();

        var report = new SoakReport(run);
        Assert.True(run.faults.Count == 0, report.Summary());
        Assert.True(run.errorCount == 0 && run.exceptionLines == 0, report.Summary());
        Assert.Equal(12, run.records.Count);
        Assert.True(report.AllPassed(), report.GoalLines());
        Assert.Contains(run.records, r => r.style == PlayStyle.Autoplay);
        // Scripted presses land on time and off it: the early and late ones are judged GREAT or COOL, not lost.
        Assert.Contains(run.records, r => r.style == PlayStyle.Scripted && r.perfect > 0 && r.great + r.cool > 0);
        Assert.Contains(run.records, r => r.week != null);
        Assert.True(run.pausesTaken > 0 && run.retries > 0, report.Summary());
        // The bound was measured, not vacuous: the pools grew past their start-up fill and the scene stood at its bound.
        Assert.True(run.poolsMadeAtEnd > run.poolsMadeAtMenu, report.Summary());
        Assert.All(run.records, r => Assert.True(r.maxObjects > run.budget!.sceneOwn && r.leastRoom >= 0));
    }
}
