namespace Singoff.Game.Music;

/// <summary>
/// Changes the speed of a sound without changing its pitch, by waveform-similarity overlap-add (WSOLA): the output is
/// laid from Hann-windowed grains of the input at a fixed synthesis hop; each grain is taken near its ideal place in
/// the input (output position times the rate), shifted by up to <see cref="SearchSeconds"/> to where it best continues
/// the grain laid before it, so periods line up and nothing beats or clicks.
/// <para>
/// The search is what costs: it runs first on a mono copy decimated by <see cref="Decimation"/> and is then refined at
/// full rate around the best coarse shift, which keeps a 120 s track many times faster than real time on one core.
/// The output has exactly <c>round(frames / rate)</c> frames.
/// </para>
/// </summary>
public static class TimeStretch
{
    /// <summary>Slowest rate practice offers: half speed.</summary>
    public const double MinRate = 0.5;

    /// <summary>Slowest rate a sound can be stretched to: quarter speed, the editor's slowest playback.</summary>
    public const double SlowestRate = 0.25;

    /// <summary>Fastest rate: one and a half times.</summary>
    public const double MaxRate = 1.5;

    /// <summary>Grain length in seconds (two synthesis hops).</summary>
    public const double GrainSeconds = 0.04;

    /// <summary>How far a grain may move from its ideal place, each way.</summary>
    public const double SearchSeconds = 0.008;

    const int Decimation = 4;

    /// <summary>Frames of the output for <paramref name="frames"/> input frames at <paramref name="rate"/>.</summary>
    public static long OutputFrames(long frames, double rate) => (long)Math.Round(frames / rate);

    /// <summary>
    /// <paramref name="samples"/> (interleaved, <paramref name="channels"/> per frame) played at <paramref name="rate"/>
    /// times their speed. A rate of exactly 1 gives a copy.
    /// </summary>
    public static float[] Stretch(float[] samples, int channels, int sampleRate, double rate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a sound needs channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sound needs a sample rate");
        if (!(rate >= SlowestRate && rate <= MaxRate)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "rate must be 0.25 to 1.5");
        int frames = samples.Length / channels;
        if (rate == 1.0) return (float[])samples.Clone();

        int hop = Math.Max(16, (int)(GrainSeconds * sampleRate / 2));
        int grain = 2 * hop;
        int search = Math.Max(Decimation, (int)(SearchSeconds * sampleRate));
        long outFrames = OutputFrames(frames, rate);
        var output = new float[outFrames * channels];
        var weight = new float[outFrames];
        var window = new float[grain];
        // Periodic Hann: windows a hop apart add up to exactly 1.
        for (int i = 0; i < grain; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / grain);

        var mono = Mono(samples, channels, frames);
        var coarse = Decimate(mono);
        long previous = 0;
        for (long k = 0; k * hop < outFrames; k++)
        {
            long ideal = (long)Math.Round(k * hop * rate);
            long at = k == 0 ? 0 : BestShift(mono, coarse, previous + hop, ideal, grain, search);
            Lay(samples, channels, frames, at, output, weight, window, k * hop, outFrames);
            previous = at;
        }
        for (long f = 0; f < outFrames; f++)
        {
            // Only the very start and end have less than one whole window over them.
            float w = weight[f];
            if (w > 1e-3f && Math.Abs(w - 1f) > 1e-4f)
                for (int c = 0; c < channels; c++) output[f * channels + c] /= w;
        }
        return output;
    }

    static float[] Mono(float[] samples, int channels, int frames)
    {
        var mono = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
            mono[f] = sum * scale;
        }
        return mono;
    }

    static float[] Decimate(float[] mono)
    {
        var d = new float[mono.Length / Decimation];
        for (int i = 0; i < d.Length; i++)
        {
            float sum = 0f;
            for (int j = 0; j < Decimation; j++) sum += mono[i * Decimation + j];
            d[i] = sum;
        }
        return d;
    }

    /// <summary>
    /// The input position within <paramref name="search"/> of <paramref name="ideal"/> whose grain best matches the
    /// one at <paramref name="natural"/> (where the last grain laid would have gone on).
    /// </summary>
    static long BestShift(float[] mono, float[] coarse, long natural, long ideal, int grain, int search)
    {
        int coarseGrain = grain / Decimation, coarseSearch = search / Decimation;
        long coarseNatural = natural / Decimation, coarseIdeal = ideal / Decimation;
        long best = coarseIdeal;
        double bestScore = double.NegativeInfinity;
        for (long s = coarseIdeal - coarseSearch; s <= coarseIdeal + coarseSearch; s++)
        {
            if (s < 0) continue;
            double score = Correlate(coarse, coarseNatural, s, coarseGrain);
            if (score > bestScore) { bestScore = score; best = s; }
        }
        long fine = best * Decimation;
        long result = fine;
        bestScore = double.NegativeInfinity;
        for (long s = Math.Max(0, fine - Decimation); s <= fine + Decimation; s++)
        {
            if (Math.Abs(s - ideal) > search) continue;
            // Every other sample: the coarse pass has already found the right period.
            double score = Correlate(mono, natural, s, grain, 2);
            if (score > bestScore) { bestScore = score; result = s; }
        }
        return result;
    }

    // Normalised by the candidate's energy, so a loud grain does not win by loudness alone.
    static double Correlate(float[] x, long a, long b, int n, int step = 1)
    {
        long end = Math.Min(n, Math.Min(x.Length - a, x.Length - b));
        if (end <= 0) return 0;
        double dot = 0, energy = 1e-9;
        for (long i = 0; i < end; i += step)
        {
            float y = x[b + i];
            dot += x[a + i] * y;
            energy += y * y;
        }
        return dot / Math.Sqrt(energy);
    }

    static void Lay(float[] samples, int channels, int frames, long from, float[] output, float[] weight, float[] window, long to, long outFrames)
    {
        int n = window.Length;
        for (int i = 0; i < n; i++)
        {
            long o = to + i;
            if (o >= outFrames) break;
            long src = from + i;
            float w = window[i];
            weight[o] += w;
            if (src >= frames) continue;
            long si = src * channels, oi = o * channels;
            for (int c = 0; c < channels; c++) output[oi + c] += samples[si + c] * w;
        }
    }
}
