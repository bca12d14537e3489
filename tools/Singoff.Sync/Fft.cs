namespace Singoff.Sync;

/// <summary>An in-place radix-2 complex FFT on split real and imaginary arrays whose length is a power of two.</summary>
internal static class Fft
{
    public static int PowerOfTwoAtLeast(long n)
    {
        if (n > 1 << 30) throw new ArgumentOutOfRangeException(nameof(n), n, "too long for one transform");
        int size = 1;
        while (size < n) size <<= 1;
        return size;
    }

    /// <summary>Forward transform, or the inverse (scaled by 1/n) when <paramref name="inverse"/> is set.</summary>
    public static void Transform(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        if (n != im.Length || (n & (n - 1)) != 0) throw new ArgumentException("the arrays must have one power-of-two length");
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // One table of the n/2 twiddles (from their exact angles: a running product drifts over a million points);
        // a stage of length len takes every (n / len)-th.
        int halfN = n >> 1;
        var cos = new double[halfN];
        var sin = new double[halfN];
        double sign = inverse ? 1 : -1;
        for (int k = 0; k < halfN; k++)
        {
            double angle = sign * 2 * Math.PI * k / n;
            cos[k] = Math.Cos(angle);
            sin[k] = Math.Sin(angle);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            int half = len >> 1, stride = n / len;
            for (int s = 0; s < n; s += len)
            {
                for (int k = 0, w = 0; k < half; k++, w += stride)
                {
                    int a = s + k, t = a + half;
                    double wr = cos[w], wi = sin[w];
                    double xr = re[t] * wr - im[t] * wi;
                    double xi = re[t] * wi + im[t] * wr;
                    re[t] = re[a] - xr;
                    im[t] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
        if (!inverse) return;
        double scale = 1.0 / n;
        for (int i = 0; i < n; i++)
        {
            re[i] *= scale;
            im[i] *= scale;
        }
    }
}
