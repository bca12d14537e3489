/*
 * Builds small WAV, Ogg Vorbis, FLAC and MP3 files in memory and checks the format, channels, rate
 * and frame count read from them, or the fault reported. Most tests build bytes with the
 * SoundFiles helpers, store them under builtIn with Write and pass the resulting path to
 * SoundFileInfo.Read. DamagedFiles feeds two theories: a direct read must throw, while a load
 * through Resources must give null and log one error. The tail test goes to OggVorbisHeader with a
 * stream instead, so that CountingStream can measure how much is read.
 */
using static Singoff.Engine.Tests.Content.SoundFiles;

namespace Singoff.Engine.Tests.Content;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that use static
/// state such as Resources from overlapping.
/// </summary>
[Collection("World")]
public sealed class SoundFileInfoTests : ContentTestBase
{
    /// <summary>
    /// Tag 1 is integer PCM and tag 3 is IEEE float. The row with 0 frames shows that an empty data
    /// chunk is a valid sound of length 0, unlike a missing one, which DamagedFiles lists as a
    /// fault.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1, 8000, 8000)]
    [InlineData(1, 16, 2, 44100, 22050)]
    [InlineData(1, 24, 2, 48000, 4800)]
    [InlineData(1, 32, 1, 22050, 1)]
    [InlineData(3, 32, 2, 44100, 44100)]
    [InlineData(3, 64, 1, 96000, 1000)]
    [InlineData(1, 16, 6, 48000, 0)]
    public void WavLengthComesFromFormatAndDataSize(int tag, int bits, int channels, int rate, int frames)
    {
        // The product is taken before the division by 8: 4800 frames of 2 channels at 24 bits give
        // 230400 bits, or 28800 bytes.
        var plain = Riff(Chunk("fmt ", Fmt(tag, channels, rate, bits)), Chunk("data", new byte[frames * channels * bits / 8]));
        var extensible = Riff(Chunk("fmt ", Fmt(tag, channels, rate, bits, extensible: true)), Chunk("data", new byte[frames * channels * bits / 8]));
        foreach (var (variant, bytes) in new[] { ("plain", plain), ("extensible", extensible) })
        {
            var info = SoundFileInfo.Read(Write(builtIn, variant + ".wav", bytes));
            Assert.Equal(("WAV", channels, rate, (long)frames), (info.format, info.channels, info.sampleRate, info.sampleFrames));
        }
    }

    /// <summary>
    /// RIFF pads a chunk of odd size to an even length, so the step past the 7-byte LIST body is 8
    /// bytes. A reader that stepped by the bare size would look for the next chunk one byte early.
    /// The data chunk holds 441 frames of 4 bytes (2 channels of 16 bits).
    /// </summary>
    [Fact]
    public void WavChunksAreWalkedPastOddPaddedChunksInAnyOrder()
    {
        // An odd-sized chunk before fmt, another between fmt and data, and one after data.
        var bytes = Riff(
            Chunk("LIST", Filler(7, 1)),
            Chunk("fmt ", Fmt(1, 2, 44100, 16)),
            Chunk("junk", Filler(3, 2)),
            Chunk("data", new byte[441 * 4]),
            Chunk("cue ", Filler(5, 3)));
        var info = SoundFileInfo.Read(Write(builtIn, "odd.wav", bytes));
        Assert.Equal(441, info.sampleFrames);
    }

    [Theory]
    [InlineData(0xFFFFFFFFu, 1000, 0)]
    [InlineData(1_000_000u, 1000, 3)]
    public void WavDataRunningPastTheEndCountsTheWholeFramesPresent(uint declared, int presentFrames, int strayBytes)
    {
        // The chunk header claims the declared size while the body holds less. In the second row
        // it claims 1000000 bytes and 4003 are there: 4003 / 4 gives 1000 whole frames, and the
        // last 3 bytes are dropped.
        var data = Chunk("data", new byte[presentFrames * 4 + strayBytes], declared);
        // The slice keeps the 8-byte chunk header and just the bytes present. A pad byte after the
        // odd body of 4003 would make 4004 bytes, which is 1001 frames.
        var bytes = Riff(Chunk("fmt ", Fmt(1, 2, 44100, 16)), data[..(8 + presentFrames * 4 + strayBytes)]);
        var info = SoundFileInfo.Read(Write(builtIn, "cut.wav", bytes));
        Assert.Equal(presentFrames, info.sampleFrames);
    }

    /// <summary>
    /// The rows include a stream of length 0 on a single audio page and a granule of 5000000000,
    /// which a 32-bit count could not hold.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 441000L, 3)]
    [InlineData(2, 48000, 123457L, 5)]
    [InlineData(2, 22050, 0L, 1)]
    [InlineData(6, 96000, 5_000_000_000L, 2)]
    public void OggLengthIsTheLastPagesGranule(int channels, int rate, long granule, int pages)
    {
        var info = SoundFileInfo.Read(Write(builtIn, "a.ogg", Ogg(channels, rate, granule, pages)));
        Assert.Equal(("Ogg Vorbis", channels, rate, granule), (info.format, info.channels, info.sampleRate, info.sampleFrames));
    }

