/*
 * Holds the fixed set of singer timbres and looks them up by character key. When the class is
 * first used, its static fields are filled: the fallback timbre first, then a dictionary that one
 * private method builds from a literal list. Lookups after that only read the dictionary, and a
 * null key is caught before it gets there because a dictionary lookup throws on null. Every caller
 * asking for the same key receives the same timbre object, so writing to a field of it would alter
 * that singer everywhere.
 */
namespace Singoff.Game.Music;

/// <summary>
/// The singers' timbres by character key: Tibo bright and quick, Lirra a warm alto, and each rival of the tour as
/// the catalogue describes them. An unknown key (a user's own character) sings with the default voice.
/// </summary>
internal static class Voices
{
    /// <summary>
    /// Stands outside the dictionary, so it is missing from the listed keys; asking for "default"
    /// still reaches it, by the same fallback as an unknown name. Apart from the level, which
    /// repeats the field's own initial value, it consists of the initial values in VoiceTimbre, so
    /// editing those changes this voice too.
    /// </summary>
    public static readonly VoiceTimbre Default = new() { level = 1.0f };

    static readonly Dictionary<string, VoiceTimbre> s_ByKey = Build();

    /// <summary>The keys that have their own timbre.</summary>
    public static IReadOnlyCollection<string> keys => s_ByKey.Keys;

    /// <summary>The timbre for a character key (case-insensitive); the default one for an unknown or empty key.</summary>
    public static VoiceTimbre For(string? key) =>
        key != null && s_ByKey.TryGetValue(key, out var t) ? t : Default;

