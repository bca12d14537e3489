using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// A small modal notice on the canvas (a match that cannot start says why): the message and an OK button, closed by
/// OK, Enter or Escape. The component stays awake on its holder so that <see cref="Show"/> works before the first
/// notice; <see cref="m_Root"/> is the notice itself. The last one created is the instance.
/// </summary>
public class PopupMessage : Behaviour
{
    static PopupMessage? m_Instance;
    static PopupMessage() { World.AddResetHook(() => m_Instance = null); }
    public static PopupMessage? Instance => IsAlive(m_Instance) ? m_Instance : null;

    /// <summary>The notice (backdrop, panel, text, button): shown while a message is up.</summary>
    public GameObject? m_Root;
    public Text? m_TextMessage;
    public Button? m_ButtonOk;

    /// <summary>A message is showing.</summary>
    public bool IsOpen => m_Root != null && m_Root.activeInHierarchy;

    protected override void Awake()
    {
        m_Instance = this;
        MatchScreenRelay.Attach();
        ScreenButtons.Wire(m_ButtonOk, Close, this);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Shows <paramref name="message"/> on screen (and nowhere else; callers log it themselves).</summary>
    public static void Show(string message) => Instance?.Open(message);

    /// <summary>Shows <paramref name="message"/>, replacing one already up.</summary>
    public void Open(string message)
    {
        if (m_TextMessage != null) m_TextMessage.text = message;
        m_Root?.SetActive(true);
    }

    public void Close() => m_Root?.SetActive(false);
}
