/*
 * Checks the peaks that Waveform gives for a stretch of a track, first on samples built in memory
 * by Bursts, then on WAV files read through Waveform.Get. Compute works directly on interleaved
 * samples, while Get returns a task that is shared between requests for the same clip and fails if
 * the file cannot be read.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Editor;
using Singoff.Game.Music;

namespace Singoff.Game.Tests.Editor;

/// <summary>The track's peaks for the timeline: right at every zoom, made once off the main thread, from the track's file.</summary>
[Collection("World")]
public sealed class WaveformTests : IDisposable
{
    const int Rate = 44100;
    readonly string m_Dir = Directory.CreateTempSubdirectory("singoff-waveform-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    // 10 s of stereo silence with two bursts: at 2.000-2.010 s the left channel to +0.8, the right to -0.6; at
    // 7.5 s one frame of -0.9 on the left.
    static float[] Bursts()
    {
        var s = new float[10 * Rate * 2];
        for (int f = 2 * Rate; f < 2 * Rate + Rate / 100; f++)
        {
            // Samples are interleaved, left at 2 * f and right at 2 * f + 1. The sine repeats
            // about every 6.3 frames, so even a stretch of half a millisecond, some 22 frames,
            // comes close to both extremes.
            s[2 * f] = 0.8f * MathF.Sin(f);
            s[2 * f + 1] = -0.6f * Math.Abs(MathF.Sin(f));
        }
        s[2 * (int)(7.5 * Rate)] = -0.9f;
        return s;
    }

    /// <summary>
    /// Both channels merge into one peak, so the low of the burst is the left's -0.8, not the
    /// right's -0.6. An empty stretch still gives the frame it stands on, and one outside the track
    /// gives 0.
    /// </summary>
    [Theory]
    // from, to (s); the peak's low and high.
    [InlineData(0, 1.95, 0, 0)]
    [InlineData(1.9, 2.1, -0.8, 0.8)]
    [InlineData(2.004, 2.0045, -0.8, 0.8)]
    [InlineData(0, 10, -0.9, 0.8)]
    [InlineData(7.4, 7.6, -0.9, 0)]
    [InlineData(7.5, 7.5, -0.9, 0)]
    [InlineData(3, 7.4, 0, 0)]
    [InlineData(10, 20, 0, 0)]
    [InlineData(-5, -1, 0, 0)]
    public void APeakIsTheLowestAndHighestSampleOfItsStretchAtAnyZoom(double from, double to, float low, float high)
    {
        var w = Waveform.Compute(Bursts(), 2, Rate);

        w.Peak(from, to, out float min, out float max);

        Assert.Equal(low, min, 0.02f);
        Assert.Equal(high, max, 0.02f);
        Assert.Equal(10.0, w.seconds, 6);
    }

    [Fact]
    public void EveryLevelHoldsThePeaksOfTheOneBelow()
    {
        var w = Waveform.Compute(Bursts(), 2, Rate);

        for (int level = 0; level < Waveform.Levels; level++)
        {
            // One bucket's length from the burst's start: a level that lost the peaks of the finer
            // one would fall short of 0.7 here.
            double bucket = Waveform.FramesPerBucket(level) / (double)Rate;
            w.Peak(2.0, 2.0 + bucket, out float min, out float max);
            Assert.True(max > 0.7f && min < -0.7f, "level " + level + ": " + min + " " + max);
        }
        // Rounded up, because a last bucket that is only partly filled still counts.
        Assert.Equal((int)Math.Ceiling(10.0 * Rate / Waveform.FinestFrames), w.Buckets(0));
    }

    [Fact]
    public async Task ATracksWaveformIsMadeOnceOnAWorkerFromItsFile()
    {
        using var host = new HeadlessHost(m_Dir);
        string file = Path.Combine(m_Dir, "Track.wav");
        var pcm = new short[4 * Rate];
        pcm[Rate] = 16000;
        pcm[2 * Rate] = -8000;
        WavWriter.Write(file, pcm, 1, Rate);
        var clip = Resources.LoadAudioFile(file)!;

        var first = Waveform.Get(clip);
        var again = Waveform.Get(clip);
        var w = await first;

        Assert.Same(first, again);
        Assert.NotNull(w);
        w!.Peak(0.9, 1.1, out _, out float max);
        w.Peak(1.9, 2.1, out float min, out _);
        // Compared without tolerance: 16-bit samples are divided by 32768, which a float holds
        // exactly.
        Assert.Equal((16000 / 32768f, -8000 / 32768f), (max, min));
        Assert.Equal(4.0, w.seconds, 6);
    }

    [Fact]
    public async Task ATrackThatCannotBeReadHasNoWaveformAndSaysSo()
    {
        using var host = new HeadlessHost(m_Dir);
        var log = new List<string>();
        Debug.LineLogged += (line, _) => { lock (log) log.Add(line); };
        string file = Path.Combine(m_Dir, "Track.wav");
        WavWriter.Write(file, new short[Rate], 1, Rate);
        var clip = Resources.LoadAudioFile(file)!;
        // The clip was loaded while the file was good; the waveform is read from the file
        // afterwards, so it meets these three bytes and fails.
        File.WriteAllBytes(file, [1, 2, 3]);

        var e = await Assert.ThrowsAsync<InvalidDataException>(() => Waveform.Get(clip));
        Assert.Equal(file + ": cannot be read for its waveform", e.Message);
        // The worker logs nothing: its caller says it, if it still wants the waveform.
        lock (log) Assert.DoesNotContain(log, l => l.Contains("waveform", StringComparison.Ordinal));
    }
}
