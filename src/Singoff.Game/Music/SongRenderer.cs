using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>
/// Renders a score's instrumental or vocal part to interleaved stereo 16-bit samples of exactly the score's length.
/// Every note is synthesised on its own into a scratch buffer and added to the mix (panned, and to the effects send);
/// then the echo and reverb, then mastering to an even loudness with peaks under -1 dBFS. A match plays the
/// instrumental and the voices together at full volume, so each part has its share of the headroom and their sum
/// stays under -1 dBFS too.
/// <para>
/// Deterministic: noise is seeded per note, and the notes are grouped by the one-second segment they start in and
/// rendered in phases: phase p renders, in parallel, every segment whose number leaves p when divided by the phase
/// count, with enough phases that segments of one phase lie further apart than the longest note. No two threads ever
/// add to the same sample, and each sample receives its notes in the same order on every run, whatever the number
/// of cores.
/// </para>
/// </summary>
public static class SongRenderer
{
    /// <summary>Changes whenever the rendered sound changes, so cached renders of an older version are not reused.</summary>
    public const int Version = 2;

    public const int DefaultSampleRate = 44100;

    /// <summary>Gated loudness of a song's instrumental, dBFS.</summary>
    public const double InstLoudnessDb = -21;

    /// <summary>Gated loudness of the voices while they sing: 4 dB over the instrumental.</summary>
    public const double VoicesLoudnessDb = -17;

    /// <summary>Gated loudness of the game's own music, which plays alone, dBFS.</summary>
    public const double MusicLoudnessDb = -18;

    /// <summary>Peak ceilings of the instrumental and the voices: added, they stay under -1 dBFS (0.89).</summary>
    public const float InstCeiling = 0.42f, VoicesCeiling = 0.47f;

    /// <summary>The longest score rendered (10 minutes), so a damaged length cannot ask for gigabytes.</summary>
    public const int MaxLengthMs = 10 * 60 * 1000;

    const int KeptScratch = 1 << 21;

    [ThreadStatic] static float[]? t_Scratch;

    /// <summary>Frames (samples per channel) of a render of <paramref name="lengthMs"/> milliseconds.</summary>
    public static long FrameCount(int lengthMs, int sampleRate) => (long)lengthMs * sampleRate / 1000;

    /// <summary>The part's tracks as interleaved stereo 16-bit samples, <see cref="FrameCount"/> frames.</summary>
    /// <exception cref="InvalidDataException">The score is malformed (the message names the score and the place).</exception>
    public static short[] Render(Score score, ScorePart part, int sampleRate = DefaultSampleRate) =>
        RenderMix(score, part, sampleRate).ToPcm16();

    /// <summary>Every track of the score, both parts together, mastered as an instrumental (the game's own music).</summary>
    public static short[] RenderWhole(Score score, int sampleRate = DefaultSampleRate) =>
        RenderMix(score, null, sampleRate).ToPcm16();

    /// <summary>The mastered mix (every sample within the limiter's ceiling); a null part takes every track.</summary>
    internal static StereoMix RenderMix(Score score, ScorePart? part, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 8000..192000 Hz");
        ScoreReader.Validate(score, "score " + (score.name is { Length: > 0 } name ? name : "(unnamed)"));

        long frames = FrameCount(score.lengthMs, sampleRate);
        var mix = new StereoMix(frames);
        var send = StereoMix.NewBuffer((frames + 1) / 2);
        var jobs = Plan(score, part, frames, sampleRate, out int longest);
        if (jobs.Length > 0) Play(score, jobs, mix, send, frames, longest);

        bool voices = part == ScorePart.Voices;
        Effects.Apply(mix, send, sampleRate, score.bpm,
            echoBeats: voices ? 0.75f : 0f, reverbSeconds: voices ? 2.0f : 1.6f, reverbLevel: voices ? 0.8f : 0.7f);
        if (part == null) Loudness.Master(mix, sampleRate, MusicLoudnessDb);
        else Loudness.Master(mix, sampleRate, voices ? VoicesLoudnessDb : InstLoudnessDb, voices ? VoicesCeiling : InstCeiling);
        return mix;
    }

