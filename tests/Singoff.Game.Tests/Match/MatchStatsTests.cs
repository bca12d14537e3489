/*
 * Pins down the scoring rules of MatchStats as a plain object, without a scene. Tests seed both
 * point totals, send judgements for the player or the opponent, then compare the counts, the
 * totals and the values pushed to onPointProgress. Two readings of the totals are kept apart:
 * GetPointProgress is the raw opponent's share, while GetBarProgress is the value for the bar,
 * which stays with the leading side when totals go negative.
 */
using Singoff.Game.Match;

namespace Singoff.Game.Tests.Match;

public class MatchStatsTests
{
    /// <summary>
    /// The callback is attached after the points are set, so the list holds only what later
    /// judgements push.
    /// </summary>
    static MatchStats Seeded(int player1, int player2, List<float> pushed)
    {
        var stats = new MatchStats();
        stats.InitPlayerPoint(player1, player2);
        stats.onPointProgress = pushed.Add;
        return stats;
    }

    /// <summary>
    /// The order, from miss to perfect, is the one the expected arrays below are written in.
    /// </summary>
    static int[] Counts(MatchStats s) => new[] { s.miss, s.bad, s.cool, s.great, s.perfect };

    /// <summary>
    /// A miss takes 15 from the player; bad, cool, great and perfect take 15, 20, 25 and 30 from
    /// the opponent. NONE and values outside the enum change nothing.
    /// </summary>
    [Theory]
    [InlineData(GoalBeat.MISS, new[] { 1, 0, 0, 0, 0 }, 85, 100)]
    [InlineData(GoalBeat.BAD, new[] { 0, 1, 0, 0, 0 }, 100, 85)]
    [InlineData(GoalBeat.COOL, new[] { 0, 0, 1, 0, 0 }, 100, 80)]
    [InlineData(GoalBeat.GREAT, new[] { 0, 0, 0, 1, 0 }, 100, 75)]
    [InlineData(GoalBeat.PERFECT, new[] { 0, 0, 0, 0, 1 }, 100, 70)]
    [InlineData(GoalBeat.NONE, new[] { 0, 0, 0, 0, 0 }, 100, 100)]
    [InlineData((GoalBeat)5, new[] { 0, 0, 0, 0, 0 }, 100, 100)]
    [InlineData((GoalBeat)(-7), new[] { 0, 0, 0, 0, 0 }, 100, 100)]
    public void PlayerJudgementMovesItsCountAndOnePointTotal(GoalBeat goal, int[] counts, int player1, int player2)
    {
        var pushed = new List<float>();
        var stats = Seeded(100, 100, pushed);

        stats.SendGoalPointPlayer1(goal);

        Assert.Equal(counts, Counts(stats));
        Assert.Equal((player1, player2), (stats.player1Point, stats.player2Point));
        // One push is expected per call, even when nothing changed. A perfect gives 70 / 170,
        // about 0.41.
        Assert.Equal(new[] { player2 / (float)(player1 + player2) }, pushed);
    }

