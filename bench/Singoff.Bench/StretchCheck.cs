using System.Globalization;
using Singoff.Game.Music;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// How fast a practice run's music is made: a 120 s stereo track at 44.1 kHz (chords, a bass line and noise hits, so the
/// grain search has real material) stretched to 0.75x on the calling thread alone, best of three. The player waits for it
/// before the countdown, so it must run many times faster than the music it makes lasts.
/// </summary>
internal static class StretchCheck
{
    const int SampleRate = 44100, Seconds = 120, Runs = 3;
    const double Rate = 0.75, GoalRatio = 20;

    public static int Run()
    {
        var track = Track();
        double best = double.MaxValue;
        long frames = 0;
        for (int i = 0; i < Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            var output = TimeStretch.Stretch(track, 2, SampleRate, Rate);
            best = Math.Min(best, clock.Elapsed.TotalSeconds);
            frames = output.Length / 2;
        }
        double ratio = Seconds / best;
        Console.WriteLine("Time stretch of a " + Seconds + " s stereo track to " + Rate.ToString("0.00", CultureInfo.InvariantCulture)
            + "x (" + (frames / (double)SampleRate).ToString("0.0", CultureInfo.InvariantCulture) + " s out), one thread, best of " + Runs
            + ": " + best.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        bool pass = ratio >= GoalRatio;
        Console.WriteLine("  speed: " + ratio.ToString("0.0", CultureInfo.InvariantCulture) + "x real time, goal at least "
            + GoalRatio.ToString("0", CultureInfo.InvariantCulture) + "x: " + (pass ? "PASS" : "FAIL"));
        return pass ? 0 : 1;
    }

    static float[] Track()
    {
        var samples = new float[Seconds * SampleRate * 2];
        uint noise = 12345;
        double[] chord = [220, 277.18, 329.63];
        for (int f = 0; f < Seconds * SampleRate; f++)
        {
            double t = (double)f / SampleRate;
            double beat = t * 2 % 1;
            double v = 0;
            foreach (double hz in chord) v += 0.15 * Math.Sin(2 * Math.PI * hz * (1 + (int)(t / 4) % 3 * 0.125) * t);
            v += 0.25 * Math.Sin(2 * Math.PI * 55 * t) * Math.Exp(-beat * 4);
            noise = noise * 1664525 + 1013904223;
            v += beat < 0.02 ? ((noise >> 9) / 4194304.0 - 1) * 0.4 : 0;
            samples[2 * f] = (float)v;
            samples[2 * f + 1] = (float)(v * 0.9);
        }
        return samples;
    }
}
