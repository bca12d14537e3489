using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead)
public class PanelPause : Behaviour
{
    public Toggle? m_AutoPlay;
    public Button? m_ButtonResume;
    public Button? m_ButtonQuit;
    public void OnResume() { }
    public void OnQuit() { }
}
