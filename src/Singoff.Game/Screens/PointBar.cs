using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// The tug-of-war look of a point bar: the slider's value is the opponent's share, so the opponent's fill covers that
/// much from the right (the opponent's side of the stage) and the player's fill the rest from the left, cut straight
/// where they meet; the slider runs right to left, so it places its handle (the opponent's icon) on that line.
/// </summary>
public sealed class PointBar : Behaviour
{
    public Slider? m_Slider;
    public Image? m_OpponentFill;
    public Image? m_PlayerFill;

    Action<float>? m_OnValueChanged;

    protected override void Awake()
    {
        if (m_Slider != null)
        {
            m_OnValueChanged = _ => Refresh();
            m_Slider.onValueChanged.AddListener(m_OnValueChanged);
        }
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (IsAlive(m_Slider) && m_OnValueChanged != null) m_Slider!.onValueChanged.RemoveListener(m_OnValueChanged);
    }

    /// <summary>Shows the slider's current value on the fills.</summary>
    public void Refresh()
    {
        if (m_Slider == null) return;
        float n = m_Slider.normalizedValue;
        if (m_OpponentFill != null) m_OpponentFill.fillAmount = n;
        if (m_PlayerFill != null) m_PlayerFill.fillAmount = 1f - n;
    }

    /// <summary>
    /// Puts <paramref name="value"/> on <paramref name="slider"/>, clamped to its range. The bar value is a share of
    /// the two totals, so it is not a number when both are 0: the bar then shows the middle. An infinite share (totals
    /// summing to 0 with one side below it) shows the end it points to.
    /// </summary>
    public static void SetValue(Slider? slider, float value)
    {
        if (slider == null) return;
        float lo = Math.Min(slider.minValue, slider.maxValue), hi = Math.Max(slider.minValue, slider.maxValue);
        slider.value = float.IsNaN(value) ? (lo + hi) * 0.5f : Math.Clamp(value, lo, hi);
    }
}
