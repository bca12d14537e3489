/*
 * Checks how judgements become combo, accuracy and grade, first through ScoreTally alone and then
 * through MatchStats, which feeds its own tally. Accuracy is the mean weight per judged note
 * (PERFECT 100, GREAT 75, COOL 40, BAD 10, MISS 0), held as whole hundredths of a percent.
 */
using Singoff.Game.Match;
using Singoff.Game.Progress;

namespace Singoff.Game.Tests.Match;

public class ScoreTallyTests
{
    // One letter per judgement, in play order: P PERFECT, G GREAT, C COOL, B BAD, M MISS.
    static GoalBeat Of(char c) => c switch
    {
        'P' => GoalBeat.PERFECT,
        'G' => GoalBeat.GREAT,
        'C' => GoalBeat.COOL,
        'B' => GoalBeat.BAD,
        'M' => GoalBeat.MISS,
        _ => GoalBeat.NONE,
    };

    /// <summary>
    /// With nothing judged, accuracy is full and the grade SS. In the row of 39 PERFECTs and a
    /// MISS, 3900 / 40 = 97.5 gives 9750, yet the MISS holds the grade at S.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 10000, Grade.SS)]
    [InlineData("PPPP", 4, 4, 10000, Grade.SS)]
    [InlineData("PGCB", 0, 3, 5625, Grade.D)]           // (100 + 75 + 40 + 10) / 4
    [InlineData("PPPGPPC", 7, 7, 8785, Grade.A)]        // 615 / 7 = 87.857... rounded down
    [InlineData("PPPMPP", 2, 3, 8333, Grade.A)]         // a MISS breaks the combo
    [InlineData("PPBPPP", 3, 3, 8500, Grade.A)]         // so does a BAD
    [InlineData("CCCCC", 5, 5, 4000, Grade.D)]          // COOL keeps it going
    [InlineData("PPPPPPPPPPPPPPPPPPPG", 20, 20, 9875, Grade.SS)]
    [InlineData("PPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPM", 0, 39, 9750, Grade.S)] // 97.50 %, but a MISS: no top grade
    [InlineData("PPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPN", 40, 40, 10000, Grade.SS)] // NONE is no judgement
    public void JudgementsGiveComboAccuracyAndGrade(string plays, int combo, int maxCombo, int hundredths, Grade grade)
    {
        var tally = new ScoreTally();
        foreach (char c in plays) tally.Add(Of(c));

        Assert.Equal((combo, maxCombo, hundredths, grade), (tally.combo, tally.maxCombo, tally.accuracyHundredths, tally.grade));
        // NONE must not enter the divisor, so N is dropped from the expected count.
        Assert.Equal(plays.Replace("N", "").Length, tally.judged);
    }

    /// <summary>
    /// Pairs each floor with the value just below it. A miss only bars SS: 9500 falls to S with one
    /// miss, while 9000 stays S with three.
    /// </summary>
    [Theory]
    [InlineData(10000, 0, Grade.SS)]
    [InlineData(9500, 0, Grade.SS)]
    [InlineData(9500, 1, Grade.S)]
    [InlineData(9499, 0, Grade.S)]
    [InlineData(9000, 3, Grade.S)]
    [InlineData(8999, 0, Grade.A)]
    [InlineData(8000, 0, Grade.A)]
    [InlineData(7999, 0, Grade.B)]
    [InlineData(7000, 0, Grade.B)]
    [InlineData(6999, 0, Grade.C)]
    [InlineData(6000, 0, Grade.C)]
    [InlineData(5999, 0, Grade.D)]
    [InlineData(0, 9, Grade.D)]
    public void GradeBandsStartAtTheirFloor(int hundredths, int misses, Grade grade)
    {
        Assert.Equal(grade, ScoreTally.GradeOf(hundredths, misses));
    }

    [Fact]
    public void MatchStatsFeedsTheTallyAndResetZeroesBoth()
    {
        var stats = new MatchStats();
        stats.InitPlayerPoint(100, 100);
        foreach (char c in "PPGM") stats.SendGoalPointPlayer1(Of(c));
        // The opponent's notes are no part of the player's score.
        stats.SendGoalPointPlayer2(GoalBeat.PERFECT);

        // (100 + 100 + 75 + 0) / 4 = 68.75, so 6875; counting the opponent's PERFECT would make
        // five judged.
        Assert.Equal((4, 3, 6875), (stats.score.judged, stats.score.maxCombo, stats.score.accuracyHundredths));
        stats.Reset();
        Assert.Equal((0, 0, 0), (stats.score.judged, stats.score.maxCombo, stats.score.combo));
    }
}