    struct Job
    {
        public int track;
        public long start;
        public int extent;
        public NoteParams tone;
    }

    static Job[] Plan(Score score, ScorePart? part, long frames, int sampleRate, out int longest)
    {
        var jobs = new List<Job>();
        longest = 0;
        for (int t = 0; t < score.tracks.Count; t++)
        {
            var track = score.tracks[t];
            if (part is { } p && track.part != p) continue;
            var timbre = track.instrument == Instrument.Voice ? Voices.For(track.character) : null;
            for (int i = 0; i < track.notes.Count; i++)
            {
                var note = track.notes[i];
                long start = (long)note.timeMs * sampleRate / 1000;
                if (start >= frames) continue;
                var tone = new NoteParams
                {
                    frequency = NoteParams.MidiToHz(note.pitch),
                    velocity = Math.Clamp(note.velocity, 0f, 1f),
                    gate = (int)Math.Max(1, (long)note.durationMs * sampleRate / 1000),
                    sampleRate = sampleRate,
                    seed = Rng.Seed(score.seed, t, i),
                };
                int extent = track.instrument switch
                {
                    Instrument.Voice => VoiceSynth.Extent(timbre!, tone.gate, sampleRate),
                    Instrument.Kick or Instrument.Snare or Instrument.HiHat or Instrument.Clap => Drums.Extent(track.instrument, tone),
                    _ => Instruments.Extent(track.instrument, tone),
                };
                extent = (int)Math.Min(extent, frames - start);
                if (extent <= 0 || tone.velocity <= 0) continue;
                longest = Math.Max(longest, extent);
                jobs.Add(new Job { track = t, start = start, extent = extent, tone = tone });
            }
        }
        return jobs.ToArray();
    }

    static void Play(Score score, Job[] jobs, StereoMix mix, float[] send, long frames, int longest)
    {
        int sampleRate = jobs[0].tone.sampleRate;
        // A note writes from its segment to at most `longest` frames past it, so segments `phases` apart never touch
        // the same frames and each phase can render its segments at once.
        long segment = sampleRate;
        int phases = 1 + (int)((longest + 2L + segment - 1) / segment);
        int segments = (int)((frames + segment - 1) / segment);
        // Jobs by segment, keeping their order (track by track, note by note) inside each.
        var first = new int[segments + 1];
        foreach (var j in jobs) first[j.start / segment + 1]++;
        for (int s = 0; s < segments; s++) first[s + 1] += first[s];
        var order = new int[jobs.Length];
        var fill = (int[])first.Clone();
        for (int i = 0; i < jobs.Length; i++) order[fill[jobs[i].start / segment]++] = i;

        var mixes = new TrackMix[score.tracks.Count];
        for (int t = 0; t < mixes.Length; t++) mixes[t] = TrackMix.For(score.tracks[t]);

        for (int phase = 0; phase < phases; phase++)
        {
            int count = (segments - phase + phases - 1) / phases;
            Parallel.For(0, count, k =>
            {
                int s = k * phases + phase;
                var scratch = t_Scratch;
                if (scratch == null || scratch.Length < longest)
                {
                    scratch = new float[Math.Max(longest, 1 << 16)];
                    // Each worker keeps its scratch for the next song, unless a freak note made it huge.
                    if (scratch.Length <= KeptScratch) t_Scratch = scratch;
                }
                for (int o = first[s]; o < first[s + 1]; o++)
                {
                    ref readonly var job = ref jobs[order[o]];
                    var buf = scratch.AsSpan(0, job.extent);
                    var track = score.tracks[job.track];
                    ref readonly var m = ref mixes[job.track];
                    switch (track.instrument)
                    {
                        case Instrument.Voice:
                            var syl = Syllable.For(m.timbre!, job.tone.seed, job.tone.gate, sampleRate);
                            VoiceSynth.Render(m.timbre!, job.tone, syl, buf);
                            break;
                        case Instrument.Kick or Instrument.Snare or Instrument.HiHat or Instrument.Clap:
                            Drums.Render(track.instrument, job.tone, buf);
                            break;
                        default:
                            Instruments.Render(track.instrument, job.tone, buf);
                            break;
                    }
                    int at = (int)job.start;
                    Add(buf, mix.left.AsSpan(at, buf.Length), mix.right.AsSpan(at, buf.Length), m.left, m.right);
                    if (m.send > 0) Send(buf, send, job.start, m.send * 0.5f);
                }
            });
        }
    }

