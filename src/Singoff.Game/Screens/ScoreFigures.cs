using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;

namespace Singoff.Game.Screens;

/// <summary>
/// The score of a finished match on the win and lose screens: the grade in its colour, the accuracy, the best combo,
/// how early or late the presses came (their mean and their spread), and a mark when the play set a personal best.
/// </summary>
public class ScoreFigures : Behaviour
{
    public Text? m_TextGrade, m_TextAccuracy, m_TextMaxCombo;
    /// <summary>The mean offset of the match's judged presses ("+4 ms late on average") and their spread ("±18 ms").</summary>
    public Text? m_TextTimingMean, m_TextTimingSpread;
    /// <summary>Shown only when the play set a personal best.</summary>
    public GameObject? m_NewBest;
    /// <summary>The grades' colours, by <see cref="Grade"/> from D up.</summary>
    public readonly List<Color> m_GradeColors = new();

    /// <summary>Writes the figures of <paramref name="stats"/> and <paramref name="errors"/> (none: a dash each).</summary>
    public void Show(MatchStats? stats, HitErrors? errors, bool newBest)
    {
        var score = stats?.score;
        if (m_TextGrade != null)
        {
            m_TextGrade.text = score == null ? NoFigure : score.grade.ToString();
            int g = score == null ? 0 : (int)score.grade;
            if (g < m_GradeColors.Count) m_TextGrade.color = m_GradeColors[g];
        }
        if (m_TextAccuracy != null) m_TextAccuracy.text = score == null ? NoFigure : NumberTexts.Percent(score.accuracyHundredths);
        if (m_TextMaxCombo != null) m_TextMaxCombo.text = score == null ? NoFigure : NumberTexts.Whole(score.maxCombo);
        if (m_TextTimingMean != null) m_TextTimingMean.text = MeanText(errors);
        if (m_TextTimingSpread != null) m_TextTimingSpread.text = SpreadText(errors);
        m_NewBest?.SetActive(newBest);
    }

    /// <summary>A chart's bests in one line for the pre-start panel ("BEST  S  97.53%  COMBO 245"), or that it has none yet.</summary>
    public static string BestLine(ChartBest? best) => best == null ? "NO BEST YET"
        : "BEST  " + best.grade + "   " + NumberTexts.Percent(best.accuracyHundredths) + "   COMBO " + NumberTexts.Whole(best.maxCombo);

    /// <summary>The mean offset in whole ms with its sign and its side ("+4 ms late on average"); "—" when nothing was judged.</summary>
    public static string MeanText(HitErrors? errors)
    {
        if (errors == null || errors.count == 0) return NoFigure;
        int ms = (int)Math.Round(errors.mean, MidpointRounding.AwayFromZero);
        if (ms > 0) return "+" + Ms(ms) + " late on average";
        if (ms < 0) return "-" + Ms(-ms) + " early on average";
        return "0 ms, on time on average";
    }

    /// <summary>The standard deviation of the offsets in whole ms ("±18 ms"); "—" when nothing was judged.</summary>
    public static string SpreadText(HitErrors? errors)
    {
        if (errors == null || errors.count == 0) return NoFigure;
        return "\u00B1" + Ms((int)Math.Round(errors.StandardDeviation, MidpointRounding.AwayFromZero));
    }

    const string NoFigure = "\u2014";

    static string Ms(int ms) => ms.ToString(CultureInfo.InvariantCulture) + " ms";
}
