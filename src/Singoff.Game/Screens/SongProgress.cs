using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;

namespace Singoff.Game.Screens;

/// <summary>
/// The song's progress on the HUD: a bar that fills with the song clock (empty as the music starts, full at the song's
/// end) and the time left in minutes and seconds. Shown while the HUD shows a song whose music has started: not
/// through the countdown, and not once the match is left.
/// The time texts are all made with the first bar, before any song plays, so that no second of a first play makes one.
/// </summary>
public class SongProgress : Behaviour
{
    /// <summary>The bar and its text, shown while a song's music has started.</summary>
    public GameObject? m_Root;
    /// <summary>A filled image: its fill amount is the share of the song played.</summary>
    public Image? m_Fill;
    public Text? m_TextLeft;

    /// <summary>The share of the song played, 0 to 1, as last shown.</summary>
    public float fill { get; private set; }

    // Time texts by whole seconds left; an hour covers any song, longer ones show the last. An explicit static
    // constructor, so that they are made when the HUD's bar is built, not at the first second that needs one.
    static readonly string[] s_Times = new string[3600];

    static SongProgress()
    {
        for (int i = 0; i < s_Times.Length; i++)
            s_Times[i] = (i / 60) + ":" + (i % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
    int m_SecondsShown = -1;

    protected override void Awake() => SetShown(false);

    protected override void Update()
    {
        var driver = SongGenerate.Instance;
        var hud = PanelIngame.Instance;
        bool on = driver != null && hud != null && hud.m_MatchRoot != null && hud.m_MatchRoot.activeInHierarchy
                  && driver.Clock.musicStartedAt != null && driver.Clock.length > 0f;
        SetShown(on);
        if (!on) return;
        var clock = driver!.Clock;
        float played = (float)clock.time;
        fill = Math.Clamp(played / clock.length, 0f, 1f);
        if (m_Fill != null) m_Fill.fillAmount = fill;
        int left = (int)MathF.Ceiling(Math.Max(0f, clock.length - played));
        if (left == m_SecondsShown || m_TextLeft == null) return;
        m_SecondsShown = left;
        m_TextLeft.text = TimeText(left);
    }

    /// <summary>"m:ss" for <paramref name="seconds"/>.</summary>
    public static string TimeText(int seconds)
    {
        return s_Times[Math.Clamp(seconds, 0, s_Times.Length - 1)];
    }

    void SetShown(bool on)
    {
        if (m_Root != null && m_Root.activeSelf != on) m_Root.SetActive(on);
    }
}
