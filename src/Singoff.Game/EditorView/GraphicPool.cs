using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.EditorView;

/// <summary>
/// Boxes of one kind (plain rectangles or texts) under one parent, handed out again every frame: a view calls
/// <see cref="Begin"/>, takes one per thing it shows, and <see cref="End"/> hides the ones it did not take. Only what
/// is on screen is drawn, and once the pool has grown to the busiest screen so far a frame creates nothing.
/// </summary>
public sealed class GraphicPool<T> where T : Graphic, new()
{
    readonly Transform m_Parent;
    readonly List<T> m_Items = new();
    readonly string m_Name;
    int m_Used, m_Shown;

    public GraphicPool(Transform parent, string name, int warm = 0)
    {
        m_Parent = parent;
        m_Name = name;
        for (int i = 0; i < warm; i++) Grow().gameObject.SetActive(false);
    }

    /// <summary>How many were taken since <see cref="Begin"/>: what this pool draws this frame.</summary>
    public int used => m_Used;

    /// <summary>How many exist, shown or not.</summary>
    public int count => m_Items.Count;

    public void Begin() => m_Used = 0;

    /// <summary>The next box, shown at (<paramref name="x"/>, <paramref name="y"/>) of the parent, <paramref name="w"/> by <paramref name="h"/>.</summary>
    public T Take(float x, float y, float w, float h, Color color)
    {
        var item = m_Used < m_Items.Count ? m_Items[m_Used] : Grow();
        m_Used++;
        var r = item.rectTransform;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        item.color = color;
        if (!item.gameObject.activeSelf) item.gameObject.SetActive(true);
        return item;
    }

    /// <summary>Hides what was shown last frame and not taken this one.</summary>
    public void End()
    {
        for (int i = m_Used; i < m_Shown && i < m_Items.Count; i++) m_Items[i].gameObject.SetActive(false);
        m_Shown = m_Used;
    }

    T Grow()
    {
        var go = new GameObject(m_Name);
        go.transform.SetParent(m_Parent, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        var item = go.AddComponent<T>();
        item.raycastTarget = false;
        m_Items.Add(item);
        return item;
    }
}
