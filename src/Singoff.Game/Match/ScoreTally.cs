using Singoff.Game.Progress;

namespace Singoff.Game.Match;

/// <summary>
/// How well the player is playing, fed with every judgement the point bar gets and knowing nothing of points: the
/// combo (notes in a row judged COOL or better; a BAD or a MISS ends it, and so does a press on an empty lane, which
/// counts as a MISS), the best combo, the accuracy and the grade. The accuracy is the mean of the judgements' weights
/// (<see cref="Weights"/>: PERFECT 100, GREAT 75, COOL 40, BAD 10, MISS 0) in hundredths of a per cent, rounded down,
/// so 100.00 % is only ever all PERFECT. Zeroed only by <see cref="Reset"/>, like the counts of <see cref="MatchStats"/>.
/// Nothing here allocates.
/// </summary>
public sealed class ScoreTally
{
    /// <summary>Every this many notes in a row the combo reaches a milestone, which the HUD marks.</summary>
    public const int ComboMilestone = 50;

    /// <summary>Accuracy of a play with nothing judged yet, in hundredths of a per cent: nothing is lost so far.</summary>
    public const int FullAccuracy = 10000;

    /// <summary>The weight of each judgement in per cent, indexed by <see cref="GoalBeat"/> (MISS to PERFECT).</summary>
    public static ReadOnlySpan<int> Weights => [0, 10, 40, 75, 100];

    // The lowest accuracy, in hundredths of a per cent, of each grade from SS down to C; below the last is D.
    static ReadOnlySpan<int> GradeFloors => [9500, 9000, 8000, 7000, 6000];

    readonly int[] m_Counts = new int[5];
    long m_WeightSum;

    /// <summary>Notes judged in a row without a BAD or a MISS, up to the latest.</summary>
    public int combo { get; private set; }

    /// <summary>The longest combo since the last reset.</summary>
    public int maxCombo { get; private set; }

    /// <summary>Judgements since the last reset.</summary>
    public int judged { get; private set; }

    /// <summary>How many judgements of <paramref name="judgement"/> were counted; 0 for a value that is no judgement.</summary>
    public int Count(GoalBeat judgement) => IsJudgement(judgement) ? m_Counts[(int)judgement] : 0;

    /// <summary>The accuracy in hundredths of a per cent, rounded down; <see cref="FullAccuracy"/> before the first judgement.</summary>
    public int accuracyHundredths => judged == 0 ? FullAccuracy : (int)(m_WeightSum * 100 / judged);

    /// <summary>The accuracy in per cent, to two decimals.</summary>
    public double accuracy => accuracyHundredths / 100.0;

    public Grade grade => GradeOf(accuracyHundredths, Count(GoalBeat.MISS));

    /// <summary>Counts one judgement; a value that is no judgement (NONE) changes nothing.</summary>
    public void Add(GoalBeat judgement)
    {
        if (!IsJudgement(judgement)) return;
        m_Counts[(int)judgement]++;
        judged++;
        m_WeightSum += Weights[(int)judgement];
        if (judgement <= GoalBeat.BAD)
        {
            combo = 0;
            return;
        }
        combo++;
        if (combo > maxCombo) maxCombo = combo;
    }

    /// <summary>
    /// The grade of an accuracy (hundredths of a per cent): SS from 95.00 % without a MISS, S from 95.00 % with one and
    /// from 90.00 %, A from 80.00 %, B from 70.00 %, C from 60.00 %, D below.
    /// </summary>
    public static Grade GradeOf(int accuracyHundredths, int misses)
    {
        var floors = GradeFloors;
        for (int i = 0; i < floors.Length; i++)
        {
            if (accuracyHundredths < floors[i]) continue;
            var grade = (Grade)((int)Grade.SS - i);
            return grade == Grade.SS && misses > 0 ? Grade.S : grade;
        }
        return Grade.D;
    }

    public void Reset()
    {
        Array.Clear(m_Counts);
        m_WeightSum = 0;
        combo = 0;
        maxCombo = 0;
        judged = 0;
    }

    static bool IsJudgement(GoalBeat j) => j >= GoalBeat.MISS && j <= GoalBeat.PERFECT;
}