    /// <summary>
    /// The grade makes no difference on the opponent's side: any real judgement costs the player 5
    /// and is left out of the counts.
    /// </summary>
    [Theory]
    [InlineData(GoalBeat.MISS, 95)]
    [InlineData(GoalBeat.BAD, 95)]
    [InlineData(GoalBeat.COOL, 95)]
    [InlineData(GoalBeat.GREAT, 95)]
    [InlineData(GoalBeat.PERFECT, 95)]
    [InlineData(GoalBeat.NONE, 100)]
    [InlineData((GoalBeat)5, 100)]
    public void OpponentNoteCostsThePlayerFiveAndCountsNothing(GoalBeat goal, int player1)
    {
        var pushed = new List<float>();
        var stats = Seeded(100, 100, pushed);

        stats.SendGoalPointPlayer2(goal);

        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, Counts(stats));
        Assert.Equal((player1, 100), (stats.player1Point, stats.player2Point));
        Assert.Single(pushed);
    }

    [Fact]
    public void BarFollowsTheOpponentsShareThroughASong()
    {
        var pushed = new List<float>();
        var stats = Seeded(200, 100, pushed);
        Assert.Equal(100f / 300f, stats.GetPointProgress());

        stats.SendGoalPointPlayer1(GoalBeat.PERFECT);
        stats.SendGoalPointPlayer1(GoalBeat.MISS);
        stats.SendGoalPointPlayer2(GoalBeat.BAD);
        stats.SendGoalPointPlayer1(GoalBeat.NONE);

        // From 200 to 100, the perfect leaves 200 to 70, the miss 185 to 70 and the opponent's
        // note 180 to 70; NONE pushes the same share again.
        Assert.Equal(new[] { 70f / 270f, 70f / 255f, 70f / 250f, 70f / 250f }, pushed);
        Assert.Equal(0.28f, stats.GetPointProgress(), 6);
        Assert.Equal((180, 70, 0), (stats.player1Point, stats.player2Point, stats.bad));
    }

    /// <summary>
    /// The raw share is a plain float division: 0 / 0 is NaN, -40 / 0 is negative infinity, and 100
    /// / 50 is 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, float.NaN)]
    [InlineData(40, -40, float.NegativeInfinity)]
    [InlineData(100, -30, -30f / 70f)]
    [InlineData(-50, 100, 2f)]
    public void BarIsNotClampedOutsideItsRange(int player1, int player2, float expected)
    {
        var stats = new MatchStats();
        stats.InitPlayerPoint(player1, player2);
        Assert.Equal(expected, stats.GetPointProgress());
    }

    /// <summary>
    /// 0 means the player leads and 1 the opponent. Clamping the raw share would not do: 100 to
    /// -150 gives -150 / -50 = 3, which would clamp to the opponent's end although the player
    /// leads. Level negative totals give NaN.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100f / 300f)]
    [InlineData(100, -30, 0f)]
    [InlineData(-50, 100, 1f)]
    [InlineData(100, -150, 0f)]
    [InlineData(-150, 100, 1f)]
    [InlineData(-10, -20, 0f)]
    [InlineData(-20, -20, float.NaN)]
    public void TheBarShowsTheSideThatLeadsWhateverTheTotals(int player1, int player2, float expected)
    {
        var pushed = new List<float>();
        var stats = Seeded(player1, player2, pushed);
        Assert.Equal(expected, stats.GetBarProgress(), 5);
        stats.SendGoalPointPlayer1(GoalBeat.NONE);
        // The callback receives the bar's value, not the raw share.
        Assert.Equal(expected, Assert.Single(pushed), 5);
    }

    [Fact]
    public void GoodPressesDriveAnOpponentWithoutNotesBelowZero()
    {
        var stats = Seeded(80, 0, new List<float>());
        stats.SendGoalPointPlayer1(GoalBeat.GREAT);
        // 0 - 25 is kept as -25 rather than stopped at zero, so the raw share becomes -25 / 55.
        Assert.Equal(-25, stats.player2Point);
        Assert.True(stats.GetPointProgress() < 0f);
        Assert.True(stats.IsGoodToWin());
    }

    /// <summary>
    /// A tie is not a win, and negative totals compare like any others: -5 beats -20.
    /// </summary>
    [Theory]
    [InlineData(101, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(0, 0, false)]
    [InlineData(99, 100, false)]
    [InlineData(-5, -20, true)]
    public void OnlyStrictlyMorePointsWin(int player1, int player2, bool win)
    {
        var stats = new MatchStats();
        stats.InitPlayerPoint(player1, player2);
        Assert.Equal(win, stats.IsGoodToWin());
    }

    [Fact]
    public void CountsAddUpOverAWeekWhilePointsBelongToEachSong()
    {
        var stats = new MatchStats();
        stats.Reset();
        stats.InitPlayerPoint(60, 40);
        stats.SendGoalPointPlayer1(GoalBeat.PERFECT);
        stats.SendGoalPointPlayer1(GoalBeat.MISS);

        // Seeding the next song replaces both totals but leaves the counts. The opponent then goes
        // from 80 to 50 to 30, while the perfects reach 2 over both songs.
        stats.InitPlayerPoint(100, 80);
        stats.SendGoalPointPlayer1(GoalBeat.PERFECT);
        stats.SendGoalPointPlayer1(GoalBeat.COOL);

        Assert.Equal(new[] { 1, 0, 1, 0, 2 }, Counts(stats));
        Assert.Equal((100, 30), (stats.player1Point, stats.player2Point));

        // Reset clears the counts as well as the points, which is what separates it from
        // InitPlayerPoint.
        stats.Reset();
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, Counts(stats));
        Assert.Equal((0, 0), (stats.player1Point, stats.player2Point));
    }
}
