using Raylib_cs;

namespace Singoff.Desktop.Window;

/// <summary>
/// Render textures without a depth buffer: raylib's own give each one a depth buffer as large as its colour, which 2D
/// drawing never tests against. A sprite's kept texture stays on the card for the whole run, so that was its size again.
/// Unloaded with raylib's UnloadRenderTexture, as usual.
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A colour-only render texture; its id is 0 when one could not be made.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return t;
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (t.Texture.Id != 0)
            Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = t.Texture.Id != 0 && Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return t;
        if (t.Texture.Id != 0) Rlgl.UnloadTexture(t.Texture.Id);
        Rlgl.UnloadFramebuffer(t.Id);
        return default;
    }
}
