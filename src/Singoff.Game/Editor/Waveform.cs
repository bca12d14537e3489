using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Music;

namespace Singoff.Game.Editor;

/// <summary>
/// The peaks of a track for the editor's timeline: the lowest and highest sample (of any channel) in each bucket of
/// <see cref="FinestFrames"/> frames, and coarser levels of four times as many frames each, so that a row of pixels
/// spanning any stretch of the track reads a few buckets, whatever the zoom. Computed once per track on a worker
/// thread (<see cref="Get"/>) and kept for the run; reading a peak allocates nothing.
/// <para>
/// The samples come the way practice mode's stretching reads them: a clip made in memory, a WAV or QOA file (the
/// built-in songs' renders) read here, and OGG, MP3 and FLAC through the sound library's decoder that the window sets.
/// </para>
/// </summary>
public sealed class Waveform
{
    /// <summary>Frames a bucket of the finest level spans: under 1.5 ms at 44.1 kHz.</summary>
    public const int FinestFrames = 64;

    /// <summary>Each level's buckets span this many of the one below's.</summary>
    public const int Step = 4;

    public const int Levels = 5;

    // A peak reads buckets of at most this part of its stretch.
    const int Widening = 8;

    readonly float[][] m_Min = new float[Levels][];
    readonly float[][] m_Max = new float[Levels][];

    public readonly int sampleRate;

    /// <summary>Frames of the track.</summary>
    public readonly long frames;

    public double seconds => (double)frames / sampleRate;

    // By the clip: the resources keep one clip a file, and a render that moves from its WAV to its QOA file stays the same clip.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, Task<Waveform?>> s_Made = new();

    static Waveform()
    {
        World.AddResetHook(() =>
        {
            lock (s_Made) s_Made.Clear();
        });
    }

    Waveform(int sampleRate, long frames)
    {
        this.sampleRate = sampleRate;
        this.frames = frames;
    }

    /// <summary>How long the worker took to make it, for the log of whoever shows it.</summary>
    public long madeInMs { get; private set; }

    /// <summary>What the editor's log says of it: the track, its length and how long it took.</summary>
    public string Describe(AudioClip clip) =>
        "waveform of " + clip.name + " (" + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s) in " + madeInMs + " ms";

    /// <summary>
    /// The waveform of <paramref name="clip"/>, made on a worker the first time it is asked for (later calls for the
    /// same track get the same task; one that failed is tried again). The worker logs nothing: the task fails with an
    /// <see cref="InvalidDataException"/> naming the file when the track cannot be read, and whoever still wants the
    /// waveform then says so, so that a worker outliving its editor reports into nothing that runs after.
    /// </summary>
    public static Task<Waveform?> Get(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (s_Made)
        {
            if (s_Made.TryGetValue(clip, out var known) && !known.IsFaulted) return known;
            var task = Task.Run(() => Make(clip));
            s_Made.AddOrUpdate(clip, task);
            return task;
        }
    }

    static Waveform? Make(AudioClip clip)
    {
        string file = clip.file ?? clip.name;
        float[]? samples;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try { samples = PracticeAudio.Samples(clip); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException(file + ": cannot be read for its waveform: " + e.Message, e);
        }
        if (samples == null) throw new InvalidDataException(file + ": cannot be read for its waveform");
        var made = Compute(samples, clip.channels, clip.frequency);
        made.madeInMs = clock.ElapsedMilliseconds;
        return made;
    }

    /// <summary>The peaks of <paramref name="samples"/> (interleaved, <paramref name="channels"/> a frame).</summary>
    public static Waveform Compute(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a sound needs channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sound needs a sample rate");
        long frames = samples.Length / channels;
        var w = new Waveform(sampleRate, frames);
        int buckets = (int)((frames + FinestFrames - 1) / FinestFrames);
        var min = w.m_Min[0] = new float[buckets];
        var max = w.m_Max[0] = new float[buckets];
        var span = samples.AsSpan(0, (int)(frames * channels));
        int perBucket = FinestFrames * channels;
        for (int b = 0; b < buckets; b++)
        {
            var part = span.Slice(b * perBucket, Math.Min(perBucket, span.Length - b * perBucket));
            float lo = 0, hi = 0;
            foreach (float s in part)
            {
                if (s < lo) lo = s;
                else if (s > hi) hi = s;
            }
            min[b] = lo;
            max[b] = hi;
        }
        for (int level = 1; level < Levels; level++)
        {
            var fineMin = w.m_Min[level - 1];
            var fineMax = w.m_Max[level - 1];
            int count = (fineMin.Length + Step - 1) / Step;
            var lo = w.m_Min[level] = new float[count];
            var hi = w.m_Max[level] = new float[count];
            for (int b = 0; b < count; b++)
            {
                float l = 0, h = 0;
                for (int i = b * Step; i < Math.Min(fineMin.Length, (b + 1) * Step); i++)
                {
                    l = Math.Min(l, fineMin[i]);
                    h = Math.Max(h, fineMax[i]);
                }
                lo[b] = l;
                hi[b] = h;
            }
        }
        return w;
    }

    /// <summary>Frames a bucket of <paramref name="level"/> spans.</summary>
    public static int FramesPerBucket(int level) => FinestFrames << (2 * level);

    public int Buckets(int level) => m_Min[level].Length;

    /// <summary>
    /// The lowest and highest sample between <paramref name="fromSeconds"/> and <paramref name="toSeconds"/> (0 and 0
    /// outside the track), read from the coarsest level whose buckets are at most an eighth of the stretch: the
    /// stretch is widened to whole buckets, so by that much at most, and ten or so buckets are read.
    /// </summary>
    public void Peak(double fromSeconds, double toSeconds, out float min, out float max)
    {
        min = max = 0;
        if (!(toSeconds > fromSeconds)) toSeconds = fromSeconds;
        double fromFrame = Math.Max(0, fromSeconds * sampleRate), toFrame = Math.Min(frames, toSeconds * sampleRate);
        if (toFrame < fromFrame || fromFrame >= frames) return;
        double wanted = toFrame - fromFrame;
        int level = 0;
        while (level + 1 < Levels && FramesPerBucket(level + 1) * Widening <= wanted) level++;
        int size = FramesPerBucket(level);
        var lo = m_Min[level];
        var hi = m_Max[level];
        int first = (int)(fromFrame / size), last = Math.Min(lo.Length - 1, (int)(Math.Max(fromFrame, toFrame - 1) / size));
        for (int b = first; b <= last; b++)
        {
            if (lo[b] < min) min = lo[b];
            if (hi[b] > max) max = hi[b];
        }
    }
}
