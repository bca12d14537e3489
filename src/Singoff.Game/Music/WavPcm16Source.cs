using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Singoff.Game.Music;

/// <summary>
/// A 16-bit stereo WAV written by <see cref="WavWriter"/>, read straight from the file: the encoder takes a render's
/// samples from the WAV the render plays from, so the render's float buffers are let go as soon as that is written.
/// Reads from several threads at once.
/// </summary>
internal sealed class WavPcm16Source : IPcm16Source, IDisposable
{
    readonly SafeFileHandle m_File;
    readonly string m_Path;

    public WavPcm16Source(string path)
    {
        m_Path = path;
        m_File = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        frames = Math.Max(0, RandomAccess.GetLength(m_File) - WavWriter.HeaderBytes) / 4;
    }

    public long frames { get; }

    public void WritePcm16(long from, Span<short> into)
    {
        var bytes = MemoryMarshal.AsBytes(into);
        long offset = WavWriter.HeaderBytes + from * 4;
        int done = 0;
        while (done < bytes.Length)
        {
            int n = RandomAccess.Read(m_File, bytes[done..], offset + done);
            if (n == 0) throw new IOException(m_Path + ": the file ends at byte " + (offset + done) + ", before the samples asked for");
            done += n;
        }
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < into.Length; i++) into[i] = BinaryPrimitives.ReverseEndianness(into[i]);
    }

    public void Dispose() => m_File.Dispose();
}
