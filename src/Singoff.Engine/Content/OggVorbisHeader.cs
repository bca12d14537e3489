using System.Buffers.Binary;

namespace Singoff.Engine;

/// <summary>
/// Reads an Ogg Vorbis file's channels and rate from the identification header on its first page, and its length
/// from the granule position of the stream's last complete page, found by scanning only the file's tail.
/// Page checksums are not verified: a damaged page is caught by its structure (version, serial, sizes) instead.
/// </summary>
internal static class OggVorbisHeader
{
    const int PageHeader = 27;
    // The largest possible page: header, 255 lacing values, 255 segments of 255 bytes.
    const int MaxPage = PageHeader + 255 + 255 * 255;

    public static SoundFileInfo Read(Stream s, string file)
    {
        var header = new byte[PageHeader + 255];
        int n = SoundIO.ReadAt(s, 0, header);
        if (n < PageHeader) throw SoundIO.Bad(file, "the first Ogg page is cut off");
        if (!SoundIO.Is(header, "OggS")) throw SoundIO.Bad(file, "not an Ogg file (no capture pattern at the start)");
        if (header[4] != 0) throw SoundIO.Bad(file, "Ogg version " + header[4] + " is not supported");
        if ((header[5] & 0x02) == 0) throw SoundIO.Bad(file, "the first Ogg page does not begin a stream");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(14));
        int segments = header[26];
        if (PageHeader + segments > n) throw SoundIO.Bad(file, "the first Ogg page's segment table is cut off");

        // The identification header is the first packet and must end on the first page.
        int packet = 0;
        bool complete = false;
        for (int i = 0; i < segments; i++)
        {
            int lace = header[PageHeader + i];
            packet += lace;
            if (lace < 255) { complete = true; break; }
        }
        if (!complete) throw SoundIO.Bad(file, "the first packet does not end on the first page");
        var first = new byte[packet];
        if (SoundIO.ReadAt(s, PageHeader + segments, first) < packet) throw SoundIO.Bad(file, "the first Ogg page is cut off");
        var id = first.AsSpan();
        if (SoundIO.Is(id, "OpusHead")) throw SoundIO.Bad(file, "Ogg Opus is not supported; use Ogg Vorbis");
        if (id.Length >= 5 && id[0] == 0x7F && SoundIO.Is(id[1..], "FLAC")) throw SoundIO.Bad(file, "FLAC inside Ogg is not supported; use a plain .flac or Ogg Vorbis");
        if (id.Length < 7 || id[0] != 1 || !SoundIO.Is(id[1..], "vorbis")) throw SoundIO.Bad(file, "the first packet is not a Vorbis identification header");
        if (id.Length < 30) throw SoundIO.Bad(file, "the Vorbis identification header is " + id.Length + " bytes, needs 30");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(id[7..]);
        if (version != 0) throw SoundIO.Bad(file, "Vorbis version " + version + " is not supported");
        int channels = id[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (channels == 0) throw SoundIO.Bad(file, "the Vorbis header gives 0 channels");
        if (rate == 0 || rate > int.MaxValue) throw SoundIO.Bad(file, "the Vorbis header gives a sample rate of " + rate + " Hz");
        if ((id[29] & 1) == 0) throw SoundIO.Bad(file, "the Vorbis identification header has no framing bit");

        long granule = LastGranule(s, file, serial);
        return new SoundFileInfo("Ogg Vorbis", channels, (int)rate, granule);
    }

    /// <summary>
    /// The granule position of the last complete page of the stream. The last page starts within <see cref="MaxPage"/>
    /// bytes of the end; only when that tail holds no usable page (a file cut mid-page, or pages that end no packet)
    /// does the window grow backwards.
    /// </summary>
    static long LastGranule(Stream s, string file, uint serial)
    {
        long length = s.Length;
        long window = MaxPage + PageHeader;
        while (true)
        {
            long start = Math.Max(0, length - window);
            var tail = new byte[length - start];
            int n = SoundIO.ReadAt(s, start, tail);
            for (int i = n - PageHeader; i >= 0; i--)
            {
                if (tail[i] != (byte)'O' || !SoundIO.Is(tail.AsSpan(i), "OggS") || tail[i + 4] != 0) continue;
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial) continue;
                int segments = tail[i + 26];
                if (i + PageHeader + segments > n) continue;
                int body = 0;
                for (int k = 0; k < segments; k++) body += tail[i + PageHeader + k];
                if (i + PageHeader + segments + body > n) continue;
                long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                if (granule == -1) continue;
                if (granule < 0) throw SoundIO.Bad(file, "the Ogg page at byte " + (start + i) + " has a negative granule position");
                return granule;
            }
            if (start == 0) throw SoundIO.Bad(file, "no complete Ogg page with a granule position for the Vorbis stream");
            window *= 4;
        }
    }
}
