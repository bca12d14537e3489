using Raylib_cs;
using Singoff.Desktop.Window;
using Singoff.Engine;
using Singoff.Game.Art;

namespace Singoff.Icon;

/// <summary>The icon drawing rasterised as the game's window rasterises sprites, at twice its size.</summary>
internal static unsafe class IconRaster
{
    /// <summary>Pixels per drawing pixel in the master: every icon size is an area average of it.</summary>
    public const int Scale = 2;

    /// <summary>The master image: <see cref="AppIconArt.Size"/> times <see cref="Scale"/> square, premultiplied RGBA, rows top down.</summary>
    public static RgbaImage Render()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Singoff icon");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window for the GL context (is there a display? try xvfb-run)");
        try
        {
            using var textures = new SpriteTextures();
            // A canvas shown above its own size keeps its sprites at Scale texels per pixel, drawn twice as fine again.
            textures.FitCanvasScale(Scale);
            var t = textures.Get(Sprite.FromDrawing("Application icon", AppIconArt.Drawing()));
            if (t.failed) throw new InvalidOperationException("the icon drawing could not be rasterised");
            var image = Raylib.LoadImageFromTexture(t.texture);
            try
            {
                // Render textures are stored bottom row first.
                if (t.isTarget) Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new RgbaImage(image.Width, image.Height, pixels);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.CloseWindow(); }
    }
}
