using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the UI, once per frame after input is read.
/// <para>Pointer: the topmost raycast-target graphic under it (see <see cref="isPointerOverUI"/>) picks the selectable on
/// its object or nearest parent; that one is hovered, a press on it focuses it (without scrolling its list) and starts
/// a press (sliders follow the drag), and a release over the same selectable clicks it. The wheel scrolls the list under the pointer.</para>
/// <para>Keyboard (while <see cref="keyboardNavigation"/>): arrows move the focus to the nearest selectable that way
/// (a focused slider uses the arrows along its axis first), Tab and Shift+Tab step through reading order, Enter, keypad
/// Enter and Space submit the focused one, Page Up and Page Down scroll a list. With nothing focused, the first arrow or
/// Tab focuses the first selectable in reading order. Escape always raises <see cref="cancel"/> and does nothing else.</para>
/// <para>Gamepad (any pad): the d-pad moves the focus as the arrows do, A (<see cref="GamepadButton.FaceDown"/>) submits,
/// B (<see cref="GamepadButton.FaceRight"/>) raises <see cref="cancel"/> and the shoulders page a list, all while
/// <see cref="keyboardNavigation"/>; Start raises <see cref="cancel"/> always, as Escape does.</para>
/// Only live, interactable selectables under <see cref="modalRoot"/> (when one is set) can be hovered, pressed or focused;
/// the pointer also reaches those marked <see cref="Selectable.overModal"/>.
/// </summary>
public static class EventSystem
{
    static Selectable? s_Selected;
    static Selectable? s_Hovered;
    static Selectable? s_Pressed;
    static ScrollRect? s_PointerList;
    static Transform? s_ModalRoot;
    static Action? s_Cancel;
    static Action[] s_CancelHandlers = Array.Empty<Action>();

    /// <summary>The selectable with the keyboard focus, or null.</summary>
    public static Selectable? selected => s_Selected;

    /// <summary>
    /// While set (and its object live), only selectables under it can be hovered, clicked or focused, and focus outside
    /// it is dropped: set it when an overlay or popup opens and clear it when it closes. Cleared if its object is destroyed.
    /// </summary>
    public static Transform? modalRoot
    {
        get
        {
            if (s_ModalRoot != null && s_ModalRoot.isDestroyed) s_ModalRoot = null;
            return s_ModalRoot;
        }
        set => s_ModalRoot = value;
    }

    /// <summary>True when the pointer was over a raycast-target graphic of a live canvas this frame.</summary>
    public static bool isPointerOverUI { get; private set; }

    /// <summary>
    /// Whether arrows, Tab, Enter, Space, Page Up/Down and the gamepad's d-pad, A, B and shoulders drive the UI (true by
    /// default); Escape's and Start's <see cref="cancel"/> is raised regardless.
    /// </summary>
    public static bool keyboardNavigation { get; set; } = true;

    /// <summary>Raised when Escape or a gamepad's Start goes down, or B while navigating. A handler that throws is logged and the others still run.</summary>
    public static event Action? cancel
    {
        add
        {
            s_Cancel += value;
            RebuildCancel();
        }
        remove
        {
            s_Cancel -= value;
            RebuildCancel();
        }
    }

    /// <summary>
    /// Gives the keyboard focus to <paramref name="selectable"/> (null clears it), scrolling it into view inside a list.
    /// Ignored for a selectable that is not live, not interactable or outside <see cref="modalRoot"/>.
    /// </summary>
    public static void SetSelected(Selectable? selectable) => Focus(selectable, true);

    /// <summary>True when <paramref name="s"/> is live, interactable and not shut out by the modal root.</summary>
    internal static bool CanTarget(Selectable s) =>
        !s.isDestroyed && s.isActiveAndEnabled && s.interactable && IsUnderModal(s.transform);

    // What the pointer may hover, press and click: a selectable marked over the modal root is not shut out by it.
    static bool CanPoint(Selectable s) =>
        CanTarget(s) || (s.overModal && !s.isDestroyed && s.isActiveAndEnabled && s.interactable);

