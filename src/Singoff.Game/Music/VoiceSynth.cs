/*
 * Renders one sung note into a caller's buffer, which Extent sizes from the same envelope that
 * Render later applies. Render works in blocks: it settles pitch, formants and tremolo, then runs
 * the oscillators, breath noise, formant filters and drive sample by sample, overwriting the
 * buffer. Envelope and gain follow over the whole buffer, and only then are the consonant and ring
 * added. Oscillator phases, filters and generators are locals of each call, so no note hands state
 * to the next.
 */
using System.Runtime.CompilerServices;

namespace Singoff.Game.Music;

/// <summary>
/// A singing voice: a band-limited source (two waves blended, optionally doubled and detuned) with vibrato, scoop and
/// wander, through three parallel formant band-passes that make the vowel, over a sine at the fundamental; then the
/// timbre's envelope, and the consonant burst and metallic ring laid on top of the onset. Control values (pitch,
/// formants, tremolo) change every 32 samples.
/// </summary>
internal static class VoiceSynth
{
    /// <summary>
    /// Must divide 512: the jitter test in Render looks for block starts that are multiples of 512,
    /// which 32 reaches every 16 blocks but 48 would reach only every 1536 samples.
    /// </summary>
    const int Block = 32;

    public static int Extent(VoiceTimbre t, int gate, int sampleRate) => Envelope(t).Extent(gate, sampleRate);

    static Adsr Envelope(VoiceTimbre t) => new(t.attack, t.decay, t.sustain, t.release);

