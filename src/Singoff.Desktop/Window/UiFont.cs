using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop.Window;

/// <summary>
/// A font for UI text: a system TrueType font rasterised once at a large size (drawn smaller through mipmaps), or
/// raylib's built-in pixel font when none is found. Keeps its own advance table so that measuring allocates nothing.
/// </summary>
internal sealed unsafe class UiFont : IGlyphMetrics, IDisposable
{
    /// <summary>
    /// Atlas size in pixels: large enough that titles stay sharp, mipmapped for small text. With Latin-1 and the marks
    /// below, 72 fits each font's atlas in 1024x1024; 80, or Latin Extended-A as well, took 2048x1024 (5 MB more each).
    /// </summary>
    const int AtlasSize = 72;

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

    /// <summary>
    /// A font being rasterised on a worker thread: the glyphs and their atlas are plain memory, made while the window
    /// opens (rasterising two faces took some 180 ms of the start); <see cref="Finish"/> puts the atlas on the card.
    /// </summary>
    internal sealed class Pending
    {
        readonly IReadOnlyList<string> m_Candidates;
        readonly Thread m_Thread;
        string? m_Path;
        GlyphInfo* m_Glyphs;
        Rectangle* m_Recs;
        Image m_Atlas;
        int m_Count;
        Exception? m_Failure;
        readonly List<string> m_Skipped = new();

        public Pending(IReadOnlyList<string> candidates)
        {
            m_Candidates = candidates;
            m_Thread = new Thread(Rasterise) { IsBackground = true, Name = "Font " + (candidates.Count > 0 ? Path.GetFileName(candidates[0]) : "") };
            m_Thread.Start();
        }

        void Rasterise()
        {
            try
            {
                foreach (var path in m_Candidates)
                {
                    if (!File.Exists(path)) continue;
                    byte[] data = File.ReadAllBytes(path);
                    var codepoints = Codepoints();
                    GlyphInfo* glyphs;
                    fixed (byte* d = data)
                    fixed (int* cps = codepoints)
                        glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
                    if (glyphs == null)
                    {
                        lock (m_Skipped) m_Skipped.Add(path);
                        continue;
                    }
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
                    if (atlas.Data == null || recs == null)
                    {
                        Raylib.UnloadFontData(glyphs, codepoints.Length);
                        if (recs != null) Raylib.MemFree(recs);
                        lock (m_Skipped) m_Skipped.Add(path);
                        continue;
                    }
                    m_Glyphs = glyphs;
                    m_Recs = recs;
                    m_Atlas = atlas;
                    m_Count = codepoints.Length;
                    m_Path = path;
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Failure = e;
            }
        }

        /// <summary>Waits for the worker and makes the font; the same choice as <see cref="Load"/>, logged the same way.</summary>
        public UiFont Finish()
        {
            m_Thread.Join();
            foreach (var path in m_Skipped) Debug.LogError("Font " + path + ": could not be loaded; trying the next one");
            if (m_Failure != null) Debug.LogError("Fonts: " + m_Failure.Message + "; loading them on the main thread");
            if (m_Path == null) return m_Failure != null ? Load(m_Candidates) : BuiltIn();
            var font = new Font
            {
                BaseSize = AtlasSize, GlyphCount = m_Count, GlyphPadding = Padding, Glyphs = m_Glyphs, Recs = m_Recs,
                Texture = Raylib.LoadTextureFromImage(m_Atlas),
            };
            Raylib.UnloadImage(m_Atlas);
            // Each glyph's own bitmap only served to build the atlas; drawing and measuring read the atlas and the metrics.
            for (int i = 0; i < m_Count; i++)
            {
                Raylib.UnloadImage(m_Glyphs[i].Image);
                m_Glyphs[i].Image = default;
            }
            if (font.Texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                Debug.LogError("Font " + m_Path + ": could not be loaded; trying the next one");
                return Load(m_Candidates.Skip(m_Candidates.ToList().IndexOf(m_Path) + 1).ToList());
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new UiFont(font, true, 0f, m_Path);
        }
    }

    /// <summary>Raylib's own padding around each glyph in the atlas.</summary>
    const int Padding = 4;

    /// <summary>Starts rasterising the first of the font files that reads; needs no window.</summary>
    public static Pending Prepare(IReadOnlyList<string> candidates) => new(candidates);

    // The built-in font is a pixel font: its letters are spaced by a tenth of the size, as raylib draws it.
    static UiFont BuiltIn() => new(Raylib.GetFontDefault(), false, 0.1f, "raylib's built-in font");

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
        return BuiltIn();
    }

    static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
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
