using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests and drives the pointer and keys through whole frames.</summary>
internal static class UIKit
{
    public static Transform Canvas(int sortingOrder = 0)
    {
        var go = new GameObject("Canvas" + sortingOrder);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go.transform;
    }

    /// <summary>A box at (x, y) from its parent's top left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    public static Image Panel(string name, Transform parent, float x, float y, float w, float h)
    {
        var box = Box(name, parent, x, y, w, h);
        return box.gameObject.AddComponent<Image>();
    }

    /// <summary>An image with a button and a label that counts its clicks in <paramref name="clicks"/>.</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w = 100, float h = 40, List<string>? clicks = null)
    {
        var image = Panel(name, parent, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        var label = Box(name + "Label", image.transform, 0, 0, w, h).gameObject.AddComponent<Text>();
        label.text = name;
        if (clicks != null) button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectTransform>()!.rect.center;

    /// <summary>Clicks at a point and runs the press and release frames.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 point)
    {
        host.Click(point);
        host.Frames(2);
    }

    public static void ClickOn(this HeadlessHost host, Component c) => host.ClickAt(Centre(c));

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void Press(this HeadlessHost host, KeyCode key)
    {
        host.Tap(key);
        host.Frames(2);
    }

    public static void Wheel(this HeadlessHost host, Vector2 point, float notches)
    {
        Input.SetMousePosition(point);
        Input.QueueScroll(notches);
        host.Frame();
    }
}
