namespace Singoff.Game.Music;

/// <summary>
/// Vowels as three formants (centre, bandwidth, gain) of a middle voice; a timbre shifts them up or down. The vowel
/// letters a, e, i, o, u index the table.
/// </summary>
internal static class Formants
{
    public const string Vowels = "aeiou";

    // Per vowel: F1, F2, F3 in Hz.
    static readonly float[,] s_Centre =
    {
        { 750, 1250, 2600 },
        { 480, 1950, 2650 },
        { 300, 2300, 3050 },
        { 520, 900, 2500 },
        { 330, 820, 2400 },
    };

    static readonly float[,] s_Gain =
    {
        { 1f, 0.55f, 0.3f },
        { 1f, 0.4f, 0.3f },
        { 1f, 0.3f, 0.25f },
        { 1f, 0.6f, 0.18f },
        { 1f, 0.4f, 0.12f },
    };

    static readonly float[] s_Bandwidth = [90, 120, 160];

    /// <summary>The vowel's index for its letter; an unknown letter reads as 'a'.</summary>
    public static int Index(char vowel)
    {
        int i = Vowels.IndexOf(vowel);
        return i < 0 ? 0 : i;
    }

    public static float Centre(int vowel, int formant) => s_Centre[vowel, formant];

    public static float Gain(int vowel, int formant) => s_Gain[vowel, formant];

    public static float Bandwidth(int formant) => s_Bandwidth[formant];
}
