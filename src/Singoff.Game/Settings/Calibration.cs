namespace Singoff.Game.Settings;

/// <summary>
/// The arithmetic of the offset calibration: a steady beat, the player taps along, and the median of the tap errors
/// (tap time minus the nearest beat's time) says how late the player hears the sound. The median, not the mean, so a
/// few stray taps do not move it.
/// </summary>
public static class Calibration
{
    /// <summary>Seconds between two beats.</summary>
    public const double BeatInterval = 0.5;

    /// <summary>Taps asked for.</summary>
    public const int Taps = 16;

    /// <summary>The first taps, left out: the player is still finding the beat.</summary>
    public const int IgnoredTaps = 4;

    /// <summary>
    /// Milliseconds from the beat nearest to <paramref name="tapTime"/> to the tap (positive: late), with beats every
    /// <paramref name="interval"/> seconds from <paramref name="firstBeat"/> on. Times in seconds of one clock.
    /// </summary>
    public static double TapErrorMs(double tapTime, double firstBeat, double interval = BeatInterval)
    {
        if (!(interval > 0)) throw new ArgumentOutOfRangeException(nameof(interval), "the beat interval must be positive");
        double beats = Math.Max(0, Math.Round((tapTime - firstBeat) / interval, MidpointRounding.AwayFromZero));
        return (tapTime - (firstBeat + beats * interval)) * 1000.0;
    }

    /// <summary>
    /// The median of <paramref name="errors"/>: the middle value, or the mean of the two middle ones for an even count.
    /// Throws for an empty list or one holding a value that is not a number.
    /// </summary>
    public static double Median(IReadOnlyList<double> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (errors.Count == 0) throw new ArgumentException("no tap errors to take the median of", nameof(errors));
        var sorted = new double[errors.Count];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!double.IsFinite(errors[i])) throw new ArgumentException("tap error " + i + " is not a number: " + errors[i], nameof(errors));
            sorted[i] = errors[i];
        }
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }

    /// <summary>
    /// The audio offset that the median tap error asks for: its opposite (a player who hears the beat late needs the
    /// music started earlier), rounded to whole milliseconds and kept within the offset's range.
    /// </summary>
    public static int AudioOffsetFor(double medianErrorMs)
    {
        if (!double.IsFinite(medianErrorMs)) throw new ArgumentOutOfRangeException(nameof(medianErrorMs), "not a number: " + medianErrorMs);
        int offset = (int)Math.Round(-medianErrorMs, MidpointRounding.AwayFromZero);
        return Math.Clamp(offset, GameSettings.MinOffsetMs, GameSettings.MaxOffsetMs);
    }
}
