using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;

namespace Singoff.Game.Screens;

/// <summary>
/// Makes a screen modal while it is shown: the pointer and the keyboard reach only its own controls, the arrows and
/// Tab move among them, the first reachable control of <see cref="m_FocusOrder"/> takes the focus whenever nothing has
/// it (buttons that appear later get it then), and Escape presses <see cref="m_CancelButton"/>. Screens stack: the
/// last one shown is on top, and closing it hands the keyboard back to the one below. With no screen shown, Escape is
/// left to the match (its pause action, see <see cref="LaneInput"/>) and the keyboard navigates only while
/// <see cref="navigationBelow"/> is set (it is off during play, where the arrows are lane keys). A gamepad drives the
/// screens the same way (d-pad as the arrows, A as Enter, B and Start as Escape; see <see cref="EventSystem"/>).
/// </summary>
public sealed class ModalScreen : Behaviour
{
    static readonly List<ModalScreen> s_Open = new(4);
    static readonly Action s_OnCancel = OnCancel;
    static bool s_Listening;
    static bool s_NavigationBelow = true;
    static Transform? s_RootSet;
    static int s_LastClosedFrame = -1;

    static ModalScreen()
    {
        World.AddResetHook(() =>
        {
            s_Open.Clear();
            s_Listening = false;
            s_NavigationBelow = true;
            s_RootSet = null;
            s_LastClosedFrame = -1;
        });
    }

    /// <summary>The controls that may take the focus, in order of preference.</summary>
    public readonly List<Selectable> m_FocusOrder = new();

    /// <summary>Pressed by Escape while this screen is on top; none means Escape does nothing here.</summary>
    public Button? m_CancelButton;

    /// <summary>The screen on top, or null when none is shown.</summary>
    public static ModalScreen? top => s_Open.Count > 0 ? s_Open[s_Open.Count - 1] : null;

    /// <summary>
    /// The frame in which the last shown screen closed, -1 before any did. That frame's presses were the screen's: the
    /// A that pressed Resume, say, is not also a press of the lane A plays.
    /// </summary>
    public static int lastClosedFrame => s_LastClosedFrame;

    /// <summary>Whether the arrows, Tab, Enter and Space drive the UI while no screen is shown.</summary>
    public static bool navigationBelow
    {
        get => s_NavigationBelow;
        set
        {
            s_NavigationBelow = value;
            Apply();
        }
    }

    protected override void OnEnable()
    {
        MatchScreenRelay.Attach();
        Listen();
        s_Open.Remove(this);
        s_Open.Add(this);
        Apply();
        FocusFirst();
    }

    protected override void OnDisable()
    {
        bool wasTop = top == this;
        if (s_Open.Remove(this) && s_Open.Count == 0) s_LastClosedFrame = Time.frameCount;
        Apply();
        if (wasTop) top?.FocusFirst();
    }

    protected override void Update()
    {
        if (top == this && EventSystem.selected == null) FocusFirst();
    }

    void FocusFirst()
    {
        for (int i = 0; i < m_FocusOrder.Count; i++)
        {
            var s = m_FocusOrder[i];
            if (IsAlive(s) && s.isActiveAndEnabled && s.interactable)
            {
                EventSystem.SetSelected(s);
                return;
            }
        }
    }

    static void Listen()
    {
        if (s_Listening) return;
        EventSystem.cancel += s_OnCancel;
        s_Listening = true;
    }

    static void Apply()
    {
        var t = top;
        if (t != null)
        {
            EventSystem.modalRoot = t.transform;
            s_RootSet = t.transform;
            EventSystem.keyboardNavigation = true;
            return;
        }
        // Leave alone a modal root that someone else set.
        if (s_RootSet != null && EventSystem.modalRoot == s_RootSet) EventSystem.modalRoot = null;
        s_RootSet = null;
        EventSystem.keyboardNavigation = s_NavigationBelow;
    }

    // One Escape, one action: the top screen's.
    static void OnCancel()
    {
        var t = top;
        if (t == null) return;
        var b = t.m_CancelButton;
        if (IsAlive(b) && b!.isActiveAndEnabled && b.interactable) b.onClick.Invoke();
    }
}
