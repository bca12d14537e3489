/*
 * Builds small media files from code, so that tests need no binary assets. The PNG path fills raw
 * scanlines, compresses them and wraps each part in a checksummed chunk; the WAV path writes a
 * header whose sizes are worked out beforehand, then the samples one by one. The sound
 * configuration is plain text. No state is kept between calls, and an existing file at the path is
 * replaced.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Singoff.Desktop.Tests;

/// <summary>Small files the window tests hand to the game: a PNG of one colour, a WAV tone, a sound config with no card.</summary>
internal static class TestFiles
{
    /// <summary>A PNG filled with one opaque colour (8-bit RGB, filter 0).</summary>
    public static void WritePng(string path, int width, int height, byte r, byte g, byte b)
    {
        // Each row takes one byte more than its pixels: the leading filter type, left at 0. A
        // width of 2 gives rows of 7 bytes, so pixel (1, 1) starts at 7 + 1 + 3 = 11.
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * (width * 3 + 1) + 1 + x * 3;
                raw[i] = r;
                raw[i + 1] = g;
                raw[i + 2] = b;
            }
        using var compressed = new MemoryStream();
        // The ZLibStream must be disposed before ToArray below, since disposing writes the final
        // block and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 2 (RGB); the last three bytes stay 0: deflate, standard
        // filtering, no interlace.
        ihdr[8] = 8;
        ihdr[9] = 2;
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", compressed.ToArray());
        Chunk(f, "IEND", []);
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length. The running value passes from one
        // call to the next, and is inverted only at the end.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc32(uint crc, byte[] data)
    {
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>A WAV of a quiet 440 Hz sine tone (16-bit mono unless told otherwise; 8-bit is unsigned, as WAV stores it).</summary>
    public static void WriteWav(string path, double seconds, int rate = 22050, int channels = 1, int bits = 16, bool isFloat = false)
    {
        int frames = (int)(seconds * rate), bytes = bits / 8, data = frames * channels * bytes;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)(isFloat ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytes);
        w.Write((short)(channels * bytes));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data);
        for (int i = 0; i < frames; i++)
        {
            // The peak is about 0.092 of full scale, so 16-bit samples reach about 3000 and 8-bit
            // ones stay within 116 to 140.
            double v = Math.Sin(2 * Math.PI * 440 * i / rate) * 3000 / 32768;
            for (int c = 0; c < channels; c++)
            {
                if (isFloat && bits == 64) w.Write(v);
                else if (isFloat) w.Write((float)v);
                else if (bits == 8) w.Write((byte)(128 + Math.Round(v * 127)));
                else if (bits == 16) w.Write((short)Math.Round(v * 32767));
                else if (bits == 24)
                {
                    int s24 = (int)Math.Round(v * 8388607);
                    // Little-endian 24-bit: the low byte, then the upper 16 bits with their sign.
                    // -2 becomes FE FF FF.
                    w.Write((byte)s24);
                    w.Write((short)(s24 >> 8));
                }
                else w.Write((int)Math.Round(v * int.MaxValue));
            }
        }
    }

    /// <summary>An ALSA configuration whose default device discards what it is given: sound without a sound card.</summary>
    public static void WriteNullSoundConfig(string path) =>
        File.WriteAllText(path, "pcm.!default { type null }\npcm.null { type null }\nctl.!default { type hw card 0 }\n");
}