    // Runs once per note or song: compiled fully optimised at once rather than tiered up after the song is done.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Add(ReadOnlySpan<float> buf, Span<float> left, Span<float> right, float toLeft, float toRight)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var gl = new Vector<float>(toLeft);
            var gr = new Vector<float>(toRight);
            ref float b = ref MemoryMarshal.GetReference(buf);
            ref float l = ref MemoryMarshal.GetReference(left);
            ref float r = ref MemoryMarshal.GetReference(right);
            for (; i <= buf.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var v = Vector.LoadUnsafe(ref b, (nuint)i);
                (Vector.LoadUnsafe(ref l, (nuint)i) + v * gl).StoreUnsafe(ref l, (nuint)i);
                (Vector.LoadUnsafe(ref r, (nuint)i) + v * gr).StoreUnsafe(ref r, (nuint)i);
            }
        }
        for (; i < buf.Length; i++)
        {
            left[i] += buf[i] * toLeft;
            right[i] += buf[i] * toRight;
        }
    }

    /// <summary>Adds a note to the half-rate send bus, two frames to a send sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Send(ReadOnlySpan<float> buf, float[] send, long start, float gain)
    {
        int i = 0;
        long k = start >> 1;
        if ((start & 1) != 0)
        {
            send[k++] += buf[0] * gain;
            i = 1;
        }
        var to = send.AsSpan((int)k);
        int pairs = (buf.Length - i) >> 1;
        for (int j = 0; j < pairs; j++, i += 2) to[j] += (buf[i] + buf[i + 1]) * gain;
        if (i < buf.Length) to[pairs] += buf[i] * gain;
    }

    /// <summary>A track's gains into the mix: constant-power pan of its level, and its send to the effects.</summary>
    readonly struct TrackMix
    {
        public VoiceTimbre? timbre { get; init; }
        public float left { get; init; }
        public float right { get; init; }
        public float send { get; init; }

        public static TrackMix For(ScoreTrack track)
        {
            var timbre = track.instrument == Instrument.Voice ? Voices.For(track.character) : null;
            (float level, float send) = track.instrument switch
            {
                Instrument.Voice => (0.5f, timbre!.send),
                Instrument.Kick => (0.8f, 0.02f),
                Instrument.Snare => (0.55f, 0.12f),
                Instrument.HiHat => (0.45f, 0.04f),
                Instrument.Clap => (0.5f, 0.15f),
                Instrument.Bass => (0.55f, 0.02f),
                Instrument.Chord => (0.4f, 0.18f),
                Instrument.Pad => (0.38f, 0.3f),
                Instrument.Pluck => (0.45f, 0.22f),
                Instrument.Bell => (0.3f, 0.35f),
                _ => (0.4f, 0.1f),
            };
            float gain = Math.Clamp(track.gain, 0f, 2f) * level;
            float angle = (Math.Clamp(track.pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            return new TrackMix
            {
                timbre = timbre,
                left = MathF.Cos(angle) * gain * MathF.Sqrt(2f),
                right = MathF.Sin(angle) * gain * MathF.Sqrt(2f),
                send = gain * send,
            };
        }
    }
}
