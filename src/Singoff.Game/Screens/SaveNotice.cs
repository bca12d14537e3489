using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// A banner over every screen while the player's progress cannot be saved: it says why, and stays until the player
/// dismisses it or a later save works. Dismissed, it comes back only after a save has worked and another failed. Its
/// object survives scene loads. The last one created is the instance.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>The banner's title, which tests look for on the canvas.</summary>
    public const string Title = "PROGRESS NOT SAVED";

    const int MaxReasonLength = 160;

    static SaveNotice? m_Instance;
    static SaveNotice() { World.AddResetHook(() => m_Instance = null); }
    public static SaveNotice? Instance => IsAlive(m_Instance) ? m_Instance : null;

    /// <summary>The banner (panel, texts, button): shown while a failure is on screen.</summary>
    public GameObject? m_Root;
    public Text? m_TextReason;
    public Button? m_ButtonDismiss;

    string? m_Shown;
    bool m_Dismissed;

    /// <summary>The banner is on screen.</summary>
    public bool IsShown => m_Root != null && m_Root.activeSelf;

    protected override void Awake()
    {
        m_Instance = this;
        DontDestroyOnLoad(gameObject);
        // No match driver to play a click through: the banner can come up on the loading screen, before it exists.
        m_ButtonDismiss?.onClick.AddListener(Dismiss);
        m_Root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void Update()
    {
        string? error = PlayerPrefs.saveError;
        if (error == null)
        {
            m_Dismissed = false;
            m_Shown = null;
            if (IsShown) m_Root!.SetActive(false);
            return;
        }
        if (m_Dismissed || ReferenceEquals(error, m_Shown)) return;
        // The same failure keeps the same text; a new reason replaces it.
        m_Shown = error;
        if (m_TextReason != null) m_TextReason.text = Reason(error);
        m_Root?.SetActive(true);
    }

    /// <summary>Hides the banner until a save works and a later one fails again.</summary>
    public void Dismiss()
    {
        m_Dismissed = true;
        m_Root?.SetActive(false);
    }

    static string Reason(string error)
    {
        string shown = error.Length <= MaxReasonLength ? error : error[..MaxReasonLength] + "...";
        return "Your progress could not be written to the data folder: " + shown
            + " It is kept while the game runs and saved as soon as the folder can be written again.";
    }
}
