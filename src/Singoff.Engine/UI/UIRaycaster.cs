using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// Finds what the pointer is over: canvases from the highest sorting order down (equal orders: the later one is on
/// top), and inside a canvas children from the last (drawn on top) to the first, each before its parent. Only live
/// graphics with <see cref="Graphic.raycastTarget"/> count, and only inside every enclosing <see cref="RectMask"/>.
/// </summary>
internal static class UIRaycaster
{
    static readonly List<Canvas> s_Order = new(8);
    static Graphic? s_Hit;
    static RectMask? s_FirstMask;

    /// <param name="point">Canvas pixels.</param>
    /// <param name="hit">The topmost graphic under the point.</param>
    /// <param name="openMask">A mask under the point that lies above <paramref name="hit"/> with none of its children hit
    /// (the gap between two rows of a list, say): the wheel still belongs to that list.</param>
    internal static void Raycast(Vector2 point, out Graphic? hit, out RectMask? openMask)
    {
        s_Hit = null;
        s_FirstMask = null;
        var canvases = RenderRegistry.canvases;
        s_Order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            // Insertion keeps registration order among equal sorting orders.
            var c = canvases[i];
            int at = s_Order.Count;
            while (at > 0 && s_Order[at - 1].sortingOrder > c.sortingOrder) at--;
            s_Order.Insert(at, c);
        }
        for (int i = s_Order.Count - 1; i >= 0; i--)
        {
            var c = s_Order[i];
            if (c.isActiveAndEnabled && Visit(c.transform, c.transform, point)) break;
        }
        s_Order.Clear();
        hit = s_Hit;
        openMask = s_FirstMask;
        s_Hit = null;
        s_FirstMask = null;
    }

    static bool Visit(Transform t, Transform root, Vector2 point)
    {
        var go = t.gameObject;
        if (!go.m_Live) return false;
        // A canvas inside another is drawn and hit as a root of its own.
        if (t != root && go.GetComponent<Canvas>() != null) return false;
        var mask = go.GetComponent<RectMask>();
        if (mask != null && !mask.isActiveAndEnabled) mask = null;
        if (mask != null && !mask.rect.Contains(point)) return false;
        for (int i = t.childCount - 1; i >= 0; i--)
            if (Visit(t.GetChild(i), root, point)) return true;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.rect.Contains(point))
        {
            s_Hit = g;
            return true;
        }
        if (mask != null) s_FirstMask ??= mask;
        return false;
    }

    /// <summary>The live selectable on the graphic's object or its nearest parent with one.</summary>
    internal static Selectable? SelectableOf(Graphic hit)
    {
        for (Transform? t = hit.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>The innermost live list under the pointer: the open mask's, else the nearest one around the hit.</summary>
    internal static ScrollRect? ScrollRectUnder(Graphic? hit, RectMask? openMask)
    {
        Transform? start = openMask != null ? openMask.transform : hit?.transform;
        for (var t = start; t != null; t = t.parent)
        {
            var mask = t.gameObject.GetComponent<RectMask>();
            if (mask == null || !mask.isActiveAndEnabled) continue;
            var s = ScrollRect.WithViewport(t);
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }
}
