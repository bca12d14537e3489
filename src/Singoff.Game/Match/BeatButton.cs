using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A lane's button. It lives on a world object placed at the lane (its position is where the lane's notes fall);
/// <see cref="m_ImageButton"/> is the canvas image over that lane, whose colour shows the state and whose box takes
/// mouse presses. A gamepad plays the lanes too, by the d-pad direction and the face button in the lane's place (left,
/// down, up, right: X, A, Y, B on one layout). The lane is down while any of its two keys, its two pad buttons or the
/// mouse holds it: only the first of those is a press and only the last to let go a release. An inactive button
/// ignores everything and keeps its colour.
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

    bool m_KeyHeld, m_AltKeyHeld, m_MouseHeld, m_DpadHeld, m_FaceHeld;

    static readonly GamepadButton[] s_DpadButtons = { GamepadButton.DpadLeft, GamepadButton.DpadDown, GamepadButton.DpadUp, GamepadButton.DpadRight };
    static readonly GamepadButton[] s_FaceButtons = { GamepadButton.FaceLeft, GamepadButton.FaceDown, GamepadButton.FaceUp, GamepadButton.FaceRight };

    /// <summary>Whether <paramref name="button"/> plays a lane (a d-pad direction or a face button).</summary>
    internal static bool IsLaneButton(GamepadButton button) =>
        Array.IndexOf(s_DpadButtons, button) >= 0 || Array.IndexOf(s_FaceButtons, button) >= 0;

    // The automatic press's hold is counted down here rather than in a timed routine, so autoplay allocates
    // nothing per note. Same timing: released on the first later frame at which the hold's scaled time has passed.
    bool m_AutoReleasePending;
    double m_AutoReleaseAt;
    int m_AutoPressFrame;

    bool IsHeld => m_KeyHeld || m_AltKeyHeld || m_MouseHeld || m_DpadHeld || m_FaceHeld;

    GamepadButton DpadButton => (uint)m_NotePos < (uint)s_DpadButtons.Length ? s_DpadButtons[(int)m_NotePos] : GamepadButton.None;

    GamepadButton FaceButton => (uint)m_NotePos < (uint)s_FaceButtons.Length ? s_FaceButtons[(int)m_NotePos] : GamepadButton.None;

    protected override void Update()
    {
        if (m_AutoReleasePending && Time.frameCount > m_AutoPressFrame && Time.timeAsDouble + WaitEpsilon >= m_AutoReleaseAt)
        {
            m_AutoReleasePending = false;
            OnPressBeatUp();
        }

        // While the game stands still or a screen is up, the keys, the pad and the pointer belong to that screen (arrows
        // and the d-pad move its focus, clicks and A hit its buttons): no lane goes down. Releases still go through, so
        // a lane held into the pause is not left held after it.
        if (!IsInputTaken())
        {
            bool wasHeld = IsHeld;
            if (Input.GetKeyDown(m_KeyCode)) m_KeyHeld = true;
            if (m_AltKeyCode != KeyCode.None && m_AltKeyCode != m_KeyCode && Input.GetKeyDown(m_AltKeyCode)) m_AltKeyHeld = true;
            if (Input.GetMouseButtonDown(0) && PointerOnImage()) m_MouseHeld = true;
            if (Input.GetButtonDown(DpadButton)) m_DpadHeld = true;
            if (Input.GetButtonDown(FaceButton)) m_FaceHeld = true;
            if (!wasHeld && IsHeld) OnPressBeatDown();
        }

        bool heldBeforeUps = IsHeld;
        if (Input.GetKeyUp(m_KeyCode)) m_KeyHeld = false;
        if (m_AltKeyCode != KeyCode.None && m_AltKeyCode != m_KeyCode && Input.GetKeyUp(m_AltKeyCode)) m_AltKeyHeld = false;
        if (Input.GetMouseButtonUp(0)) m_MouseHeld = false;
        if (Input.GetButtonUp(DpadButton)) m_DpadHeld = false;
        if (Input.GetButtonUp(FaceButton)) m_FaceHeld = false;
        if (heldBeforeUps && !IsHeld) OnPressBeatUp();
    }

    static bool IsInputTaken()
    {
        if (Time.timeScale == 0f) return true;
        // The press that closed a screen (A on Resume, B as its cancel) was the screen's, though it ends before Update.
        if (ModalScreen.lastClosedFrame == Time.frameCount) return true;
        var hud = PanelIngame.Instance;
        return hud != null && hud.IsScreenOpen;
    }

    bool PointerOnImage() =>
        m_ImageButton != null && m_ImageButton.isActiveAndEnabled && m_ImageButton.rectTransform.Contains(Input.mousePosition);

    /// <summary>
    /// Gives the lane new keys. A key that is replaced while it holds the lane lets go of it: its release would never
    /// be seen, and the lane would stay held.
    /// </summary>
    public void SetKeys(KeyCode main, KeyCode alt)
    {
        bool wasHeld = IsHeld;
        if (main != m_KeyCode) m_KeyHeld = false;
        if (alt != m_AltKeyCode) m_AltKeyHeld = false;
        m_KeyCode = main;
        m_AltKeyCode = alt;
        if (wasHeld && !IsHeld) OnPressBeatUp();
    }

    /// <summary>The lane goes down: grey, and the receptor judges. Nothing at all while inactive.</summary>
    public void OnPressBeatDown()
    {
        if (!IsActive) return;
        SetColor(Color.gray);
        SongGenerate.Instance?.SendBeatPressInput(m_NotePos);
    }

    /// <summary>The lane comes up: white, and the receptor stops holding. Nothing at all while inactive.</summary>
    public void OnPressBeatUp()
    {
        if (!IsActive) return;
        SetColor(Color.white);
        SongGenerate.Instance?.SendBeatReleaseInput(m_NotePos);
    }

    /// <summary>Presses the lane at once and releases it <see cref="AutoPressHold"/> seconds of game time later.</summary>
    public void OnAutoPress()
    {
        OnPressBeatDown();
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
