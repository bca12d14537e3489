namespace Singoff.Game.Music;

/// <summary>What one sung note says: a vowel (gliding to a second one) and the consonant in front of it.</summary>
internal struct Syllable
{
    public int vowelFrom, vowelTo;

    /// <summary>Samples from the onset where the glide from the first vowel to the second starts and ends.</summary>
    public int glideStart, glideEnd;

    /// <summary>Loudness of the consonant's noise burst (0: none).</summary>
    public float consonant;

    public float consonantSeconds;

    /// <summary>Centre of the consonant's noise band, Hz.</summary>
    public float consonantTone;

    /// <summary>The syllable a singer makes of the note with this seed: vowels from the singer's set, a glide on long notes.</summary>
    public static Syllable For(VoiceTimbre t, uint seed, int gate, int sampleRate)
    {
        string vowels = t.vowels.Length > 0 ? t.vowels : Formants.Vowels;
        var s = new Syllable
        {
            vowelFrom = Formants.Index(vowels[(int)(seed % (uint)vowels.Length)]),
            consonantSeconds = t.consonantSeconds,
            // Some syllables open softly ("la"), the rest with the singer's full consonant.
            consonant = (seed >> 16 & 3) == 0 ? t.consonant * 0.35f : t.consonant,
            consonantTone = t.consonantTone * (0.75f + 0.5f * ((seed >> 20 & 255) / 255f)),
        };
        s.vowelTo = s.vowelFrom;
        if (gate > sampleRate * 0.35f)
        {
            s.vowelTo = Formants.Index(vowels[(int)((seed >> 8) % (uint)vowels.Length)]);
            s.glideStart = (int)(gate * 0.45f);
            s.glideEnd = (int)(gate * 0.85f);
        }
        return s;
    }
}