    [Fact]
    public void OggTailScanSkipsCutPagesForeignPagesAndFalseCapturePatterns()
    {
        // The page is cut to 300 bytes, less than its 500-byte body alone, so its granule of
        // 999999 must not count although its serial is the right one.
        var cutPage = OggPage(0x04, 999_999, 0x5EED, 9, Filler(500, 9))[..300];
        // This page is whole, but its serial 0xBEEF belongs to another stream.
        var foreign = OggPage(0x00, 777_777, 0xBEEF, 0, Filler(20, 4));
        // "OggS" inside data: right serial, but the page it claims runs past the end.
        var fake = Concat("OggS"u8.ToArray(), [0, 0], BitConverter.GetBytes(555_555L), BitConverter.GetBytes(0x5EEDu), new byte[8], [200]);
        // In Ogg a granule of -1 marks a page on which no packet ends, so it gives no position and
        // the scan has to go on to an earlier page.
        var holdsNoPacketEnd = OggPage(0x00, -1, 0x5EED, 8, Filler(100, 6));
        // The last tail stacks three of these pages, so skipping a single bad page is not enough
        // to get back to 88200.
        foreach (var tail in new[] { cutPage, foreign, fake, holdsNoPacketEnd, Concat(holdsNoPacketEnd, foreign, cutPage) })
        {
            var info = SoundFileInfo.Read(Write(builtIn, "tail.ogg", Ogg(2, 44100, 88200, tail: tail)));
            Assert.Equal(88200, info.sampleFrames);
        }
    }

    [Fact]
    public void OggLengthIsReadFromTheTailOnly()
    {
        // The audio alone comes to 400 * 4000 = 1600000 bytes, against a limit of 70300 bytes
        // read, so a reader that walked through the pages would fail.
        var bytes = Ogg(2, 44100, 44100L * 60, audioPages: 400, packetBytes: 4000);
        using var stream = new CountingStream(new MemoryStream(bytes));
        var info = OggVorbisHeader.Read(stream, "big.ogg");
        Assert.Equal(44100L * 60, info.sampleFrames);
        Assert.True(stream.bytesRead < 70_000 + 300, "read " + stream.bytesRead + " of " + bytes.Length + " bytes");
    }

