/*
 * Assembles the sound files that the tests feed to the readers, with sizes and offsets computed by
 * hand so that a test can falsify a single field. A WAV is made by wrapping bodies with Chunk,
 * often one from Fmt, and passing them to Riff; Ogg strings together pages from OggPage around the
 * packet from VorbisId. Flac writes its single metadata block directly. Arguments are not checked,
 * since many tests want broken files. WAV, Ogg and Vorbis numbers are little-endian, FLAC ones
 * big-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Singoff.Engine.Tests.Content;

/// <summary>Builds small sound files byte by byte: WAV chunks, Ogg pages around a Vorbis identification header, FLAC STREAMINFO.</summary>
public static class SoundFiles
{
    public static byte[] Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        // RIFF chunks start at even offsets, so an odd body gets one zero byte that the size field
        // leaves out: 7 bytes give an array of 16 and a size of 7.
        var b = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        // declaredSize lets the header claim a size that the body does not have.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), declaredSize ?? (uint)body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    public static byte[] Fmt(int tag, int channels, int rate, int bits, bool extensible = false, int? blockAlign = null)
    {
        var f = new byte[extensible ? 40 : 16];
        // Bytes per frame: 2 channels of 24 bits give 6. The division drops fractions, so one
        // channel of 4 bits gives 0.
        int align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)(extensible ? 0xFFFE : tag));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // The extension is 22 bytes long and runs from offset 18 to the end at 40. The channel
            // mask at 20 stays 0.
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), (ushort)bits);
            // The format code forms the start of the 16-byte subformat GUID at offset 24; tail
            // fills its last 12 bytes.
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(24), (ushort)tag);
            byte[] tail = [0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            tail.CopyTo(f, 28);
        }
        return f;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var c in chunks) body.AddRange(c);
        var b = new byte[8 + body.Count];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The size covers WAVE and the chunks but not the 8 bytes in front: a lone 24-byte fmt
        // chunk gives 28 in a file of 36.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)body.Count);
        body.CopyTo(b, 8);
        return b;
    }

    /// <summary>A plain PCM/float WAV with <paramref name="frames"/> frames of silence.</summary>
    public static byte[] Wav(int tag, int channels, int rate, int bits, int frames) =>
        Riff(Chunk("fmt ", Fmt(tag, channels, rate, bits)), Chunk("data", new byte[frames * channels * bits / 8]));

    /// <summary>One Ogg page holding whole packets (each packet's lacing ends on this page). The checksum is left 0.</summary>
    public static byte[] OggPage(byte flags, long granule, uint serial, uint sequence, params byte[][] packets)
    {
        var lacing = new List<byte>();
        var body = new List<byte>();
        foreach (var p in packets)
        {
            int left = p.Length;
            // A packet's length is the sum of its lacing values, and a value below 255 ends it:
            // 600 becomes 255, 255, 90. The value added after the loop is needed even when it is
            // 0, as for 255 bytes (255, 0), or the packet would run on into the next.
            while (left >= 255) { lacing.Add(255); left -= 255; }
            lacing.Add((byte)left);
            body.AddRange(p);
        }
        var page = new byte[27 + lacing.Count + body.Count];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        // The count is a single byte, so the packets of one page may need at most 255 lacing
        // values together.
        page[26] = (byte)lacing.Count;
        lacing.CopyTo(page, 27);
        body.CopyTo(page, 27 + lacing.Count);
        return page;
    }

    public static byte[] VorbisId(int channels, int rate)
    {
        // Packet type 1, the word vorbis, then version and bitrates left at 0.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        // Two block sizes as powers of two, 256 and 2048; the 1 after them is the framing bit that
        // Vorbis requires.
        id[28] = 0xB8;
        id[29] = 1;
        return id;
    }

    /// <summary>
    /// An Ogg Vorbis file: the identification page, a page of other headers, <paramref name="audioPages"/> pages of
    /// filler audio packets (granules rising to <paramref name="granule"/>), then <paramref name="tail"/> bytes.
    /// </summary>
    public static byte[] Ogg(int channels, int rate, long granule, int audioPages = 3, int packetBytes = 600, byte[]? tail = null, uint serial = 0x5EED)
    {
        var file = new List<byte>();
        file.AddRange(OggPage(0x02, 0, serial, 0, VorbisId(channels, rate)));
        file.AddRange(OggPage(0x00, 0, serial, 1, Filler(40, 3), Filler(90, 5)));
        // The fixed seed gives the same audio bytes on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 1; i <= audioPages; i++)
        {
            var packet = new byte[packetBytes];
            rng.NextBytes(packet);
            // Flag 0x04 marks the end of the stream, so a tail comes after a stream that is
            // already closed.
            byte flags = (byte)(i == audioPages ? 0x04 : 0x00);
            // Multiplying before dividing makes the last page hold exactly granule: 88200 over 3
            // pages gives 29400, 58800, 88200. Sequence numbers go on from 2, after the two header
            // pages.
            file.AddRange(OggPage(flags, granule * i / audioPages, serial, (uint)(i + 1), packet));
        }
        if (tail != null) file.AddRange(tail);
        return file.ToArray();
    }

    public static byte[] Filler(int length, byte value)
    {
        var b = new byte[length];
        Array.Fill(b, value);
        return b;
    }

    public static byte[] Flac(int channels, int rate, int bitsPerSample, long totalSamples)
    {
        // 4 bytes of marker, 4 of block header and the 34 of STREAMINFO; no audio frames follow.
        var b = new byte[8 + 34];
        Encoding.ASCII.GetBytes("fLaC").CopyTo(b, 0);
        b[4] = 0x80; // last metadata block, STREAMINFO
        b[7] = 34;
        var info = b.AsSpan(8);
        BinaryPrimitives.WriteUInt16BigEndian(info, 4096);
        BinaryPrimitives.WriteUInt16BigEndian(info[2..], 4096);
        // The rate takes 20 bits, the channels less one 3, the bits per sample less one 5 and the
        // sample count 36, packed without gaps. For 44100 Hz (0x0AC44), 2 channels and 16 bits the
        // bytes are 0A C4 42 F0, the last one sharing its low half with the top 4 bits of the
        // count.
        info[10] = (byte)(rate >> 12);
        info[11] = (byte)(rate >> 4);
        info[12] = (byte)((rate & 0x0F) << 4 | (channels - 1) << 1 | (bitsPerSample - 1) >> 4);
        info[13] = (byte)(((bitsPerSample - 1) & 0x0F) << 4 | (int)(totalSamples >> 32) & 0x0F);
        BinaryPrimitives.WriteUInt32BigEndian(info[14..], (uint)totalSamples);
        return b;
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
