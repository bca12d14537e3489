namespace Singoff.Engine.UI;

/// <summary>
/// A vertical scrolling list: <see cref="content"/> (a child of <see cref="viewport"/>, anchored at the viewport's top,
/// as tall as its rows) slides up and down by its <c>anchoredPosition.Y</c>, and the viewport's <see cref="RectMask"/>
/// (added when the viewport is set) clips it. The wheel over the viewport scrolls <see cref="scrollSensitivity"/> pixels
/// per notch; Page Up and Page Down scroll a viewport height when the pointer is over the list or a row is focused; a
/// row that gets the keyboard focus is scrolled fully into view. The position is kept inside the content every frame.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    static readonly List<ScrollRect> s_Live = new(8);

    RectTransform m_Viewport = null!;
    bool m_Listed;

    /// <summary>The moving box holding the rows; its height is the scrolled length.</summary>
    public RectTransform content = null!;

    /// <summary>Canvas pixels scrolled per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>The visible window; setting it adds a <see cref="RectMask"/> to its object if it has none.</summary>
    public RectTransform viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            if (value != null && value.GetComponent<RectMask>() == null) value.gameObject.AddComponent<RectMask>();
        }
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom (1 when it all fits).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!isSetUp) return 1f;
            float range = scrollRange;
            return range <= 0f ? 1f : 1f - Math.Clamp(scrollOffset / range, 0f, 1f);
        }
        set
        {
            RequireSetUp();
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "ScrollRect " + logName + ": not a finite position: " + value);
            SetOffset((1f - Math.Clamp(value, 0f, 1f)) * scrollRange);
        }
    }

    /// <summary>Scrolls as little as needed for <paramref name="child"/> (inside the content) to be fully visible; a child taller than the viewport shows its top.</summary>
    public void ScrollTo(RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        RequireSetUp();
        if (!IsInContent(child.transform))
            throw new ArgumentException("ScrollRect " + logName + ": " + child.logName + " is not inside the content " + content.logName, nameof(child));
        Reveal(child);
    }

    protected override void OnEnable()
    {
        if (m_Listed) return;
        m_Listed = true;
        s_Live.Add(this);
    }

    protected override void OnDisable()
    {
        if (!m_Listed) return;
        m_Listed = false;
        s_Live.Remove(this);
    }

    protected override void LateUpdate()
    {
        // Rows removed or resized must not leave the list scrolled past its end.
        if (isSetUp) SetOffset(scrollOffset);
    }

    bool isSetUp => EngineObject.IsAlive(content) && EngineObject.IsAlive(m_Viewport);

    void RequireSetUp()
    {
        if (!isSetUp) throw new InvalidOperationException("ScrollRect " + logName + ": content and viewport must be set");
    }

    /// <summary>Canvas pixels the content's top is above the viewport's top.</summary>
    float scrollOffset => m_Viewport.rect.y - content.rect.y;

    float scrollRange => Math.Max(0f, content.rect.height - m_Viewport.rect.height);

    void SetOffset(float offset)
    {
        offset = Math.Clamp(offset, 0f, scrollRange);
        float move = offset - scrollOffset;
        if (move == 0f) return;
        // anchoredPosition is in the parent's units: undo the scales above the content.
        float units = content.scale.Y == 0f ? 0f : content.worldScale.Y / content.scale.Y;
        if (units == 0f) return;
        var p = content.anchoredPosition;
        content.anchoredPosition = new System.Numerics.Vector2(p.X, p.Y - move / units);
    }

    internal void ScrollBy(float pixels)
    {
        if (isSetUp) SetOffset(scrollOffset + pixels);
    }

    internal void Page(int direction)
    {
        if (isSetUp) ScrollBy(direction * m_Viewport.rect.height);
    }

    void Reveal(RectTransform child)
    {
        Rect view = m_Viewport.rect, r = child.rect;
        float offset = scrollOffset;
        if (r.height >= view.height || r.y < view.y) offset += r.y - view.y;
        else if (r.yMax > view.yMax) offset += r.yMax - view.yMax;
        else return;
        SetOffset(offset);
    }

    bool IsInContent(Transform t)
    {
        var c = content.transform;
        for (var p = t.parent; p != null; p = p.parent)
            if (p == c) return true;
        return false;
    }

    /// <summary>Scrolls every live list whose content holds <paramref name="focused"/> so that it shows.</summary>
    internal static void RevealInLists(Selectable focused)
    {
        for (int i = 0; i < s_Live.Count; i++)
        {
            var s = s_Live[i];
            if (s.isSetUp && s.IsInContent(focused.transform)) s.Reveal(focused.rectTransform);
        }
    }

    /// <summary>The innermost live list whose content holds <paramref name="t"/>, or null.</summary>
    internal static ScrollRect? Holding(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            for (int i = 0; i < s_Live.Count; i++)
            {
                var s = s_Live[i];
                if (s.isSetUp && s.content.transform == p) return s;
            }
        return null;
    }

    /// <summary>The live list whose viewport is <paramref name="t"/>, or null.</summary>
    internal static ScrollRect? WithViewport(Transform t)
    {
        for (int i = 0; i < s_Live.Count; i++)
        {
            var s = s_Live[i];
            if (s.isSetUp && s.m_Viewport.transform == t) return s;
        }
        return null;
    }

    internal static void ResetAll()
    {
        foreach (var s in s_Live) s.m_Listed = false;
        s_Live.Clear();
    }
}
