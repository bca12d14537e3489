using System.Numerics;
using Raylib_cs;
using Singoff.Engine;
using RColor = Raylib_cs.Color;

namespace Singoff.Desktop;

/// <summary>
/// Draws what the engine holds: the world through the main camera, then the canvases, into a render target the size
/// of the letterboxed canvas in window pixels (the logical 1280x720 scaled, so text stays sharp in any window), which
/// is then copied 1:1 into the window between black bars.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    static readonly string[] s_RegularFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    static readonly string[] s_BoldFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    readonly SpriteTextures m_Textures = new();
    readonly WorldDrawer m_World = new();
    readonly CanvasDrawer m_Canvas;
    readonly Blending m_Blend = new();
    RenderTexture2D m_Target;
    int m_TargetWidth, m_TargetHeight;

    public RaylibRenderer()
    {
        var regular = UiFont.Load(s_RegularFonts);
        var bold = UiFont.Load(s_BoldFonts);
        // Without a bold face, bold text uses the regular one rather than the pixel font.
        if (!bold.fromFile) bold = regular;
        Debug.Log("Fonts: " + regular.description + (bold != regular ? "; bold: " + bold.description : ""));
        m_Canvas = new CanvasDrawer(regular, bold);
    }

    /// <summary>Draws one frame into the window; with <paramref name="screenshot"/>, also writes it there as a PNG.</summary>
    public void DrawFrame(Letterbox box, string? screenshot)
    {
        if (!box.isDrawable)
        {
            // Nothing to draw into, but raylib reads the window's events at the end of a drawn frame.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }
        EnsureTarget(box.width, box.height);
        // Textures are made before the frame's texture mode starts: rasterising a drawing binds its own target.
        m_World.Collect(m_Textures);
        m_Canvas.Collect(m_Textures);

        Raylib.BeginTextureMode(m_Target);
        var cam = RenderRegistry.mainCamera;
        var bg = cam != null ? cam.backgroundColor : Engine.Color.black;
        Raylib.ClearBackground(Colors.ToRaylib(bg.WithAlpha(1f)));
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, box.scale));
        m_Blend.Reset();
        m_World.Draw(m_Textures, m_Blend);
        m_Canvas.Draw(m_Textures, m_Blend, box.scale, m_TargetHeight);
        Raylib.EndMode2D();
        m_Blend.Reset();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // A straight copy: the target's alpha says nothing about the window.
        Rlgl.SetBlendFactors(Colors.GlOne, Colors.GlZero, Colors.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(m_Target.Texture, new Rectangle(0, 0, m_TargetWidth, -m_TargetHeight),
            new Rectangle(box.x, box.y, m_TargetWidth, m_TargetHeight), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        if (screenshot != null) Screenshot(screenshot);
        Raylib.EndDrawing();
    }

    void EnsureTarget(int w, int h)
    {
        if (w == m_TargetWidth && h == m_TargetHeight && m_Target.Id != 0) return;
        if (m_Target.Id != 0) Raylib.UnloadRenderTexture(m_Target);
        m_Target = Raylib.LoadRenderTexture(w, h);
        if (m_Target.Id == 0) throw new InvalidOperationException("No render target of " + w + "x" + h + " pixels for the canvas");
        Raylib.SetTextureFilter(m_Target.Texture, TextureFilter.Point);
        m_TargetWidth = w;
        m_TargetHeight = h;
    }

    static void Screenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The batch holds the last draws until the buffer swap; reading the pixels needs them on the screen.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log("Screenshot: " + full);
        else Debug.LogError("Screenshot: could not write " + full);
    }

    public void Dispose()
    {
        m_Textures.Dispose();
        m_Canvas.Dispose();
        if (m_Target.Id != 0) Raylib.UnloadRenderTexture(m_Target);
        m_Target = default;
    }
}
