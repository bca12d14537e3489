/*
 * Works in two passes per frame: Collect flattens the active canvases into a list of graphics with
 * clip indices, and Draw plays that list back in order. Draw depends on the latest Collect, since
 * the items point into the clip list which Collect rebuilds. Positions and sizes are in canvas
 * pixels; the letterbox's scale turns them into window pixels for scissor boxes, glyph snapping
 * and the draw counts. Text layouts outlive the frame, one per Text, and the scissor last applied
 * is remembered so that equal boxes in a row cost no further raylib call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Singoff.Engine;
using Singoff.Engine.UI;
using Image = Singoff.Engine.UI.Image;

namespace Singoff.Desktop.Window;

/// <summary>
/// Draws the canvases in sorting order. Each canvas's hierarchy is walked depth first, so parents draw under their
/// children and later siblings on top; a <see cref="RectMask"/> clips what lies under it to its box.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    /// <summary>
    /// Holds an index and not a box, so graphics under one mask share an entry. The index is good
    /// only until the next Collect clears the clip list.
    /// </summary>
    readonly struct Item
    {
        public Item(Graphic graphic, int clip)
        {
            this.graphic = graphic;
            this.clip = clip;
        }

        public readonly Graphic graphic;

        /// <summary>Index into the clip boxes, or -1 for none.</summary>
        public readonly int clip;
    }

    /// <summary>
    /// Stands for "no clipping". Clip and Intersect recognise it by its negative infinite x alone,
    /// before doing any arithmetic with it.
    /// </summary>
    static readonly Rect s_NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    readonly List<Canvas> m_Canvases = new(8);
    readonly List<Item> m_Items = new(256);
    readonly List<Rect> m_Clips = new(8);
    /// <summary>
    /// Scratch list shared by all levels of Walk, so a level must finish with it before going down
    /// to its children.
    /// </summary>
    readonly List<Graphic> m_Found = new(4);
    /// <summary>
    /// Holds its keys weakly: a layout can be collected along with its Text, and no removal is
    /// needed when a Text goes away.
    /// </summary>
    readonly ConditionalWeakTable<Text, TextLayout> m_Layouts = new();
    readonly UiFont m_Regular;
    readonly UiFont m_Bold;
    /// <summary>
    /// The clip box of the scissor now in force, as far as this class knows; a scissor set
    /// elsewhere during Draw would make it wrong.
    /// </summary>
    Rect m_Applied = s_NoClip;
    float m_Scale = 1f;
    Letterbox m_Box;
    DrawCounts m_Counts = new();

    public CanvasDrawer(UiFont regular, UiFont bold)
    {
        m_Regular = regular;
        m_Bold = bold;
    }

    /// <summary>Gathers this frame's graphics and makes sure their sprites' textures exist.</summary>
    public void Collect(SpriteTextures textures)
    {
        m_Canvases.Clear();
        m_Items.Clear();
        m_Clips.Clear();
        var all = RenderRegistry.canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps canvases of equal order in the order they came.
            int at = m_Canvases.Count;
            while (at > 0 && m_Canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            // With orders 0 and 5 already in the list, another 0 moves past the 5 and stops behind
            // the first 0, giving 0, 0, 5.
            m_Canvases.Insert(at, c);
        }
        // The root flag lets a canvas be walked although it has a Canvas component itself, which
        // would otherwise end the walk at once.
        for (int i = 0; i < m_Canvases.Count; i++) Walk(m_Canvases[i].gameObject, -1, true);
        for (int i = 0; i < m_Items.Count; i++)
            if (m_Items[i].graphic is Image { sprite: { } s }) textures.Get(s);
    }

    /// <summary>
    /// Adds a node's graphics before its children's, which makes list order the drawing order. The
    /// clip index is passed by value, so a mask affects its own object and descendants but not its
    /// siblings.
    /// </summary>
    void Walk(GameObject go, int clip, bool root)
    {
        if (!go.activeInHierarchy) return;
        // It is reached through the registry with clip -1, so masks of the outer canvas do not cut
        // it. If it is disabled, its whole subtree stays undrawn.
        if (!root && go.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own turn
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.isActiveAndEnabled)
        {
            var box = mask.rect;
            // A mask inside another can only narrow the box: 0 to 100 with 50 to 150 inside it
            // leaves 50 to 100.
            m_Clips.Add(clip < 0 ? box : Intersect(m_Clips[clip], box));
            clip = m_Clips.Count - 1;
        }
        m_Found.Clear();
        go.GetComponents(m_Found);
        for (int i = 0; i < m_Found.Count; i++)
            if (m_Found[i].isActiveAndEnabled) m_Items.Add(new Item(m_Found[i], clip));
        m_Found.Clear();
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) Walk(tr.GetChild(i).gameObject, clip, false);
    }

    /// <summary>Draws the collected graphics into <paramref name="box"/>, whose scissor is in force on entry and on return.</summary>
    public void Draw(SpriteTextures textures, Blending blend, Letterbox box, DrawCounts counts)
    {
        m_Counts = counts;
        m_Scale = box.scale;
        m_Box = box;
        // Matches the letterbox scissor the caller has set, so leading unclipped graphics need no
        // call. With another scissor in force on entry they would be cut by that one.
        m_Applied = s_NoClip;
        for (int i = 0; i < m_Items.Count; i++)
        {
            var item = m_Items[i];
            var clip = item.clip < 0 ? s_NoClip : m_Clips[item.clip];
            // Text sets its own clip, since that depends on its layout. Graphics that are neither
            // Image nor Text draw nothing.
            if (item.graphic is Image image)
            {
                Clip(clip);
                DrawImage(image, textures, blend);
            }
            else if (item.graphic is Text text) DrawText(text, clip, blend);
        }
        Clip(s_NoClip);
    }

    void DrawImage(Image image, SpriteTextures textures, Blending blend)
    {
        var color = image.drawColor;
        if (color.a <= 0f) return;
        var r = image.rectTransform.rect;
        float x = r.x, y = r.y, w = r.width, h = r.height;
        SpriteTexture? tex = image.sprite != null ? textures.Get(image.sprite) : null;
        // A sprite whose texture failed draws nothing; the flat rectangle below is for images
        // without a sprite.
        if (tex is { failed: true }) return;
        // Fits the sprite inside the box and centres it. A 200x100 sprite in a 300x100 box becomes
        // 200 wide, moved right by 50; in a 100x100 box it becomes 50 high, moved down by 25.
        if (tex != null && image.preserveAspect && image.sprite!.height > 0 && h > 0)
        {
            float aspect = image.sprite.width / (float)image.sprite.height;
            if (w / h > aspect) { float nw = h * aspect; x += (w - nw) * 0.5f; w = nw; }
            else { float nh = w / aspect; y += (h - nh) * 0.5f; h = nh; }
        }
        float sx = 0, sy = 0, sw = tex?.width ?? 0, sh = tex?.height ?? 0;
        if (image.type == ImageType.Filled)
        {
            float f = Math.Clamp(image.fillAmount, 0f, 1f);
            if (f <= 0f) return;
            // Cuts the same share from target and source, so the picture is revealed and not
            // squashed. Right at 0.25 with w 200 and sw 80 gives x + 150, w 50, sx 60, sw 20. The
            // offsets must be computed before the sizes shrink.
            switch (image.fillOrigin)
            {
                case FillOrigin.Left: w *= f; sw *= f; break;
                case FillOrigin.Right: x += w * (1f - f); w *= f; sx = sw * (1f - f); sw *= f; break;
                case FillOrigin.Top: h *= f; sh *= f; break;
                case FillOrigin.Bottom: y += h * (1f - f); h *= f; sy = sh * (1f - f); sh *= f; break;
            }
        }
        if (w <= 0 || h <= 0) return;
        if (tex == null)
        {
            blend.Straight();
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), Colors.ToRaylib(color));
            CountQuad(w, h);
            return;
        }
        blend.Premultiplied();
        Raylib.DrawTexturePro(tex.texture, tex.Source(sx, sy, sw, sh, false, false), new Rectangle(x, y, w, h), Vector2.Zero, 0f,
            Colors.Premultiplied(color));
        CountQuad(w, h);
    }

    /// <summary>
    /// Adds the area in window pixels: 100x50 at scale 2 counts 20000. Clipping is not taken off.
    /// </summary>
    void CountQuad(float w, float h)
    {
        m_Counts.quads++;
        m_Counts.quadPixels += w * h * m_Scale * m_Scale;
    }

    void DrawText(Text t, Rect clip, Blending blend)
    {
        string s = t.text;
        var color = t.drawColor;
        if (string.IsNullOrEmpty(s) || color.a <= 0f) return;
        var r = t.rectTransform.rect;
        var font = t.bold ? m_Bold : m_Regular;
        if (!m_Layouts.TryGetValue(t, out var layout))
        {
            layout = new TextLayout();
            m_Layouts.Add(t, layout);
        }
        layout.Update(s, r.width, r.height, t.fontSize, t.wrap, t.bestFit, t.minFontSize, font);
        // Only text that overflows is cut to its own box. Text that fits keeps the inherited clip,
        // which saves scissor changes and lets its outline reach past the box.
        Clip(layout.overflows ? Intersect(clip, r) : clip);
        blend.Straight();
        float size = layout.size;
        float top = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - layout.height,
            _ => r.y + (r.height - layout.height) * 0.5f,
        };
        // The outline is eight copies, 45 degrees apart, drawn under the text. Its alpha is
        // multiplied by the text's so both fade together. The offset is 7 % of the size, held
        // between 1 and 4: size 10 gives 1, size 40 gives 2.8, size 60 gives 4.
        if (t.outline.a > 0f)
        {
            var oc = Colors.ToRaylib(t.outline.WithAlpha(t.outline.a * color.a));
            float o = Math.Clamp(size * 0.07f, 1f, 4f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * (MathF.Tau / 8f);
                DrawLines(t, layout, font, r, top, MathF.Cos(a) * o, MathF.Sin(a) * o, oc);
            }
        }
        DrawLines(t, layout, font, r, top, 0f, 0f, Colors.ToRaylib(color));
    }

    /// <summary>
    /// Draws all lines once, shifted by dx and dy. The counts grow on each pass, so an outlined
    /// line counts nine times.
    /// </summary>
    void DrawLines(Text t, TextLayout layout, UiFont font, Rect r, float top, float dx, float dy, Raylib_cs.Color color)
    {
        string s = t.text;
        float size = layout.size;
        var lines = layout.lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Line widths and glyph advances are stored relative to the font size, hence the
            // multiplication.
            float w = line.width * size;
            float x = t.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
                _ => r.x + (r.width - w) * 0.5f,
            };
            float y = top + li * TextLayout.LineAdvance * size;
            // Whole target pixels keep the glyphs crisp at any window scale.
            x = MathF.Round(x * m_Scale) / m_Scale + dx;
            // The shift is added after rounding, so outline copies keep their exact distance. At
            // scale 1.5, y 10.5 becomes 15.75, rounds to 16 and returns as about 10.67.
            y = MathF.Round(y * m_Scale) / m_Scale + dy;
            int end = line.start + line.length;
            int glyphs = 0;
            for (int i = line.start; i < end; i++)
            {
                int cp = s[i];
                // Joins a surrogate pair into one code point and steps over its second half; D83D
                // DE00 becomes 1F600. The check against end keeps the lookup inside this line.
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
                if (cp == '\r') continue;
                if (cp != ' ' && cp != '\t')
                {
                    Raylib.DrawTextCodepoint(font.font, font.Has(cp) ? cp : '?', new Vector2(x, y), size, color);
                    glyphs++;
                }
                x += font.Advance(cp) * size;
            }
            // Lines of nothing but blanks are left out of the counts.
            if (glyphs == 0) continue;
            m_Counts.textLines++;
            m_Counts.glyphs += glyphs;
            m_Counts.glyphPixelSizes += glyphs * size * m_Scale;
        }
    }

    /// <summary>Applies a clip box (canvas pixels) as a scissor in window pixels, never reaching past the letterbox.</summary>
    void Clip(Rect box)
    {
        if (box == m_Applied) return;
        m_Applied = box;
        var b = m_Box;
        if (float.IsNegativeInfinity(box.x))
        {
            Raylib.BeginScissorMode(b.x, b.y, b.width, b.height);
            return;
        }
        // Rounds outwards so that partly covered pixels stay visible: 10.5 to 20.5 at scale 1.5
        // becomes 15 to 31. The limits are relative to the letterbox, whose corner is added last.
        // A box wholly outside ends with size 0, not a negative one.
        int x0 = (int)MathF.Floor(box.x * m_Scale), y0 = (int)MathF.Floor(box.y * m_Scale);
        int x1 = (int)MathF.Ceiling(box.xMax * m_Scale), y1 = (int)MathF.Ceiling(box.yMax * m_Scale);
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, b.width);
        y1 = Math.Min(y1, b.height);
        Raylib.BeginScissorMode(b.x + x0, b.y + y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    /// <summary>
    /// Only the first box may be the unbounded one, so callers pass the inherited clip as a. Boxes
    /// that do not meet give a size of 0, which hides what they clip.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        if (float.IsNegativeInfinity(a.x)) return b;
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    /// <summary>
    /// The drawer owns the fonts it was given. One font may serve as both regular and bold, and is
    /// then disposed once.
    /// </summary>
    public void Dispose()
    {
        m_Regular.Dispose();
        if (m_Bold != m_Regular) m_Bold.Dispose();
    }
}