    static bool IsUnderModal(Transform t)
    {
        var root = modalRoot;
        if (root == null || !root.gameObject.m_Live) return true;
        for (Transform? p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    static void Focus(Selectable? s, bool reveal)
    {
        if (s != null && !CanTarget(s)) return;
        var old = s_Selected;
        s_Selected = s;
        if (old != s && old != null) old.ApplyTint();
        if (s == null) return;
        s.ApplyTint();
        if (reveal) ScrollRect.RevealInLists(s);
    }

    /// <summary>Drops every hold the event system has on <paramref name="s"/> (it went away or stopped being interactable).</summary>
    internal static void Forget(Selectable s)
    {
        if (s_Selected == s) s_Selected = null;
        if (s_Hovered == s) s_Hovered = null;
        if (s_Pressed == s) s_Pressed = null;
        s.m_Hovered = false;
        s.m_Pressed = false;
    }

    internal static void ProcessFrame()
    {
        DropUnreachable();
        ProcessPointer();
        ProcessKeys();
        ProcessButtons();
        DropUnreachable();
        var all = Selectable.all;
        for (int i = 0; i < all.Count; i++) all[i].ApplyTint();
    }

    static void DropUnreachable()
    {
        if (s_Selected != null && !CanTarget(s_Selected)) Focus(null, false);
        if (s_Hovered != null && !CanPoint(s_Hovered)) SetHovered(null);
        if (s_Pressed != null && !CanPoint(s_Pressed)) ReleasePress();
    }

    static void ProcessPointer()
    {
        Vector2 point = Input.mousePosition;
        UIRaycaster.Raycast(point, out var hit, out var openMask);
        isPointerOverUI = hit != null;
        var target = hit != null ? UIRaycaster.SelectableOf(hit) : null;
        if (target != null && !CanPoint(target)) target = null;
        SetHovered(target);

        var list = UIRaycaster.ScrollRectUnder(hit, openMask);
        s_PointerList = list != null && IsUnderModal(list.viewport.transform) ? list : null;

        if (Input.GetMouseButtonDown(0))
        {
            if (target != null)
            {
                ReleasePress();
                s_Pressed = target;
                target.m_Pressed = true;
                Focus(target, false);
                target.DoPointerDown(point);
            }
        }
        else if (s_Pressed != null && Input.GetMouseButton(0))
        {
            s_Pressed.DoDrag(point);
        }

        if (Input.GetMouseButtonUp(0) && s_Pressed != null)
        {
            var pressed = s_Pressed;
            ReleasePress();
            if (pressed == s_Hovered && CanPoint(pressed)) pressed.DoPointerClick();
        }

        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && s_PointerList != null) s_PointerList.ScrollBy(-wheel * s_PointerList.scrollSensitivity);
    }

    static void SetHovered(Selectable? s)
    {
        if (s_Hovered == s) return;
        if (s_Hovered != null) s_Hovered.m_Hovered = false;
        s_Hovered = s;
        if (s != null) s.m_Hovered = true;
    }

    static void ReleasePress()
    {
        if (s_Pressed != null) s_Pressed.m_Pressed = false;
        s_Pressed = null;
    }

    static void ProcessKeys()
    {
        var keys = Input.keysDownThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key == KeyCode.Escape)
            {
                RaiseCancel();
                continue;
            }
            if (!keyboardNavigation) continue;
            switch (key)
            {
                case KeyCode.UpArrow: Navigate(0, -1); break;
                case KeyCode.DownArrow: Navigate(0, 1); break;
                case KeyCode.LeftArrow: Navigate(-1, 0); break;
                case KeyCode.RightArrow: Navigate(1, 0); break;
                case KeyCode.Tab:
                    DropUnreachable();
                    bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
                    Focus(s_Selected == null ? UINavigation.First() : UINavigation.Step(s_Selected, back), true);
                    break;
                case KeyCode.Return:
                case KeyCode.KeypadEnter:
                case KeyCode.Space:
                    DropUnreachable();
                    s_Selected?.DoSubmit();
                    break;
                case KeyCode.PageUp: Page(-1); break;
                case KeyCode.PageDown: Page(1); break;
            }
        }
    }

    static void ProcessButtons()
    {
        var buttons = Input.buttonsDownThisFrame;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button == GamepadButton.Start)
            {
                RaiseCancel();
                continue;
            }
            // Off during play: the d-pad and the face buttons are the game's then, B included.
            if (!keyboardNavigation) continue;
            switch (button)
            {
                case GamepadButton.DpadUp: Navigate(0, -1); break;
                case GamepadButton.DpadDown: Navigate(0, 1); break;
                case GamepadButton.DpadLeft: Navigate(-1, 0); break;
                case GamepadButton.DpadRight: Navigate(1, 0); break;
                case GamepadButton.FaceDown:
                    DropUnreachable();
                    s_Selected?.DoSubmit();
                    break;
                case GamepadButton.FaceRight: RaiseCancel(); break;
                case GamepadButton.LeftShoulder: Page(-1); break;
                case GamepadButton.RightShoulder: Page(1); break;
            }
        }
    }

    static void Navigate(int dx, int dy)
    {
        DropUnreachable();
        var from = s_Selected;
        if (from == null)
        {
            Focus(UINavigation.First(), true);
            return;
        }
        if (from.DoMove(dx, dy)) return;
        var next = UINavigation.InDirection(from, dx, dy);
        if (next != null) Focus(next, true);
    }

    static void Page(int direction)
    {
        DropUnreachable();
        var list = s_Selected != null ? ScrollRect.Holding(s_Selected.transform) : null;
        (list ?? s_PointerList)?.Page(direction);
    }

    static void RebuildCancel()
    {
        var handlers = s_Cancel?.GetInvocationList();
        if (handlers == null)
        {
            s_CancelHandlers = Array.Empty<Action>();
            return;
        }
        var copy = new Action[handlers.Length];
        for (int i = 0; i < handlers.Length; i++) copy[i] = (Action)handlers[i];
        s_CancelHandlers = copy;
    }

    static void RaiseCancel()
    {
        // Under an overlay the game's screens must not hear Escape; the overlay reads its own keys.
        if (FrameLoop.overlay != null) return;
        var handlers = s_CancelHandlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e)
            {
                string who = handlers[i].Target is Component c ? c.logName : handlers[i].Method.DeclaringType?.Name ?? "?";
                Debug.LogException(e, "Exception in cancel handler " + who + "." + handlers[i].Method.Name + " (frame " + Time.frameCount + ")");
            }
        }
    }

    internal static void ResetState()
    {
        s_Selected = null;
        s_Hovered = null;
        s_Pressed = null;
        s_PointerList = null;
        s_ModalRoot = null;
        s_Cancel = null;
        s_CancelHandlers = Array.Empty<Action>();
        isPointerOverUI = false;
        keyboardNavigation = true;
        Selectable.ResetAll();
        ScrollRect.ResetAll();
    }
}
