using Singoff.Faults;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The real executable SIGKILLed at seeded moments of boot, play, the star's save and the result screen, over one data
/// folder, and two copies of it started at once on one folder: short versions of the fault program's kill loop and
/// two-copies case.
/// </summary>
[Collection("World")]
public class FaultTests
{
    [Fact]
    public void KilledRunsLoseNothingStored()
    {
        // Single songs only: a story week's three songs would take most of the time for no other kind of write.
        var report = KillLoop.Run(new KillLoopSettings { seed = 5, kills = 8, normalEvery = 8, weeks = false }, TextWriter.Null);

        Assert.True(report.problems.Count == 0, string.Join("\n", report.problems));
        Assert.Equal(8, report.kills);
        // One to time the phases, one after the eighth kill.
        Assert.Equal(2, report.normalStarts);
        Assert.True(report.starsAtEnd > 0, "no star was ever stored");
    }

    [Fact]
    public void TwoCopiesStartedAtOnceOnOneFolderLoseNoProgress()
    {
        // Whether a round's two copies overlap depends on how fast each starts: with the other tests starting
        // processes beside it, two rounds sometimes had none. Four give the check its chance.
        var problems = TwoCopiesRun.Run(seed: 3, rounds: 4, TextWriter.Null, out int keptOut);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(keptOut > 0, "the copies never ran at once");
    }
}
