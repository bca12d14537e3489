using System.Numerics;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// A setting that takes one of a few values, shown as its label between a "&lt;" and a "&gt;": Left and Right step
/// through them while it has the focus (stopping at the ends, and keeping the arrow, so the focus stays put), Enter or
/// a click on its right part goes to the next one (round to the first), a click on its left third to the one before.
/// </summary>
public sealed class SettingChoice : Selectable
{
    readonly List<string> m_Options = new();
    int m_Index;
    float m_PressX;

    /// <summary>Shows the chosen value's label.</summary>
    public Text? m_Label;

    /// <summary>Raised with the new index each time the player changes it (not by <see cref="SetIndexWithoutNotify"/>).</summary>
    public readonly UIEvent<int> onValueChanged;

    public SettingChoice()
    {
        onValueChanged = new UIEvent<int>(this, nameof(onValueChanged));
    }

    /// <summary>The labels of the values, in order.</summary>
    public IReadOnlyList<string> options => m_Options;

    /// <summary>The chosen value; setting it clamps to the options and raises <see cref="onValueChanged"/> when it moves.</summary>
    public int index
    {
        get => m_Index;
        set => Set(value, true);
    }

    /// <summary>Replaces the labels (the index is kept within them).</summary>
    public void SetOptions(IReadOnlyList<string> labels)
    {
        m_Options.Clear();
        for (int i = 0; i < labels.Count; i++) m_Options.Add(labels[i]);
        Set(m_Index, false);
    }

    /// <summary>Shows a value (a loaded setting) without raising <see cref="onValueChanged"/>.</summary>
    public void SetIndexWithoutNotify(int value) => Set(value, false);

    protected override bool OnMove(int dx, int dy)
    {
        if (dy != 0 || dx == 0) return false;
        if (interactable) Set(m_Index + Math.Sign(dx), true);
        return true;
    }

    protected override void OnSubmit() => Step(1);

    protected override void OnPointerDown(Vector2 point) => m_PressX = point.X;

    protected override void OnPointerClick()
    {
        var r = rectTransform.rect;
        Step(m_PressX < r.x + r.width / 3f ? -1 : 1);
    }

    void Step(int direction)
    {
        if (!interactable || !isActiveAndEnabled || m_Options.Count == 0) return;
        int n = m_Options.Count;
        Set(((m_Index + direction) % n + n) % n, true);
    }

    void Set(int value, bool notify)
    {
        int clamped = m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);
        bool moved = clamped != m_Index;
        m_Index = clamped;
        if (m_Label != null) m_Label.text = m_Options.Count > 0 ? m_Options[m_Index] : "";
        if (moved && notify) onValueChanged.Invoke(clamped);
    }
}
