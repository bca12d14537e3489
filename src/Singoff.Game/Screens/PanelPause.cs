using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Match;

namespace Singoff.Game.Screens;

/// <summary>
/// The pause screen: Resume goes back to the match, Restart plays it again from its start as the lose screen's Retry
/// does (no advertisement), Quit leaves it for the menus after an interstitial, Settings opens
/// the settings screen over it (its Back comes back here, the match still paused), and the auto-play switch shows and
/// sets the driver's flag (taking effect in the frame it is flipped; not stored). A flip makes the setting the
/// player's: it then lasts into later matches of the run, where the command line's lasts one match.
/// </summary>
public class PanelPause : Behaviour
{
    public Toggle? m_AutoPlay;
    public Button? m_ButtonResume;
    public Button? m_ButtonQuit;
    /// <summary>Plays the match again from its start; a pause screen without it offers no restart.</summary>
    public Button? m_ButtonRestart;
    /// <summary>Opens <see cref="m_PanelSettings"/>; a pause screen without it has no settings to offer.</summary>
    public Button? m_ButtonSettings;
    /// <summary>The settings screen, set by the scene that builds both.</summary>
    public PanelSettings? m_PanelSettings;

    Action? m_OnQuitClosed;

    protected override void Awake()
    {
        m_OnQuitClosed ??= OnQuitClosed;
        ScreenButtons.Wire(m_ButtonQuit, OnQuit, this);
        ScreenButtons.Wire(m_ButtonResume, OnResume, this);
        if (m_ButtonRestart != null) ScreenButtons.Wire(m_ButtonRestart, OnRestart, this);
        if (m_ButtonSettings != null) ScreenButtons.Wire(m_ButtonSettings, OnOpenSettings, this);
    }

    protected override void OnEnable()
    {
        var driver = SongGenerate.Instance;
        if (m_AutoPlay != null && driver != null) m_AutoPlay.SetIsOnWithoutNotify(driver.IsActiveAutoPlay);
    }

    protected override void Update()
    {
        var driver = SongGenerate.Instance;
        if (m_AutoPlay == null || driver == null || driver.IsActiveAutoPlay == m_AutoPlay.isOn) return;
        driver.IsActiveAutoPlay = m_AutoPlay.isOn;
        driver.IsAutoPlayForThisMatch = false;
    }

    public void OnResume()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        SongGenerate.Instance?.ResumeSound();
    }

    /// <summary>
    /// The same song, or the same week from its first song, at the same difficulty, at once: the driver's retry, which
    /// stops the paused tracks and every routine, counts afresh and sends the play event again. No advertisement.
    /// </summary>
    public void OnRestart()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        SongGenerate.Instance?.OnRetry();
    }

    /// <summary>Opens the settings screen over the pause screen; the match stays frozen.</summary>
    public void OnOpenSettings()
    {
        if (m_PanelSettings == null)
        {
            Debug.LogError(logName + ": no settings screen to open");
            return;
        }
        m_PanelSettings.Open();
    }

    /// <summary>No confirmation: an interstitial if one may show, then home (at once when none does).</summary>
    public void OnQuit()
    {
        m_OnQuitClosed ??= OnQuitClosed;
        if (SongGenerate.Instance?.IsUserSong == true) OnQuitClosed();
        else RewardAdsManager.Instance.ShowInterstitial(m_OnQuitClosed, null, false);
    }

    // The time scale stays 0 while the advertisement is up.
    void OnQuitClosed()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        SongGenerate.Instance?.OnHome();
    }
}
