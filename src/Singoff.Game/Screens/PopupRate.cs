using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead)
public class PopupRate : Behaviour
{
    public string linkRate = "";
    public Action? m_CloseCallback;
    public void SetCallback(Action? action) => m_CloseCallback = action;
    public void OnRate() { }
    public void OnLater() { }
    public void OnDeny() { }
}
