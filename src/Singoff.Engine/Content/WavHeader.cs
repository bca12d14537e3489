/*
 * Turns the chunk list of a RIFF file into a SoundFileInfo without reading any samples. Read
 * checks the 12-byte file header, then visits the chunks in file order, handing the fmt body to
 * ParseFormat and noting only the size of data. The frame count is worked out after the walk, so
 * complete fmt and data chunks may come in either order. Content that is refused ends in an
 * InvalidDataException from SoundIO.Bad, naming the file.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Singoff.Engine;

/// <summary>
/// Reads a RIFF/WAVE header: walks the chunks (odd sizes are followed by a pad byte) for "fmt " and "data".
/// A data chunk whose size runs past the end of the file (a recording cut short, or a streaming writer that never
/// filled the size in) counts the whole frames that are there.
/// </summary>
internal static class WavHeader
{
    const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    // The sub-format GUID of an extensible header is the format tag followed by these fixed bytes.
    static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    public static SoundFileInfo Read(Stream s, string file)
    {
        // One buffer serves the file header, each chunk header and the fmt body, so values must be
        // taken out before the next ReadAt overwrites them.
        Span<byte> b = stackalloc byte[40];
        if (SoundIO.ReadAt(s, 0, b[..12]) < 12) throw SoundIO.Bad(file, "too short to be a WAV file");
        if (SoundIO.Is(b, "RF64")) throw SoundIO.Bad(file, "RF64 (64-bit WAV) is not supported");
        if (!SoundIO.Is(b[8..], "WAVE")) throw SoundIO.Bad(file, "a RIFF file but not WAVE (form type " + SoundIO.FourCC(b[8..]) + ")");

        long fileLength = s.Length;
        long pos = 12;
        int channels = 0, rate = 0, blockAlign = 0, bits = 0;
        bool isFloat = false;
        bool haveFormat = false;
        // -1 means no data chunk was seen; a data chunk of size 0 is accepted and gives 0 frames.
        long dataBytes = -1;
        while (pos + 8 <= fileLength)
        {
            SoundIO.ReadAt(s, pos, b[..8]);
            // The unsigned 32-bit size is held in a long so that adding it to a position cannot
            // overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
            long body = pos + 8;
            if (SoundIO.Is(b, "fmt "))
            {
                if (size < 16) throw SoundIO.Bad(file, "fmt chunk at byte " + pos + " is " + size + " bytes, needs at least 16");
                if (body + size > fileLength) throw SoundIO.Bad(file, "fmt chunk at byte " + pos + " runs past the end of the file");
                // Only the first 40 bytes are parsed, but the walk below still skips the chunk's
                // full size.
                int len = (int)Math.Min(size, 40);
                SoundIO.ReadAt(s, body, b[..len]);
                (channels, rate, blockAlign, bits, isFloat) = ParseFormat(b[..len], file, pos);
                haveFormat = true;
            }
            else if (SoundIO.Is(b, "data"))
            {
                long available = fileLength - body;
                if (size > available)
                {
                    // With the body at byte 44 of a 1044-byte file and a size of 0xFFFFFFFF, this
                    // gives 1000 bytes.
                    dataBytes = available;
                    break;
                }
                dataBytes = size;
            }
            // A 5-byte chunk with its body at 44 puts the next header at 50.
            pos = body + size + (size & 1);
        }
        if (!haveFormat) throw SoundIO.Bad(file, "no fmt chunk");
        if (dataBytes < 0) throw SoundIO.Bad(file, "no data chunk");
        // Integer division drops a partial last frame (1002 bytes at block align 4 give 250).
        // ParseFormat has ensured that blockAlign is not 0.
        return new SoundFileInfo("WAV", channels, rate, dataBytes / blockAlign, bits, isFloat);
    }

    /// <summary>
    /// Needs at least 16 bytes in f, which Read checks first.
    /// </summary>
    static (int channels, int rate, int blockAlign, int bits, bool isFloat) ParseFormat(ReadOnlySpan<byte> f, string file, long at)
    {
        string where = "fmt chunk at byte " + at + ": ";
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        if (tag == Extensible)
        {
            if (f.Length < 40) throw SoundIO.Bad(file, where + "an extensible format needs 40 bytes, has " + f.Length);
            if (!f[28..40].SequenceEqual(SubFormatTail)) throw SoundIO.Bad(file, where + "unknown extensible sub-format");
            // The sub-format's tag replaces the extensible one, so the checks below cover both
            // header kinds.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
        }
        if (channels == 0) throw SoundIO.Bad(file, where + "0 channels");
        if (rate == 0 || rate > int.MaxValue) throw SoundIO.Bad(file, where + "sample rate " + rate + " Hz");
        if (tag == Pcm)
        {
            if (bits is not (8 or 16 or 24 or 32)) throw SoundIO.Bad(file, where + "PCM with " + bits + " bits per sample is not supported (8, 16, 24 or 32)");
        }
        else if (tag == IeeeFloat)
        {
            if (bits is not (32 or 64)) throw SoundIO.Bad(file, where + "float samples of " + bits + " bits are not supported (32 or 64)");
        }
        else throw SoundIO.Bad(file, where + "format " + TagName(tag) + " is not supported; use PCM or IEEE float");
        // Two channels of 24 bits give 2 * 3 = 6.
        int expected = channels * (bits / 8);
        if (blockAlign != expected)
            throw SoundIO.Bad(file, where + "block align " + blockAlign + " does not match " + channels + " channels of " + bits + " bits (" + expected + ")");
        return (channels, (int)rate, blockAlign, bits, tag == IeeeFloat);
    }

    /// <summary>
    /// The switch binds tighter than +, so it picks only the suffix.
    /// </summary>
    static string TagName(int tag) => "0x" + tag.ToString("X4", CultureInfo.InvariantCulture) + tag switch
    {
        0x0002 => " (MS ADPCM)",
        0x0006 => " (A-law)",
        0x0007 => " (mu-law)",
        0x0011 => " (IMA ADPCM)",
        0x0055 => " (MPEG layer 3)",
        _ => "",
    };
}
