using System.Buffers.Binary;

namespace Singoff.Engine;

/// <summary>
/// Reads channels, rate, bits and total samples from a FLAC file's STREAMINFO block (always the first metadata block),
/// and finds where its frames begin.
/// </summary>
internal static class FlacHeader
{
    const int StreamInfoLength = 34;

    /// <summary>The most samples a FLAC block holds.</summary>
    public const int MaxBlockSize = 65535;

    /// <summary>The offset of "fLaC": 0, or the end of an ID3v2 tag in front of it.</summary>
    public static long Start(ReadOnlySpan<byte> head)
    {
        if (head.Length < 10 || !SoundIO.Is(head, "ID3")) return 0;
        long tagEnd = 10 + ((head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F));
        if ((head[5] & 0x10) != 0) tagEnd += 10;
        return tagEnd;
    }

    /// <summary>The offset of the first audio frame, behind the metadata blocks.</summary>
    public static long AudioStart(Stream s, string file)
    {
        Span<byte> b = stackalloc byte[10];
        long pos = Start(b[..SoundIO.ReadAt(s, 0, b)]) + 4;
        while (true)
        {
            if (SoundIO.ReadAt(s, pos, b[..4]) < 4) throw SoundIO.Bad(file, "the FLAC metadata block at byte " + pos + " is cut off");
            pos += 4 + (b[1] << 16 | b[2] << 8 | b[3]);
            if ((b[0] & 0x80) != 0) return pos;
        }
    }

    public static SoundFileInfo Read(Stream s, string file, long offset)
    {
        Span<byte> b = stackalloc byte[8 + StreamInfoLength];
        if (SoundIO.ReadAt(s, offset, b) < b.Length) throw SoundIO.Bad(file, "the FLAC header is cut off");
        int type = b[4] & 0x7F;
        if (type != 0) throw SoundIO.Bad(file, "the first FLAC metadata block is of type " + type + ", not STREAMINFO");
        int length = b[5] << 16 | b[6] << 8 | b[7];
        if (length < StreamInfoLength) throw SoundIO.Bad(file, "the FLAC STREAMINFO block is " + length + " bytes, needs 34");
        var info = b[8..];
        int rate = info[10] << 12 | info[11] << 4 | info[12] >> 4;
        int channels = ((info[12] >> 1) & 7) + 1;
        int bits = ((info[12] & 1) << 4 | info[13] >> 4) + 1;
        long total = (long)(info[13] & 0x0F) << 32 | BinaryPrimitives.ReadUInt32BigEndian(info[14..]);
        if (rate == 0) throw SoundIO.Bad(file, "the FLAC STREAMINFO gives a sample rate of 0 Hz");
        if (total == 0) throw SoundIO.Bad(file, "the FLAC STREAMINFO does not give the length (0 samples)");
        return new SoundFileInfo("FLAC", channels, rate, total, bits);
    }
}
