using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Settings;

namespace Singoff.Game.Screens;

/// <summary>
/// The HUD's hit-error meter: a thin bar under the receptors with a mark in the middle for "on time" and a tick for
/// each of the last <see cref="HitErrors.RecentCount"/> judged presses, early to the left and late to the right, in
/// its judgement's colour, older ones fainter. Either end of the bar is the edge of the difficulty's judgeable window,
/// so the same tick stands at the same place on every difficulty for the same judgement. Shown while a match runs
/// and the player has turned it on in the settings; the component itself stays awake to notice either.
/// </summary>
public class HitErrorMeter : Behaviour
{
    /// <summary>The bar, its mark and its ticks, shown and hidden together.</summary>
    public GameObject? m_Root;

    /// <summary>One tick per held offset, by age: 0 the latest press. Centred on the bar; moved along it.</summary>
    public readonly List<Image> m_Ticks = new();

    /// <summary>Pixels from the bar's middle to either end.</summary>
    public float m_HalfWidth;

    /// <summary>The farthest distance from the receptor (world units) at which a note is still judged: the bar's ends.</summary>
    public float m_JudgeableDistance;

    /// <summary>Tick colours by <see cref="GoalBeat"/>, MISS to PERFECT.</summary>
    public readonly List<Color> m_JudgementColors = new();

    /// <summary>Opacity of the oldest tick; the latest is opaque.</summary>
    public float m_OldestAlpha = 0.2f;

    // After every Update: a press judged this frame is on the bar in the frame it happened.
    protected override void LateUpdate()
    {
        var driver = SongGenerate.Instance;
        bool show = driver != null && driver.IsStartGame && GameSettings.Current.hitErrorMeter;
        if (m_Root != null && m_Root.activeSelf != show) m_Root.SetActive(show);
        if (!show) return;

        // World units a second the notes fall at, the same for every note of the song.
        float travel = SongGenerate.GetDelayTime(driver!.m_SongMode);
        float speed = travel > 0f ? driver.m_StartDistance / travel : 0f;
        double windowMs = speed > 0f ? m_JudgeableDistance / speed * 1000.0 : 0.0;

        var errors = driver.m_HitErrors;
        int held = errors.RecentLength;
        int last = m_Ticks.Count - 1;
        for (int age = 0; age < m_Ticks.Count; age++)
        {
            var tick = m_Ticks[age];
            bool shown = age < held;
            if (tick.gameObject.activeSelf != shown) tick.gameObject.SetActive(shown);
            if (!shown) continue;
            float offset = errors.GetRecent(age);
            float along = windowMs > 0.0 ? (float)Math.Clamp(offset / windowMs, -1.0, 1.0) : 0f;
            tick.rectTransform.anchoredPosition = new Vector2(along * m_HalfWidth, 0f);
            float alpha = last > 0 ? 1f - (1f - m_OldestAlpha) * age / last : 1f;
            tick.color = ColorOf(GoalNote.Judge(Math.Abs(offset) * 0.001f * speed)).WithAlpha(alpha);
        }
    }

    Color ColorOf(GoalBeat judgement)
    {
        int i = (int)judgement;
        return i >= 0 && i < m_JudgementColors.Count ? m_JudgementColors[i] : Color.white;
    }
}
