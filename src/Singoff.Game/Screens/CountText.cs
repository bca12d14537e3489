using System.Globalization;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// Writes a counted value into a text as a whole number ("F0"). The text is formatted again only when the whole
/// number shown changes, so a count-up running every frame makes a string only per new number.
/// </summary>
internal struct CountText
{
    Text? m_Text;
    double m_Shown;

    public void Show(Text? text, float value)
    {
        if (text == null) return;
        // "F0" rounds halves away from zero; the same rounding tells when the text would change.
        double shown = Math.Round((double)value, MidpointRounding.AwayFromZero);
        if (ReferenceEquals(text, m_Text) && shown.Equals(m_Shown)) return;
        m_Text = text;
        m_Shown = shown;
        text.text = value.ToString("F0", CultureInfo.InvariantCulture);
    }
}
