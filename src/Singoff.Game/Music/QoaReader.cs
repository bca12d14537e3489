using System.Buffers.Binary;

namespace Singoff.Game.Music;

/// <summary>
/// Reads a QOA file (as <see cref="QoaWriter"/> writes them, or any other) back to interleaved float samples, for the
/// practice's time stretch: the window's sound library plays these files, but a stretch needs their samples, also
/// headless where there is no sound library.
/// </summary>
internal static class QoaReader
{
    /// <summary>The file's samples with <paramref name="channels"/> channels; null when it is no QOA file of that many.</summary>
    public static float[]? Read(string file, int channels)
    {
        byte[] b = File.ReadAllBytes(file);
        if (b.Length < 8 || !b.AsSpan(0, 4).SequenceEqual("qoaf"u8) || channels <= 0) return null;
        long samples = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
        var output = new float[samples * channels];
        var lms = new QoaWriter.Lms[channels];
        long done = 0;
        int at = 8;
        while (done < samples && at + 8 <= b.Length)
        {
            ulong header = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(at));
            int n = (int)((header >> 16) & 0xFFFF);
            if ((int)(header >> 56) != channels || at + 8 + 16 * channels > b.Length) return null;
            at += 8;
            for (int c = 0; c < channels; c++)
            {
                ulong h = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(at)), w = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(at + 8));
                lms[c] = new QoaWriter.Lms
                {
                    h0 = (short)(h >> 48), h1 = (short)(h >> 32), h2 = (short)(h >> 16), h3 = (short)h,
                    w0 = (short)(w >> 48), w1 = (short)(w >> 32), w2 = (short)(w >> 16), w3 = (short)w,
                };
                at += 16;
            }
            for (int s0 = 0; s0 < n; s0 += QoaWriter.SliceSamples)
            {
                int len = Math.Min(QoaWriter.SliceSamples, n - s0);
                for (int c = 0; c < channels; c++)
                {
                    if (at + 8 > b.Length) return output;
                    ulong slice = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(at));
                    at += 8;
                    int row = (int)(slice >> 60) * 8;
                    ref var l = ref lms[c];
                    for (int i = 0; i < len; i++)
                    {
                        int predicted = l.Predict();
                        int residual = QoaWriter.s_Dequant[row + (int)((slice >> (57 - 3 * i)) & 7)];
                        int sample = Math.Clamp(predicted + residual, short.MinValue, short.MaxValue);
                        l.Update(sample, residual);
                        long index = (done + s0 + i) * channels + c;
                        if (index < output.Length) output[index] = sample / 32768f;
                    }
                }
            }
            done += n;
        }
        return output;
    }
}
