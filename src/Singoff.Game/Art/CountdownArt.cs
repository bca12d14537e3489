using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The four countdown images in cue order, matching the countdown voices: "3", "2", "1", "GO!" (512 by 300 pixels,
/// 150 to the unit), big outlined lettering in the judgement style; the last one sits on a burst.
/// </summary>
public static class CountdownArt
{
    const int Width = 512, Height = 300;

    /// <summary>Pixels per world unit of the countdown sprites.</summary>
    public const float PixelsPerUnit = 150f;

    /// <summary>The words in cue order.</summary>
    public static IReadOnlyList<string> Words { get; } = new[] { "3", "2", "1", "GO!" };

    static readonly (Color fill, Color shine)[] s_Colors =
    {
        (Color.FromHex("#FF7A6B"), Color.FromHex("#FFD0C8")),
        (Color.FromHex("#FFC94A"), Color.FromHex("#FFF0BC")),
        (Color.FromHex("#59E0A0"), Color.FromHex("#D2FBE6")),
        (Color.FromHex("#FFFFFF"), Color.FromHex("#FFFFFF")),
    };

    static readonly Color s_Ink = Color.FromHex("#241838");

    /// <summary>The image of cue <paramref name="cue"/> (0 to 3).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0 to 3.</exception>
    public static Sprite Get(int cue)
    {
        if (cue < 0 || cue >= Words.Count) throw new ArgumentOutOfRangeException(nameof(cue), cue, "a countdown cue is 0 to 3");
        string word = Words[cue];
        var (fill, shine) = s_Colors[cue];
        return ArtCache.Drawn("Countdown/" + word, () => Cue(word, fill, shine, cue == Words.Count - 1), PixelsPerUnit);
    }

    /// <summary>The four images in cue order, in a new array.</summary>
    public static Sprite[] All()
    {
        var all = new Sprite[Words.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Get(i);
        return all;
    }

    static VectorDrawing Cue(string word, Color fill, Color shine, bool burst)
    {
        var letters = JudgementArt.Lettering(Width, Height, word, 180f, 42f, 10f, 0.08f, fill, s_Ink, shine);
        if (!burst) return letters;
        // The burst goes underneath: copy the lettering on top of it.
        var d = new VectorDrawing(Width, Height);
        var pen = new Pen(d);
        pen.Poly(Color.FromHex("#FF5FA2").WithAlpha(0.85f), NoteArt.Star(Width * 0.5f, Height * 0.5f, 148f, 96f, 14, 0f));
        pen.Poly(Color.FromHex("#FFC94A").WithAlpha(0.9f), NoteArt.Star(Width * 0.5f, Height * 0.5f, 124f, 84f, 14, 12.8f));
        d.shapes.AddRange(letters.shapes);
        return d;
    }
}
