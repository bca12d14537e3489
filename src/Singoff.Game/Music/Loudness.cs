namespace Singoff.Game.Music;

/// <summary>
/// Masters a rendered mix: brings its gated loudness (the RMS of the 100 ms stretches that are not near-silent) to a
/// target and keeps every peak under the ceiling with a look-ahead limiter. The limiter works on 64-frame blocks: each
/// block's gain never exceeds what its own peak allows, the gain falls ahead of a peak and recovers slowly after it,
/// and within a block it moves linearly between the smaller of each pair of neighbouring block gains, so no sample
/// passes the ceiling. The loudness target is met after limiting (estimated from the block statistics, three rounds).
/// </summary>
internal static class Loudness
{
    /// <summary>Peak ceiling of a mix played on its own, about -1.4 dBFS, so 16-bit rounding stays under -1 dBFS.</summary>
    public const float Ceiling = 0.85f;

    const int Block = 64;
    const float ReleasePerBlock = 1.0067f; // about 40 dB per second at 44.1 kHz
    const float AttackPerBlock = 1.41f; // 3 dB per block

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>Masters <paramref name="mix"/> (interleaved stereo) in place to <paramref name="targetDb"/> dBFS gated RMS, every peak under <paramref name="ceiling"/>.</summary>
    public static void Master(StereoMix mix, int sampleRate, double targetDb, float ceiling = Ceiling)
    {
        long frames = mix.frames;
        if (frames == 0) return;
        float[] left = mix.left, right = mix.right;
        FadeOut(left, right, sampleRate);
        int blocks = (int)((frames + Block - 1) / Block);
        var peak = new float[blocks];
        var energy = new double[blocks];
        Parallel.For(0, (blocks + 1023) / 1024, chunk =>
        {
            int end = Math.Min(blocks, (chunk + 1) * 1024);
            for (int b = chunk * 1024; b < end; b++)
            {
                long from = (long)b * Block, to = Math.Min(frames, from + Block);
                float p = 0;
                double e = 0;
                for (long i = from; i < to; i++)
                {
                    float l = left[i], r = right[i];
                    p = Math.Max(p, Math.Max(Math.Abs(l), Math.Abs(r)));
                    e += l * l + r * r;
                }
                peak[b] = p;
                energy[b] = e;
            }
        });

        int group = Math.Max(1, (int)Math.Round(0.1 * sampleRate / Block));
        var gains = new float[blocks];
        Array.Fill(gains, 1f);
        double level = GatedRms(energy, gains, group, frames);
        if (level <= 0) return; // silence stays silence
        double target = FromDb(targetDb);
        double gain = target / level, most = gain * 2;
        for (int round = 0; round < 3; round++)
        {
            Envelope(peak, (float)gain, ceiling, gains);
            double limited = GatedRms(energy, gains, group, frames);
            if (limited <= 0) break;
            gain = Math.Min(most, gain * target / limited);
        }
        Envelope(peak, (float)gain, ceiling, gains);

        Parallel.For(0, (blocks + 1023) / 1024, chunk =>
        {
            int end = Math.Min(blocks, (chunk + 1) * 1024);
            for (int b = chunk * 1024; b < end; b++)
            {
                float here = gains[b];
                float g0 = b > 0 ? Math.Min(gains[b - 1], here) : here;
                float g1 = b + 1 < blocks ? Math.Min(gains[b + 1], here) : here;
                long from = (long)b * Block, to = Math.Min(frames, from + Block);
                float step = (g1 - g0) / Block;
                float g = g0;
                for (long f = from; f < to; f++)
                {
                    left[f] *= g;
                    right[f] *= g;
                    g += step;
                }
            }
        });
    }

    /// <summary>Block gains for a make-up <paramref name="gain"/>: each under its block's peak limit, falling ahead of peaks, recovering slowly.</summary>
    static void Envelope(float[] peak, float gain, float ceiling, float[] gains)
    {
        int n = peak.Length;
        float e = gain;
        for (int b = 0; b < n; b++)
        {
            float allowed = peak[b] * gain > ceiling ? ceiling / peak[b] : gain;
            e = Math.Min(allowed, Math.Min(gain, e * ReleasePerBlock));
            gains[b] = e;
        }
        for (int b = n - 2; b >= 0; b--)
            gains[b] = Math.Min(gains[b], gains[b + 1] * AttackPerBlock);
    }

    /// <summary>RMS over the 100 ms groups above -70 dBFS and within 20 dB of their mean, with the blocks' gains applied.</summary>
    static double GatedRms(double[] energy, float[] gains, int group, long frames)
    {
        int blocks = energy.Length;
        int groups = (blocks + group - 1) / group;
        Span<double> ms = groups <= 4096 ? stackalloc double[groups] : new double[groups];
        for (int g = 0; g < groups; g++)
        {
            double e = 0;
            int end = Math.Min(blocks, (g + 1) * group);
            for (int b = g * group; b < end; b++) e += energy[b] * gains[b] * gains[b];
            long first = (long)g * group * Block;
            long count = Math.Min(frames, (long)end * Block) - first;
            ms[g] = e / (2.0 * Math.Max(1, count));
        }
        const double Absolute = 1e-7;
        double sum = 0;
        int passed = 0;
        foreach (double m in ms)
            if (m > Absolute) { sum += m; passed++; }
        if (passed == 0) return 0;
        double relative = sum / passed * 0.01;
        sum = 0;
        passed = 0;
        foreach (double m in ms)
            if (m > Absolute && m > relative) { sum += m; passed++; }
        return passed == 0 ? 0 : Math.Sqrt(sum / passed);
    }

    /// <summary>The last 20 ms fade to silence, so a cut-off tail does not click.</summary>
    static void FadeOut(float[] left, float[] right, int sampleRate)
    {
        long frames = left.LongLength;
        long n = Math.Min(frames, sampleRate / 50);
        for (long i = 0; i < n; i++)
        {
            long f = frames - 1 - i;
            float g = (float)i / n;
            left[f] *= g;
            right[f] *= g;
        }
    }
}