    // Runs once per note or song: compiled fully optimised at once rather than tiered up after the song is done.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(VoiceTimbre t, in NoteParams n, in Syllable syl, Span<float> buf)
    {
        int sr = n.sampleRate;
        double f0 = n.frequency;
        // The table is chosen once per note, from a pitch 6% (about 101 cents) above it, leaving
        // headroom for upward vibrato and jitter.
        var source = t.source[WaveTables.Band(f0 * 1.06, sr * 0.45)];
        var sine = WaveTables.Sine;
        double baseInc = f0 / sr * WaveTables.PhaseUnits;
        bool doubled = t.detuneCents > 0;
        double detune = Math.Pow(2.0, t.detuneCents / 1200.0);
        bool driven = t.drive > 0;
        float driveIn = 1f + 4f * t.drive, driveOut = 1f / MathF.Sqrt(driveIn);
        // The doubled oscillator starts 3/16 of a cycle ahead, so the pair does not begin in step.
        // Phases wrap by uint overflow, one full range per cycle.
        uint p = 0, p2 = 0x30000000, psub = 0;
        var rng = new Rng(n.seed);
        // A separate generator keeps pitch jitter from using up draws of the breath noise, so
        // switching one on leaves the other's sequence alone.
        var jitterRng = new Rng(n.seed ^ 0x5A5A5A5Au);
        float jitter = 0, jitterTarget = 0;
        float jitterK = 1f - MathF.Exp(-Block / (0.08f * sr));

        Svf f1 = default, f2 = default, f3 = default;
        float g1 = 0, g2 = 0, g3 = 0;
        // Requiring glideEnd above glideStart also guards the division by their difference below.
        bool gliding = syl.vowelTo != syl.vowelFrom && syl.glideEnd > syl.glideStart;
        float body = t.body, sub = t.sub, breath = t.breath;
        bool breathy = breath > 0, subbed = sub > 0;

        for (int start = 0; start < buf.Length; start += Block)
        {
            float time = (float)start / sr;
            double cents = 0;
            if (t.vibratoCents > 0)
            {
                float fade = Math.Clamp((time - t.vibratoDelay) / 0.2f, 0f, 1f);
                if (fade > 0) cents += t.vibratoCents * fade * Sin(t.vibratoRate * time);
            }
            // The note starts scoopCents flat and closes in exponentially: 35 cents with 0.03 s
            // leaves about 13 after 30 ms. scoopSeconds must be above 0 here, or the first block
            // computes 0/0.
            if (t.scoopCents > 0) cents -= t.scoopCents * MathF.Exp(-time / t.scoopSeconds);
            if (t.jitterCents > 0)
            {
                if ((start & 511) == 0) jitterTarget = jitterRng.Bipolar() * t.jitterCents;
                jitter += jitterK * (jitterTarget - jitter);
                cents += jitter;
            }
            double inc = cents == 0 ? baseInc : baseInc * Math.Pow(2.0, cents / 1200.0);
            // Capped at half a cycle per sample, the highest frequency the rate can carry.
            uint step = (uint)Math.Min(inc, WaveTables.PhaseUnits / 2);
            uint step2 = (uint)Math.Min(inc * detune, WaveTables.PhaseUnits / 2);
            uint stepSub = step >> 1;

            // The extra Block lets one block start at or after glideEnd, where x clamps to 1 and
            // the second vowel is reached exactly. With glideEnd 100, block 96 is still short of
            // it and block 128 lands on it. Outside a glide the filters keep their first tuning.
            if (start == 0 || (gliding && start >= syl.glideStart && start < syl.glideEnd + Block))
            {
                float x = gliding ? Math.Clamp((float)(start - syl.glideStart) / (syl.glideEnd - syl.glideStart), 0f, 1f) : 0f;
                TuneFormants(t, syl, x * x * (3f - 2f * x), (float)f0, sr, ref f1, ref f2, ref f3, out g1, out g2, out g3);
            }
            float tremolo = t.tremoloDepth > 0 ? 1f - t.tremoloDepth * (0.5f + 0.5f * Sin(t.tremoloRate * time)) : 1f;

            int end = Math.Min(buf.Length, start + Block);
            for (int i = start; i < end; i++)
            {
                float x = WaveTables.Read(source, p);
                if (doubled)
                {
                    x = 0.6f * (x + WaveTables.Read(source, p2));
                    p2 += step2;
                }
                if (breathy) x += rng.Bipolar() * breath;
                // Breath was mixed in before this point, so the vowel shapes it too. The body sine
                // reads the same phase as the source and must do so before p advances.
                float y = g1 * f1.BandPass(x) + g2 * f2.BandPass(x) + g3 * f3.BandPass(x) + body * WaveTables.Read(sine, p);
                p += step;
                if (subbed)
                {
                    y += sub * WaveTables.Read(sine, psub);
                    psub += stepSub;
                }
                if (driven)
                {
                    float z = y * driveIn;
                    y = z * (27f + z * z) / (27f + 9f * z * z) * driveOut;
                }
                buf[i] = y * tremolo;
            }
        }
        // The consonant and ring come after the envelope so that a slow attack cannot swallow
        // them; having missed Scale, they carry velocity and level in their own gain.
        Envelope(t).Apply(buf, n.gate, sr);
        Instruments.Scale(buf, n.velocity * t.level);
        AddConsonant(syl, n.velocity * t.level, n, buf);
        if (t.ring > 0) AddRing(t.ring * n.velocity * t.level, n, buf);
    }

    /// <summary>sin(2π·cycles) from the table.</summary>
    static float Sin(float cycles)
    {
        float frac = cycles - MathF.Floor(cycles);
        // The factor is 2^32 - 256, the largest float below 2^32, so even a fraction that rounds
        // up to 1 still fits a uint.
        return WaveTables.Read(WaveTables.Sine, (uint)(frac * 4294967040f));
    }

