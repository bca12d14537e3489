namespace Singoff.Game.Progress;

/// <summary>
/// A chart's personal bests and its latest plays. Each best is the highest of its own over every counted play (the best
/// accuracy, the best grade and the longest combo need not come from one play); <see cref="date"/> is when the last of
/// them was set.
/// </summary>
public sealed class ChartBest
{
    public int accuracyHundredths;
    public Grade grade;
    public int maxCombo;
    public DateTime date;
    /// <summary>The latest plays, oldest first, at most <see cref="PersonalBests.HistoryLength"/>.</summary>
    public readonly List<PlayRecord> plays = new();

    /// <summary>Takes <paramref name="play"/> into the history and the bests; returns whether it raised any best (a first play does).</summary>
    public bool Add(PlayRecord play, int historyLength)
    {
        bool first = plays.Count == 0 && date == default;
        plays.Add(play);
        if (plays.Count > historyLength) plays.RemoveRange(0, plays.Count - historyLength);
        bool better = first || play.accuracyHundredths > accuracyHundredths || play.grade > grade || play.maxCombo > maxCombo;
        if (!better) return false;
        accuracyHundredths = first ? play.accuracyHundredths : Math.Max(accuracyHundredths, play.accuracyHundredths);
        grade = first ? play.grade : (Grade)Math.Max((int)grade, (int)play.grade);
        maxCombo = first ? play.maxCombo : Math.Max(maxCombo, play.maxCombo);
        date = play.date;
        return true;
    }
}
