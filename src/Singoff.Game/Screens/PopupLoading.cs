using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the menu helper fills the bodies.
public class PopupLoading : Behaviour
{
    static PopupLoading? m_PopupLoading;
    static PopupLoading() { World.AddResetHook(() => m_PopupLoading = null); }
    public static PopupLoading? Instance => IsAlive(m_PopupLoading) ? m_PopupLoading : null;

    public Text? m_TextLoading;
    public Text? m_TextVersion;
    public float m_Time;
    public AsyncOperation? asyncLoad;

    public void OnDisappearAnimationDone() { }
}
