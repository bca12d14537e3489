namespace Singoff.Game.Progress;

/// <summary>One finished play of a chart as the bests file keeps it in the chart's history.</summary>
public sealed class PlayRecord
{
    /// <summary>When the play ended, in UTC.</summary>
    public DateTime date;
    /// <summary>Accuracy in hundredths of a per cent (9753 is 97.53 %).</summary>
    public int accuracyHundredths;
    public Grade grade;
    public int maxCombo;
    public int perfect, great, cool, bad, miss;
    public bool won;
}
