using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Singoff.Desktop.Audio;

/// <summary>
/// When the sound device mixes, as the wall clock sees it: a processor on raylib's mixed output stamps every mix with
/// the time and the frames mixed so far. A clip started between two mixes is first heard at the start of the next
/// one, so a start meant for a moment between them has to begin that much further into the clip; this says how far.
/// </summary>
/// <remarks>
/// The device takes its mixes ahead of what it plays, a period at a time, and the mixing thread wakes late under
/// load, so the time of one mix is a poor guide to the next. What holds is the output's own pace: frame n is played
/// a fixed time after frame 0. Each mix k gives <c>at(k) - frames(k) / rate</c>, which a late wake-up only makes
/// larger; the least of the recent ones puts every frame on the output's grid, and the next mix's first frame
/// (the frames mixed so far) sits on it at a known moment. The device's rate is the standard one that keeps the
/// offsets closest together. raylib says nothing of the device's buffering; how far the
/// first mixes ran ahead of the clock is logged as a measure of it (<see cref="Describe"/>).
/// </remarks>
internal static unsafe class MixClock
{
    // Mixes kept: about 19 s of 18.75 ms periods, longer than a countdown, so that the grid a start is aligned to at the
    // countdown's start is the one it is made on (a shorter window, 2.4 s, moved it by up to 3 ms on a loaded machine).
    const int Kept = 1024;
    // The rate is taken once this much has been mixed (see TakeRate).
    const double RateSpan = 0.25;
    static readonly int[] s_Rates = [8000, 11025, 16000, 22050, 24000, 32000, 44100, 48000, 88200, 96000, 176400, 192000];

    static readonly object s_Lock = new();
    static readonly long[] s_At = new long[Kept];
    static readonly long[] s_Before = new long[Kept];
    static long s_Mixes;
    static long s_Frames;
    static int s_Period;
    static int s_Rate;
    static bool s_Attached;
    // The first mix, and the least offset seen in the first seconds: how far the mixer ran ahead of the clock.
    static long s_FirstAt;
    static double s_AheadAtStart;

    /// <summary>Starts stamping the device's mixes; the device must be open.</summary>
    public static void Attach()
    {
        if (s_Attached) return;
        lock (s_Lock)
        {
            s_Mixes = 0;
            s_Frames = 0;
            s_Rate = 0;
            s_AheadAtStart = 0;
        }
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        s_Attached = true;
    }

    public static void Detach()
    {
        if (!s_Attached) return;
        Raylib.DetachAudioMixedProcessor(&OnMixed);
        s_Attached = false;
    }

    // On the device's mixing thread, inside raylib's audio lock: stamps and counts, nothing more.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMixed(void* buffer, uint frames)
    {
        long now = Stopwatch.GetTimestamp();
        lock (s_Lock)
        {
            int slot = (int)(s_Mixes % Kept);
            s_At[slot] = now;
            s_Before[slot] = s_Frames;
            if (s_Mixes == 0) s_FirstAt = now;
            s_Mixes++;
            s_Frames += frames;
            s_Period = (int)frames;
        }
    }

    /// <summary>
    /// The first moment at or after <paramref name="seconds"/> (<see cref="Stopwatch"/> seconds) at which a mix begins
    /// on the output's grid; <paramref name="seconds"/> itself while nothing is known.
    /// </summary>
    public static double NextMixStart(double seconds)
    {
        lock (s_Lock)
        {
            if (!TakeRate() || s_Period <= 0) return seconds;
            double period = s_Period / (double)s_Rate;
            double next = Grid() + s_Frames / (double)s_Rate;
            // Mixes of one size follow each other on the grid, before the next one as after it.
            double steps = Math.Ceiling((seconds - next) / period - 1e-9);
            return next + steps * period;
        }
    }

    // Under the lock, the rate known: the least offset of the kept mixes.
    static double Grid()
    {
        long n = Math.Min(s_Mixes, Kept);
        double f = Stopwatch.Frequency;
        double grid = double.MaxValue;
        for (long i = 0; i < n; i++)
        {
            double offset = s_At[i] / f - s_Before[i] / (double)s_Rate;
            if (offset < grid) grid = offset;
        }
        return grid;
    }

    /// <summary>
    /// Where, in <see cref="Stopwatch"/> seconds on the output's grid, the next mix's first frame lies (a clip
    /// started now is first heard there); <paramref name="mixes"/> is the count of mixes it follows. False while
    /// nothing is known. <paramref name="period"/> is a mix's length in seconds.
    /// </summary>
    public static bool NextMix(out double at, out double period, out long mixes)
    {
        lock (s_Lock)
        {
            mixes = s_Mixes;
            at = period = 0;
            if (!TakeRate() || s_Period <= 0) return false;
            at = Grid() + s_Frames / (double)s_Rate;
            period = s_Period / (double)s_Rate;
            return true;
        }
    }

    /// <summary>The count of mixes so far.</summary>
    public static long mixes
    {
        get { lock (s_Lock) return s_Mixes; }
    }

    // Under the lock. The rate is the standard one under which the mixes' offsets (at - frames / rate) spread least:
    // at the right rate they spread by the mixer's wake-ups alone, at any other they run off by the difference,
    // 4 ms a tenth of a second between 44.1 and 48 kHz, so a quarter of a second of mixes tells them apart.
    static bool TakeRate()
    {
        if (s_Rate > 0) return true;
        long n = Math.Min(s_Mixes, Kept);
        if (n < 8) return false;
        int last = (int)((s_Mixes - 1) % Kept);
        double span = (s_At[last] - s_FirstAt) / (double)Stopwatch.Frequency;
        if (span < RateSpan) return false;
        int best = 0;
        double bestSpread = double.MaxValue, secondSpread = double.MaxValue;
        foreach (int r in s_Rates)
        {
            double spread = Spread(r, n);
            if (spread < bestSpread)
            {
                secondSpread = bestSpread;
                bestSpread = spread;
                best = r;
            }
            else if (spread < secondSpread) secondSpread = spread;
        }
        if (bestSpread * 2 > secondSpread) return false;
        s_Rate = best;
        // How far the mixer is ahead of the first mix's moment: the frames it held before the output began to pace it.
        double least = double.MaxValue;
        for (long i = 0; i < n; i++)
            least = Math.Min(least, (s_At[i] - s_FirstAt) / (double)Stopwatch.Frequency - s_Before[i] / (double)s_Rate);
        s_AheadAtStart = -least;
        return true;
    }

    static double Spread(int rate, long n)
    {
        double lo = double.MaxValue, hi = double.MinValue, f = Stopwatch.Frequency;
        for (long i = 0; i < n; i++)
        {
            double offset = (s_At[i] - s_FirstAt) / f - s_Before[i] / (double)rate;
            lo = Math.Min(lo, offset);
            hi = Math.Max(hi, offset);
        }
        return hi - lo;
    }

    /// <summary>What the mixes show, for the log; null until the rate is known.</summary>
    public static string? Describe()
    {
        lock (s_Lock)
        {
            if (!TakeRate()) return null;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            return "mixes of " + s_Period + " frames (" + (s_Period * 1000.0 / s_Rate).ToString("0.##", inv) + " ms) at " + s_Rate
                + " Hz; the first mixes ran " + (s_AheadAtStart * 1000).ToString("0.#", inv) + " ms ahead of the clock (what the device buffers)";
        }
    }
}
