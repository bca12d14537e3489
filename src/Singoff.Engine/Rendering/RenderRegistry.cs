namespace Singoff.Engine;

/// <summary>
/// What there is to draw: the live sprite renderers, the cameras and the canvases. A window host reads these lists
/// each drawn frame; headless nobody does.
/// </summary>
public static class RenderRegistry
{
    static readonly List<SpriteRenderer> s_Sprites = new(256);
    static readonly List<Camera> s_Cameras = new(2);
    static readonly List<UI.Canvas> s_Canvases = new(4);

    /// <summary>The game's logical resolution; the window scales and letterboxes it.</summary>
    public static int logicalWidth { get; set; } = 1280;

    public static int logicalHeight { get; set; } = 720;

    public static IReadOnlyList<SpriteRenderer> sprites => s_Sprites;

    public static IReadOnlyList<UI.Canvas> canvases => s_Canvases;

    public static Camera? mainCamera => s_Cameras.Count > 0 ? s_Cameras[0] : null;

    internal static void Add(SpriteRenderer r)
    {
        if (r.m_Index >= 0) return;
        r.m_Index = s_Sprites.Count;
        s_Sprites.Add(r);
    }

    internal static void Remove(SpriteRenderer r)
    {
        int i = r.m_Index;
        if (i < 0) return;
        int last = s_Sprites.Count - 1;
        if (i != last)
        {
            s_Sprites[i] = s_Sprites[last];
            s_Sprites[i].m_Index = i;
        }
        s_Sprites.RemoveAt(last);
        r.m_Index = -1;
    }

    internal static void AddCamera(Camera c)
    {
        if (!s_Cameras.Contains(c)) s_Cameras.Add(c);
    }

    internal static void RemoveCamera(Camera c) => s_Cameras.Remove(c);

    internal static void AddCanvas(UI.Canvas c)
    {
        if (!s_Canvases.Contains(c)) s_Canvases.Add(c);
    }

    internal static void RemoveCanvas(UI.Canvas c) => s_Canvases.Remove(c);

    internal static void ResetState()
    {
        foreach (var s in s_Sprites) s.m_Index = -1;
        s_Sprites.Clear();
        s_Cameras.Clear();
        s_Canvases.Clear();
        logicalWidth = 1280;
        logicalHeight = 720;
    }
}