    /// <summary>
    /// Blends both vowels at s (0 first, 1 second) and retunes the filters by ref, since Tune
    /// replaces only coefficients and the running state must survive. Each floor builds on the one
    /// before: f0 of 1000 Hz forces at least 1150, 1495 and 1794 Hz.
    /// </summary>
    static void TuneFormants(VoiceTimbre t, in Syllable syl, float s, float f0, int sr, ref Svf f1, ref Svf f2, ref Svf f3, out float g1, out float g2, out float g3)
    {
        float c1 = Lerp(Formants.Centre(syl.vowelFrom, 0), Formants.Centre(syl.vowelTo, 0), s) * t.formantShift;
        float c2 = Lerp(Formants.Centre(syl.vowelFrom, 1), Formants.Centre(syl.vowelTo, 1), s) * t.formantShift;
        float c3 = Lerp(Formants.Centre(syl.vowelFrom, 2), Formants.Centre(syl.vowelTo, 2), s) * t.formantShift;
        // A high voice opens its first formant to its pitch, as singers do, and keeps the others above it.
        c1 = Math.Max(c1, f0 * 1.15f);
        c2 = Math.Max(c2, c1 * 1.3f);
        c3 = Math.Max(c3, c2 * 1.2f);
        // Dividing centre by bandwidth gives a q that holds the band's width in Hz steady as the
        // centre moves.
        f1.Tune(c1, c1 / (Formants.Bandwidth(0) * t.bandwidth), sr);
        f2.Tune(c2, c2 / (Formants.Bandwidth(1) * t.bandwidth), sr);
        f3.Tune(c3, c3 / (Formants.Bandwidth(2) * t.bandwidth), sr);
        g1 = Lerp(Formants.Gain(syl.vowelFrom, 0), Formants.Gain(syl.vowelTo, 0), s);
        g2 = Lerp(Formants.Gain(syl.vowelFrom, 1), Formants.Gain(syl.vowelTo, 1), s) * t.brightness;
        g3 = Lerp(Formants.Gain(syl.vowelFrom, 2), Formants.Gain(syl.vowelTo, 2), s) * t.brightness;
    }

    static float Lerp(float a, float b, float s) => a + (b - a) * s;

    /// <summary>
    /// Adds band-passed noise that decays with a time constant of 0.4 consonantSeconds. It stops
    /// after three times consonantSeconds, 7.5 time constants, when the level is near 0.0006 and
    /// the cut is tiny.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddConsonant(in Syllable syl, float gain, in NoteParams n, Span<float> buf)
    {
        if (syl.consonant <= 0 || syl.consonantSeconds <= 0) return;
        int sr = n.sampleRate;
        int length = Math.Min(buf.Length, (int)(syl.consonantSeconds * 3f * sr));
        var bp = Svf.Make(syl.consonantTone, 1.4f, sr);
        var rng = new Rng(n.seed ^ 0xC0C0C0C0u);
        float amp = syl.consonant * gain, k = MathF.Exp(-1f / (0.4f * syl.consonantSeconds * sr));
        for (int i = 0; i < length; i++)
        {
            buf[i] += bp.BandPass(rng.Bipolar()) * amp;
            amp *= k;
        }
    }

    /// <summary>
    /// Adds two sines at 2.76 and 5.4 times the pitch; such non-whole ratios sound metallic. Both
    /// are held to 0.45 of the sample rate to avoid aliasing, and 0.25 s is five time constants,
    /// leaving under 1% at the cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddRing(float amount, in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var sine = WaveTables.Sine;
        int length = Math.Min(buf.Length, (int)(0.25f * sr));
        uint p1 = 0, p2 = 0;
        uint inc1 = WaveTables.Increment(Math.Min(n.frequency * 2.76, sr * 0.45), sr);
        uint inc2 = WaveTables.Increment(Math.Min(n.frequency * 5.4, sr * 0.45), sr);
        float amp = amount * 0.5f, k = MathF.Exp(-1f / (0.05f * sr));
        for (int i = 0; i < length; i++)
        {
            buf[i] += (WaveTables.Read(sine, p1) + 0.5f * WaveTables.Read(sine, p2)) * amp;
            p1 += inc1;
            p2 += inc2;
            amp *= k;
        }
    }
}
