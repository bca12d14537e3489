/*
 * Computes each sound's samples on request and wraps them as a mono AudioClip at SampleRate. A
 * countdown cue picks a row of pitch, vowel and consonant settings by index, turns its seconds
 * into sample counts, and has VoiceSynth render them as one sung note. The click skips the voice
 * and sums two decaying sines with a little noise. Both paths end in Normalise, which fixes the
 * peak level whatever the synthesis gave.
 */
using Singoff.Engine;

namespace Singoff.Game.Music;

/// <summary>
/// The short sounds made in memory: the four countdown cues ("three", "two", "one", "go": sung syllables on rising
/// pitches, the "go" longer and brighter) and the button click.
/// </summary>
public static class SoundEffects
{
    public const int SampleRate = 44100;

    static readonly VoiceTimbre s_Caller = new()
    {
        key = "caller", wave = Wave.Saw, wave2 = Wave.Square, wave2Mix = 0.2f, formantShift = 1.08f, brightness = 1.2f,
        body = 0.35f, vibratoRate = 5.5f, vibratoCents = 20f, vibratoDelay = 0.12f, attack = 0.012f, decay = 0.15f,
        sustain = 0.85f, release = 0.06f, scoopCents = 35f, scoopSeconds = 0.03f,
    };

    /// <summary>
    /// Picked for index 3 alone. Brightness multiplies the second and third formant gains, so 1.6
    /// against 1.2 lifts the upper part of the vowel.
    /// </summary>
    static readonly VoiceTimbre s_CallerGo = new()
    {
        key = "caller", wave = Wave.Saw, wave2 = Wave.Square, wave2Mix = 0.35f, formantShift = 1.12f, brightness = 1.6f,
        body = 0.3f, vibratoRate = 6f, vibratoCents = 30f, vibratoDelay = 0.15f, attack = 0.01f, decay = 0.2f,
        sustain = 0.9f, release = 0.1f, scoopCents = 50f, scoopSeconds = 0.04f,
    };

    /// <summary>Cue <paramref name="index"/> (0 "three" .. 3 "go") as a mono clip under 0.6 s.</summary>
    public static AudioClip Countdown(int index)
    {
        if (index is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "countdown cues are 0..3");
        return AudioClip.Create(index.ToString(System.Globalization.CultureInfo.InvariantCulture), CountdownSamples(index, SampleRate), 1, SampleRate);
    }

    /// <summary>The button click: a short bright tick, mono.</summary>
    public static AudioClip Click() => AudioClip.Create("Click", ClickSamples(SampleRate), 1, SampleRate);

    /// <summary>
    /// Expects index 0..3, which Countdown checks first. Times are in seconds, so a cue keeps its
    /// length at another sample rate.
    /// </summary>
    internal static float[] CountdownSamples(int index, int sampleRate)
    {
        // pitch, held seconds, vowel, vowel it glides to, glide start/end (s), consonant amount, length (s), tone (Hz)
        var (pitch, held, from, to, glideStart, glideEnd, consonant, consonantSeconds, tone) = index switch
        {
            0 => (64, 0.24f, 'e', 'i', 0.02f, 0.08f, 0.5f, 0.045f, 6000f), // "th-r-ee"
            1 => (67, 0.24f, 'u', 'u', 0f, 0f, 0.7f, 0.014f, 4500f), // "t-oo"
            2 => (69, 0.26f, 'u', 'a', 0f, 0.09f, 0f, 0f, 0f), // "w-uh-n"
            _ => (76, 0.38f, 'o', 'u', 0.26f, 0.36f, 0.55f, 0.02f, 1500f), // "g-o-u"
        };
        var timbre = index == 3 ? s_CallerGo : s_Caller;
        var n = new NoteParams
        {
            frequency = NoteParams.MidiToHz(pitch),
            velocity = 1f,
            gate = (int)(held * sampleRate),
            sampleRate = sampleRate,
            seed = Rng.Seed(0x5EED, index, 0),
        };
        // Cue 1 has equal vowels and so never glides; cue 2 has consonant 0, so no noise burst is
        // added and its opening comes from the "u" to "a" glide alone.
        var syl = new Syllable
        {
            vowelFrom = Formants.Index(from),
            vowelTo = Formants.Index(to),
            glideStart = (int)(glideStart * sampleRate),
            glideEnd = (int)(glideEnd * sampleRate),
            consonant = consonant,
            consonantSeconds = consonantSeconds,
            consonantTone = tone,
        };
        // Sized from the same timbre, gate and rate that Render gets, because Render fills exactly
        // the span it is handed.
        var samples = new float[VoiceSynth.Extent(timbre, n.gate, sampleRate)];
        VoiceSynth.Render(timbre, n, syl, samples);
        Normalise(samples, 0.7f);
        return samples;
    }

    internal static float[] ClickSamples(int sampleRate)
    {
        var samples = new float[(int)(0.03f * sampleRate)];
        var sine = WaveTables.Sine;
        uint p1 = 0, p2 = 0;
        uint inc1 = WaveTables.Increment(1900, sampleRate), inc2 = WaveTables.Increment(3100, sampleRate);
        // The level falls by e every 5 ms, so after the full 30 ms it is near e^-6, about 0.0025,
        // and the click needs no separate fade-out.
        float amp = 1f, k = MathF.Exp(-1f / (0.005f * sampleRate));
        var rng = new Rng(0xC11C);
        // Noise covers the first 2 ms (88 samples at 44100) and fades linearly to nothing, so it
        // stops without a step.
        int tick = sampleRate / 500;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = WaveTables.Read(sine, p1) + 0.5f * WaveTables.Read(sine, p2);
            if (i < tick) x += rng.Bipolar() * 0.6f * (1f - (float)i / tick);
            samples[i] = x * amp;
            p1 += inc1;
            p2 += inc2;
            amp *= k;
        }
        Normalise(samples, 0.5f);
        return samples;
    }

    /// <summary>
    /// Scales in place so the loudest sample lands on peak; silence returns early, since the gain
    /// would divide by zero.
    /// </summary>
    static void Normalise(float[] samples, float peak)
    {
        float most = 0;
        foreach (float v in samples) most = Math.Max(most, Math.Abs(v));
        if (most <= 0) return;
        float g = peak / most;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
    }
}
