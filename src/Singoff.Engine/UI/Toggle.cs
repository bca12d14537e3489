namespace Singoff.Engine.UI;

/// <summary>
/// An on/off selectable: a click or Enter/Space flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>.
/// The <see cref="graphic"/> (a checkmark) is shown only when on, by activating or deactivating its object, so it must
/// sit on a child object of its own.
/// </summary>
public sealed class Toggle : Selectable
{
    bool m_IsOn;
    Graphic? m_Graphic;

    /// <summary>Raised with the new state each time <see cref="isOn"/> really changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public readonly UIEvent<bool> onValueChanged;

    public Toggle()
    {
        onValueChanged = new UIEvent<bool>(this, nameof(onValueChanged));
    }

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Shown while on. Its object is switched on and off, so it cannot be the toggle's own object or a parent of it.</summary>
    public Graphic? graphic
    {
        get => EngineObject.IsAlive(m_Graphic) ? m_Graphic : null;
        set
        {
            if (value != null)
                for (Transform? t = transform; t != null; t = t.parent)
                    if (t.gameObject == value.gameObject)
                        throw new ArgumentException("Toggle " + logName + ": the graphic " + value.logName +
                            " must be on a child object, as hiding it would hide the toggle", nameof(value));
            m_Graphic = value;
            ApplyGraphic();
        }
    }

    /// <summary>Sets the state and the graphic without raising <see cref="onValueChanged"/> (to show a loaded setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnPointerClick() => Flip();

    protected override void OnSubmit() => Flip();

    void Flip()
    {
        if (interactable && isActiveAndEnabled) isOn = !m_IsOn;
    }

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        ApplyGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ApplyGraphic()
    {
        var g = graphic;
        if (g != null) g.gameObject.SetActive(m_IsOn);
    }
}
