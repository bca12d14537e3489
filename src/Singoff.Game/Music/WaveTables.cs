using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>The waveforms a shape can take, each a set of band-limited tables.</summary>
internal enum Wave
{
    Saw,
    Square,
    Triangle,

    /// <summary>Every harmonic at 1/n²: a warm, round tone for pads.</summary>
    Soft,

    /// <summary>A triangle an octave up (the even harmonics of a triangle twice as high), to blend into another wave.</summary>
    Octave,
}

/// <summary>
/// One-cycle tables read with a 32-bit phase: a sine, and band-limited saw, square, triangle and soft waves with one
/// table per octave of harmonics, so a high note never folds harmonics past the Nyquist frequency back as noise.
/// Built once from the exact sine table (integer indices only), so every run gets the same tables.
/// </summary>
internal static class WaveTables
{
    public const int Bits = 11;
    public const int Size = 1 << Bits;
    public const int Mask = Size - 1;

    /// <summary>Bits of the phase below the table index (the interpolation fraction).</summary>
    public const int FracBits = 32 - Bits;

    public const float FracScale = 1f / (1 << FracBits);

    /// <summary>Band b holds harmonics up to <c>MaxHarmonics &gt;&gt; b</c>.</summary>
    public const int MaxHarmonics = 512;

    public const int Bands = 10;

    /// <summary>Phase units per cycle, as a double (2^32).</summary>
    public const double PhaseUnits = 4294967296.0;

    /// <summary>Sine, one cycle, with a guard point at the end so index + 1 never wraps.</summary>
    public static readonly float[] Sine = MakeSine();

    static readonly float[][][] s_Tables = MakeAll();

    /// <summary>The table of <paramref name="wave"/> for a note of <paramref name="frequency"/> Hz (its highest harmonic below 0.45 of the rate).</summary>
    public static float[] For(Wave wave, double frequency, int sampleRate) => Below(wave, frequency, sampleRate * 0.45);

    /// <summary>Phase increment per sample for <paramref name="frequency"/> Hz.</summary>
    public static uint Increment(double frequency, int sampleRate)
    {
        double inc = frequency / sampleRate * PhaseUnits;
        return inc >= PhaseUnits ? uint.MaxValue : inc <= 0 ? 0u : (uint)inc;
    }

    /// <summary>The table of <paramref name="wave"/> whose harmonics of <paramref name="frequency"/> stay under <paramref name="highest"/> Hz: the band tables double as a steep low-pass.</summary>
    public static float[] Below(Wave wave, double frequency, double highest) => s_Tables[(int)wave][Band(frequency, highest)];

    /// <summary>The band whose harmonics of <paramref name="frequency"/> stay under <paramref name="highest"/> Hz.</summary>
    public static int Band(double frequency, double highest)
    {
        double allowed = highest / Math.Max(frequency, 1.0);
        int band = 0;
        while (band < Bands - 1 && (MaxHarmonics >> band) > allowed) band++;
        return band;
    }

    /// <summary>Per band, the mix <c>(1 - m) * a + m * b</c> of two waves (one read instead of two for a blended source).</summary>
    public static float[][] Blend(Wave a, Wave b, float m)
    {
        var bands = new float[Bands][];
        for (int band = 0; band < Bands; band++)
        {
            float[] ta = s_Tables[(int)a][band], tb = s_Tables[(int)b][band];
            var t = new float[Size + 1];
            for (int i = 0; i <= Size; i++) t[i] = (1f - m) * ta[i] + m * tb[i];
            bands[band] = t;
        }
        return bands;
    }

    /// <summary>Linear-interpolated read of a table at a phase.</summary>
    /// <remarks>
    /// Only for the tables made here (Size + 1 entries): the index is the phase's top bits, at most Size - 1, so the
    /// reads need no bounds check, which is most of the cost of an oscillator.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Read(float[] table, uint phase)
    {
        nuint i = phase >> FracBits;
        float frac = (phase & ((1u << FracBits) - 1)) * FracScale;
        ref float at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), i);
        float a = at;
        return a + (Unsafe.Add(ref at, 1) - a) * frac;
    }

    static float[] MakeSine()
    {
        var t = new float[Size + 1];
        for (int i = 0; i < Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        t[Size] = t[0];
        return t;
    }

    static float[][][] MakeAll()
    {
        var all = new float[5][][];
        var sine = Sine;
        var acc = new double[Size];
        for (int w = 0; w < all.Length; w++)
        {
            all[w] = new float[Bands][];
            // From the fewest harmonics to the most, each band adding its harmonics to the sum of the band above.
            Array.Clear(acc);
            int done = 0;
            for (int b = Bands - 1; b >= 0; b--)
            {
                int harmonics = MaxHarmonics >> b;
                AddHarmonics(acc, (Wave)w, done + 1, harmonics, sine);
                done = harmonics;
                var t = new float[Size + 1];
                for (int i = 0; i < Size; i++) t[i] = (float)acc[i];
                t[Size] = t[0];
                all[w][b] = t;
            }
            // Every band shares the widest band's scale, so a tone keeps its loudness across octaves.
            float peak = 0;
            foreach (float v in all[w][0]) peak = Math.Max(peak, Math.Abs(v));
            foreach (var t in all[w])
                for (int i = 0; i < t.Length; i++) t[i] /= peak;
        }
        return all;
    }

    // The sine comes in as an argument: inside the static constructor every read of a static field would be checked.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddHarmonics(double[] acc, Wave wave, int from, int to, float[] sine)
    {
        for (int h = from; h <= to; h++)
        {
            double amp = wave switch
            {
                Wave.Saw => 1.0 / h,
                Wave.Square => (h & 1) == 1 ? 1.0 / h : 0,
                Wave.Triangle => (h & 1) == 1 ? ((h >> 1 & 1) == 0 ? 1.0 : -1.0) / ((double)h * h) : 0,
                Wave.Octave => h % 4 == 2 ? ((h >> 2 & 1) == 0 ? 1.0 : -1.0) / ((double)h * h / 4) : 0,
                _ => 1.0 / ((double)h * h),
            };
            if (amp == 0) continue;
            for (int i = 0; i < Size; i++) acc[i] += amp * sine[(h * i) & Mask];
        }
    }
}
