namespace Singoff.Game.Music;

/// <summary>
/// How one singer sounds: the source wave, the formant shift of the vowels, vibrato and pitch habits, breath,
/// consonants, envelope and extras (a sub-octave, drive, a metallic ring, a detuned double). Times in seconds,
/// pitch offsets in cents, amounts 0..1 unless noted.
/// </summary>
internal sealed class VoiceTimbre
{
    /// <summary>The character key this timbre belongs to ("default" for the fallback).</summary>
    public string key = "default";

    public Wave wave = Wave.Saw;

    /// <summary>A second wave on the same phase, blended in by <see cref="wave2Mix"/>.</summary>
    public Wave wave2 = Wave.Square;

    public float wave2Mix;

    /// <summary>Formant frequencies are multiplied by this (above 1: smaller, brighter voice).</summary>
    public float formantShift = 1f;

    /// <summary>Formant bandwidths are multiplied by this (above 1: duller, more open).</summary>
    public float bandwidth = 1f;

    /// <summary>Gain of the second and third formants relative to the table.</summary>
    public float brightness = 1f;

    /// <summary>A sine at the fundamental under the formants: the chest of the voice.</summary>
    public float body = 0.3f;

    public float vibratoRate = 5.5f;

    public float vibratoCents = 25f;

    /// <summary>Vibrato starts after this long and fades in over 0.2 s.</summary>
    public float vibratoDelay = 0.15f;

    /// <summary>Slow random pitch wander.</summary>
    public float jitterCents;

    public float tremoloRate;

    public float tremoloDepth;

    /// <summary>Noise through the formants.</summary>
    public float breath;

    /// <summary>Loudness of the noise burst that starts each syllable.</summary>
    public float consonant = 0.25f;

    public float consonantSeconds = 0.012f;

    /// <summary>Centre of the consonant's noise band, Hz.</summary>
    public float consonantTone = 4000f;

    public float attack = 0.015f;

    public float decay = 0.2f;

    public float sustain = 0.85f;

    public float release = 0.08f;

    /// <summary>Each note starts this far below its pitch and glides up.</summary>
    public float scoopCents;

    public float scoopSeconds = 0.05f;

    /// <summary>A sine an octave below.</summary>
    public float sub;

    /// <summary>Soft saturation.</summary>
    public float drive;

    /// <summary>A metallic, inharmonic ring on each onset.</summary>
    public float ring;

    /// <summary>A second source this many cents off (a chorus).</summary>
    public float detuneCents;

    /// <summary>Output gain that evens the singers out (set so every singer is equally loud at their middle pitch).</summary>
    public float level = 1f;

    /// <summary>The middle of the singer's range (MIDI), where the levels are matched.</summary>
    public int middlePitch = 64;

    /// <summary>How much goes to the echo and the reverb.</summary>
    public float send = 0.2f;

    /// <summary>The vowels this singer picks syllables from (letters of "aeiou").</summary>
    public string vowels = "aeiou";

    float[][]? m_Source;

    /// <summary>The blended source wave per band, made on first use (a timbre is not changed once it sings).</summary>
    public float[][] source
    {
        get
        {
            var s = Volatile.Read(ref m_Source);
            if (s != null) return s;
            s = WaveTables.Blend(wave, wave2, wave2Mix);
            Volatile.Write(ref m_Source, s);
            return s;
        }
    }
}
