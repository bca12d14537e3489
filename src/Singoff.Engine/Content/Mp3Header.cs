using System.Buffers.Binary;
using System.Globalization;

namespace Singoff.Engine;

/// <summary>
/// Reads an MPEG audio stream's (MPEG 1, 2 or 2.5, layer I, II or III) channels, rate, length and start delay. The
/// frame header gives no length, so it comes from the first frame's Xing/Info or VBRI header when there is one, else
/// from a walk over the frame headers to the end of the file (read a header, skip the frame). ID3v2 tags and the zero
/// padding behind them are skipped; an ID3v1 or APE tag at the end stops the walk. A last frame cut short is not counted.
/// </summary>
/// <remarks>
/// The length is the one the desktop's decoder (raylib's) gives, measured on files that sox wrote through LAME from a
/// known signal: every frame decodes to its samples, the Xing/Info or VBRI frame too (as silence), so a tag's frame
/// count is one short of what plays. That decoder ignores LAME's gapless fields, so a source's first sample sits
/// behind the tag frame, the encoder delay and the layer III synthesis delay of 529 samples (a click at 1 s came out
/// at 1 s + 1105 samples without a tag, + 2257 with one); layer II from twolame came out 481 samples late. The start
/// delay says where the source begins, so that the player can skip it.
/// </remarks>
internal static class Mp3Header
{
    const int Window = 64 * 1024;

