namespace Singoff.Engine;

/// <summary>
/// Decodes a FLAC file (4 to 24 bits, 1 to 8 channels, every subframe kind: constant, verbatim, fixed and LPC
/// prediction, stereo decorrelation) frame by frame, for a sound device whose own decoder has no FLAC. A damaged
/// frame throws <see cref="InvalidDataException"/> naming the file and the byte. Checksums are not checked: a damaged
/// frame that still parses plays as noise, as in other players.
/// </summary>
public sealed class FlacDecoder : IDisposable
{
    static readonly int[] s_Rates = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    static readonly int[] s_Bits = [0, 8, 12, 0, 16, 20, 24, 0];

    readonly Stream m_Stream;
    readonly string m_File;
    readonly FlacBits m_Bits;
    readonly int[][] m_Samples;
    long m_Decoded;

    /// <summary>Opens <paramref name="file"/> and reads its header; throws like <see cref="SoundFileInfo.Read"/>.</summary>
    public FlacDecoder(string file)
    {
        m_File = file;
        var info = SoundFileInfo.Read(file);
        if (info.format != "FLAC") throw SoundIO.Bad(file, "not a FLAC file but " + info.format);
        if (info.bitsPerSample is < 4 or > 24) throw SoundIO.Bad(file, "FLAC of " + info.bitsPerSample + " bits per sample is not played; use 16 or 24");
        channels = info.channels;
        sampleRate = info.sampleRate;
        bitsPerSample = info.bitsPerSample;
        sampleFrames = info.sampleFrames;
        m_Stream = RegularFile.OpenRead(file, long.MaxValue, 64 * 1024, FileOptions.SequentialScan);
        try
        {
            m_Bits = new FlacBits(m_Stream, file, FlacHeader.AudioStart(m_Stream, file));
        }
        catch
        {
            m_Stream.Dispose();
            throw;
        }
        m_Samples = new int[channels][];
        for (int c = 0; c < channels; c++) m_Samples[c] = new int[FlacHeader.MaxBlockSize];
    }

    public int channels { get; }

    public int sampleRate { get; }

    public int bitsPerSample { get; }

    /// <summary>Samples per channel, as the header gives them.</summary>
    public long sampleFrames { get; }

    /// <summary>
    /// Decodes the next frame; its samples (per channel, at <see cref="bitsPerSample"/>) are in <see cref="Samples"/>
    /// until the next call. Returns the samples per channel, 0 at the end of the stream (or of the header's length).
    /// </summary>
    public int ReadFrame()
    {
        if (m_Decoded >= sampleFrames || m_Bits.atEnd) return 0;
        long at = m_Bits.bytePosition;
        int n = Frame(at);
        // A last frame may hold more than the header counts; the header's length is what plays.
        n = (int)Math.Min(n, sampleFrames - m_Decoded);
        m_Decoded += n;
        return n;
    }

    /// <summary>Channel <paramref name="channel"/>'s samples of the frame <see cref="ReadFrame"/> decoded last.</summary>
    public ReadOnlySpan<int> Samples(int channel) => m_Samples[channel];

    InvalidDataException Bad(long at, string what) => SoundIO.Bad(m_File, "the FLAC frame at byte " + at + " is damaged: " + what);