    /// <summary>
    /// Runs once, from the static field initializer above. An exception in here surfaces as a
    /// TypeInitializationException at each use of the class, the fallback voice included.
    /// </summary>
    static Dictionary<string, VoiceTimbre> Build()
    {
        // An entry names only what differs from the initial values in VoiceTimbre; whatever it
        // omits keeps those. Scalla, for example, sets no scoopCents, so it stays 0 and her notes
        // start on pitch. The level evens out loudness at middlePitch, from 0.61 for Grumm to 2.09
        // for Scalla, so a change to waves, formants, body or drive calls for matching it again.
        var all = new VoiceTimbre[]
        {
            new()
            {
                // Worked through: a wave2Mix of 0.2 blends 0.8 of the saw with 0.2 of the square,
                // a formantShift of 1.12 moves a 500 Hz formant to 560 Hz, and the vibrato sets in
                // after 0.12 s and is full at 0.32 s, given its 0.2 s fade.
                key = "Tibo", middlePitch = 64, wave = Wave.Saw, wave2 = Wave.Square, wave2Mix = 0.2f, formantShift = 1.12f, brightness = 1.3f,
                body = 0.25f, vibratoRate = 6.2f, vibratoCents = 18f, vibratoDelay = 0.12f, attack = 0.006f, decay = 0.12f,
                sustain = 0.8f, release = 0.05f, consonant = 0.35f, consonantTone = 4500f, scoopCents = 30f, scoopSeconds = 0.03f,
                send = 0.18f, vowels = "aeiae", level = 1.38f,
            },
            new()
            {
                key = "Lirra", middlePitch = 60, wave = Wave.Saw, wave2 = Wave.Triangle, wave2Mix = 0.45f, formantShift = 1.0f, brightness = 0.8f,
                body = 0.45f, vibratoRate = 5.2f, vibratoCents = 28f, vibratoDelay = 0.2f, attack = 0.02f, decay = 0.3f,
                sustain = 0.85f, release = 0.12f, consonant = 0.2f, consonantTone = 3200f, scoopCents = 40f, scoopSeconds = 0.06f,
                send = 0.25f, vowels = "aouoa", level = 0.86f,
            },
            new()
            {
                key = "Grumm", middlePitch = 45, wave = Wave.Square, wave2 = Wave.Saw, wave2Mix = 0.3f, formantShift = 0.8f, bandwidth = 1.3f,
                brightness = 0.6f, body = 0.6f, sub = 0.5f, vibratoRate = 4f, vibratoCents = 15f, vibratoDelay = 0.3f,
                attack = 0.04f, decay = 0.4f, sustain = 0.9f, release = 0.2f, consonant = 0.15f, consonantTone = 900f,
                drive = 0.3f, send = 0.2f, vowels = "ouoa", level = 0.61f,
            },
            new()
            {
                key = "Scalla", middlePitch = 62, wave = Wave.Saw, wave2 = Wave.Square, wave2Mix = 0.35f, formantShift = 1.15f, bandwidth = 0.8f,
                brightness = 1.4f, body = 0.2f, vibratoRate = 7f, vibratoCents = 10f, vibratoDelay = 0.08f, attack = 0.003f,
                decay = 0.07f, sustain = 0.55f, release = 0.03f, consonant = 0.7f, consonantSeconds = 0.009f,
                consonantTone = 5000f, send = 0.12f, vowels = "aeiea", level = 2.09f,
            },
            new()
            {
                key = "Wickett", middlePitch = 57, wave = Wave.Saw, wave2 = Wave.Triangle, wave2Mix = 0.3f, formantShift = 1.02f, breath = 0.35f,
                jitterCents = 18f, tremoloRate = 8.5f, tremoloDepth = 0.35f, vibratoRate = 5.8f, vibratoCents = 20f,
                attack = 0.02f, decay = 0.2f, sustain = 0.75f, release = 0.1f, consonant = 0.3f, consonantSeconds = 0.02f,
                consonantTone = 6500f, send = 0.3f, vowels = "aoe", level = 1.82f,
            },
            new()
            {
                key = "Tramma", middlePitch = 55, wave = Wave.Square, wave2 = Wave.Saw, wave2Mix = 0.4f, formantShift = 1.05f, ring = 0.55f,
                attack = 0.002f, decay = 0.09f, sustain = 0.6f, release = 0.04f, vibratoCents = 0f, consonant = 0.5f,
                consonantTone = 2200f, drive = 0.2f, send = 0.15f, vowels = "aoa", level = 1.40f,
            },
            new()
            {
                key = "Pendra", middlePitch = 72, wave = Wave.Triangle, wave2 = Wave.Saw, wave2Mix = 0.5f, formantShift = 1.25f, brightness = 1.1f,
                body = 0.5f, vibratoRate = 6f, vibratoCents = 6f, vibratoDelay = 0.25f, attack = 0.008f, decay = 0.15f,
                sustain = 0.8f, release = 0.03f, consonant = 0.4f, consonantSeconds = 0.006f, consonantTone = 4500f,
                send = 0.2f, vowels = "iea", level = 0.72f,
            },
            new()
            {
                key = "Fernly", middlePitch = 62, wave = Wave.Triangle, wave2 = Wave.Saw, wave2Mix = 0.35f, formantShift = 1.08f, brightness = 0.7f,
                body = 0.5f, vibratoRate = 4.2f, vibratoCents = 40f, vibratoDelay = 0.1f, tremoloRate = 2f, tremoloDepth = 0.15f,
                attack = 0.07f, decay = 0.4f, sustain = 0.85f, release = 0.25f, consonant = 0.08f, breath = 0.1f,
                scoopCents = 25f, scoopSeconds = 0.1f, send = 0.35f, vowels = "ouo", level = 0.79f,
            },
            new()
            {
                key = "Anvara", middlePitch = 52, wave = Wave.Square, wave2 = Wave.Saw, wave2Mix = 0.5f, formantShift = 0.88f, bandwidth = 1.2f,
                brightness = 0.9f, body = 0.45f, sub = 0.25f, drive = 0.6f, attack = 0.002f, decay = 0.12f, sustain = 0.55f,
                release = 0.05f, consonant = 0.6f, consonantSeconds = 0.014f, consonantTone = 1200f, vibratoRate = 5f,
                vibratoCents = 10f, send = 0.15f, vowels = "aoa", level = 1.12f,
            },
            new()
            {
                key = "Quasa", middlePitch = 69, wave = Wave.Triangle, wave2 = Wave.Saw, wave2Mix = 0.25f, formantShift = 1.18f, breath = 0.4f,
                detuneCents = 14f, jitterCents = 10f, vibratoRate = 3.5f, vibratoCents = 30f, vibratoDelay = 0.25f,
                scoopCents = 60f, scoopSeconds = 0.15f, attack = 0.09f, decay = 0.5f, sustain = 0.8f, release = 0.35f,
                consonant = 0.05f, send = 0.45f, vowels = "ouai", level = 1.05f,
            },
            new()
            {
                key = "Vellamy", middlePitch = 67, wave = Wave.Saw, wave2 = Wave.Square, wave2Mix = 0.25f, formantShift = 1.1f, brightness = 1.2f,
                body = 0.4f, detuneCents = 8f, vibratoRate = 5.6f, vibratoCents = 45f, vibratoDelay = 0.25f, attack = 0.03f,
                decay = 0.3f, sustain = 0.9f, release = 0.3f, consonant = 0.2f, scoopCents = 50f, scoopSeconds = 0.08f,
                send = 0.4f, vowels = "aoae", level = 0.97f,
            },
        };
        // Ordinal comparison without case makes "tibo" and "TIBO" find "Tibo", whatever the
        // culture of the machine.
        var map = new Dictionary<string, VoiceTimbre>(StringComparer.OrdinalIgnoreCase);
        // Add throws on a repeated key, even one differing only in case, where the indexer would
        // silently replace the earlier singer. An entry that forgets its key is filed under
        // "default" and hides the fallback for that name.
        foreach (var t in all) map.Add(t.key, t);
        return map;
    }
}
