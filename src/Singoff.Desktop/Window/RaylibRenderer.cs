using System.Numerics;
using Raylib_cs;
using Singoff.Engine;
using RColor = Raylib_cs.Color;

namespace Singoff.Desktop.Window;

/// <summary>
/// Draws what the engine holds: the world through the main camera, then the canvases, straight into the window's
/// letterboxed box (the logical 1280x720 scaled, so text stays sharp in any window), clipped to it, between black bars.
/// </summary>
/// <remarks>
/// Frames used to go through a render target of the box's size copied into the window: the same pixels, but under
/// Mesa's software GL the copy took a quarter of a busy song's frame (3.5 ms of 12.6).
/// </remarks>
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
    readonly DrawCounts m_Counts = new();
    readonly HashSet<Sprite> m_Warm = new();

    /// <summary>Starts rasterising the two faces off the main thread; call before the window opens, hand the result to the constructor.</summary>
    public static (UiFont.Pending regular, UiFont.Pending bold) PrepareFonts() => (UiFont.Prepare(s_RegularFonts), UiFont.Prepare(s_BoldFonts));

    public RaylibRenderer((UiFont.Pending regular, UiFont.Pending bold) fonts)
    {
        var regular = fonts.regular.Finish();
        var bold = fonts.bold.Finish();
        // Without a bold face, bold text uses the regular one rather than the pixel font.
        if (!bold.fromFile) bold = regular;
        Debug.Log("Fonts: " + regular.description + (bold != regular ? "; bold: " + bold.description : ""));
        m_Canvas = new CanvasDrawer(regular, bold);
        SpriteWarmup.active = true;
    }

    /// <summary>What the last frame drew.</summary>
    public DrawCounts counts => m_Counts;

    /// <summary>Draws one frame into the window; with <paramref name="screenshot"/>, also writes it there as a PNG.</summary>
    public void DrawFrame(Letterbox box, string? screenshot)
    {
        m_Counts.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw(box, screenshot);
        m_Counts.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void Draw(Letterbox box, string? screenshot)
    {
        m_Textures.BeginDraw();
        // Textures the game will show soon, all at once (it waits for them while nothing moves, before a countdown);
        // also while minimised, so that the wait ends. A whole match's list replaces what earlier ones left.
        if (SpriteWarmup.waiting > 0)
        {
            bool replace = SpriteWarmup.replacesOthers;
            m_Warm.Clear();
            while (SpriteWarmup.TryTake(out var sprite)) m_Warm.Add(sprite);
            if (replace) m_Textures.Keep(m_Warm);
            foreach (var sprite in m_Warm) m_Textures.Get(sprite);
            m_Warm.Clear();
        }
        if (!box.isDrawable)
        {
            // Nothing to draw into, but raylib reads the window's events at the end of a drawn frame.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }
        // Textures are made before the frame starts: rasterising a drawing binds its own target.
        m_Textures.FitCanvasScale(box.scale);
        m_World.Collect(m_Textures);
        m_Canvas.Collect(m_Textures);

        Raylib.BeginDrawing();
        bool bars = box.x > 0 || box.y > 0 || box.width < Raylib.GetScreenWidth() || box.height < Raylib.GetScreenHeight();
        if (bars) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // The scissor keeps the bars clean and also bounds the clear that follows.
        Raylib.BeginScissorMode(box.x, box.y, box.width, box.height);
        var cam = RenderRegistry.mainCamera;
        var bg = cam != null ? cam.backgroundColor : Engine.Color.black;
        Raylib.ClearBackground(Colors.ToRaylib(bg.WithAlpha(1f)));
        Raylib.BeginMode2D(new Camera2D(new Vector2(box.x, box.y), Vector2.Zero, 0f, box.scale));
        m_Blend.Reset();
        m_World.Draw(m_Textures, m_Blend, box.scale, m_Counts);
        m_Canvas.Draw(m_Textures, m_Blend, box, m_Counts);
        Raylib.EndMode2D();
        m_Blend.Reset();
        Raylib.EndScissorMode();
        if (screenshot != null) Screenshot(screenshot);
        Raylib.EndDrawing();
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
        SpriteWarmup.active = false;
        var (count, bytes) = m_Textures.Footprint();
        Debug.Log("Sprites: " + count + " textures kept, " + (bytes / 1048576.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB with their mip levels");
        m_Textures.Dispose();
        m_Canvas.Dispose();
    }
}
