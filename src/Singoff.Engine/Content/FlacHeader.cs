/*
 * Takes one 42-byte read at the offset (4-byte marker, 4-byte block header, 34 bytes of
 * STREAMINFO) and unpacks its big-endian bit fields, throwing when the rate or length is zero.
 */
using System.Buffers.Binary;

namespace Singoff.Engine;

/// <summary>Reads channels, rate and total samples from a FLAC file's STREAMINFO block (always the first metadata block).</summary>
internal static class FlacHeader
{
    const int StreamInfoLength = 34;

    public static SoundFileInfo Read(Stream s, string file, long offset)
    {
        Span<byte> b = stackalloc byte[8 + StreamInfoLength];
        if (SoundIO.ReadAt(s, offset, b) < b.Length) throw SoundIO.Bad(file, "the FLAC header is cut off");
        // The top bit only flags the last metadata block, so it is masked off.
        int type = b[4] & 0x7F;
        if (type != 0) throw SoundIO.Bad(file, "the first FLAC metadata block is of type " + type + ", not STREAMINFO");
        int length = b[5] << 16 | b[6] << 8 | b[7];
        if (length < StreamInfoLength) throw SoundIO.Bad(file, "the FLAC STREAMINFO block is " + length + " bytes, needs 34");
        var info = b[8..];
        // The rate is 20 bits wide: bytes 0A C4 4x give 40960 + 3136 + 4 = 44100 Hz.
        int rate = info[10] << 12 | info[11] << 4 | info[12] >> 4;
        // Stored as channels minus one, so stereo reads as 1.
        int channels = ((info[12] >> 1) & 7) + 1;
        long total = (long)(info[13] & 0x0F) << 32 | BinaryPrimitives.ReadUInt32BigEndian(info[14..]);
        if (rate == 0) throw SoundIO.Bad(file, "the FLAC STREAMINFO gives a sample rate of 0 Hz");
        if (total == 0) throw SoundIO.Bad(file, "the FLAC STREAMINFO does not give the length (0 samples)");
        return new SoundFileInfo("FLAC", channels, rate, total);
    }
}
