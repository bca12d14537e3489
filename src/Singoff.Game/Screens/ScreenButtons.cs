using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;

namespace Singoff.Game.Screens;

/// <summary>How the screens wire their buttons: through the match driver, so that every press plays the click first.</summary>
public static class ScreenButtons
{
    /// <summary>
    /// Adds <paramref name="handler"/> to <paramref name="button"/>'s clicks through <see cref="SongGenerate.AddClickEvent"/>.
    /// Without a driver (it must wake before the screens) the handler is still bound, without the click sound, and the
    /// misordering is logged; a missing button is logged and nothing is bound.
    /// </summary>
    public static void Wire(Button? button, Action handler, Component owner)
    {
        if (button == null)
        {
            Debug.LogError(owner.logName + ": no button to run " + handler.Method.Name + "; it cannot be pressed");
            return;
        }
        var driver = SongGenerate.Instance;
        if (driver != null)
        {
            driver.AddClickEvent(button, handler);
            return;
        }
        Debug.LogError(owner.logName + ": no match driver when wiring " + button.logName + " to " + handler.Method.Name
            + "; it works without the click sound (the driver must come before the screens)");
        button.onClick.AddListener(handler);
    }

    /// <summary>
    /// An end arrow of a selector that had the focus and hid itself at the end of its range (hiding drops the focus)
    /// hands it to its partner rather than to the screen's first control, so the focus ring never vanishes.
    /// </summary>
    public static void KeepFocus(Button? pressed, Button? partner)
    {
        if (pressed == null || pressed.isActiveAndEnabled) return;
        if (partner != null && partner.isActiveAndEnabled) EventSystem.SetSelected(partner);
    }
}