    int Frame(long at)
    {
        var b = m_Bits;
        if (b.Read(14) != 0x3FFE) throw Bad(at, "no frame sync");
        b.Read(2);
        int sizeCode = (int)b.Read(4), rateCode = (int)b.Read(4), channelCode = (int)b.Read(4), bitsCode = (int)b.Read(3);
        b.Read(1);
        // The frame or sample number, UTF-8 coded: its first byte says how many follow.
        uint lead = b.Read(8);
        int more = lead < 0x80 ? 0 : lead < 0xC0 ? -1 : lead < 0xE0 ? 1 : lead < 0xF0 ? 2 : lead < 0xF8 ? 3 : lead < 0xFC ? 4 : lead < 0xFE ? 5 : lead == 0xFE ? 6 : -1;
        if (more < 0) throw Bad(at, "a bad frame number");
        for (int i = 0; i < more; i++) b.Read(8);
        int size = sizeCode switch
        {
            0 => 0,
            1 => 192,
            <= 5 => 576 << (sizeCode - 2),
            6 => (int)b.Read(8) + 1,
            7 => (int)b.Read(16) + 1,
            _ => 256 << (sizeCode - 8),
        };
        if (size == 0 || size > FlacHeader.MaxBlockSize) throw Bad(at, "a block size of " + size);
        if (rateCode == 12) b.Read(8);
        else if (rateCode is 13 or 14) b.Read(16);
        else if (rateCode == 15) throw Bad(at, "a reserved sample rate");
        if (rateCode is > 0 and < 12 && s_Rates[rateCode] != sampleRate) throw Bad(at, s_Rates[rateCode] + " Hz in a " + sampleRate + " Hz stream");
        int bits = bitsCode == 0 ? bitsPerSample : s_Bits[bitsCode];
        if (bits != bitsPerSample) throw Bad(at, bits + " bits per sample in a " + bitsPerSample + "-bit stream");
        int frameChannels = channelCode < 8 ? channelCode + 1 : channelCode <= 10 ? 2 : 0;
        if (frameChannels != channels) throw Bad(at, channelCode > 10 ? "a reserved channel layout" : frameChannels + " channels in a " + channels + "-channel stream");
        b.Read(8); // header checksum

        for (int c = 0; c < channels; c++)
        {
            // The side channel of a stereo pair carries one bit more.
            bool side = (channelCode == 8 || channelCode == 10) && c == 1 || channelCode == 9 && c == 0;
            Subframe(at, m_Samples[c].AsSpan(0, size), bits + (side ? 1 : 0));
        }
        Decorrelate(channelCode, size);
        b.Align();
        b.Read(16); // frame checksum
        return size;
    }

    void Decorrelate(int channelCode, int size)
    {
        if (channelCode < 8) return;
        var l = m_Samples[0];
        var r = m_Samples[1];
        for (int i = 0; i < size; i++)
        {
            switch (channelCode)
            {
                case 8: r[i] = l[i] - r[i]; break; // left, side
                case 9: l[i] += r[i]; break; // side, right
                default: // mid, side
                    int mid = l[i] << 1 | (r[i] & 1);
                    int s = r[i];
                    l[i] = (mid + s) >> 1;
                    r[i] = (mid - s) >> 1;
                    break;
            }
        }
    }

    void Subframe(long at, Span<int> s, int bits)
    {
        var b = m_Bits;
        if (b.Read(1) != 0) throw Bad(at, "a subframe's padding bit is set");
        int type = (int)b.Read(6);
        int wasted = b.Read(1) == 1 ? b.ReadUnary() + 1 : 0;
        if (wasted >= bits) throw Bad(at, wasted + " wasted bits of " + bits);
        bits -= wasted;
        if (type == 0) s.Fill(b.ReadSigned(bits));
        else if (type == 1)
            for (int i = 0; i < s.Length; i++) s[i] = b.ReadSigned(bits);
        else if (type is >= 8 and <= 12) Fixed(at, s, type - 8, bits);
        else if (type >= 32) Lpc(at, s, type - 31, bits);
        else throw Bad(at, "a reserved subframe type " + type);
        if (wasted > 0)
            for (int i = 0; i < s.Length; i++) s[i] <<= wasted;
    }

    void Warmup(long at, Span<int> s, int order, int bits)
    {
        if (order > s.Length) throw Bad(at, "a predictor of order " + order + " in a block of " + s.Length);
        for (int i = 0; i < order; i++) s[i] = m_Bits.ReadSigned(bits);
    }