    // Kilobits per second by [row, index 1..14]; rows: MPEG1 L1, L2, L3; MPEG2/2.5 L1; MPEG2/2.5 L2 and L3.
    static readonly short[,] s_Bitrates =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 },
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };

    static readonly int[] s_Mpeg1Rates = [44100, 48000, 32000];

    // Samples a layer III decoder's synthesis adds in front of the source.
    const int LayerIIIDecoderDelay = 529;
    // LAME's encoder delay, for files without its tag (sox's CBR files have none).
    const int LameEncoderDelay = 576;
    // Encoder and decoder filter banks of layer II together, as measured on twolame's files.
    const int LayerIIDelay = 481;

    public static SoundFileInfo Read(Stream s, string file, long offset)
    {
        var bytes = new Bytes(s);
        long pos = SkipId3(bytes, file, offset);
        long end = s.Length;

        // Encoders may pad behind the tag with zeros before the first frame.
        long scanned = pos;
        while (pos < end && pos - scanned < Window && bytes.At(pos) == 0) pos++;
        if (pos >= end) throw SoundIO.Bad(file, "no MPEG audio frame after byte " + scanned);
        if (!bytes.TryRead4(pos, out uint raw)) throw SoundIO.Bad(file, "the MPEG frame header at byte " + pos + " is cut off");
        var first = Frame.Parse(raw, out string? fault);
        if (fault != null) throw SoundIO.Bad(file, "the MPEG frame header at byte " + pos + " is damaged: " + fault);

        var tag = ReadTag(bytes, pos, first);
        if (tag.frames is { } tagged) return Info(first, tagged + 1, tag);
        if (first.length == 0)
            throw SoundIO.Bad(file, "the MPEG frame at byte " + pos + " has a free-format bitrate and no Xing or VBRI header, so its length cannot be read");
        if (pos + first.length > end)
            throw SoundIO.Bad(file, "the first MPEG frame (at byte " + pos + ") is cut off: it needs " + first.length + " bytes, the file has " + (end - pos));
        return Info(first, CountFrames(bytes, pos, end, first), tag);
    }

    static SoundFileInfo Info(Frame f, long frames, Tag tag)
    {
        long delay = f.layer switch
        {
            3 => (tag.present ? f.samplesPerFrame : 0) + (tag.encoderDelay ?? LameEncoderDelay) + LayerIIIDecoderDelay,
            2 => LayerIIDelay,
            _ => 0,
        };
        long samples = frames * f.samplesPerFrame;
        return new("MP3", f.channels, f.sampleRate, samples, mpegLayer: f.layer, startDelayFrames: Math.Min(delay, samples));
    }

    static long SkipId3(Bytes bytes, string file, long pos)
    {
        Span<byte> h = stackalloc byte[10];
        while (bytes.Read(pos, h) == 10 && SoundIO.Is(h, "ID3"))
        {
            for (int i = 6; i < 10; i++)
                if (h[i] >= 0x80) throw SoundIO.Bad(file, "the ID3 tag at byte " + pos + " has a size that is not sync-safe");
            long size = 10 + (h[6] << 21 | h[7] << 14 | h[8] << 7 | h[9]);
            if ((h[5] & 0x10) != 0) size += 10;
            if (pos + size > bytes.length) throw SoundIO.Bad(file, "the ID3 tag at byte " + pos + " (" + size + " bytes) runs past the end of the file");
            pos += size;
        }
        if (bytes.length - pos is > 0 and < 10 && bytes.At(pos) == 'I') throw SoundIO.Bad(file, "the ID3 tag at byte " + pos + " is cut off");
        return pos;
    }

    /// <summary>What the first frame's Xing/Info or VBRI header says: whether there is one, its audio frame count, LAME's encoder delay.</summary>
    readonly record struct Tag(bool present, long? frames, int? encoderDelay);

    static Tag ReadTag(Bytes bytes, long pos, Frame f)
    {
        Span<byte> b = stackalloc byte[18];
        long at = XingOffset(pos, f);
        if (f.layer == 3 && bytes.Read(at, b[..8]) == 8 && (SoundIO.Is(b, "Xing") || SoundIO.Is(b, "Info")))
        {
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            long? frames = null;
            if ((flags & 1) != 0 && bytes.Read(at + 8, b[..4]) == 4 && BinaryPrimitives.ReadUInt32BigEndian(b) is var count and > 0) frames = count;
            // Behind the fields the flags announce (count, bytes, table of contents, quality) LAME writes its own tag.
            long lame = at + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
            int? delay = null;
            if (bytes.Read(lame, b[..4]) == 4 && (SoundIO.Is(b, "LAME") || SoundIO.Is(b, "Lavc") || SoundIO.Is(b, "Lavf"))
                && bytes.Read(lame + 21, b[..3]) == 3)
                delay = b[0] << 4 | b[1] >> 4;
            return new Tag(true, frames, delay);
        }
        // VBRI always sits 32 bytes behind the frame header.
        if (bytes.Read(pos + 36, b) == 18 && SoundIO.Is(b, "VBRI"))
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(b[14..]);
            return new Tag(true, count > 0 ? count : null, null);
        }
        return default;
    }

    // The Xing tag follows the side information, whose size depends on version and channels.
    static long XingOffset(long pos, Frame f)
    {
        int side = f.version == 1 ? (f.channels == 1 ? 17 : 32) : (f.channels == 1 ? 9 : 17);
        return pos + 4 + (f.crc ? 2 : 0) + side;
    }

    static long CountFrames(Bytes bytes, long pos, long end, Frame first)
    {
        long frames = 0;
        while (pos + 4 <= end)
        {
            if (bytes.TryRead4(pos, out uint raw) && Frame.Parse(raw, out string? fault) is var f && fault == null && f.SameStream(first) && f.length > 0)
            {
                if (pos + f.length > end) break;
                frames++;
                pos += f.length;
                continue;
            }
            if (IsTrailer(bytes, pos, end)) break;
            // Junk inside the stream: carry on at the next place where two frames follow each other, as a decoder would.
            long next = Resync(bytes, pos + 1, end, first);
            if (next < 0) break;
            pos = next;
        }
        return frames;
    }

    static bool IsTrailer(Bytes bytes, long pos, long end)
    {
        Span<byte> b = stackalloc byte[8];
        int n = bytes.Read(pos, b);
        return SoundIO.Is(b[..n], "TAG") || SoundIO.Is(b[..n], "APETAGEX") || SoundIO.Is(b[..n], "LYRICS") || SoundIO.Is(b[..n], "ID3");
    }

    static long Resync(Bytes bytes, long pos, long end, Frame first)
    {
        for (; pos + 4 <= end; pos++)
        {
            if (bytes.At(pos) != 0xFF) continue;
            if (!bytes.TryRead4(pos, out uint raw)) return -1;
            var f = Frame.Parse(raw, out string? fault);
            if (fault != null || !f.SameStream(first) || f.length == 0) continue;
            long next = pos + f.length;
            if (next == end) return pos;
            if (bytes.TryRead4(next, out uint after) && Frame.Parse(after, out string? fault2) is var g && fault2 == null && g.SameStream(first)) return pos;
        }
        return -1;
    }

    readonly struct Frame
    {
        public int version { get; init; } // 1, 2, or 25 for MPEG 2.5
        public int layer { get; init; }
        public bool crc { get; init; }
        public int sampleRate { get; init; }
        public int channels { get; init; }
        public int samplesPerFrame { get; init; }

        /// <summary>Bytes in the frame, header included; 0 for a free-format bitrate.</summary>
        public int length { get; init; }

        public bool SameStream(Frame other) =>
            version == other.version && layer == other.layer && sampleRate == other.sampleRate && channels == other.channels;

        public static Frame Parse(uint h, out string? fault)
        {
            fault = null;
            if ((h & 0xFFE00000) != 0xFFE00000) { fault = "no frame sync (" + h.ToString("X8", CultureInfo.InvariantCulture) + ")"; return default; }
            int versionBits = (int)(h >> 19) & 3;
            int layerBits = (int)(h >> 17) & 3;
            int bitrateIndex = (int)(h >> 12) & 15;
            int rateIndex = (int)(h >> 10) & 3;
            if (versionBits == 1) { fault = "reserved MPEG version"; return default; }
            if (layerBits == 0) { fault = "reserved layer"; return default; }
            if (bitrateIndex == 15) { fault = "bitrate index 15 is not allowed"; return default; }
            if (rateIndex == 3) { fault = "reserved sample rate"; return default; }

            int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
            int layer = 4 - layerBits;
            int rate = s_Mpeg1Rates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
            int row = version == 1 ? layer - 1 : layer == 1 ? 3 : 4;
            int kbps = s_Bitrates[row, bitrateIndex];
            int padding = (int)(h >> 9) & 1;
            int samples = layer == 1 ? 384 : layer == 2 || version == 1 ? 1152 : 576;
            int length = kbps == 0 ? 0
                : layer == 1 ? (12 * kbps * 1000 / rate + padding) * 4
                : samples / 8 * kbps * 1000 / rate + padding;
            return new Frame
            {
                version = version,
                layer = layer,
                crc = ((h >> 16) & 1) == 0,
                sampleRate = rate,
                channels = ((h >> 6) & 3) == 3 ? 1 : 2,
                samplesPerFrame = samples,
                length = length,
            };
        }
    }

    /// <summary>The file seen through one 64 KB window, so walking thousands of small frames costs few reads.</summary>
    sealed class Bytes(Stream s)
    {
        readonly byte[] m_Buffer = new byte[Window];
        long m_Start = -1;
        int m_Count;

        public long length { get; } = s.Length;

        public int At(long pos)
        {
            if (!Cover(pos, 1)) return -1;
            return m_Buffer[pos - m_Start];
        }

        public bool TryRead4(long pos, out uint value)
        {
            value = 0;
            if (!Cover(pos, 4)) return false;
            value = BinaryPrimitives.ReadUInt32BigEndian(m_Buffer.AsSpan((int)(pos - m_Start), 4));
            return true;
        }

        public int Read(long pos, Span<byte> into)
        {
            if (pos < 0 || pos >= length) return 0;
            int want = (int)Math.Min(into.Length, length - pos);
            if (!Cover(pos, want)) return 0;
            m_Buffer.AsSpan((int)(pos - m_Start), want).CopyTo(into);
            return want;
        }

        bool Cover(long pos, int count)
        {
            if (pos < 0 || pos + count > length) return false;
            if (m_Start >= 0 && pos >= m_Start && pos + count <= m_Start + m_Count) return true;
            m_Start = pos;
            m_Count = SoundIO.ReadAt(s, pos, m_Buffer);
            return count <= m_Count;
        }
    }
}
