using System.Globalization;

namespace Singoff.Game.Screens;

/// <summary>
/// The HUD's number texts, all made at once when the class is first used (at the match HUD's first frame, in the menu)
/// and kept: a combo or an accuracy that changes every few frames shows a string made before any song, so a match
/// allocates nothing for them, even for values no play had before (each miss gives the accuracy a new one). About
/// 0.7 MB. Values past the tables are formatted each time (a combo beyond <see cref="CachedWholes"/> is no common sight).
/// </summary>
public static class NumberTexts
{
    /// <summary>Whole numbers (combos, counts) up to this one are kept.</summary>
    public const int CachedWholes = 9999;

    static readonly string[] s_Wholes = new string[CachedWholes + 1];
    // Every accuracy from 0.00 % to 100.00 %, by hundredths.
    static readonly string[] s_Percents = new string[10001];

    static NumberTexts()
    {
        for (int n = 0; n < s_Wholes.Length; n++) s_Wholes[n] = n.ToString(CultureInfo.InvariantCulture);
        for (int h = 0; h < s_Percents.Length; h++) s_Percents[h] = Format(h);
    }

    /// <summary>A whole number, as "1234".</summary>
    public static string Whole(int n)
    {
        if ((uint)n > CachedWholes) return n.ToString(CultureInfo.InvariantCulture);
        return s_Wholes[n];
    }

    /// <summary>An accuracy in hundredths of a per cent, as "97.53%".</summary>
    public static string Percent(int hundredths)
    {
        if ((uint)hundredths >= (uint)s_Percents.Length) return Format(hundredths);
        return s_Percents[hundredths];
    }

    static string Format(int hundredths) => (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + "%";
}
