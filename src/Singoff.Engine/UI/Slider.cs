using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging on the slider and, while
/// focused, by the arrows along its <see cref="direction"/> (a tenth of the range per press, or 1 with
/// <see cref="wholeNumbers"/>). The value is shown by setting the anchors of <see cref="fillRect"/> (it should have a zero
/// sizeDelta and anchoredPosition to fill exactly its share of its parent) and of <see cref="handleRect"/> (its anchors
/// sit at the value's point along the axis and span the other axis; its sizeDelta gives its size).
/// The pointer maps to the value across the handle's parent box, else the fill's parent, else the slider's own box.
/// </summary>
public sealed class Slider : Selectable
{
    float m_Min;
    float m_Max = 1f;
    float m_Value;
    bool m_Whole;
    SliderDirection m_Direction;
    RectTransform? m_Fill;
    RectTransform? m_Handle;

    /// <summary>Raised with the new value each time it really changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public readonly UIEvent<float> onValueChanged;

    public Slider()
    {
        onValueChanged = new UIEvent<float>(this, nameof(onValueChanged));
    }

    /// <summary>The lowest value; changing it re-clamps <see cref="value"/>.</summary>
    public float minValue
    {
        get => m_Min;
        set
        {
            m_Min = Finite(value);
            Set(m_Value, true);
        }
    }

    /// <summary>The highest value; changing it re-clamps <see cref="value"/>.</summary>
    public float maxValue
    {
        get => m_Max;
        set
        {
            m_Max = Finite(value);
            Set(m_Value, true);
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => m_Whole;
        set
        {
            m_Whole = value;
            Set(m_Value, true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="minValue"/>; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => m_Max == m_Min ? 0f : Math.Clamp((m_Value - m_Min) / (m_Max - m_Min), 0f, 1f);
        set => Set(m_Min + (m_Max - m_Min) * Math.Clamp(Finite(value), 0f, 1f), true);
    }

    public SliderDirection direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The box stretched to show the value's share.</summary>
    public RectTransform? fillRect
    {
        get => EngineObject.IsAlive(m_Fill) ? m_Fill : null;
        set
        {
            m_Fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob placed at the value's point.</summary>
    public RectTransform? handleRect
    {
        get => EngineObject.IsAlive(m_Handle) ? m_Handle : null;
        set
        {
            m_Handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped) and the visuals without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnPointerDown(Vector2 point) => SetFromPointer(point);

    protected override void OnDrag(Vector2 point) => SetFromPointer(point);

    protected override bool OnMove(int dx, int dy)
    {
        bool horizontal = m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int along = horizontal ? dx : dy;
        int across = horizontal ? dy : dx;
        if (along == 0 || across != 0) return false;
        // Screen y grows downwards, so "up" is a negative dy.
        bool reversed = m_Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        int sign = reversed ? -along : along;
        if (interactable) Set(m_Value + sign * step, true);
        return true;
    }

    float step => m_Whole ? 1f : (m_Max - m_Min) / 10f;

    void SetFromPointer(Vector2 point)
    {
        if (!interactable) return;
        var area = PointerArea();
        float t;
        switch (m_Direction)
        {
            case SliderDirection.LeftToRight:
            case SliderDirection.RightToLeft:
                if (area.width <= 0f) return;
                t = (point.X - area.x) / area.width;
                break;
            default:
                if (area.height <= 0f) return;
                t = (point.Y - area.y) / area.height;
                break;
        }
        if (m_Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        normalizedValue = t;
    }

    Rect PointerArea()
    {
        var parent = ParentRect(handleRect) ?? ParentRect(fillRect);
        return (parent ?? rectTransform).rect;
    }

    static RectTransform? ParentRect(RectTransform? r)
    {
        if (r == null) return null;
        for (var t = r.transform.parent; t != null; t = t.parent)
        {
            var p = t.gameObject.GetComponent<RectTransform>();
            if (p != null) return p;
        }
        return null;
    }

    void Set(float v, bool notify)
    {
        v = Finite(v);
        float lo = Math.Min(m_Min, m_Max), hi = Math.Max(m_Min, m_Max);
        v = Math.Clamp(v, lo, hi);
        if (m_Whole)
        {
            float wholeLo = MathF.Ceiling(lo), wholeHi = MathF.Floor(hi);
            // A range holding no whole number keeps the clamped value.
            if (wholeLo <= wholeHi) v = Math.Clamp(MathF.Round(v), wholeLo, wholeHi);
        }
        if (v == m_Value)
        {
            UpdateVisuals();
            return;
        }
        m_Value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    float Finite(float v)
    {
        if (!float.IsFinite(v))
            throw new ArgumentOutOfRangeException(nameof(value), "Slider " + logName + ": not a finite number: " + v);
        return v;
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        var fill = fillRect;
        if (fill != null)
        {
            switch (m_Direction)
            {
                case SliderDirection.LeftToRight: fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(n, 1f); break;
                case SliderDirection.RightToLeft: fill.anchorMin = new Vector2(1f - n, 0f); fill.anchorMax = Vector2.One; break;
                case SliderDirection.TopToBottom: fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(1f, n); break;
                case SliderDirection.BottomToTop: fill.anchorMin = new Vector2(0f, 1f - n); fill.anchorMax = Vector2.One; break;
            }
        }
        var handle = handleRect;
        if (handle != null)
        {
            float at = m_Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - n : n;
            if (m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
            {
                handle.anchorMin = new Vector2(at, 0f);
                handle.anchorMax = new Vector2(at, 1f);
            }
            else
            {
                handle.anchorMin = new Vector2(0f, at);
                handle.anchorMax = new Vector2(1f, at);
            }
        }
    }
}
