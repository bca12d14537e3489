using System.Buffers.Binary;
using System.Text;

namespace Singoff.Engine.Tests.Content;

/// <summary>
/// Builds MPEG audio files byte by byte: real frame headers with zeroed payloads (the length reader never looks
/// inside a frame except for a Xing/Info or VBRI header), ID3v2 tags in front and an ID3v1 tag behind.
/// </summary>
public static class Mp3Files
{
    /// <summary>MPEG version as the header codes it: 3 = MPEG 1, 2 = MPEG 2, 0 = MPEG 2.5.</summary>
    public const int Mpeg1 = 3, Mpeg2 = 2, Mpeg25 = 0;

    /// <summary>Layer as the header codes it: 3 = layer I, 2 = layer II, 1 = layer III.</summary>
    public const int LayerI = 3, LayerII = 2, LayerIII = 1;

    public static uint Header(int version, int layer, int bitrateIndex, int rateIndex, bool mono = false, bool padding = false, bool crc = false) =>
        0xFFE00000u | (uint)version << 19 | (uint)layer << 17 | (crc ? 0u : 1u) << 16 | (uint)bitrateIndex << 12
        | (uint)rateIndex << 10 | (padding ? 1u : 0u) << 9 | (mono ? 3u : 0u) << 6;

    /// <summary>One frame: the header and <paramref name="length"/> - 4 zero bytes.</summary>
    public static byte[] Frame(uint header, int length)
    {
        var b = new byte[length];
        BinaryPrimitives.WriteUInt32BigEndian(b, header);
        return b;
    }

    /// <summary><paramref name="count"/> frames of one header, the padding bit set on every third (as a CBR encoder does).</summary>
    public static byte[] Frames(int count, int version, int layer, int bitrateIndex, int rateIndex, bool mono, int length, int paddedLength)
    {
        var all = new List<byte>();
        for (int i = 0; i < count; i++)
        {
            bool pad = i % 3 == 2;
            all.AddRange(Frame(Header(version, layer, bitrateIndex, rateIndex, mono, pad), pad ? paddedLength : length));
        }
        return all.ToArray();
    }

    /// <summary>A frame holding a Xing (or Info) header with a frame count at <paramref name="sideInfo"/> bytes behind the header.</summary>
    public static byte[] XingFrame(uint header, int length, int sideInfo, string tag, uint frames)
    {
        var b = Frame(header, length);
        Encoding.ASCII.GetBytes(tag).CopyTo(b, 4 + sideInfo);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + sideInfo), 1); // flags: frame count present
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + sideInfo), frames);
        return b;
    }

    public static byte[] VbriFrame(uint header, int length, uint frames)
    {
        var b = Frame(header, length);
        "VBRI"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(40), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(50), frames);
        return b;
    }

    /// <summary>An ID3v2.4 tag of <paramref name="bodyLength"/> bytes (size written sync-safe).</summary>
    public static byte[] Id3v2(int bodyLength)
    {
        var b = new byte[10 + bodyLength];
        "ID3"u8.CopyTo(b);
        b[3] = 4;
        b[6] = (byte)(bodyLength >> 21 & 0x7F);
        b[7] = (byte)(bodyLength >> 14 & 0x7F);
        b[8] = (byte)(bodyLength >> 7 & 0x7F);
        b[9] = (byte)(bodyLength & 0x7F);
        return b;
    }

    public static byte[] Id3v1()
    {
        var b = new byte[128];
        "TAG"u8.CopyTo(b);
        return b;
    }
}
