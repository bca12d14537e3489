using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The five judgement words shown on a lane, indexed like the judgements themselves: 0 MISS, 1 BAD, 2 COOL,
/// 3 GREAT, 4 PERFECT. Bold slanted letters with a dark outline and a drop shadow, each word in its own colour
/// (600 by 180 pixels, 200 to the unit).
/// </summary>
public static class JudgementArt
{
    const int Width = 600, Height = 180;

    /// <summary>Pixels per world unit of the judgement sprites.</summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>The words in judgement order.</summary>
    public static IReadOnlyList<string> Words { get; } = new[] { "MISS", "BAD", "COOL", "GREAT", "PERFECT" };

    static readonly (Color fill, Color ink)[] s_Colors =
    {
        (Color.FromHex("#F0525A"), Color.FromHex("#3D0E14")),
        (Color.FromHex("#F29A4A"), Color.FromHex("#4A2310")),
        (Color.FromHex("#4CC3FF"), Color.FromHex("#12305A")),
        (Color.FromHex("#5BE37D"), Color.FromHex("#123D2A")),
        (Color.FromHex("#FFD447"), Color.FromHex("#3A1E5C")),
    };

    /// <summary>The fill colour of a judgement's word.</summary>
    public static Color ColorOf(int judgement) => s_Colors[Check(judgement)].fill;

    /// <summary>The sprite of judgement <paramref name="judgement"/> (0 MISS to 4 PERFECT).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0 to 4.</exception>
    public static Sprite Get(int judgement)
    {
        string word = Words[Check(judgement)];
        var (fill, ink) = s_Colors[judgement];
        return ArtCache.Drawn("Judgement/" + word, () => Word(word, fill, ink), PixelsPerUnit);
    }

    /// <summary>The five sprites in judgement order, in a new array.</summary>
    public static Sprite[] All()
    {
        var all = new Sprite[Words.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Get(i);
        return all;
    }

    static int Check(int judgement) => judgement >= 0 && judgement < Words.Count ? judgement
        : throw new ArgumentOutOfRangeException(nameof(judgement), judgement, "a judgement is 0 (MISS) to 4 (PERFECT)");

    /// <summary>A word in the judgement style, centred on a canvas; shared with the countdown.</summary>
    internal static VectorDrawing Lettering(int width, int height, string word, float cap, float stroke, float outline, float slant,
        Color fill, Color ink, Color? shine)
    {
        var d = new VectorDrawing(width, height);
        float w = VectorFont.Measure(word, cap, stroke);
        float x = (width - w - slant * cap) * 0.5f;
        float y = (height - cap - stroke) * 0.5f - outline * 0.3f;
        float fat = stroke + 2f * outline;
        VectorFont.Layer(d, word, x, y, cap, stroke, fat, ink.WithAlpha(0.55f), slant, new Vector2(outline * 0.6f, outline * 0.9f));
        VectorFont.Layer(d, word, x, y, cap, stroke, fat, ink, slant, Vector2.Zero);
        VectorFont.Layer(d, word, x, y, cap, stroke, stroke, fill, slant, Vector2.Zero);
        // A shine costs as many shapes as a whole layer: only the few big countdown glyphs get one.
        if (shine is Color gloss) VectorFont.Layer(d, word, x, y, cap, stroke, stroke * 0.3f, gloss, slant, new Vector2(-stroke * 0.12f, -stroke * 0.2f));
        return d;
    }

    static VectorDrawing Word(string word, Color fill, Color ink) =>
        Lettering(Width, Height, word, 82f, 22f, 7f, 0.14f, fill, ink, null);
}
