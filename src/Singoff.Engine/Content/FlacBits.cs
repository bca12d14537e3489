using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// A FLAC stream's bits, most significant first, read through one 64 KB buffer into a 64-bit cache. Running out of
/// bytes in the middle of a read throws, naming the file and the byte.
/// </summary>
internal sealed class FlacBits
{
    readonly Stream m_Stream;
    readonly string m_File;
    readonly byte[] m_Buffer = new byte[64 * 1024];
    int m_Length, m_Next;
    // Bytes taken into the cache so far, counted from the stream's start.
    long m_Taken;
    // The low m_Count bits of m_Cache are the next bits of the stream.
    ulong m_Cache;
    int m_Count;

    public FlacBits(Stream stream, string file, long offset)
    {
        m_Stream = stream;
        m_File = file;
        stream.Position = offset;
        m_Taken = offset;
    }

    /// <summary>The byte the next bit is in (exact when byte-aligned).</summary>
    public long bytePosition => m_Taken - m_Count / 8;

    /// <summary>Whether the stream has no whole byte left.</summary>
    public bool atEnd
    {
        get
        {
            Fill();
            return m_Count < 8;
        }
    }

    void Fill()
    {
        while (m_Count <= 56)
        {
            if (m_Next == m_Length)
            {
                m_Length = m_Stream.Read(m_Buffer, 0, m_Buffer.Length);
                m_Next = 0;
                if (m_Length == 0) return;
            }
            m_Cache = m_Cache << 8 | m_Buffer[m_Next++];
            m_Count += 8;
            m_Taken++;
        }
    }

    InvalidDataException CutOff() => SoundIO.Bad(m_File, "the FLAC stream is cut off at byte " + m_Taken);

    /// <summary>The next <paramref name="n"/> (0 to 32) bits as an unsigned number.</summary>
    public uint Read(int n)
    {
        if (n == 0) return 0;
        if (m_Count < n)
        {
            Fill();
            if (m_Count < n) throw CutOff();
        }
        m_Count -= n;
        return (uint)(m_Cache >> m_Count) & (uint)((1UL << n) - 1);
    }

    /// <summary>The next <paramref name="n"/> (1 to 32) bits as a two's complement number.</summary>
    public int ReadSigned(int n)
    {
        int shift = 32 - n;
        return (int)(Read(n) << shift) >> shift;
    }

    /// <summary>Zero bits up to the next one bit (which is consumed).</summary>
    public int ReadUnary()
    {
        int zeros = 0;
        while (true)
        {
            if (m_Count == 0)
            {
                Fill();
                if (m_Count == 0) throw CutOff();
            }
            ulong left = m_Cache << (64 - m_Count);
            if (left != 0)
            {
                int z = BitOperations.LeadingZeroCount(left);
                m_Count -= z + 1;
                return zeros + z;
            }
            zeros += m_Count;
            m_Count = 0;
        }
    }

    /// <summary>A Rice-coded residual with parameter <paramref name="k"/>, zigzag-folded to a signed number.</summary>
    public int ReadRice(int k)
    {
        uint u = (uint)ReadUnary() << k | Read(k);
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    /// <summary>Skips to the next byte boundary.</summary>
    public void Align() => m_Count -= m_Count % 8;
}
