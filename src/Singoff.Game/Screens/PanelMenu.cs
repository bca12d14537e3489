using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the menu helper fills the bodies.
public class PanelMenu : Behaviour
{
    static PanelMenu? m_Instance;
    static PanelMenu() { World.AddResetHook(() => m_Instance = null); }
    public static PanelMenu? Instance => IsAlive(m_Instance) ? m_Instance : null;

    public PanelStoryMode? m_PanelStoryMode;
    public PanelFreePlay? m_PanelFreePlay;

    /// <summary>Shows the main menu (the story and free-play screens' Back).</summary>
    public void Show() { }
    /// <summary>Hides the main menu (a match starts).</summary>
    public void Hide() { }
    public void OnOpenStoryMode() { }
    public void OnOpenFreePlay() { }
}
