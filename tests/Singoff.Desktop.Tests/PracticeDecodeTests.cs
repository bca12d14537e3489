using Raylib_cs;
using Singoff.Desktop.Audio;
using Singoff.Engine;
using Singoff.Game.Music;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Players' tracks in the formats the game does not read itself, stretched for a practice and drawn as the editor's
/// waveform through the sound library's decoder.
/// </summary>
[Collection("World")] // the stretched track is cached in the data folder, a process-wide setting
public sealed class PracticeDecodeTests : IDisposable
{
    readonly ITestOutputHelper m_Out;
    readonly string m_Data = DesktopProcess.TempDir();

    public PracticeDecodeTests(ITestOutputHelper output)
    {
        m_Out = output;
        Application.persistentDataPath = m_Data;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    public void Dispose()
    {
        PracticeAudio.decoder = null;
        Directory.Delete(m_Data, true);
    }

    public static TheoryData<string, string> Formats => new()
    {
        { "tone.ogg", "-r 44100 -c 2" },
        { "tone.mp3", "-r 44100 -c 2" },
        { "tone.flac", "-r 48000 -c 1" },
    };

    // 3 s of a 440 Hz tone at half of full scale in the format, with the sound library's decoder set; null when sox cannot write it.
    AudioClip? Tone(string name, string format)
    {
        string file = Path.Combine(m_Data, name);
        if (SoxTone.Write(file, format, 3.0, amplitude: 0.5) is { } why)
        {
            m_Out.WriteLine("Skipped: " + why);
            return null;
        }
        PracticeAudio.decoder = LoadedSound.DecodeSamples;
        return AudioClip.FromFile("tone", file, SoundFileInfo.ReadPlayable(file));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public async Task ATrackTheGameDoesNotReadIsStretchedAtTheRateWithItsPitch(string name, string format)
    {
        if (Tone(name, format) is not { } clip) return;

        var stretched = await PracticeAudio.Get(clip, 0.5);

        Assert.NotNull(stretched);
        Assert.InRange(stretched!.length, clip.length * 2 - 0.01, clip.length * 2 + 0.01);
        var samples = LoadedSound.DecodeSamples(stretched)!;
        // The 440 Hz tone, counted by its upward zero crossings over the middle second of the first channel.
        int channels = stretched.channels, rate = stretched.frequency, crossings = 0;
        for (long f = (long)(2.5 * rate); f < 3.5 * rate; f++)
            if (samples[(f - 1) * channels] < 0 && samples[f * channels] >= 0) crossings++;
        Assert.InRange(crossings, 438, 442);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public async Task ATrackTheGameDoesNotReadHasItsWaveform(string name, string format)
    {
        if (Tone(name, format) is not { } clip) return;

        var waveform = await Singoff.Game.Editor.Waveform.Get(clip);

        Assert.NotNull(waveform);
        Assert.Equal(clip.length, waveform!.seconds, 2);
        waveform.Peak(1, 2, out float min, out float max);
        Assert.InRange(max, 0.45f, 0.55f);
        Assert.InRange(min, -0.55f, -0.45f);
    }
}
