/*
 * Checks the sample counts, formats, start delays and error messages that SoundFileInfo.Read
 * reports for MP3 files. The tests assemble bytes with the builders of Mp3Files, save them with
 * Write and read the returned path back; the last test goes through Resources.LoadAudioClip and
 * checks the finished clip instead. Expected lengths are a frame count times the samples per
 * frame, where a leading Xing, Info or VBRI frame counts as one more frame. The shared collection
 * keeps the class from running in parallel with the others in it.
 */
using static Singoff.Engine.Tests.Content.Mp3Files;
using static Singoff.Engine.Tests.Content.SoundFiles;

namespace Singoff.Engine.Tests.Content;

/// <summary>MP3 lengths from files built frame by frame (headers real, payloads zeroed: the reader only walks headers).</summary>
[Collection("World")]
public sealed class Mp3HeaderTests : ContentTestBase
{
    /// <summary>
    /// Unpadded frame bytes are samples per frame / 8 * bitrate / Hz, rounded down: 144 * 128000 /
    /// 44100 = 417.96 gives 417. Padding adds one byte in layers II and III but a four-byte slot in
    /// layer I, hence 576 and 580 in the last row. A wrong length here would put the next header
    /// where a walk does not look for it.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, int, int, int, int> Streams => new()
    {
        // name, version, layer, bitrate index, rate index, mono, frame bytes, padded frame bytes, Hz, samples per frame
        { "MPEG1 L3 128 kbps 44.1 kHz stereo", Mpeg1, LayerIII, 9, 0, false, 417, 418, 44100, 1152 },
        { "MPEG2 L3 64 kbps 22.05 kHz mono", Mpeg2, LayerIII, 8, 0, true, 208, 209, 22050, 576 },
        { "MPEG2.5 L3 32 kbps 8 kHz stereo", Mpeg25, LayerIII, 4, 2, false, 288, 289, 8000, 576 },
        { "MPEG1 L2 192 kbps 48 kHz stereo", Mpeg1, LayerII, 10, 1, false, 576, 577, 48000, 1152 },
        { "MPEG1 L1 384 kbps 32 kHz mono", Mpeg1, LayerI, 12, 2, true, 576, 580, 32000, 384 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void CbrLengthIsTheFramesCountedTimesSamplesPerFrame(string name, int version, int layer, int bitrate, int rate, bool mono, int length, int padded, int hz, int perFrame)
    {
        var bytes = Frames(25, version, layer, bitrate, rate, mono, length, padded);
        var info = SoundFileInfo.Read(Write(builtIn, "cbr.mp3", bytes));
        // For 1152 samples per frame the 25 frames must give 28800. The tuples are compared inside
        // Assert.True so that a failure prints the stream's name and the whole info.
        Assert.True(("MP3", mono ? 1 : 2, hz, 25L * perFrame) == (info.format, info.channels, info.sampleRate, info.sampleFrames), name + ": " + info);
    }

    /// <summary>
    /// The side info between the four header bytes and the tag is 32 bytes for MPEG 1 stereo and 9
    /// for MPEG 2 mono; the tag is only found at that offset.
    /// </summary>
    [Theory]
    [InlineData("Xing", Mpeg1, false, 417, 32, 1152, 44100)]
    [InlineData("Info", Mpeg1, false, 417, 32, 1152, 44100)]
    [InlineData("Xing", Mpeg2, true, 208, 9, 576, 22050)]
    public void XingFrameCountIsUsedWithoutWalkingTheFrames(string tag, int version, bool mono, int length, int sideInfo, int perFrame, int hz)
    {
        // Index 9 is 128 kbps in MPEG 1 and index 8 is 64 kbps in MPEG 2, which give the 417 and
        // 208 byte frames of the inline data.
        int bitrate = version == Mpeg1 ? 9 : 8;
        var xing = XingFrame(Header(version, LayerIII, bitrate, 0, mono), length, sideInfo, tag, 1000);
        // Only three real frames follow: a walk would find 4, the tag says 1000 behind its own (which decodes as silence).
        var bytes = Concat(xing, Frames(3, version, LayerIII, bitrate, 0, mono, length, length + 1));
        var info = SoundFileInfo.Read(Write(builtIn, "vbr.mp3", bytes));
        Assert.Equal((hz, 1001L * perFrame), (info.sampleRate, info.sampleFrames));
    }

    [Fact]
    public void VbriFrameCountIsUsed()
    {
        // The tag's 500 frames and the VBRI frame itself make 501, while a walk over the frames
        // present would find 3.
        var bytes = Concat(VbriFrame(Header(Mpeg1, LayerIII, 9, 0), 417, 500), Frames(2, Mpeg1, LayerIII, 9, 0, false, 417, 418));
        Assert.Equal(501L * 1152, SoundFileInfo.Read(Write(builtIn, "vbri.mp3", bytes)).sampleFrames);
    }

    [Fact]
    public void InfoFrameWithoutACountIsCountedAsTheSilentFrameItDecodesTo()
    {
        var info = XingFrame(Header(Mpeg1, LayerIII, 9, 0), 417, 32, "Info", 0);
        // The flags are a big-endian 32-bit value behind the four tag letters, so the count bit
        // lies in the last byte, 7 past the tag's start. With it cleared the length has to come
        // from the frames present: 1 + 6.
        info[4 + 32 + 7] = 0; // flags: no frame count
        var bytes = Concat(info, Frames(6, Mpeg1, LayerIII, 9, 0, false, 417, 418));
        Assert.Equal(7L * 1152, SoundFileInfo.Read(Write(builtIn, "info.mp3", bytes)).sampleFrames);
    }

    /// <summary>Ten MPEG1 layer III frames whose first holds an Info tag and, behind it, LAME's tag with <paramref name="delay"/>.</summary>
    static byte[] LameTagged(string encoder, int delay)
    {
        var first = XingFrame(Header(Mpeg1, LayerIII, 9, 0), 417, 32, "Info", 9);
        // Behind "Info", the flags and the frame count: the encoder's name, then delay and padding 12 bits each at +21.
        int lame = 4 + 32 + 12;
        System.Text.Encoding.ASCII.GetBytes(encoder).CopyTo(first, lame);
        // The delay's upper 8 bits fill the first byte and its lower 4 the high half of the
        // second, so 1105 (0x451) becomes 0x45, 0x10. The padding bits stay 0.
        first[lame + 21] = (byte)(delay >> 4);
        first[lame + 22] = (byte)((delay & 15) << 4);
        return Concat(first, Frames(9, Mpeg1, LayerIII, 9, 0, false, 417, 418));
    }

    /// <summary>
    /// Without a tag the delay is 576 + 529 = 1105; a leading Info frame adds its 1152 samples,
    /// giving 2257. The XYZ row stores a delay of 0 yet expects 576, so the field counts only
    /// behind an encoder name the reader knows.
    /// </summary>
    public static TheoryData<string, byte[], long> StartDelays => new()
    {
        // The decoder's 529 samples, behind the encoder's delay and the tag's silent frame.
        { "no tag: LAME's 576", TenFrames(), 576 + 529 },
        { "LAME tag", LameTagged("LAME3.100", 576), 1152 + 576 + 529 },
        { "LAME tag, another delay", LameTagged("LAME3.99r", 1000), 1152 + 1000 + 529 },
        { "ffmpeg's tag", LameTagged("Lavc61.3", 1105), 1152 + 1105 + 529 },
        { "a tag of no known encoder", LameTagged("XYZ", 0), 1152 + 576 + 529 },
        { "layer II", Frames(10, Mpeg1, LayerII, 10, 1, false, 576, 577), 481 },
    };

    [Theory]
    [MemberData(nameof(StartDelays))]
    public void TheSourceStartsBehindTheEncoderAndDecoderDelay(string name, byte[] bytes, long frames)
    {
        var info = SoundFileInfo.Read(Write(builtIn, "delay.mp3", bytes));
        Assert.True(info.startDelayFrames == frames, name + ": " + info);
    }

    /// <summary>
    /// The slice of 417 * 3 + 418 = 1669 bytes is exactly the first four frames, as only the third
    /// of them is padded, so the filler falls between two frames. The 200-byte stub has a valid
    /// header but must not be counted.
    /// </summary>
    public static TheoryData<string, byte[]> Wrapped => new()
    {
        // ten MPEG1 L3 frames with something around or inside them
        { "ID3v2 tag and zero padding first, ID3v1 tag last", Concat(Id3v2(300), new byte[50], TenFrames(), Id3v1()) },
        { "two ID3v2 tags first", Concat(Id3v2(40), Id3v2(7), TenFrames()) },
        { "a last frame cut short", Concat(TenFrames(), Frame(Header(Mpeg1, LayerIII, 9, 0), 417)[..200]) },
        { "junk between frames", Concat(TenFrames()[..(417 * 3 + 418)], Filler(37, 0x55), TenFrames()[(417 * 3 + 418)..]) },
        { "an APE tag last", Concat(TenFrames(), "APETAGEX"u8.ToArray(), new byte[24]) },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void FramesAreCountedPastTagsPaddingAndJunk(string name, byte[] bytes)
    {
        var info = SoundFileInfo.Read(Write(builtIn, "wrapped.mp3", bytes));
        Assert.True(info.sampleFrames == 10L * 1152, name + ": " + info);
    }

    /// <summary>
    /// The third column is a fragment of the expected message. Id3v2(20) is 30 bytes long, so
    /// faults behind it are reported at byte 30; Id3v2(500) announces 510 bytes of which only 100
    /// are written.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "version.mp3", Frame(Header(1, LayerIII, 9, 0), 417), "at byte 0 is damaged: reserved MPEG version" },
        { "layer.mp3", Frame(Header(Mpeg1, 0, 9, 0), 417), "reserved layer" },
        { "bitrate.mp3", Frame(Header(Mpeg1, LayerIII, 15, 0), 417), "bitrate index 15" },
        { "rate.mp3", Frame(Header(Mpeg1, LayerIII, 9, 3), 417), "reserved sample rate" },
        { "cut.mp3", Frame(Header(Mpeg1, LayerIII, 9, 0), 417)[..100], "the first MPEG frame (at byte 0) is cut off: it needs 417 bytes, the file has 100" },
        { "free.mp3", Frame(Header(Mpeg1, LayerIII, 0, 0), 417), "free-format bitrate" },
        { "tagpast.mp3", Id3v2(500)[..100], "the ID3 tag at byte 0 (510 bytes) runs past the end" },
        { "onlytag.mp3", Concat(Id3v2(20), new byte[10]), "no MPEG audio frame after byte 30" },
        { "garbage.mp3", Concat(Id3v2(20), "hello, not audio"u8.ToArray()), "the MPEG frame header at byte 30 is damaged: no frame sync" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedMp3ThrowsNamingTheFileAndThePlace(string name, byte[] bytes, string fault)
    {
        string file = Write(builtIn, name, bytes);
        var e = Assert.Throws<InvalidDataException>(() => SoundFileInfo.Read(file));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// 383 * 1152 - 1105 = 440111 samples at 44100 Hz last 9.98 s. With the delay left in, the
    /// length would be 10.005 s and miss the tolerance.
    /// </summary>
    [Fact]
    public void Mp3InTheContentFolderLoadsAsAClipOfItsLength()
    {
        Write(user, "Sounds/Song/Inst.mp3", Concat(Id3v2(64), Frames(383, Mpeg1, LayerIII, 9, 0, false, 417, 418)));
        var clip = Resources.LoadAudioClip("Sounds/Song/Inst");
        Assert.NotNull(clip);
        // The clip starts at the source's first sample: the encoder and decoder delay are skipped.
        Assert.Equal((2, 44100, 383L * 1152 - 1105, 1105L), (clip.channels, clip.frequency, clip.sampleFrames, clip.startDelayFrames));
        Assert.Equal(9.98f, clip.length, 0.001f);
    }

    /// <summary>
    /// Frames 2, 5 and 8 (from 0) carry the padding byte, so the block is 7 * 417 + 3 * 418 = 4173
    /// bytes; the slices in Wrapped depend on this pattern.
    /// </summary>
    static byte[] TenFrames() => Frames(10, Mpeg1, LayerIII, 9, 0, false, 417, 418);
}
