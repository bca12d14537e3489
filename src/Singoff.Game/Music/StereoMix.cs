using System.Runtime.CompilerServices;

namespace Singoff.Game.Music;

/// <summary>A rendered mix as two planar channels of equal length.</summary>
internal sealed class StereoMix : IPcm16Source
{
    public StereoMix(long frames)
    {
        left = NewBuffer(frames);
        right = NewBuffer(frames);
    }

    /// <summary>
    /// A zeroed buffer whose memory pages are already mapped. A fresh large array is mapped page by page on first
    /// touch, which costs as much as rendering; touching the pages from all cores at once costs a fraction of that.
    /// </summary>
    public static float[] NewBuffer(long length)
    {
        var buffer = new float[length];
        const int Page = 1024, Chunk = 256 * Page;
        Parallel.For(0, (int)((length + Chunk - 1) / Chunk), c =>
        {
            long end = Math.Min(length, (c + 1L) * Chunk);
            for (long i = c * (long)Chunk; i < end; i += Page) buffer[i] = 0f;
        });
        return buffer;
    }

    public float[] left { get; }

    public float[] right { get; }

    public long frames => left.LongLength;

    /// <summary>Interleaved 16-bit samples (left, right, left, ...), rounded and clipped at full scale.</summary>
    public short[] ToPcm16()
    {
        long frames = this.frames;
        var pcm = new short[frames * 2];
        const int Chunk = 1 << 16;
        Parallel.For(0, (int)((frames + Chunk - 1) / Chunk), c =>
        {
            long from = c * (long)Chunk;
            int n = (int)Math.Min(Chunk, frames - from);
            WritePcm16(from, pcm.AsSpan((int)(2 * from), 2 * n));
        });
        return pcm;
    }

    /// <summary>Frames from <paramref name="from"/> as interleaved 16-bit samples, as many as fill <paramref name="into"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WritePcm16(long from, Span<short> into)
    {
        int n = into.Length / 2;
        var l = left.AsSpan((int)from, n);
        var r = right.AsSpan((int)from, n);
        for (int i = 0; i < l.Length; i++)
        {
            into[2 * i] = Pcm16(l[i]);
            into[2 * i + 1] = Pcm16(r[i]);
        }
    }

    public static short Pcm16(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
}
