using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Settings;

namespace Singoff.Game.Screens;

/// <summary>
/// The combo and the accuracy on the HUD while a song plays, each shown only while its setting is on (the combo also
/// only from its first note). A combo that reaches a milestone (every <see cref="ScoreTally.ComboMilestone"/> notes)
/// swells and flashes gold, then settles. The texts change only when their numbers do, from the kept strings of
/// <see cref="NumberTexts"/>, so a frame allocates nothing.
/// </summary>
public class ScoreHud : Behaviour
{
    public GameObject? m_ComboRoot;
    public Text? m_TextCombo;
    public Text? m_TextAccuracy;

    /// <summary>The combo's colour at rest and at the height of a milestone's flash.</summary>
    public Color m_ComboColor = Color.white, m_MilestoneColor = Color.white;

    /// <summary>How much larger the combo grows at a milestone, and for how long it settles back.</summary>
    public float m_MilestoneGrowth = 0.45f, m_MilestoneSeconds = 0.6f;

    /// <summary>0 at rest, 1 at the height of a milestone; eased back to 0 by a tween.</summary>
    public float m_Pulse;

    float m_ComboSize;
    int m_ShownCombo = -1, m_ShownAccuracy = -1;
    TweenHandle m_PulseTween;
    Func<float>? m_GetPulse;
    Action<float>? m_SetPulse;

    protected override void Awake()
    {
        m_GetPulse = () => m_Pulse;
        m_SetPulse = v => m_Pulse = v;
        m_ComboSize = m_TextCombo?.fontSize ?? 0f;
    }

    protected override void OnDisable()
    {
        m_PulseTween.Kill();
        m_Pulse = 0f;
    }

    // After every Update: a press judged this frame shows in the frame it happened.
    protected override void LateUpdate()
    {
        var driver = SongGenerate.Instance;
        bool playing = driver != null && driver.IsStartGame;
        var settings = GameSettings.Current;
        var score = driver?.m_MatchStats.score;

        int combo = playing ? score!.combo : 0;
        bool showCombo = playing && settings.showCombo && combo > 0;
        SetActive(m_ComboRoot, showCombo);
        if (combo != m_ShownCombo)
        {
            // A milestone swells once, when it is passed (two notes may land in one frame), hidden or not.
            if (m_ShownCombo >= 0 && combo / ScoreTally.ComboMilestone > m_ShownCombo / ScoreTally.ComboMilestone) Pulse();
            m_ShownCombo = combo;
            if (m_TextCombo != null) m_TextCombo.text = NumberTexts.Whole(combo);
        }
        if (m_TextCombo != null)
        {
            m_TextCombo.fontSize = m_ComboSize * (1f + m_MilestoneGrowth * m_Pulse);
            m_TextCombo.color = Color.Lerp(m_ComboColor, m_MilestoneColor, m_Pulse);
        }

        bool showAccuracy = playing && settings.showAccuracy;
        if (m_TextAccuracy != null) SetActive(m_TextAccuracy.gameObject, showAccuracy);
        int accuracy = playing ? score!.accuracyHundredths : ScoreTally.FullAccuracy;
        if (accuracy != m_ShownAccuracy && m_TextAccuracy != null)
        {
            m_ShownAccuracy = accuracy;
            m_TextAccuracy.text = NumberTexts.Percent(accuracy);
        }
    }

    void Pulse()
    {
        m_PulseTween.Kill();
        m_Pulse = 1f;
        m_PulseTween = Tween.To(m_GetPulse!, m_SetPulse!, 0f, m_MilestoneSeconds);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
