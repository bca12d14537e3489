namespace Singoff.Sync;

/// <summary>Conversions of 16-bit PCM to mono floats (full scale 1), the form every analysis here works on.</summary>
public static class Pcm
{
    /// <summary>Interleaved little-endian 16-bit samples of <paramref name="channels"/> channels, averaged to mono; a cut-off last frame is dropped.</summary>
    public static float[] MonoFromS16Le(ReadOnlySpan<byte> bytes, int channels)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = bytes.Length / (2 * channels);
        var mono = new float[frames];
        float scale = 1f / (32768f * channels);
        for (int f = 0; f < frames; f++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++)
            {
                int at = 2 * (f * channels + c);
                sum += (short)(bytes[at] | bytes[at + 1] << 8);
            }
            mono[f] = sum * scale;
        }
        return mono;
    }

    /// <summary>Interleaved 16-bit samples of <paramref name="channels"/> channels, the first <paramref name="frames"/> frames averaged to mono.</summary>
    public static float[] MonoFromS16(ReadOnlySpan<short> samples, int channels, long frames)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        int count = (int)Math.Min(frames, samples.Length / channels);
        var mono = new float[count];
        float scale = 1f / (32768f * channels);
        for (int f = 0; f < count; f++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
            mono[f] = sum * scale;
        }
        return mono;
    }
}
