using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A lane's button. It lives on a world object placed at the lane (its position is where the lane's notes fall);
/// <see cref="m_ImageButton"/> is the canvas image over that lane, whose colour shows the state and whose box takes
/// mouse presses. The button reads the lane's <see cref="LaneAction"/>s, not devices: it hands its keys and its image
/// to <see cref="LaneInput"/>, which decides what a press is (any of the lane's keys, pad buttons or a mouse press on
/// its column) and when the lanes take none. An inactive button ignores everything and keeps its colour.
/// </summary>
public class BeatButton : Behaviour
{
    /// <summary>How long an automatic press holds the lane, in scaled seconds.</summary>
    public const float AutoPressHold = 0.02f;

    // The routine engine resumes a wait when this close to its end; the hold countdown uses the same rule.
    const double WaitEpsilon = 1e-6;

    public NotePos m_NotePos;
    public Image? m_ImageButton;
    /// <summary>The lane's main key (an arrow by default).</summary>
    public KeyCode m_KeyCode;
    /// <summary>The lane's second key (D, F, J or K by default).</summary>
    public KeyCode m_AltKeyCode;
    public bool IsActive;

    Action<LaneActionEvent>? m_OnAction;

    // The automatic press's hold is counted down here rather than in a timed routine, so autoplay allocates
    // nothing per note. Same timing: released on the first later frame at which the hold's scaled time has passed.
    bool m_AutoReleasePending;
    double m_AutoReleaseAt;
    int m_AutoPressFrame;

    protected override void OnEnable()
    {
        m_OnAction ??= OnAction;
        LaneInput.Listen(m_OnAction);
    }

    protected override void OnDisable()
    {
        if (m_OnAction != null) LaneInput.Unlisten(m_OnAction);
    }

    protected override void Update()
    {
        if (m_AutoReleasePending && Time.frameCount > m_AutoPressFrame && Time.timeAsDouble + WaitEpsilon >= m_AutoReleaseAt)
        {
            m_AutoReleasePending = false;
            OnPressBeatUp();
        }
        // The keys as the scene (or the settings) set them last.
        LaneInput.Bind(m_NotePos, m_KeyCode, m_AltKeyCode, m_ImageButton);
        LaneInput.Poll();
    }

    void OnAction(LaneActionEvent e)
    {
        if (e.action != (LaneAction)m_NotePos) return;
        if (e.pressed) OnPressBeatDown(e.at);
        else OnPressBeatUp();
    }

    /// <summary>
    /// Gives the lane new keys. A key that is replaced while it holds the lane lets go of it: its release would never
    /// be seen, and the lane would stay held.
    /// </summary>
    public void SetKeys(KeyCode main, KeyCode alt)
    {
        m_KeyCode = main;
        m_AltKeyCode = alt;
        LaneInput.Bind(m_NotePos, main, alt, m_ImageButton);
    }

    /// <summary>The lane goes down now: see <see cref="OnPressBeatDown(double)"/>.</summary>
    public void OnPressBeatDown() => OnPressBeatDown(Time.timeAsDouble);

    /// <summary>
    /// The lane went down at game time <paramref name="pressedAt"/>: grey, and the receptor judges the press by that
    /// time. Nothing at all while inactive.
    /// </summary>
    public void OnPressBeatDown(double pressedAt)
    {
        if (!IsActive) return;
        SetColor(Color.gray);
        SongGenerate.Instance?.SendBeatPressInput(m_NotePos, pressedAt);
    }

    /// <summary>The lane comes up: white, and the receptor stops holding. Nothing at all while inactive.</summary>
    public void OnPressBeatUp()
    {
        if (!IsActive) return;
        SetColor(Color.white);
        SongGenerate.Instance?.SendBeatReleaseInput(m_NotePos);
    }

    /// <summary>Presses the lane at once and releases it <see cref="AutoPressHold"/> seconds of game time later.</summary>
    public void OnAutoPress() => OnAutoPress(Time.timeAsDouble);

    /// <summary>Auto-play's press, judged at <paramref name="pressedAt"/>: the note's due time, however late the frame that makes it.</summary>
    public void OnAutoPress(double pressedAt)
    {
        OnPressBeatDown(pressedAt);
        m_AutoReleasePending = true;
        m_AutoReleaseAt = Time.timeAsDouble + AutoPressHold;
        m_AutoPressFrame = Time.frameCount;
    }

    /// <summary>Wakes (white) or deafens (grey) the button.</summary>
    public void Active(bool isActive)
    {
        IsActive = isActive;
        SetColor(isActive ? Color.white : Color.gray);
    }

    void SetColor(Color color)
    {
        if (m_ImageButton != null) m_ImageButton.color = color;
    }
}
