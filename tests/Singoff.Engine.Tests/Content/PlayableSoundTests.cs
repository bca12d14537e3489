/*
 * Runs small generated sound files through Resources.LoadAudioClip to pin down which are accepted.
 * Each row names a file, whose extension matters as much as its bytes; the test writes it under
 * Sounds and loads it by its path without the extension. An accepted file must give a clip and no
 * error line, a refused one null and a single error line with the reason.
 */
using static Singoff.Engine.Tests.Content.Mp3Files;
using static Singoff.Engine.Tests.Content.SoundFiles;

namespace Singoff.Engine.Tests.Content;

/// <summary>Which sound files load as clips: what the window's decoder plays right, by content and by name.</summary>
[Collection("World")]
public sealed class PlayableSoundTests : ContentTestBase
{
    /// <summary>
    /// The extensible row carries the same 16-bit stereo PCM as a plain file, with 400 data bytes
    /// for 100 sample frames of 4 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Played => new()
    {
        { "pcm16.wav", Wav(1, 2, 44100, 16, 100) },
        { "pcm24.wav", Wav(1, 1, 48000, 24, 100) },
        { "pcm32.wav", Wav(1, 2, 22050, 32, 100) },
        { "float32.wav", Wav(3, 1, 44100, 32, 100) },
        { "extensible.wav", Riff(Chunk("fmt ", Fmt(1, 2, 44100, 16, extensible: true)), Chunk("data", new byte[400])) },
        { "stereo.ogg", Ogg(2, 44100, 4410) },
        { "mono.ogg", Ogg(1, 48000, 4800) },
        { "layer3.mp3", Frames(10, Mpeg1, LayerIII, 9, 0, false, 417, 418) },
        { "layer2.mp3", Frames(10, Mpeg1, LayerII, 10, 1, false, 576, 577) },
        { "pcm16.flac", Flac(2, 44100, 16, 4410) },
        { "pcm24.flac", Flac(1, 96000, 24, 4410) },
    };

    [Theory]
    [MemberData(nameof(Played))]
    public void APlayableFileLoads(string name, byte[] bytes)
    {
        Write(builtIn, "Sounds/" + name, bytes);
        Assert.NotNull(Resources.LoadAudioClip("Sounds/" + Path.GetFileNameWithoutExtension(name)));
        // A clip alone is not enough: a load that succeeds but logs an error fails here too.
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows refuse either the content (sample size, channel count, layer) or an extension that
    /// disagrees with it. The misnamed files hold content that loads under its own extension, so
    /// the name is their only fault.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "pcm8.wav", Wav(1, 2, 44100, 8, 100), "8-bit PCM does not play right" },
        { "float64.wav", Wav(3, 2, 44100, 64, 100), "64-bit float samples do not play right" },
        { "float64x.wav", Riff(Chunk("fmt ", Fmt(3, 2, 44100, 64, extensible: true)), Chunk("data", new byte[1600])), "64-bit float" },
        { "six.ogg", Ogg(6, 44100, 4410), "6 channels; only mono and stereo play right" },
        { "three.wav", Wav(1, 3, 44100, 16, 100), "3 channels" },
        { "layer1.mp3", Frames(10, Mpeg1, LayerI, 12, 2, true, 576, 580), "MPEG layer I is not played" },
        { "pcm32.flac", Flac(2, 44100, 32, 4410), "FLAC of 32 bits per sample is not played" },
        { "flacnamed.ogg", Flac(2, 44100, 16, 4410), "the file holds FLAC but is named .ogg" },
        { "oggnamed.mp3", Ogg(2, 44100, 4410), "the file holds Ogg Vorbis but is named .mp3 (the sound decoder goes by the name): rename it to .ogg" },
        { "wavnamed.ogg", Wav(1, 2, 44100, 16, 100), "the file holds WAV but is named .ogg" },
        { "mp3named.wav", Frames(10, Mpeg1, LayerIII, 9, 0, false, 417, 418), "the file holds MP3 but is named .wav" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileTheDecoderWouldPlayWronglyIsRefusedWithTheReason(string name, byte[] bytes, string reason)
    {
        string file = Write(builtIn, "Sounds/" + name, bytes);
        Assert.Null(Resources.LoadAudioClip("Sounds/" + Path.GetFileNameWithoutExtension(name)));
        string line = Assert.Single(log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        // The reason has to follow the path and colon directly, so a row's text must be the
        // beginning of the message and not just a part of it.
        Assert.Contains(file + ": " + reason, line);
    }
}
