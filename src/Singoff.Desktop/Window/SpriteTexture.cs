using Raylib_cs;

namespace Singoff.Desktop.Window;

/// <summary>
/// A sprite's texture on the graphics card, kept in <see cref="Singoff.Engine.Sprite.backendHandle"/>. Colours are
/// premultiplied by alpha, so filtering and mipmaps never darken the edges.
/// </summary>
internal sealed class SpriteTexture
{
    public Texture2D texture;

    /// <summary>Set for a drawing rasterised into a render texture (stored upside down, as render textures are).</summary>
    public RenderTexture2D target;

    public bool isTarget;

    /// <summary>The image could not be made; the sprite draws nothing (the reason was logged once).</summary>
    public bool failed;

    /// <summary>The draw that last used it (see <see cref="SpriteTextures.Keep"/>).</summary>
    public long usedAt;

    public int width => texture.Width;

    public int height => texture.Height;

    /// <summary>
    /// The source rectangle for a part of the sprite given in its upright pixels (origin top left),
    /// flipped as asked and corrected for the render texture's storage.
    /// </summary>
    public Rectangle Source(float x, float y, float w, float h, bool flipX, bool flipY)
    {
        if (isTarget)
        {
            y = texture.Height - y - h;
            flipY = !flipY;
        }
        return new Rectangle(x, y, flipX ? -w : w, flipY ? -h : h);
    }

    public void Unload()
    {
        if (isTarget) Raylib.UnloadRenderTexture(target);
        else if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        target = default;
    }
}
