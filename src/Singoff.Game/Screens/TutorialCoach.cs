using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// Teaches the tutorial song while it plays (from its countdown until its end): the keys of each lane under its
/// receptor, as the settings bind them now; a caption through the countdown and the first seconds of the music saying
/// which notes are the player's; and, when a player note goes by unpressed, a short hint naming that lane's keys, at
/// most one every <see cref="HintGap"/> seconds. Every other song shows none of it. The texts are made when the keys
/// change, never per frame.
/// </summary>
public class TutorialCoach : Behaviour
{
    /// <summary>Seconds of the music through which the caption stays up.</summary>
    public const float CaptionSeconds = 10f;

    /// <summary>Seconds a hint stays up.</summary>
    public const float HintSeconds = 3f;

    /// <summary>Least game seconds from one hint to the next: misses in a row bring one hint, not a flicker.</summary>
    public const float HintGap = 8f;

    /// <summary>Everything the coach shows; hidden outside the tutorial.</summary>
    public GameObject? m_Root;
    /// <summary>The key label under each lane, indexed by <see cref="NotePos"/>.</summary>
    public readonly List<Text> m_KeyLabels = new();
    public GameObject? m_Caption;
    public GameObject? m_Hint;
    public Text? m_TextHint;

    /// <summary>Hints shown so far (one per miss that was not inside the gap of the last).</summary>
    public int hintsShown { get; private set; }

    readonly string[] m_HintTexts = new string[GameSettings.LaneCount];
    int m_KeysRevision = -1;
    double m_HintShownAt = double.NegativeInfinity;
    bool m_Shown;
    Action<NotePos>? m_OnMissed;
    SongGenerate? m_Driver;

    protected override void Awake()
    {
        m_OnMissed = OnPlayerNoteMissed;
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (m_Driver != null) m_Driver.m_OnPlayerNoteMissed -= m_OnMissed;
    }

    protected override void Update()
    {
        var driver = SongGenerate.Instance;
        if (driver != m_Driver)
        {
            if (m_Driver != null) m_Driver.m_OnPlayerNoteMissed -= m_OnMissed;
            m_Driver = driver;
            if (driver != null) driver.m_OnPlayerNoteMissed += m_OnMissed;
        }
        bool on = IsTutorialPlaying(driver);
        if (on != m_Shown)
        {
            Show(on);
            // A new tutorial starts with no hint held back.
            if (on) m_HintShownAt = double.NegativeInfinity;
        }
        if (!on) return;
        if (m_KeysRevision != GameSettings.revision) WriteKeys();
        SetActive(m_Caption, !driver!.IsStartCountTime || driver.m_PlayTime < CaptionSeconds);
        SetActive(m_Hint, Time.timeAsDouble - m_HintShownAt < HintSeconds);
    }

    /// <summary>The tutorial song runs as a single song, from its countdown until its time is up.</summary>
    public static bool IsTutorialPlaying(SongGenerate? driver) =>
        driver != null && driver.IsStartGame && driver.m_PlayMode == PlayMode.SONG
        && string.Equals(driver.m_Song?.songName, SongGenerate.TutorialName, StringComparison.Ordinal);

    void OnPlayerNoteMissed(NotePos lane)
    {
        if (!m_Shown || !IsTutorialPlaying(m_Driver)) return;
        double now = Time.timeAsDouble;
        if (now - m_HintShownAt < HintGap) return;
        int i = (int)lane;
        if (i < 0 || i >= m_HintTexts.Length) return;
        if (m_KeysRevision != GameSettings.revision) WriteKeys();
        m_HintShownAt = now;
        hintsShown++;
        if (m_TextHint != null) m_TextHint.text = m_HintTexts[i];
        SetActive(m_Hint, true);
    }

    void WriteKeys()
    {
        // The first read of the settings counts as a change of its own.
        var settings = GameSettings.Current;
        m_KeysRevision = GameSettings.revision;
        for (int i = 0; i < GameSettings.LaneCount; i++)
        {
            var lane = (NotePos)i;
            var first = settings.Key(lane, 0);
            var second = settings.Key(lane, 1);
            if (i < m_KeyLabels.Count) m_KeyLabels[i].text = KeysText(first, second, " / ");
            m_HintTexts[i] = first == KeyCode.None && second == KeyCode.None
                ? "This lane has no key: give it one in SETTINGS"
                : "Press " + KeysText(first, second, " or ") + " as the note reaches the ring";
        }
    }

    /// <summary>A lane's keys as the player reads them: arrows as arrows, the rest by their short names.</summary>
    public static string KeysText(KeyCode first, KeyCode second, string between)
    {
        if (first == KeyCode.None) return second == KeyCode.None ? "no key" : KeyText(second);
        if (second == KeyCode.None || second == first) return KeyText(first);
        return KeyText(first) + between + KeyText(second);
    }

    static string KeyText(KeyCode key) => key switch
    {
        KeyCode.LeftArrow => "\u2190",
        KeyCode.UpArrow => "\u2191",
        KeyCode.RightArrow => "\u2192",
        KeyCode.DownArrow => "\u2193",
        _ => KeyLabels.Name(key),
    };

    void Show(bool on)
    {
        m_Shown = on;
        SetActive(m_Root, on);
        if (!on) SetActive(m_Hint, false);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
