/*
 * Takes an image's size from the first 24 bytes without decoding pixels; a failed header check
 * throws InvalidDataException, which LoadSprite logs and turns into null.
 */
using System.Buffers.Binary;

namespace Singoff.Engine;

/// <summary>Reads a PNG's pixel size from its IHDR chunk, which must follow the signature.</summary>
internal static class PngHeader
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int width, int height) Read(string file)
    {
        using var s = RegularFile.OpenRead(file, long.MaxValue, 64);
        // 8 signature bytes, 4 of chunk length, 4 of chunk type, then width at 16 and height at
        // 20.
        Span<byte> b = stackalloc byte[24];
        int n = s.ReadAtLeast(b, b.Length, throwOnEndOfStream: false);
        // Tested before the 24-byte check, so a 10-byte text file is called "not a PNG", not "cut
        // off".
        if (n < 8 || !b[..8].SequenceEqual(Signature)) throw new InvalidDataException(file + ": not a PNG file (bad signature)");
        if (n < 24) throw new InvalidDataException(file + ": the PNG header is cut off");
        uint length = BinaryPrimitives.ReadUInt32BigEndian(b[8..]);
        if (!SoundIO.Is(b[12..], "IHDR") || length != 13) throw new InvalidDataException(file + ": the PNG does not start with a 13-byte IHDR chunk");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        // Above int.MaxValue, the casts below would turn 0x80000000 into a negative size.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new InvalidDataException(file + ": the PNG's size " + width + "x" + height + " is not valid");
        return ((int)width, (int)height);
    }
}
