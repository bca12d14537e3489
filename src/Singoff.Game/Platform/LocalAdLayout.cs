using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Platform;

/// <summary>The few UI pieces the local ads are made of, on canvases of their own that outlive scene loads.</summary>
internal static class LocalAdLayout
{
    /// <summary>A persistent canvas drawn above the game's (whose orders stay far below these).</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>A plain-colour image; it catches the pointer only when <paramref name="catchesPointer"/>.</summary>
    public static Image Fill(Transform parent, string name, Color color, bool catchesPointer)
    {
        var image = Box(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = catchesPointer;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = Box(parent, name, anchor, position, box).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }
}
