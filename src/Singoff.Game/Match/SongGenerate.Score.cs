using Singoff.Engine;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>Auto-play pressed a lane during the current song: the play is not the player's and sets no best.</summary>
    public bool m_AutoPlayed;

    /// <summary>The current song is played for practice (<see cref="InitPractice"/>): it sets no best.</summary>
    public bool m_IsPractice;

    /// <summary>
    /// Whether the last finished single song set a personal best: null while none has finished since the match
    /// started, or when it could not count (auto-play, practice).
    /// </summary>
    public bool? m_NewPersonalBest;

    /// <summary>
    /// The key the current song's bests are kept under (see <see cref="PersonalBests"/>): a built-in song's by its
    /// catalogue name, as free play looks it up; null with no song.
    /// </summary>
    public string? ScoreKey => m_Song == null ? null
        : m_Song.scoreKey ?? PersonalBests.BuiltInKey(m_SongConfig?.songName ?? m_Song.songName ?? "", m_SongMode);

    void ResetScore()
    {
        m_AutoPlayed = false;
        m_NewPersonalBest = null;
    }

    // A finished single song, won or lost, counts into the chart's history and bests; only the player's own play counts.
    void RecordScore(bool won)
    {
        m_NewPersonalBest = null;
        string? key = ScoreKey;
        var score = m_MatchStats.score;
        if (key == null || m_AutoPlayed || IsActiveAutoPlay || m_IsPractice || m_Watching != null || score.judged == 0) return;
        var play = new PlayRecord
        {
            date = DateTime.UtcNow,
            accuracyHundredths = score.accuracyHundredths,
            grade = score.grade,
            maxCombo = score.maxCombo,
            perfect = m_MatchStats.perfect,
            great = m_MatchStats.great,
            cool = m_MatchStats.cool,
            bad = m_MatchStats.bad,
            miss = m_MatchStats.miss,
            won = won,
        };
        m_NewPersonalBest = PersonalBests.Instance.Record(key, play);
        if (m_NewPersonalBest == true) Debug.Log("New personal best on " + LogText.Clean(key) + ": " + score.accuracy.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " %, " + score.grade + ", combo " + score.maxCombo);
    }
}
