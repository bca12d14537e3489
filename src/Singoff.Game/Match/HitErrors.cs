namespace Singoff.Game.Match;

/// <summary>
/// How early or late the player's judged presses came, in milliseconds: negative early (the note had not yet reached
/// its receptor), positive late. Keeps the last <see cref="RecentCount"/> offsets for the HUD's meter and a running
/// count, mean and sum of squared deviations (Welford) for the whole match, so nothing grows over a song. Like
/// <see cref="MatchStats"/> it is zeroed only by <see cref="Reset"/>, so over a week it adds up across its songs.
/// </summary>
public class HitErrors
{
    /// <summary>How many of the latest offsets the meter shows.</summary>
    public const int RecentCount = 20;

    /// <summary>The latest offsets as a ring; the next one is written at <see cref="recentNext"/>.</summary>
    public readonly float[] recent = new float[RecentCount];

    public int recentNext;

    /// <summary>Offsets recorded since the last reset.</summary>
    public int count;

    /// <summary>Mean of every offset since the last reset, in ms; 0 when there is none.</summary>
    public double mean;

    /// <summary>Sum of the squared deviations from <see cref="mean"/>.</summary>
    public double m2;

    /// <summary>How many offsets the ring holds: <see cref="count"/>, at most <see cref="RecentCount"/>.</summary>
    public int RecentLength => count < RecentCount ? count : RecentCount;

    /// <summary>The spread of the offsets around their mean (population standard deviation), in ms; 0 below two.</summary>
    public double StandardDeviation => count > 1 ? Math.Sqrt(m2 / count) : 0.0;

    /// <summary>
    /// The offset of a press, in ms, from where the note stood when it was judged: the time it still needed to reach
    /// the receptor (negative, early) or has been past it (positive, late) at <paramref name="speed"/> units a
    /// second. Not a number when the note does not move.
    /// </summary>
    public static double OffsetMs(float receptorY, float noteY, float speed) =>
        speed > 0f && float.IsFinite(speed) ? (receptorY - (double)noteY) / speed * 1000.0 : double.NaN;

    /// <summary>Records one judged press; a value that is not a finite number is ignored.</summary>
    public void Add(double offsetMs)
    {
        if (!double.IsFinite(offsetMs)) return;
        recent[recentNext] = (float)offsetMs;
        recentNext = (recentNext + 1) % RecentCount;
        count++;
        double delta = offsetMs - mean;
        mean += delta / count;
        m2 += delta * (offsetMs - mean);
    }

    /// <summary>The offset <paramref name="age"/> presses back (0 the latest), for ages below <see cref="RecentLength"/>.</summary>
    public float GetRecent(int age)
    {
        if ((uint)age >= (uint)RecentLength) throw new ArgumentOutOfRangeException(nameof(age), age, "only " + RecentLength + " offsets are held");
        int i = recentNext - 1 - age;
        return recent[i < 0 ? i + RecentCount : i];
    }

    public void Reset()
    {
        Array.Clear(recent);
        recentNext = 0;
        count = 0;
        mean = 0.0;
        m2 = 0.0;
    }
}
