using Singoff.Engine;

namespace Singoff.Game;

/// <summary>Drawn stand-in portraits of the singers: a face in the singer's colour, and a stage backdrop per week.</summary>
public static class AvatarArt
{
    static readonly Dictionary<string, Sprite> s_Cache = new(StringComparer.Ordinal);

    /// <summary>A round face in <paramref name="color"/>, at <paramref name="pixels"/> pixels square.</summary>
    public static Sprite Face(string key, Color color, int pixels, float pixelsPerUnit = 100f)
    {
        string id = "Face/" + key + "/" + pixels;
        if (s_Cache.TryGetValue(id, out var s)) return s;
        float c = pixels * 0.5f, r = pixels * 0.46f;
        var dark = new Color(0.1f, 0.1f, 0.14f);
        var d = new VectorDrawing(pixels, pixels)
            .Circle(c, c, r, dark)
            .Circle(c, c, r * 0.9f, color)
            .Circle(c - r * 0.32f, c - r * 0.12f, r * 0.12f, dark)
            .Circle(c + r * 0.32f, c - r * 0.12f, r * 0.12f, dark)
            .Ellipse(c, c + r * 0.38f, r * 0.28f, r * 0.14f, dark);
        s = Sprite.FromDrawing(id, d, pixelsPerUnit);
        s_Cache[id] = s;
        return s;
    }

    /// <summary>A stage backdrop: the week's colour fading into the night over a row of rooftops.</summary>
    public static Sprite Backdrop(string key, Color color)
    {
        string id = "Backdrop/" + key;
        if (s_Cache.TryGetValue(id, out var s)) return s;
        const int w = 1280, h = 720;
        var d = new VectorDrawing(w, h).Rect(0, 0, w, h, new Color(0.07f, 0.08f, 0.14f));
        for (int band = 0; band < 6; band++)
            d.Rect(0, 300 + band * 40, w, 40, Color.Lerp(new Color(0.07f, 0.08f, 0.14f), color, 0.15f + band * 0.12f));
        var roof = new Color(0.05f, 0.05f, 0.09f);
        for (int x = 0, i = 0; x < w; x += 110, i++)
            d.Rect(x, 460 - (i * 37 % 90), 100, 300, roof);
        d.Rect(0, 600, w, 120, new Color(0.12f, 0.1f, 0.1f));
        s = Sprite.FromDrawing(id, d, 100f);
        s_Cache[id] = s;
        return s;
    }
}
