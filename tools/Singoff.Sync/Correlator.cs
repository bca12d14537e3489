namespace Singoff.Sync;

/// <summary>
/// Finds a reference sound in a recording by normalised cross-correlation: at each lag the dot product of the
/// reference with the recording's window, divided by both energies, so a loud passage elsewhere cannot outscore the
/// place where the reference's shape is, and a second sound laid over it (a cue over the music) only lowers the peak.
/// </summary>
public static class Correlator
{
    // Windows quieter than this (per sample, full scale 1) are silence: no match there, however alike the shapes.
    const double SilentEnergyPerSample = 1e-9;

    /// <summary>
    /// The best placement of <paramref name="reference"/> in <paramref name="recording"/> with its first sample between
    /// <paramref name="from"/> and <paramref name="to"/> (both included, clipped to where the whole reference fits).
    /// </summary>
    /// <exception cref="ArgumentException">The reference is empty or silent, or it does not fit in the range.</exception>
    public static Placement Locate(ReadOnlySpan<float> recording, ReadOnlySpan<float> reference, long from, long to)
    {
        int m = reference.Length;
        if (m == 0) throw new ArgumentException("the reference is empty", nameof(reference));
        from = Math.Max(0, from);
        to = Math.Min(to, (long)recording.Length - m);
        if (to < from)
            throw new ArgumentException("the reference (" + m + " samples) does not fit in the recording (" + recording.Length
                + " samples) from sample " + from);
        int lags = (int)(to - from + 1);
        int span = lags - 1 + m;
        var segment = recording.Slice((int)from, span);

        double refEnergy = 0;
        foreach (float v in reference) refEnergy += (double)v * v;
        if (refEnergy <= SilentEnergyPerSample * m) throw new ArgumentException("the reference is silent", nameof(reference));

        int n = Fft.PowerOfTwoAtLeast((long)span + m);
        var aRe = new double[n];
        var aIm = new double[n];
        var bRe = new double[n];
        var bIm = new double[n];
        for (int i = 0; i < span; i++) aRe[i] = segment[i];
        for (int i = 0; i < m; i++) bRe[i] = reference[i];
        Fft.Transform(aRe, aIm, inverse: false);
        Fft.Transform(bRe, bIm, inverse: false);
        // A times the conjugate of B: correlation, not convolution.
        for (int i = 0; i < n; i++)
        {
            double r = aRe[i] * bRe[i] + aIm[i] * bIm[i];
            double im = aIm[i] * bRe[i] - aRe[i] * bIm[i];
            aRe[i] = r;
            aIm[i] = im;
        }
        Fft.Transform(aRe, aIm, inverse: true);

        // Window energies by a running sum; recomputed exactly every so often so rounding cannot pile up.
        var score = new double[lags];
        double energy = 0;
        for (int i = 0; i < m; i++) energy += (double)segment[i] * segment[i];
        int best = 0;
        for (int k = 0; k < lags; k++)
        {
            if (k > 0)
            {
                if (k % 65536 == 0)
                {
                    energy = 0;
                    for (int i = k; i < k + m; i++) energy += (double)segment[i] * segment[i];
                }
                else
                {
                    double gone = segment[k - 1], come = segment[k + m - 1];
                    energy += come * come - gone * gone;
                }
            }
            score[k] = energy > SilentEnergyPerSample * m ? aRe[k] / Math.Sqrt(energy * refEnergy) : 0;
            if (score[k] > score[best]) best = k;
        }

        double fraction = 0;
        if (best > 0 && best < lags - 1)
        {
            // The vertex of the parabola through the peak and its neighbours.
            double l = score[best - 1], c = score[best], r = score[best + 1];
            double denominator = l - 2 * c + r;
            if (denominator < 0) fraction = Math.Clamp(0.5 * (l - r) / denominator, -0.5, 0.5);
        }
        return new Placement(from + best + fraction, score[best]);
    }
}
