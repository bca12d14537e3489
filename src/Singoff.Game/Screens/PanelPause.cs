using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Match;
using Singoff.Game.Music;

namespace Singoff.Game.Screens;

/// <summary>
/// The pause screen: Resume goes back to the match, Restart plays it again from its start as the lose screen's Retry
/// does (no advertisement), Quit leaves it for the menus after an interstitial, Settings opens
/// the settings screen over it (its Back comes back here, the match still paused), and the auto-play switch shows and
/// sets the driver's flag (taking effect in the frame it is flipped; not stored). A flip makes the setting the
/// player's: it then lasts into later matches of the run, where the command line's lasts one match.
/// <para>In a practice, two rows more step its rate, its start section and its end (a later section or the song's
/// end) and turn its loop on or off; Resume or Restart then starts the practice again with them (a changed rate needs
/// its own stretched music).</para>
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

    /// <summary>The practice's rows: shown in a practice only.</summary>
    public GameObject? m_PracticeRow;
    public Text? m_TextPracticeRate, m_TextPracticeFrom, m_TextPracticeTo;
    public Button? m_ButtonRateDown, m_ButtonRateUp, m_ButtonFromDown, m_ButtonFromUp, m_ButtonToDown, m_ButtonToUp;
    /// <summary>Turns the practice's loop on or off; its label says which.</summary>
    public Button? m_ButtonLoop;
    public Text? m_TextLoop;

    /// <summary>Called with true before the screen shows in a practice, with false before it shows in a match: the layout fits the panel to what it shows.</summary>
    public Action<bool>? m_FitPanel;

    Action? m_OnQuitClosed;
    // The practice's range as the steppers have left it, and the song's sections to step through.
    PracticeRange? m_Pending;
    readonly List<double> m_Sections = new();

    protected override void Awake()
    {
        m_OnQuitClosed ??= OnQuitClosed;
        ScreenButtons.Wire(m_ButtonQuit, OnQuit, this);
        ScreenButtons.Wire(m_ButtonResume, OnResume, this);
        if (m_ButtonRestart != null) ScreenButtons.Wire(m_ButtonRestart, OnRestart, this);
        if (m_ButtonSettings != null) ScreenButtons.Wire(m_ButtonSettings, OnOpenSettings, this);
        ScreenButtons.Wire(m_ButtonRateDown, () => StepRate(-1), this);
        ScreenButtons.Wire(m_ButtonRateUp, () => StepRate(1), this);
        ScreenButtons.Wire(m_ButtonFromDown, () => StepFrom(-1), this);
        ScreenButtons.Wire(m_ButtonFromUp, () => StepFrom(1), this);
        ScreenButtons.Wire(m_ButtonToDown, () => StepTo(-1), this);
        ScreenButtons.Wire(m_ButtonToUp, () => StepTo(1), this);
        ScreenButtons.Wire(m_ButtonLoop, FlipLoop, this);
    }

    protected override void OnEnable()
    {
        var driver = SongGenerate.Instance;
        if (m_AutoPlay != null && driver != null) m_AutoPlay.SetIsOnWithoutNotify(driver.IsActiveAutoPlay);
        m_Pending = driver?.m_Practice?.Copy();
        if (m_Pending != null && driver!.m_Song != null) SongGenerate.PracticeSections(driver.m_Song, m_Sections);
        m_PracticeRow?.SetActive(m_Pending != null);
        m_FitPanel?.Invoke(m_Pending != null);
        ShowPractice();
    }

    /// <summary>Steps the practice's rate by one step of 0.05.</summary>
    public void StepRate(int step)
    {
        if (m_Pending == null) return;
        m_Pending.rate = PracticeAudio.Snap(m_Pending.rate + step * PracticeAudio.RateStep);
        ShowPractice();
    }

    /// <summary>Moves the practice's start to the previous or next section; an end it passes is dropped.</summary>
    public void StepFrom(int step)
    {
        if (m_Pending == null || m_Sections.Count == 0) return;
        // The section the start lies in; -1 before the first one's first note.
        int at = -1;
        while (at + 1 < m_Sections.Count && m_Sections[at + 1] <= m_Pending.from + 1e-6) at++;
        m_Pending.from = m_Sections[Math.Clamp(at + step, 0, m_Sections.Count - 1)];
        if (m_Pending.to is double to && to <= m_Pending.from) m_Pending.to = null;
        ShowPractice();
    }

    /// <summary>
    /// Moves the practice's end to the previous or next section after its start, or to the song's end past the last;
    /// never to or before the start.
    /// </summary>
    public void StepTo(int step)
    {
        if (m_Pending == null) return;
        int first = 0;
        while (first < m_Sections.Count && m_Sections[first] <= m_Pending.from + 1e-6) first++;
        // The end's place among the sections; the song's end is one past the last.
        int at = m_Sections.Count;
        if (m_Pending.to is double to)
        {
            at = first;
            while (at < m_Sections.Count && m_Sections[at] < to - 1e-6) at++;
        }
        at = Math.Clamp(at + step, first, m_Sections.Count);
        m_Pending.to = at < m_Sections.Count ? m_Sections[at] : null;
        ShowPractice();
    }

    /// <summary>Turns the practice's loop on or off.</summary>
    public void FlipLoop()
    {
        if (m_Pending == null) return;
        m_Pending.loop = !m_Pending.loop;
        ShowPractice();
    }

    void ShowPractice()
    {
        if (m_Pending == null) return;
        if (m_TextPracticeRate != null) m_TextPracticeRate.text = m_Pending.rate.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        if (m_TextPracticeFrom != null) m_TextPracticeFrom.text = Clock(m_Pending.from);
        if (m_TextPracticeTo != null) m_TextPracticeTo.text = m_Pending.to is double to ? "TO " + Clock(to) : "TO END";
        if (m_TextLoop != null) m_TextLoop.text = m_Pending.loop ? "LOOP ON" : "LOOP OFF";
    }

    static string Clock(double seconds) =>
        ((int)seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00.0", CultureInfo.InvariantCulture);

    // A practice whose rate or range the player changed here starts again with them.
    bool RestartChangedPractice()
    {
        var driver = SongGenerate.Instance;
        if (driver?.m_Practice is not { } now || m_Pending == null) return false;
        if (now.rate == m_Pending.rate && now.from == m_Pending.from && now.to == m_Pending.to && now.loop == m_Pending.loop) return false;
        driver.RestartPractice(m_Pending);
        return true;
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
        if (!RestartChangedPractice()) SongGenerate.Instance?.ResumeSound();
    }

    /// <summary>
    /// The same song, or the same week from its first song, at the same difficulty, at once: the driver's retry, which
    /// stops the paused tracks and every routine, counts afresh and sends the play event again. No advertisement.
    /// </summary>
    public void OnRestart()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        if (!RestartChangedPractice()) SongGenerate.Instance?.OnRetry();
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
