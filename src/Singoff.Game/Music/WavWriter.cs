using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>
/// Writes 16-bit PCM WAV files atomically: the samples go to a temporary file beside the target, which is flushed to
/// the disk and then renamed over it, so a crash leaves either the old file or the whole new one, never a torn one.
/// </summary>
public static class WavWriter
{
    /// <summary>Bytes before the samples in the files written here.</summary>
    public const int HeaderBytes = 44;

    /// <summary>
    /// 131072 frames, so the conversion buffer stays at 512 KiB however long the mix is.
    /// </summary>
    const int ChunkFrames = 1 << 17;

    /// <summary>Writes interleaved 16-bit samples.</summary>
    public static void Write(string path, short[] samples, int channels, int sampleRate) =>
        WriteAtomically(path, samples.LongLength, channels, sampleRate, fs =>
        {
            // WAV data is little-endian, so on such a machine the array's own bytes can go out as
            // they are; otherwise they are converted 32768 samples at a time.
            if (BitConverter.IsLittleEndian)
            {
                fs.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
                return;
            }
            var chunk = new byte[1 << 16];
            for (long at = 0; at < samples.LongLength; at += chunk.Length / 2)
            {
                int n = (int)Math.Min(chunk.Length / 2, samples.LongLength - at);
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(2 * i), samples[at + i]);
                fs.Write(chunk, 0, 2 * n);
            }
        });

    /// <summary>Writes a stereo mix as 16-bit, rounded; the conversion of each chunk is spread over the cores.</summary>
    internal static void Write(string path, StereoMix mix, int sampleRate) =>
        WriteAtomically(path, mix.frames * 2, 2, sampleRate, fs =>
        {
            var chunk = new short[ChunkFrames * 2];
            const int Parts = 8;
            for (long at = 0; at < mix.frames; at += ChunkFrames)
            {
                int frames = (int)Math.Min(ChunkFrames, mix.frames - at);
                // Rounded up so that eight parts cover the chunk. With 10 frames each part takes
                // 2: parts 0 to 4 do the work, and parts 5 to 7 start at or past the end and are
                // skipped.
                int per = (frames + Parts - 1) / Parts;
                long from = at;
                Parallel.For(0, Parts, p =>
                {
                    int start = p * per, end = Math.Min(frames, start + per);
                    // The parts write to separate slices of the chunk, so they need no lock.
                    if (start < end) mix.WritePcm16(from + start, chunk.AsSpan(2 * start, 2 * (end - start)));
                });
                var bytes = MemoryMarshal.AsBytes(chunk.AsSpan(0, 2 * frames));
                // The bytes are a view of the chunk, not a copy, so swapping in place here changes
                // what is written next.
                if (!BitConverter.IsLittleEndian)
                    for (int i = 0; i < 2 * frames; i++) chunk[i] = BinaryPrimitives.ReverseEndianness(chunk[i]);
                fs.Write(bytes);
            }
        });

    static void WriteAtomically(string path, long count, int channels, int sampleRate, Action<FileStream> body)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentException("a WAV file needs channels and a sample rate");
        long dataBytes = count * 2;
        if (dataBytes > uint.MaxValue - HeaderBytes) throw new ArgumentException(path + ": too long for a WAV file");
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = path + "." + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> h = stackalloc byte[HeaderBytes];
                "RIFF"u8.CopyTo(h);
                BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
                "WAVEfmt "u8.CopyTo(h[8..]);
                BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
                BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
                BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
                BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
                BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * 2));
                BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
                BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
                "data"u8.CopyTo(h[36..]);
                BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
                fs.Write(h);
                body(fs);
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
    /// <summary>
    /// The frames of <paramref name="path"/> when it is whole as this writer leaves a file (its header, 16-bit PCM of
    /// <paramref name="channels"/> at <paramref name="sampleRate"/>, as many sample bytes as the header says); else null.
    /// </summary>
    public static long? IsWhole(string path, int channels, int sampleRate)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> h = stackalloc byte[HeaderBytes];
            if (fs.ReadAtLeast(h, h.Length, throwOnEndOfStream: false) < h.Length) return null;
            long dataBytes = BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
            bool ours = h[..4].SequenceEqual("RIFF"u8) && h[8..16].SequenceEqual("WAVEfmt "u8) && h[36..40].SequenceEqual("data"u8)
                && BinaryPrimitives.ReadUInt16LittleEndian(h[20..]) == 1 && BinaryPrimitives.ReadUInt16LittleEndian(h[22..]) == channels
                && BinaryPrimitives.ReadUInt32LittleEndian(h[24..]) == sampleRate && BinaryPrimitives.ReadUInt16LittleEndian(h[34..]) == 16;
            long frameBytes = 2L * channels;
            return ours && dataBytes > 0 && dataBytes % frameBytes == 0 && HeaderBytes + dataBytes == fs.Length ? dataBytes / frameBytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
