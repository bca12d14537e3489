using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// The social SDK's stand-in. Initialisation happens once per run and completes at the start of the next frame, on
/// the main thread; whether it succeeds and who is signed in come from the settings. <see cref="SimulateCover"/>
/// plays the SDK covering and uncovering the game.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    readonly LocalServiceSettings m_Settings;
    Action? m_InitCallback;
    Action<bool>? m_HideAppCallback;
    bool m_InitPending;
    bool m_InitDone;
    bool m_Initialized;

    public LocalSocialSdk(LocalServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        m_Settings = settings;
    }

    public bool IsInitialized => m_Initialized;

    /// <summary>How many times the app was activated with the SDK.</summary>
    public int activateCount { get; private set; }

    public bool IsLoggedIn => m_Initialized && !string.IsNullOrEmpty(m_Settings.socialUserId);

    public string? CurrentUserId => IsLoggedIn ? m_Settings.socialUserId : null;

    /// <summary>
    /// Starts initialisation; a later call replaces the callbacks. Once initialisation has ended (either way), a later
    /// call only reports the same outcome again at the next frame.
    /// </summary>
    public void Init(Action initCallback, Action<bool> hideAppCallback)
    {
        m_InitCallback = initCallback;
        m_HideAppCallback = hideAppCallback;
        if (m_InitPending) return;
        m_InitPending = true;
        MainThread.Post(CompleteInit);
    }

    public void ActivateApp()
    {
        if (!m_Initialized)
        {
            Debug.Log("Social SDK: ActivateApp before initialisation, ignored");
            return;
        }
        activateCount++;
    }

    /// <summary>The SDK covers (true) or uncovers (false) the game: the hide-app callback hears whether the game is shown.</summary>
    public void SimulateCover(bool covering) => m_HideAppCallback?.Invoke(!covering);

    void CompleteInit()
    {
        m_InitPending = false;
        if (!m_InitDone)
        {
            m_InitDone = true;
            m_Initialized = m_Settings.socialInitSucceeds;
        }
        m_InitCallback?.Invoke();
    }
}
