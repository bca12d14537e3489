namespace Singoff.Game.Match;

/// <summary>
/// The tally of a match: the player's judgement counts and both sides' points. The counts are zeroed only by
/// <see cref="Reset"/>, so over a week they add up across its songs; the points are seeded again for every song.
/// Points are never clamped.
/// </summary>
public class MatchStats
{
    public int perfect;
    public int great;
    public int cool;
    public int bad;
    public int miss;
    public int player1Point;
    public int player2Point;

    /// <summary>Combo, accuracy and grade of the same judgements, beside the points; zeroed with the counts.</summary>
    public readonly ScoreTally score = new();

    /// <summary>
    /// Receives the bar value after every judgement, also when nothing changed. The driver points it at the HUD's
    /// slider; the tally itself knows no screen.
    /// </summary>
    public Action<float>? onPointProgress;

    /// <summary>Seeds both point totals for a new song; the counts are kept.</summary>
    public void InitPlayerPoint(int player1, int player2)
    {
        player1Point = player1;
        player2Point = player2;
    }

    /// <summary>
    /// The opponent's share of the bar: 0 when the player holds everything, 1 when the opponent does. Outside 0..1
    /// when a total is negative; not a number or infinite when the totals sum to 0.
    /// </summary>
    public float GetPointProgress() => player2Point / (float)(player1Point + player2Point);

    /// <summary>
    /// What the HUD's bar shows: the opponent's share as <see cref="GetPointProgress"/> gives it while neither total is
    /// negative. A negative total is first lifted, with the other, to 0: the share alone would turn round once the
    /// totals sum below 0 (100 to -150 reads 3, "the opponent holds everything"), and the bar would show the wrong side
    /// winning. Equal totals of 0 give not a number, which the bar shows as its middle.
    /// </summary>
    public float GetBarProgress()
    {
        int floor = Math.Min(0, Math.Min(player1Point, player2Point));
        long player1 = (long)player1Point - floor, player2 = (long)player2Point - floor;
        return player2 / (float)(player1 + player2);
    }

    /// <summary>A good press takes points from the opponent; a miss takes them from the player.</summary>
    public void SendGoalPointPlayer1(GoalBeat goalBeat)
    {
        switch (goalBeat)
        {
            case GoalBeat.MISS:
                miss++;
                player1Point -= 15;
                break;
            case GoalBeat.BAD:
                bad++;
                player2Point -= 15;
                break;
            case GoalBeat.COOL:
                cool++;
                player2Point -= 20;
                break;
            case GoalBeat.GREAT:
                great++;
                player2Point -= 25;
                break;
            case GoalBeat.PERFECT:
                perfect++;
                player2Point -= 30;
                break;
        }
        score.Add(goalBeat);
        onPointProgress?.Invoke(GetBarProgress());
    }

    /// <summary>Every note the opponent sings costs the player 5 points, whatever its judgement; no count moves.</summary>
    public void SendGoalPointPlayer2(GoalBeat goalBeat)
    {
        if (goalBeat >= GoalBeat.MISS && goalBeat <= GoalBeat.PERFECT) player1Point -= 5;
        onPointProgress?.Invoke(GetBarProgress());
    }

    /// <summary>The player wins with strictly more points; a tie is a loss.</summary>
    public bool IsGoodToWin() => player1Point > player2Point;

    public void Reset()
    {
        perfect = 0;
        great = 0;
        cool = 0;
        bad = 0;
        miss = 0;
        player1Point = 0;
        player2Point = 0;
        score.Reset();
    }
}
