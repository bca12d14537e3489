using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Art;

/// <summary>
/// Shows a button's state with the skin's sprites instead of tints: the image gets the normal, hover, pressed or
/// disabled sprite, the label (a child of the button) stays on the face, which sinks when pressed, and dims while disabled. Set up by
/// <see cref="SkinArt.StyleButton"/>; it follows the same state rules as the engine's tints.
/// </summary>
public sealed class SkinButtonLook : Behaviour
{
    public Button? m_Button;
    public Image? m_Image;
    public Text? m_Label;
    public SkinButtonLooks? m_Looks;
    public Color m_LabelColor = SkinPalette.text;

    SkinButtonState m_State;
    bool m_Applied;
    Vector2 m_LabelRest;

    /// <summary>The look shown now.</summary>
    public SkinButtonState state => m_State;

    /// <summary>The look the button's state calls for.</summary>
    public SkinButtonState Wanted()
    {
        var b = m_Button;
        if (b == null || !b.interactable) return SkinButtonState.Disabled;
        if (b.isPressed && b.isHovered) return SkinButtonState.Pressed;
        if (b.isHovered || b.isFocused) return SkinButtonState.Hover;
        return SkinButtonState.Normal;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the wanted look now (only changes are applied).</summary>
    public void Refresh()
    {
        var wanted = Wanted();
        if (m_Applied && wanted == m_State) return;
        if (!m_Applied && m_Label != null) m_LabelRest = m_Label.rectTransform.anchoredPosition;
        m_Applied = true;
        m_State = wanted;
        if (m_Looks == null) return;
        if (m_Image != null) m_Image.sprite = m_Looks.For(wanted);
        if (m_Label == null) return;
        m_Label.color = wanted == SkinButtonState.Disabled ? m_LabelColor.WithAlpha(m_LabelColor.a * 0.55f) : m_LabelColor;
        // The face sits above the lip, or on it while pressed: the label keeps to the face's centre.
        float toUnits = 0f;
        if (m_Image != null && m_Looks.height > 0)
        {
            // Sprite pixels to canvas pixels to the label's own units (its parent's scale applies to its position).
            float scale = m_Image.rectTransform.worldScale.Y;
            toUnits = scale == 0f ? 0f : m_Image.rectTransform.rect.height / m_Looks.height / scale;
        }
        float shift = (wanted == SkinButtonState.Pressed ? 0.5f : -0.5f) * m_Looks.lip * toUnits;
        m_Label.rectTransform.anchoredPosition = m_LabelRest + new Vector2(0f, shift);
    }
}
