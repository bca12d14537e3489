/*
 * Encodes an image to PNG bytes in memory: the signature, then the IHDR, IDAT and IEND chunks in
 * that order. Encode filters and compresses the rows, and Chunk frames each block with its length
 * and a checksum that Update computes from a table. Nothing is kept between calls except that
 * table and the signature, which are only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Singoff.Icon;

/// <summary>Writes 8-bit RGBA PNG files: every row with the Up filter (flat tiles compress to nothing), one IDAT chunk.</summary>
internal static class PngWriter
{
    static readonly byte[] s_Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] s_Crc = MakeCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var png = new MemoryStream();
        png.Write(s_Signature);
        // The last three bytes stay 0: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        int stride = image.width * 4;
        using var packed = new MemoryStream();
        // Disposed before packed is read, because closing it writes the end of the zlib stream.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 2; // Up: each byte less the one above it
            for (int y = 0; y < image.height; y++)
            {
                for (int i = 0; i < stride; i++)
                {
                    byte above = y > 0 ? image.pixels[(y - 1) * stride + i] : (byte)0;
                    // The subtraction wraps modulo 256, as the filter expects: a 10 below a 250 is
                    // stored as 16.
                    row[i + 1] = (byte)(image.pixels[y * stride + i] - above);
                }
                z.Write(row);
            }
        }
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts data only, while the CRC covers type and data. The type must be four ASCII
    /// characters to fill the header.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, head.AsSpan(4));
        crc = Update(crc, data);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring c down to 1 and the eighth step gives 0xEDB88320, so
            // that is table[128].
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
