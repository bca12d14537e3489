using Raylib_cs;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;
using Singoff.Soak;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A song's cached audio read back by the window's own sound decoder: as many samples as the render, at its rate and
/// in stereo, and close to the render sample for sample.
/// </summary>
[Collection("World")]
public sealed class AudioCacheDecodeTests : IDisposable
{
    readonly string m_Data = Path.Combine(Path.GetTempPath(), "singoff-cache-decode-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Data, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("Tutorial", ScorePart.Inst)]
    [InlineData("Tutorial", ScorePart.Voices)]
    public void TheDecoderPlaysTheCachedRenderAsRendered(string song, ScorePart part)
    {
        string content = GameBoot.FindContentRoot(AppContext.BaseDirectory);
        AudioClip clip;
        using (new HeadlessHost(m_Data))
        {
            Debug.echoToConsole = false;
            Resources.Configure(content, null);
            SongAudio.Install();
            clip = Resources.LoadAudioClip("Sounds/" + song + "/" + part)!;
        }
        // The world's end waits for the encode behind the load: the clip now plays from its cache file.
        string file = clip.file!;
        Assert.EndsWith(".qoa", file);
        Assert.StartsWith(Path.Combine(m_Data, SongAudio.CacheFolder), file);
        var score = ScoreReader.Parse(File.ReadAllText(Path.Combine(content, "Scores", song + ".json")), song);
        short[] rendered = SongRenderer.Render(score, part);

        var wave = Raylib.LoadWave(file);
        try
        {
            Assert.Equal((2, 44100, 16), ((int)wave.Channels, (int)wave.SampleRate, (int)wave.SampleSize));
            // Out through the decoder's own WAV writer: the samples as it decoded them.
            string exported = Path.Combine(m_Data, "decoded.wav");
            Assert.True(Raylib.ExportWave(wave, exported));
            short[] decoded = Samples(File.ReadAllBytes(exported));
            Assert.Equal(rendered.Length, decoded.Length);
            double signal = 0, noise = 0;
            for (int i = 0; i < rendered.Length; i++)
            {
                signal += (double)rendered[i] * rendered[i];
                double d = decoded[i] - rendered[i];
                noise += d * d;
            }
            double snr = 10 * Math.Log10(signal / Math.Max(noise, 1));
            Assert.True(snr >= 28, file + ": the decoded sound is " + snr.ToString("0.0") + " dB above its difference from the render (28 expected)");
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    static short[] Samples(byte[] wav)
    {
        int at = 12;
        while (at + 8 <= wav.Length && !(wav[at] == 'd' && wav[at + 1] == 'a' && wav[at + 2] == 't' && wav[at + 3] == 'a'))
            at += 8 + BitConverter.ToInt32(wav, at + 4);
        int bytes = BitConverter.ToInt32(wav, at + 4);
        var samples = new short[bytes / 2];
        Buffer.BlockCopy(wav, at + 8, samples, 0, bytes);
        return samples;
    }
}
