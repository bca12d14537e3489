using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop;

/// <summary>
/// A font for UI text: a system TrueType font rasterised once at a large size (drawn smaller through mipmaps), or
/// raylib's built-in pixel font when none is found. Keeps its own advance table so that measuring allocates nothing.
/// </summary>
internal sealed unsafe class UiFont : IGlyphMetrics, IDisposable
{
    /// <summary>Atlas size in pixels: large enough that titles stay sharp, mipmapped for small text.</summary>
    const int AtlasSize = 80;

    readonly bool m_Owned;
    readonly float m_Spacing;
    readonly float[] m_Advance;
    readonly int[] m_Low = new int[512];
    readonly Dictionary<int, int> m_High = new();
    readonly int m_Fallback;

    UiFont(Font font, bool owned, float spacing, string description)
    {
        this.font = font;
        m_Owned = owned;
        m_Spacing = spacing;
        this.description = description;
        int n = font.GlyphCount;
        m_Advance = new float[Math.Max(n, 1)];
        Array.Fill(m_Low, -1);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            m_Advance[i] = adv / Math.Max(font.BaseSize, 1);
            if ((uint)g.Value < (uint)m_Low.Length) m_Low[g.Value] = i;
            else m_High[g.Value] = i;
        }
        m_Fallback = m_Low['?'] >= 0 ? m_Low['?'] : 0;
    }

    public Font font { get; }

    public string description { get; }

    /// <summary>False for raylib's built-in font.</summary>
    public bool fromFile => m_Owned;

    public float Advance(int codepoint)
    {
        int i;
        if ((uint)codepoint < (uint)m_Low.Length) i = m_Low[codepoint];
        else if (!m_High.TryGetValue(codepoint, out i)) i = -1;
        if (i < 0) i = m_Fallback;
        return m_Advance[i] + m_Spacing;
    }

    /// <summary>True when the font has its own glyph for the codepoint (others draw as '?').</summary>
    public bool Has(int codepoint) =>
        (uint)codepoint < (uint)m_Low.Length ? m_Low[codepoint] >= 0 : m_High.ContainsKey(codepoint);

    /// <summary>The first of the font files that loads, else raylib's built-in font.</summary>
    public static UiFont Load(IReadOnlyList<string> candidates)
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == fallback.Texture.Id)
            {
                Debug.LogError("Font " + path + ": could not be loaded; trying the next one");
                continue;
            }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new UiFont(f, true, 0f, path);
        }
        // The built-in font is a pixel font: its letters are spaced by a tenth of the size, as raylib draws it.
        return new UiFont(fallback, false, 0.1f, "raylib's built-in font");
    }

    static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        // Punctuation, arrows and marks that game texts use.
        ReadOnlySpan<int> extra =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2032, 0x2033, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x25CF,
        ];
        foreach (var c in extra) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (m_Owned) Raylib.UnloadFont(font);
    }
}
