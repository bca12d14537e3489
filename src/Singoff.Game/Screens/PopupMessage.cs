using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead): an on-screen notice (a match that cannot start says why); the screens helper builds it.
public class PopupMessage : Behaviour
{
    static PopupMessage? m_Instance;
    static PopupMessage() { World.AddResetHook(() => m_Instance = null); }
    public static PopupMessage? Instance => IsAlive(m_Instance) ? m_Instance : null;

    /// <summary>Shows <paramref name="message"/> on screen (and nowhere else; callers log it themselves).</summary>
    public static void Show(string message) { }
}
