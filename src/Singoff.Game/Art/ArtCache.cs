using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The drawn sprites of the process, made on first request and kept by name: the window host rasterises each
/// drawing once and keeps the texture with the sprite, so handing out the same object is what keeps that cheap.
/// Art is not world state: a world reset keeps it.
/// </summary>
internal static class ArtCache
{
    static readonly Dictionary<string, Sprite> s_Sprites = new(StringComparer.Ordinal);
    static readonly object s_Lock = new();

    /// <summary>The sprite named <paramref name="name"/>, made by <paramref name="make"/> the first time.</summary>
    public static Sprite Get(string name, Func<Sprite> make)
    {
        // The lock is re-entrant, so a drawing may ask for other cached sprites while it is made.
        lock (s_Lock)
        {
            if (s_Sprites.TryGetValue(name, out var s)) return s;
            s = make();
            s_Sprites[name] = s;
            return s;
        }
    }

    /// <summary>A drawn sprite named <paramref name="name"/>, made from <paramref name="draw"/> the first time.</summary>
    public static Sprite Drawn(string name, Func<VectorDrawing> draw, float pixelsPerUnit, float pivotX = 0.5f, float pivotY = 0.5f) =>
        Get(name, () => Sprite.FromDrawing(name, draw(), pixelsPerUnit, new System.Numerics.Vector2(pivotX, pivotY)));
}
