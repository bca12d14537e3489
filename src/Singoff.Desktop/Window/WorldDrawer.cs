using System.Numerics;
using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop.Window;

/// <summary>
/// Draws the world's sprites through the main camera: visible renderers in sorting order, equal orders in creation
/// order, each at its object's position, angle and scale, flipped about its pivot.
/// </summary>
internal sealed class WorldDrawer
{
    // A cached delegate: sorting with an IComparer wraps it in a new delegate on every call.
    static readonly Comparison<SpriteRenderer> s_Order = Compare;
    readonly List<SpriteRenderer> m_Visible = new(256);

    /// <summary>Picks this frame's sprites and makes sure their textures exist (outside the frame's texture mode).</summary>
    public void Collect(SpriteTextures textures)
    {
        m_Visible.Clear();
        if (RenderRegistry.mainCamera == null) return;
        var all = RenderRegistry.sprites;
        for (int i = 0; i < all.Count; i++)
            if (all[i].isVisible) m_Visible.Add(all[i]);
        // The key is unique (creation order breaks ties), so any sort gives the one stable order.
        m_Visible.Sort(s_Order);
        for (int i = 0; i < m_Visible.Count; i++) textures.Get(m_Visible[i].sprite!);
    }

    static int Compare(SpriteRenderer a, SpriteRenderer b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.instanceId.CompareTo(b.instanceId);
    }

    /// <summary>Draws the collected sprites; <paramref name="targetScale"/> (window pixels per canvas pixel) sizes them in the counts.</summary>
    public void Draw(SpriteTextures textures, Blending blend, float targetScale, DrawCounts counts)
    {
        var cam = RenderRegistry.mainCamera;
        if (cam == null || m_Visible.Count == 0) return;
        float camPpu = cam.pixelsPerUnit;
        blend.Premultiplied();
        for (int i = 0; i < m_Visible.Count; i++)
        {
            var r = m_Visible[i];
            var sprite = r.sprite!;
            var tex = textures.Get(sprite);
            if (tex.failed) continue;
            var t = r.transform;
            var scale = t.lossyScale;
            float w = sprite.width / sprite.pixelsPerUnit * MathF.Abs(scale.X) * camPpu;
            float h = sprite.height / sprite.pixelsPerUnit * MathF.Abs(scale.Y) * camPpu;
            if (w <= 0 || h <= 0) continue;
            bool flipX = r.flipX ^ (scale.X < 0), flipY = r.flipY ^ (scale.Y < 0);
            var at = cam.WorldToScreenPoint(t.position);
            // The pivot (origin bottom left) stays on the position; a flip mirrors the sprite about it.
            float px = flipX ? 1f - sprite.pivot.X : sprite.pivot.X;
            float py = flipY ? sprite.pivot.Y : 1f - sprite.pivot.Y;
            var src = tex.Source(0, 0, tex.width, tex.height, flipX, flipY);
            Raylib.DrawTexturePro(tex.texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(px * w, py * h), -t.angle,
                Colors.Premultiplied(r.color));
            counts.quads++;
            counts.quadPixels += w * h * targetScale * targetScale;
        }
    }
}