    void Fixed(long at, Span<int> s, int order, int bits)
    {
        Warmup(at, s, order, bits);
        Residual(at, s, order);
        for (int i = order; i < s.Length; i++)
        {
            s[i] += order switch
            {
                0 => 0,
                1 => s[i - 1],
                2 => 2 * s[i - 1] - s[i - 2],
                3 => 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3],
                _ => 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4],
            };
        }
    }

    void Lpc(long at, Span<int> s, int order, int bits)
    {
        var b = m_Bits;
        Warmup(at, s, order, bits);
        int precision = (int)b.Read(4) + 1;
        if (precision == 16) throw Bad(at, "an LPC coefficient precision of 16 (reserved)");
        int shift = b.ReadSigned(5);
        if (shift < 0) throw Bad(at, "a negative LPC shift");
        Span<int> coefs = stackalloc int[32];
        for (int j = 0; j < order; j++) coefs[j] = b.ReadSigned(precision);
        Residual(at, s, order);
        for (int i = order; i < s.Length; i++)
        {
            long sum = 0;
            for (int j = 0; j < order; j++) sum += (long)coefs[j] * s[i - 1 - j];
            s[i] += (int)(sum >> shift);
        }
    }

    /// <summary>The residual of a predicted subframe, written into <paramref name="s"/> behind its warm-up samples.</summary>
    void Residual(long at, Span<int> s, int order)
    {
        var b = m_Bits;
        int method = (int)b.Read(2);
        if (method > 1) throw Bad(at, "a reserved residual coding " + method);
        int paramBits = method == 0 ? 4 : 5, escape = method == 0 ? 15 : 31;
        int partitionOrder = (int)b.Read(4);
        int partitions = 1 << partitionOrder, per = s.Length >> partitionOrder;
        if (per << partitionOrder != s.Length || per < order) throw Bad(at, "residual partitions that do not fit the block");
        int i = order;
        for (int p = 0; p < partitions; p++)
        {
            int end = (p + 1) * per;
            int k = (int)b.Read(paramBits);
            if (k == escape)
            {
                int raw = (int)b.Read(5);
                for (; i < end; i++) s[i] = raw == 0 ? 0 : b.ReadSigned(raw);
            }
            else
                for (; i < end; i++) s[i] = b.ReadRice(k);
        }
    }

    /// <summary>
    /// Decodes the rest of the stream into a PCM WAV file at <paramref name="wavFile"/> (16-bit for up to 16 bits a
    /// sample, else 24-bit), written beside it first and renamed into place, so a half-written file is never found.
    /// </summary>
    public void WriteWav(string wavFile)
    {
        int outBits = bitsPerSample <= 16 ? 16 : 24, bytes = outBits / 8, up = outBits - bitsPerSample;
        long dataBytes = sampleFrames * channels * bytes;
        if (dataBytes > uint.MaxValue - 36) throw SoundIO.Bad(m_File, "too long to decode (" + sampleFrames + " samples)");
        string temp = wavFile + ".part";
        try
        {
            using (var w = new BinaryWriter(new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024)))
            {
                w.Write("RIFF"u8);
                w.Write((uint)(36 + dataBytes));
                w.Write("WAVEfmt "u8);
                w.Write(16);
                w.Write((short)1);
                w.Write((short)channels);
                w.Write(sampleRate);
                w.Write(sampleRate * channels * bytes);
                w.Write((short)(channels * bytes));
                w.Write((short)outBits);
                w.Write("data"u8);
                w.Write((uint)dataBytes);
                var frame = new byte[FlacHeader.MaxBlockSize * channels * bytes];
                int n;
                while ((n = ReadFrame()) > 0)
                {
                    int o = 0;
                    for (int i = 0; i < n; i++)
                    {
                        for (int c = 0; c < channels; c++)
                        {
                            int v = m_Samples[c][i] << up;
                            frame[o++] = (byte)v;
                            frame[o++] = (byte)(v >> 8);
                            if (bytes == 3) frame[o++] = (byte)(v >> 16);
                        }
                    }
                    w.Write(frame, 0, o);
                }
                if (m_Decoded < sampleFrames)
                    throw SoundIO.Bad(m_File, "the FLAC stream ends after " + m_Decoded + " of its " + sampleFrames + " samples");
            }
            File.Move(temp, wavFile, true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public void Dispose() => m_Stream.Dispose();
}
