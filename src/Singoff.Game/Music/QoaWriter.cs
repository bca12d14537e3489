using System.Buffers.Binary;

namespace Singoff.Game.Music;

/// <summary>
/// Writes a stereo mix as a QOA file ("Quite OK Audio": 16-bit samples predicted by a small sign-sign LMS filter, the
/// residual quantised to 3 bits with a scale factor per slice of 20 samples): a fifth of the size of 16-bit WAV, and
/// played by the window's sound decoder. The file is written atomically (a temporary file renamed over the target).
/// <para>Every frame header carries the filter's state, so the song is cut into runs of frames encoded in parallel;
/// a run starts its filter from the four samples before it, which the decoder reads from the header as it would a
/// carried-over state, so the seams are inaudible.</para>
/// </summary>
internal static class QoaWriter
{
    /// <summary>Samples per channel in a frame, and in a slice.</summary>
    public const int FrameSamples = 5120, SliceSamples = 20;

    const int Channels = 2, FramesPerRun = 24;

    static readonly int[] s_ScaleFactors = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };
    static readonly int[] s_Reciprocals = new int[16];
    /// <summary>The residual of each 3-bit code, by scale factor times 8 plus the code (the reader's too).</summary>
    internal static readonly int[] s_Dequant = new int[16 * 8];
    // The 3-bit code of a scaled residual from -8 to 8.
    static readonly int[] s_Quant = { 7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6 };

    static QoaWriter()
    {
        float[] steps = { 0.75f, -0.75f, 2.5f, -2.5f, 4.5f, -4.5f, 7f, -7f };
        for (int s = 0; s < 16; s++)
        {
            s_Reciprocals[s] = ((1 << 16) + s_ScaleFactors[s] - 1) / s_ScaleFactors[s];
            for (int q = 0; q < 8; q++) s_Dequant[s * 8 + q] = (int)MathF.Round(s_ScaleFactors[s] * steps[q], MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>Bytes of the file holding <paramref name="samples"/> samples per channel of stereo.</summary>
    public static long FileBytes(long samples)
    {
        long frames = (samples + FrameSamples - 1) / FrameSamples;
        long slices = frames * (FrameSamples / SliceSamples);
        if (samples % FrameSamples != 0)
            slices -= FrameSamples / SliceSamples - (samples % FrameSamples + SliceSamples - 1) / SliceSamples;
        return 8 + frames * (8 + 16 * Channels) + slices * 8 * Channels;
    }

    /// <summary>Encodes and writes the mix, on at most <paramref name="threads"/> threads (-1: as many as the cores).</summary>
    public static void Write(string path, StereoMix mix, int sampleRate, int threads = -1) => Write(path, (IPcm16Source)mix, sampleRate, threads);

    /// <summary>Encodes and writes the samples, on at most <paramref name="threads"/> threads (-1: as many as the cores).</summary>
    internal static void Write(string path, IPcm16Source mix, int sampleRate, int threads = -1)
    {
        long samples = mix.frames;
        if (samples == 0 || samples > uint.MaxValue || sampleRate <= 0 || sampleRate >= 1 << 24)
            throw new ArgumentException(path + ": " + samples + " samples at " + sampleRate + " Hz do not fit a QOA file");
        long frames = (samples + FrameSamples - 1) / FrameSamples;
        int runs = (int)((frames + FramesPerRun - 1) / FramesPerRun);
        var encoded = new byte[runs][];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = threads }, r => encoded[r] = EncodeRun(mix, sampleRate, (long)r * FramesPerRun * FrameSamples));

        string temp = path + "." + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> head = stackalloc byte[8];
                "qoaf"u8.CopyTo(head);
                BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)samples);
                fs.Write(head);
                foreach (var run in encoded) fs.Write(run);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the write's own error matters more */ }
            throw;
        }
    }

    /// <summary>A channel's sign-sign LMS predictor: its last four samples and their weights.</summary>
    internal struct Lms
    {
        public int h0, h1, h2, h3, w0, w1, w2, w3;

        public readonly int Predict() => (w0 * h0 + w1 * h1 + w2 * h2 + w3 * h3) >> 13;

        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            w0 += h0 < 0 ? -delta : delta;
            w1 += h1 < 0 ? -delta : delta;
            w2 += h2 < 0 ? -delta : delta;
            w3 += h3 < 0 ? -delta : delta;
            h0 = h1;
            h1 = h2;
            h2 = h3;
            h3 = sample;
        }
    }

    static byte[] EncodeRun(IPcm16Source mix, int sampleRate, long start)
    {
        long end = Math.Min(mix.frames, start + (long)FramesPerRun * FrameSamples);
        int count = (int)(end - start);
        // Four samples of lead-in before the run seed the filter's history.
        int lead = (int)Math.Min(4, start);
        var pcm = new short[(lead + count) * Channels];
        mix.WritePcm16(start - lead, pcm);
        var lms = new Lms[Channels];
        for (int c = 0; c < Channels; c++)
        {
            int Before(int k) => k <= lead ? pcm[(lead - k) * Channels + c] : 0;
            lms[c] = new Lms { h0 = Before(4), h1 = Before(3), h2 = Before(2), h3 = Before(1), w2 = -(1 << 13), w3 = 1 << 14 };
        }
        var output = new byte[FileBytes(count) - 8];
        int at = 0;
        for (int f0 = 0; f0 < count; f0 += FrameSamples)
        {
            int n = Math.Min(FrameSamples, count - f0);
            int slices = (n + SliceSamples - 1) / SliceSamples;
            int size = 8 + 16 * Channels + slices * 8 * Channels;
            ulong header = ((ulong)Channels << 56) | ((ulong)(uint)sampleRate << 32) | ((ulong)(uint)n << 16) | (uint)size;
            BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(at), header);
            at += 8;
            for (int c = 0; c < Channels; c++)
            {
                ref var l = ref lms[c];
                // The header holds 16-bit weights: ones that grew past that start over from the plain predictor
                // (twice the last sample less the one before) rather than wrap round.
                if (!Fits(l.w0) || !Fits(l.w1) || !Fits(l.w2) || !Fits(l.w3))
                {
                    l.w0 = l.w1 = 0;
                    l.w2 = -(1 << 13);
                    l.w3 = 1 << 14;
                }
                BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(at), Pack(l.h0, l.h1, l.h2, l.h3));
                BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(at + 8), Pack(l.w0, l.w1, l.w2, l.w3));
                at += 16;
            }
            for (int s0 = 0; s0 < n; s0 += SliceSamples)
            {
                int len = Math.Min(SliceSamples, n - s0);
                for (int c = 0; c < Channels; c++)
                {
                    ulong slice = Slice(pcm, (lead + f0 + s0) * Channels + c, len, ref lms[c]);
                    BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(at), slice << ((SliceSamples - len) * 3));
                    at += 8;
                }
            }
        }
        return output;
    }

    static bool Fits(int w) => w >= short.MinValue && w <= short.MaxValue;

    static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;

    /// <summary>
    /// One channel's slice: of the factors next to a guess from the slice's residuals, the one with the least error
    /// is kept; a trial stops as soon as its error has passed the best.
    /// </summary>
    static ulong Slice(short[] pcm, int first, int len, ref Lms lms)
    {
        var best = new Trial { rank = long.MaxValue };
        int guess = Guess(pcm, first, len, lms);
        for (int k = 0; k < s_Tries.Length; k++)
        {
            int sf = guess + s_Tries[k];
            if (sf >= 0 && sf < 16) Try(pcm, first, len, lms, sf, ref best);
        }
        lms = best.lms;
        return best.slice;
    }

    // Around the guess: all sixteen factors tried gave the same sound within 0.1 dB, at five times the time.
    static readonly int[] s_Tries = { 0, -1, 1 };

    /// <summary>
    /// The scale factor whose largest step just covers the largest residual of the slice, the filter run on the
    /// samples themselves (the real run goes on the reconstructed ones, which stay close).
    /// </summary>
    static int Guess(short[] pcm, int first, int len, Lms lms)
    {
        int most = 0;
        for (int i = 0; i < len; i++)
        {
            int sample = pcm[first + i * Channels];
            int residual = sample - lms.Predict();
            most = Math.Max(most, Math.Abs(residual));
            lms.Update(sample, residual);
        }
        int sf = 0;
        while (sf < 15 && s_ScaleFactors[sf] * 7 < most) sf++;
        return sf;
    }

    struct Trial
    {
        public long rank;
        public ulong slice;
        public Lms lms;
    }

    /// <summary>Encodes the slice with scale factor <paramref name="sf"/>, and replaces the best with it when it beats the best.</summary>
    static void Try(short[] pcm, int first, int len, Lms lms, int sf, ref Trial best)
    {
        ulong slice = (ulong)sf;
        long rank = 0;
        int reciprocal = s_Reciprocals[sf];
        int row = sf * 8;
        for (int i = 0; i < len; i++)
        {
            int sample = pcm[first + i * Channels];
            int predicted = lms.Predict();
            int residual = sample - predicted;
            int scaled = Divide(residual, reciprocal);
            int quantized = s_Quant[(scaled < -8 ? -8 : scaled > 8 ? 8 : scaled) + 8];
            int dequantized = s_Dequant[row + quantized];
            int reconstructed = predicted + dequantized;
            reconstructed = reconstructed < short.MinValue ? short.MinValue : reconstructed > short.MaxValue ? short.MaxValue : reconstructed;
            long error = sample - reconstructed;
            rank += error * error;
            if (rank >= best.rank) return;
            lms.Update(reconstructed, dequantized);
            slice = (slice << 3) | (uint)quantized;
        }
        best = new Trial { rank = rank, slice = slice, lms = lms };
    }

    // Division by the scale factor through its reciprocal, rounded away from zero.
    static int Divide(int v, int reciprocal)
    {
        int n = (v * reciprocal + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));
    }
}
