using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// A button binding laid down by a scene builder and made when the button wakes, through
/// <see cref="ScreenButtons.Wire"/>: a scene still loading has no awake driver to wire through yet.
/// </summary>
public sealed class ClickBinding : Behaviour
{
    public Button? m_Button;
    public Action? m_Handler;

    protected override void Awake()
    {
        if (m_Handler == null)
        {
            Debug.LogError(logName + ": a click binding without a handler; " + (m_Button?.logName ?? "its button") + " does nothing");
            return;
        }
        ScreenButtons.Wire(m_Button ?? GetComponent<Button>(), m_Handler, this);
    }
}