    /// <summary>
    /// The last row fills the STREAMINFO fields: 0xF_FFFF_FFFF is the largest 36-bit sample count,
    /// 8 is the most channels, and 655350 is above 524287 and so needs the top bit of the 20-bit
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 16, 441000L)]
    [InlineData(2, 48000, 24, 96000L)]
    [InlineData(8, 655350, 32, 0xF_FFFF_FFFFL)]
    public void FlacLengthComesFromStreamInfo(int channels, int rate, int bits, long samples)
    {
        var info = SoundFileInfo.Read(Write(builtIn, "a.flac", Flac(channels, rate, bits, samples)));
        Assert.Equal(("FLAC", channels, rate, samples), (info.format, info.channels, info.sampleRate, info.sampleFrames));
    }

    [Fact]
    public void FlacBehindAnId3TagIsRead()
    {
        // The size in an ID3v2 header leaves out the header's own 10 bytes, so a size of 200 puts
        // the FLAC marker at offset 210.
        var tag = new byte[10 + 200];
        "ID3"u8.CopyTo(tag);
        tag[3] = 4;
        tag[8] = 1; // size 200 as a sync-safe integer: 1 * 128 + 72
        tag[9] = 72;
        var info = SoundFileInfo.Read(Write(builtIn, "tagged.flac", Concat(tag, Flac(2, 44100, 16, 1234))));
        Assert.Equal(1234, info.sampleFrames);
    }

    /// <summary>
    /// Each row holds a file name, the bytes and a fragment that the error message must contain.
    /// Some fragments follow from the bytes: 3C68746D is "&lt;htm" in ASCII, the tag of 10 + 40
    /// bytes ends at byte 50, and "fmtcut" keeps 30 bytes, of which 20 are headers, so 10 of the 16
    /// format bytes remain. A FLAC sample count of 0 means that the length is unknown, hence
    /// "nolength".
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty.wav", [], "empty" },
        { "text.wav", "hello, not a sound"u8.ToArray(), "not a sound file" },
        { "short.wav", "RIFF\x04\0\0\0WA"u8.ToArray(), "too short" },
        { "avi.wav", Concat("RIFF\x04\0\0\0AVI "u8.ToArray()), "not WAVE" },
        { "rf64.wav", Concat("RF64\xff\xff\xff\xffWAVE"u8.ToArray()), "RF64" },
        { "nofmt.wav", Riff(Chunk("data", new byte[8])), "no fmt chunk" },
        { "nodata.wav", Riff(Chunk("fmt ", Fmt(1, 2, 44100, 16))), "no data chunk" },
        { "adpcm.wav", Wav(2, 1, 22050, 4, 10), "0x0002 (MS ADPCM) is not supported" },
        { "pcm12.wav", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 12, blockAlign: 2)), Chunk("data", new byte[4])), "12 bits" },
        { "float16.wav", Wav(3, 1, 8000, 16, 10), "float samples of 16 bits" },
        { "align.wav", Riff(Chunk("fmt ", Fmt(1, 2, 44100, 16, blockAlign: 3)), Chunk("data", new byte[12])), "block align 3" },
        { "mono0.wav", Riff(Chunk("fmt ", Fmt(1, 0, 44100, 16, blockAlign: 2)), Chunk("data", new byte[12])), "0 channels" },
        { "rate0.wav", Wav(1, 1, 0, 16, 4), "sample rate 0" },
        { "fmt10.wav", Riff(Chunk("fmt ", new byte[10]), Chunk("data", new byte[4])), "needs at least 16" },
        { "fmtcut.wav", Riff(Chunk("fmt ", Fmt(1, 2, 44100, 16)))[..30], "runs past the end" },
        { "opus.ogg", OggPage(0x02, 0, 1, 0, Concat("OpusHead"u8.ToArray(), new byte[11])), "Opus" },
        { "notvorbis.ogg", OggPage(0x02, 0, 1, 0, Filler(30, 7)), "not a Vorbis identification header" },
        { "shortid.ogg", OggPage(0x02, 0, 1, 0, VorbisId(2, 44100)[..20]), "needs 30" },
        { "cutid.ogg", OggPage(0x02, 0, 1, 0, VorbisId(2, 44100))[..40], "cut off" },
        { "nobos.ogg", OggPage(0x00, 0, 1, 0, VorbisId(2, 44100)), "does not begin a stream" },
        { "chan0.ogg", OggPage(0x02, 0, 1, 0, VorbisId(0, 44100)), "0 channels" },
        { "negative.ogg", Concat(OggPage(0x02, 0, 1, 0, VorbisId(2, 44100)), OggPage(0x04, -5, 1, 1, Filler(9, 1))), "negative granule" },
        { "mp3.mp3", Concat([0xFF, 0xFB, 0x90, 0x64], new byte[100]), "is cut off" },
        { "empty.mp3", [], "the file is empty" },
        { "text.mp3", "<html>not a song</html>"u8.ToArray(), "not a sound file this engine reads (starts with 3C68746D)" },
        { "tagonly.mp3", Mp3Files.Id3v2(40), "no MPEG audio frame after byte 50" },
        { "id3.mp3", Concat("ID3\x04\0\0\0\0\0\x04"u8.ToArray(), new byte[4], [0xFF, 0xFB, 0x90, 0x64]), "is cut off" },
        { "nolength.flac", Flac(2, 44100, 16, 0), "does not give the length" },
        { "notinfo.flac", Concat("fLaC\x04\0\0\x22"u8.ToArray(), new byte[34]), "not STREAMINFO" },
        { "cut.flac", Flac(2, 44100, 16, 100)[..20], "cut off" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedSoundThrowsNamingTheFileAndTheFault(string name, byte[] bytes, string fault)
    {
        string file = Write(builtIn, name, bytes);
        var e = Assert.Throws<InvalidDataException>(() => SoundFileInfo.Read(file));
        // The message has to open with the full path that Write returned, so a change to the
        // prefix breaks this test for all rows.
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedSoundLoadsAsNullWithAnErrorNamingTheFile(string name, byte[] bytes, string fault)
    {
        string file = Write(builtIn, "Sounds/" + name, bytes);
        // Resources takes the name without its extension, so the loader has to find the damaged
        // file by its stem before it can report it.
        Assert.Null(Resources.LoadAudioClip("Sounds/" + Path.GetFileNameWithoutExtension(name)));
        // Single fails on no match as well as on two, so the fault must be logged exactly once.
        string line = Assert.Single(log, l => l.StartsWith("ERROR "));
        Assert.Contains(file, line);
        Assert.Contains(fault, line);
    }

    /// <summary>
    /// Read-only wrapper that counts what passes through it. Both Read overloads go through Count,
    /// and the base class builds its other reading methods on them, so those are counted too.
    /// </summary>
    sealed class CountingStream(Stream inner) : Stream
    {
        /// <summary>
        /// Sum of the bytes returned, not of those asked for; bytes read again after a seek count
        /// again.
        /// </summary>
        public long bytesRead;
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));
        public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        int Count(int n) { bytesRead += n; return n; }
    }
}
