using System.Globalization;

namespace Singoff.Game.EditorView;

/// <summary>
/// Whole numbers as texts, each made the first time it is shown and kept, so the measure numbers and the position
/// cost nothing once a song has been scrolled through.
/// </summary>
public static class EditorNumbers
{
    /// <summary>Numbers up to this one are kept: a measure index of an hour at 600 bpm.</summary>
    public const int Cached = 150_000;

    static string?[] s_Texts = new string?[1024];

    public static string Whole(int n)
    {
        if ((uint)n > Cached) return n.ToString(CultureInfo.InvariantCulture);
        if (n >= s_Texts.Length) Array.Resize(ref s_Texts, Math.Min(Cached + 1, Math.Max(n + 1, s_Texts.Length * 2)));
        return s_Texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
