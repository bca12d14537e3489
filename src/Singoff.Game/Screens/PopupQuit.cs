using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// Asks before the game quits: Yes quits, No (or Escape) goes back to the menu. The component sits on the popup
/// itself, which is shown and hidden.
/// </summary>
public class PopupQuit : Behaviour
{
    public Button? m_ButtonYes;
    public Button? m_ButtonNo;

    /// <summary>The question is showing.</summary>
    public bool IsOpen => gameObject.activeInHierarchy;

    protected override void Awake()
    {
        ScreenButtons.Wire(m_ButtonYes, OnYes, this);
        ScreenButtons.Wire(m_ButtonNo, Close, this);
    }

    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

    public void OnYes()
    {
        Close();
        Application.Quit();
    }
}
