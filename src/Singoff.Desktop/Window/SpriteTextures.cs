using System.Numerics;
using Raylib_cs;
using Singoff.Engine;
using RColor = Raylib_cs.Color;

namespace Singoff.Desktop.Window;

/// <summary>
/// Makes and keeps the textures of sprites: image files are loaded once, vector drawings are rasterised once. A drawing
/// is drawn at twice the kept texture's size into a scratch target, which is drawn down (a box filter) into the kept
/// texture, itself mipmapped: edges come out smooth at any scale while only the kept texture stays on the card. The
/// kept texture has one texel per drawing pixel while the canvas is shown at its own size or smaller, and two once it
/// is shown larger (the textures are then remade, once). Must be called outside any texture mode: rasterising binds
/// render textures of its own.
/// </summary>
/// <remarks>
/// Two texels per pixel in any window made a busy song's textures 150 MB, which under Mesa's software GL is the
/// process's own memory (the run peaked at 450 MB), and a third slower to draw, for nothing a 1280x720 canvas shows.
/// </remarks>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>Scratch texels per kept texel while the shapes are drawn.</summary>
    const float SuperSample = 2f;

    /// <summary>Texels per drawing pixel in the kept textures, when the canvas is shown larger than its own size.</summary>
    const float LargeKeepScale = 2f;

    /// <summary>No texture side, scratch or kept, goes past this.</summary>
    const int MaxTextureSize = 4096;

    readonly List<Sprite> m_Made = new();
    Vector2[] m_Points = new Vector2[64];
    float m_KeepScale = 1f;

    /// <summary>
    /// Follows the canvas's scale in the window: once it goes past 1, every texture is let go, to be remade at
    /// <see cref="LargeKeepScale"/> as it is next drawn. It never goes back down, so resizing does not remake them again.
    /// </summary>
    public void FitCanvasScale(float canvasScale)
    {
        float wanted = canvasScale > 1.001f ? LargeKeepScale : 1f;
        if (wanted <= m_KeepScale) return;
        Release();
        m_KeepScale = wanted;
        Debug.Log("Sprites: the canvas is shown at " + canvasScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            + "x; textures are remade at " + wanted + " texels per pixel");
    }

    long m_Draw;

    /// <summary>A new draw begins: textures got from now on count as used by it.</summary>
    public void BeginDraw() => m_Draw++;

    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.backendHandle is SpriteTexture known)
        {
            known.usedAt = m_Draw;
            return known;
        }
        var t = sprite.drawing != null ? Rasterise(sprite) : LoadFile(sprite);
        t.usedAt = m_Draw;
        sprite.backendHandle = t;
        m_Made.Add(sprite);
        return t;
    }

    SpriteTexture LoadFile(Sprite sprite)
    {
        var t = new SpriteTexture();
        if (sprite.file == null || !File.Exists(sprite.file))
        {
            Debug.LogError("Sprite " + sprite.name + ": image file not found: " + (sprite.file ?? "(none)"));
            t.failed = true;
            return t;
        }
        var image = Raylib.LoadImage(sprite.file);
        if (!Raylib.IsImageValid(image))
        {
            Debug.LogError(sprite.file + ": not an image raylib can read (sprite " + sprite.name + ")");
            t.failed = true;
            return t;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        t.texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Smooth(ref t.texture);
        return t;
    }

    /// <summary>The scale a drawing is held at: <paramref name="wanted"/>, or less for a drawing too big for it.</summary>
    static float Fit(float wanted, int width, int height) => Math.Min(wanted, MaxTextureSize / (float)Math.Max(width, height));

    static int Side(int pixels, float scale) => Math.Clamp((int)MathF.Ceiling(pixels * scale), 1, MaxTextureSize);

    SpriteTexture Rasterise(Sprite sprite)
    {
        var d = sprite.drawing!;
        float keep = Fit(m_KeepScale, d.width, d.height);
        float draw = Fit(m_KeepScale * SuperSample, d.width, d.height);
        var t = new SpriteTexture { isTarget = true };
        t.target = ColorTarget.Load(Side(d.width, keep), Side(d.height, keep));
        t.texture = t.target.Texture;
        if (t.target.Id == 0)
        {
            Debug.LogError("Sprite " + sprite.name + ": no render texture for its drawing (" + d.width + "x" + d.height + ")");
            t.failed = true;
            return t;
        }
        RenderTexture2D scratch = default;
        // A drawing as big as the cap itself gains nothing from a scratch pass.
        if (draw > keep * 1.01f) scratch = ColorTarget.Load(Side(d.width, draw), Side(d.height, draw));
        if (scratch.Id == 0)
        {
            // No room for the scratch target (or no need): the shapes go straight into the kept texture.
            DrawShapes(sprite, t.target, keep);
        }
        else
        {
            DrawShapes(sprite, scratch, draw);
            // At exactly 2:1 a bilinear tap halfway between four texels is their plain average, which is what the
            // first mip level would hold: the scratch's mips, slow to build under software GL, buy nothing there.
            if (scratch.Texture.Width == 2 * t.target.Texture.Width && scratch.Texture.Height == 2 * t.target.Texture.Height)
            {
                Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(scratch.Texture, TextureWrap.Clamp);
            }
            else Smooth(ref scratch.Texture);
            DownSample(scratch, t.target);
            Raylib.UnloadRenderTexture(scratch);
        }
        Smooth(ref t.target.Texture);
        t.texture = t.target.Texture;
        return t;
    }

    void DrawShapes(Sprite sprite, RenderTexture2D target, float zoom)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blended with the source alpha, alpha added up: the texture ends premultiplied.
        Rlgl.SetBlendFactorsSeparate(Colors.GlSrcAlpha, Colors.GlOneMinusSrcAlpha, Colors.GlOne, Colors.GlOneMinusSrcAlpha, Colors.GlFuncAdd, Colors.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, zoom));
        var shapes = sprite.drawing!.shapes;
        for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], zoom, sprite.name, i);
        Raylib.EndMode2D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies the scratch target into the smaller kept one: at 2:1 each kept texel is the plain average of the 2x2
    /// scratch texels it covers (a bilinear tap at their shared corner); at other ratios the mipmapped scratch's
    /// sampler picks the level that matches.
    /// </summary>
    static void DownSample(RenderTexture2D scratch, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Premultiplied texels copied as they are.
        Rlgl.SetBlendFactors(Colors.GlOne, Colors.GlZero, Colors.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Both are stored upside down; the negative height turns the scratch so the copy stays stored the same way.
        Raylib.DrawTexturePro(scratch.Texture, new Rectangle(0, 0, scratch.Texture.Width, -scratch.Texture.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    static void Smooth(ref Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    void DrawShape(Shape s, float zoom, string spriteName, int index)
    {
        var c = Colors.ToRaylib(s.color);
        switch (s.kind)
        {
            case ShapeKind.Rect:
                Raylib.DrawRectangleRec(new Rectangle(s.x, s.y, s.w, s.h), c);
                break;
            case ShapeKind.RoundedRect:
            {
                float shortSide = Math.Min(s.w, s.h);
                float roundness = shortSide > 0 ? Math.Clamp(s.radius * 2f / shortSide, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(new Rectangle(s.x, s.y, s.w, s.h), roundness, Segments(s.radius, zoom) / 4, c);
                break;
            }
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                Ellipse(s.x, s.y, s.w, s.h, zoom, c);
                break;
            case ShapeKind.Ring:
                Ring(s.x, s.y, s.w, s.h, s.radius, zoom, c);
                break;
            case ShapeKind.Polygon:
                if (s.points == null || s.points.Length < 3) { Skip(spriteName, index, "a polygon needs 3 points or more"); break; }
                Polygon(s.points, c);
                break;
            case ShapeKind.Line:
                if (s.points == null || s.points.Length < 2) { Skip(spriteName, index, "a line needs 2 points"); break; }
                Raylib.DrawLineEx(s.points[0], s.points[1], Math.Max(s.radius, 0.5f), c);
                break;
        }
    }

    static void Skip(string spriteName, int index, string why) =>
        Debug.LogError("Sprite " + spriteName + ": shapes[" + index + "]: " + why + "; not drawn");

    static int Segments(float radius, float zoom) => Math.Clamp((int)(radius * zoom * 0.75f), 24, 256);

    Vector2[] Points(int n)
    {
        if (m_Points.Length < n) m_Points = new Vector2[Math.Max(n, m_Points.Length * 2)];
        return m_Points;
    }

    void Ellipse(float cx, float cy, float rx, float ry, float zoom, RColor c)
    {
        int n = Segments(Math.Max(rx, ry), zoom);
        var p = Points(n + 2);
        p[0] = new Vector2(cx, cy);
        for (int i = 0; i <= n; i++)
        {
            float a = i * (MathF.Tau / n);
            p[i + 1] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        Raylib.DrawTriangleFan(p, n + 2, c);
    }

    /// <summary>A ring stroked along its radius: the thickness lies half inside, half outside.</summary>
    void Ring(float cx, float cy, float rx, float ry, float thickness, float zoom, RColor c)
    {
        float half = Math.Max(thickness, 0.5f) * 0.5f;
        int n = Segments(Math.Max(rx, ry) + half, zoom);
        var p = Points(2 * n + 2);
        for (int i = 0; i <= n; i++)
        {
            float a = i * (MathF.Tau / n);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            p[2 * i] = new Vector2(cx + cos * (rx + half), cy + sin * (ry + half));
            p[2 * i + 1] = new Vector2(cx + cos * Math.Max(rx - half, 0f), cy + sin * Math.Max(ry - half, 0f));
        }
        Raylib.DrawTriangleStrip(p, 2 * n + 2, c);
    }

    /// <summary>A fan from the points' mean: right for convex outlines and for stars around their centre.</summary>
    void Polygon(Vector2[] points, RColor c)
    {
        int n = points.Length;
        var p = Points(n + 2);
        var mean = Vector2.Zero;
        for (int i = 0; i < n; i++) mean += points[i];
        p[0] = mean / n;
        for (int i = 0; i < n; i++) p[i + 1] = points[i];
        p[n + 1] = points[0];
        Raylib.DrawTriangleFan(p, n + 2, c);
    }

    /// <summary>How many textures are kept, and their bytes with their mip levels (a third more).</summary>
    public (int count, long bytes) Footprint()
    {
        long bytes = 0;
        int count = 0;
        foreach (var s in m_Made)
        {
            if (s.backendHandle is not SpriteTexture { failed: false } t) continue;
            count++;
            bytes += (long)t.texture.Width * t.texture.Height * 4 * (t.texture.Mipmaps > 1 ? 4 : 3) / 3;
        }
        return (count, bytes);
    }

    /// <summary>
    /// Lets go of every texture that neither <paramref name="keep"/> holds nor the last draw used: what earlier
    /// matches and screens left (another opponent's poses, say). Under software GL a texture is the process's own
    /// memory, and kept for good they added up match after match. One let go is made again when next drawn.
    /// </summary>
    public void Keep(HashSet<Sprite> keep)
    {
        int kept = 0, before = m_Made.Count;
        for (int i = 0; i < m_Made.Count; i++)
        {
            var s = m_Made[i];
            if (keep.Contains(s) || s.backendHandle is SpriteTexture { usedAt: var used } && used >= m_Draw - 1)
            {
                m_Made[kept++] = s;
                continue;
            }
            if (s.backendHandle is SpriteTexture t) t.Unload();
            s.backendHandle = null;
        }
        m_Made.RemoveRange(kept, m_Made.Count - kept);
        if (kept < before) Debug.Log("Sprites: " + (before - kept) + " textures let go, " + kept + " kept");
    }

    public void Dispose() => Release();

    void Release()
    {
        foreach (var s in m_Made)
        {
            if (s.backendHandle is SpriteTexture t) t.Unload();
            s.backendHandle = null;
        }
        m_Made.Clear();
    }
}
