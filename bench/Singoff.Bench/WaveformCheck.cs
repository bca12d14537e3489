using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Editor;
using Singoff.Game.Music;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// How fast the editor's waveform of a track is made: a 5-minute stereo WAV at 44.1 kHz, read from its file and
/// reduced to its peaks on a worker thread, as the editor asks for it. The goal: under a second from the ask to the
/// waveform, and the asking (main) thread back within a frame.
/// </summary>
internal static class WaveformCheck
{
    const int SampleRate = 44100, Seconds = 300;
    const double GoalSeconds = 1.0, AskGoalMs = 16;

    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("singoff-waveform-check-").FullName;
        try
        {
            using var host = new HeadlessHost(dir);
            string file = Path.Combine(dir, "Track.wav");
            WavWriter.Write(file, Track(), 2, SampleRate);
            var clip = Resources.LoadAudioFile(file) ?? throw new InvalidOperationException(file + " did not load");

            var clock = Stopwatch.StartNew();
            var task = Waveform.Get(clip);
            double askMs = clock.Elapsed.TotalMilliseconds;
            SpinWait.SpinUntil(() => task.IsCompleted);
            double seconds = clock.Elapsed.TotalSeconds;
            if (!task.IsCompletedSuccessfully) throw new InvalidOperationException("the waveform failed", task.Exception);
#pragma warning disable RS0030 // Completed: reading its value does not wait.
            var waveform = task.Result ?? throw new InvalidOperationException("no waveform of " + file);
#pragma warning restore RS0030

            Console.WriteLine("Waveform of a " + Seconds + " s stereo 16-bit WAV at " + SampleRate + " Hz (" + waveform.Buckets(0) + " finest buckets, "
                + Waveform.Levels + " levels), on a worker: " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s");
            bool pass = seconds < GoalSeconds && askMs < AskGoalMs;
            Console.WriteLine("  time: " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s, goal under "
                + GoalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s; the ask took " + askMs.ToString("0.00", CultureInfo.InvariantCulture)
                + " ms of the main thread, goal under " + AskGoalMs.ToString("0", CultureInfo.InvariantCulture) + " ms: " + (pass ? "PASS" : "FAIL"));
            return pass ? 0 : 1;
        }
        finally { Directory.Delete(dir, true); }
    }

    // A chord under a beat of noise hits, so the file is not silence a reader could skip over.
    static short[] Track()
    {
        var pcm = new short[Seconds * SampleRate * 2];
        uint noise = 987654;
        for (int f = 0; f < Seconds * SampleRate; f++)
        {
            double t = (double)f / SampleRate;
            double v = 0.2 * Math.Sin(2 * Math.PI * 220 * t) + 0.15 * Math.Sin(2 * Math.PI * 330 * t);
            noise = noise * 1664525 + 1013904223;
            if (t * 2 % 1 < 0.03) v += ((noise >> 9) / 4194304.0 - 1) * 0.4;
            pcm[2 * f] = (short)(v * 32000);
            pcm[2 * f + 1] = (short)(v * 28000);
        }
        return pcm;
    }
}
