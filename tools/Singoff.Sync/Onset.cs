namespace Singoff.Sync;

/// <summary>The first onset of a clean rendered sound: where it first rises out of its digital silence.</summary>
public static class Onset
{
    /// <summary>Fraction of the opening's peak that counts as sound (-40 dB): above rounding noise, below any attack.</summary>
    public const float Threshold = 0.01f;

    /// <summary>
    /// The first sample of <paramref name="samples"/> whose magnitude reaches <see cref="Threshold"/> of the peak within
    /// the first <paramref name="window"/> samples, or -1 when that opening is silent.
    /// </summary>
    public static int First(ReadOnlySpan<float> samples, int window)
    {
        var opening = samples[..Math.Min(window, samples.Length)];
        float peak = 0;
        foreach (float v in opening) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return -1;
        float level = peak * Threshold;
        for (int i = 0; i < opening.Length; i++)
            if (Math.Abs(opening[i]) >= level) return i;
        return -1;
    }
}
