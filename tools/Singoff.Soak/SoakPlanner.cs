using Singoff.Game.SongData;

namespace Singoff.Soak;

/// <summary>
/// Every choice the soak makes, drawn from one seeded random in the order the run asks for them, so a seed replays
/// the same run: which match comes next, how it is played, when the player pauses or quits, and what the lose screen
/// gets.
/// </summary>
public sealed class SoakPlanner
{
    /// <summary>Chance that a match is a story week rather than a single song.</summary>
    public const double WeekShare = 0.2;

    /// <summary>Chance that a match is played by the game's autoplay; the rest are scripted.</summary>
    public const double AutoplayShare = 0.35;

    /// <summary>Chance that a song is left from the pause screen's Quit part of the way through.</summary>
    public const double QuitShare = 0.04;

    /// <summary>Chance that the lose screen gets Retry rather than Home, while <see cref="MaxRetries"/> allows.</summary>
    public const double RetryShare = 0.5;

    public const int MaxRetries = 2;

    // Scripted players, from sure to sloppy: the share of notes they let pass. The sloppy ones lose.
    static readonly double[] s_MissRates = [0.02, 0.05, 0.15, 0.3, 0.6, 0.85];

    readonly Random m_Random;
    readonly IReadOnlyList<string> m_Songs;
    readonly IReadOnlyList<int> m_Weeks;

    /// <param name="songs">The single songs to pick from.</param>
    /// <param name="weeks">The story weeks to pick from; may be empty.</param>
    public SoakPlanner(int seed, IReadOnlyList<string> songs, IReadOnlyList<int> weeks)
    {
        if (songs.Count == 0) throw new ArgumentException("no song to play", nameof(songs));
        m_Random = new Random(seed);
        m_Songs = songs;
        m_Weeks = weeks;
    }

    public Random random => m_Random;

    /// <summary>A fresh match: a song or a week (when <paramref name="allowWeek"/>), a difficulty, a way to play it.</summary>
    public MatchPlan NextMatch(bool allowWeek = true)
    {
        var plan = new MatchPlan();
        if (m_Random.NextDouble() < WeekShare && allowWeek && m_Weeks.Count > 0) plan.week = m_Weeks[m_Random.Next(m_Weeks.Count)];
        else plan.song = m_Songs[m_Random.Next(m_Songs.Count)];
        plan.mode = (SongMode)m_Random.Next(3);
        if (m_Random.NextDouble() < AutoplayShare) plan.style = PlayStyle.Autoplay;
        else
        {
            plan.style = PlayStyle.Scripted;
            plan.missRate = s_MissRates[m_Random.Next(s_MissRates.Length)];
        }
        return plan;
    }

    /// <summary>
    /// When the player pauses during one song, in song-clock seconds (from the start of its music), in order: none
    /// for about half the songs, else one or two; each pause lasts the frames paired with it.
    /// </summary>
    public List<(double at, int frames, bool byKey)> Pauses(double songSeconds)
    {
        var pauses = new List<(double, int, bool)>();
        int count = m_Random.NextDouble() < 0.5 ? 0 : 1 + m_Random.Next(2);
        double from = 0.5;
        for (int i = 0; i < count; i++)
        {
            double at = from + m_Random.NextDouble() * (songSeconds * 0.9 - from);
            if (at < from) at = from;
            pauses.Add((at, 10 + m_Random.Next(170), m_Random.NextDouble() < 0.5));
            from = at + 1;
        }
        return pauses;
    }

    /// <summary>The song-clock second at which the player quits from the pause screen, or null to play the song out.</summary>
    public double? QuitAt(double songSeconds) =>
        m_Random.NextDouble() < QuitShare ? songSeconds * (0.1 + 0.8 * m_Random.NextDouble()) : null;

    /// <summary>Whether the lose screen gets Retry (else Home).</summary>
    public bool RetryAfterLoss(MatchPlan lost) => lost.retryDepth < MaxRetries && m_Random.NextDouble() < RetryShare;

    /// <summary>Frames the player idles on the free-play or story screen before the next match.</summary>
    public int IdleFrames() => 5 + m_Random.Next(60);
}
