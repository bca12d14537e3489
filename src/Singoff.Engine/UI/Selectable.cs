using System.Numerics;

namespace Singoff.Engine.UI;

/// <summary>
/// A UI element the pointer and the keyboard can reach: it can be hovered, pressed and focused (see
/// <see cref="EventSystem"/>), and shows its state by tinting <see cref="targetGraphic"/>: <see cref="disabledColor"/>
/// when not <see cref="interactable"/>, <see cref="pressedColor"/> while pressed with the pointer over it,
/// <see cref="highlightedColor"/> when hovered or focused, <see cref="normalColor"/> otherwise.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base method.
/// </summary>
public class Selectable : Behaviour
{
    static readonly List<Selectable> s_All = new(64);

    bool m_Listed;
    bool m_Interactable = true;
    Graphic? m_TargetGraphic;
    bool m_TargetExplicit;
    RectTransform? m_Rect;
    internal bool m_Hovered;
    internal bool m_Pressed;

    public Color normalColor = Color.white;

    /// <summary>Tint while hovered or focused by the keyboard.</summary>
    public Color highlightedColor = new(0.82f, 0.86f, 0.95f);

    public Color pressedColor = new(0.62f, 0.66f, 0.75f);

    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.5f);

    /// <summary>The live selectables (enabled, on live objects), interactable or not, in the order they went live.</summary>
    public static IReadOnlyList<Selectable> all => s_All;

    /// <summary>
    /// The pointer reaches it also while <see cref="EventSystem.modalRoot"/> shuts out everything else: a notice drawn
    /// above every screen, which the player must be able to close whatever is open below. The keyboard does not reach it.
    /// </summary>
    public bool overModal;

    /// <summary>Whether the element reacts to the pointer and the keyboard. Turning it off drops focus, hover and press.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value) EventSystem.Forget(this);
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the state; a Graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (m_TargetExplicit) return EngineObject.IsAlive(m_TargetGraphic) ? m_TargetGraphic : null;
            if (!EngineObject.IsAlive(m_TargetGraphic)) m_TargetGraphic = GetComponent<Graphic>();
            return m_TargetGraphic;
        }
        set
        {
            var old = targetGraphic;
            m_TargetGraphic = value;
            m_TargetExplicit = true;
            if (old != value && EngineObject.IsAlive(old)) old!.tint = Color.white;
            ApplyTint();
        }
    }

    /// <summary>The element's box (added if the object had none).</summary>
    public RectTransform rectTransform => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True while this element has the keyboard focus.</summary>
    public bool isFocused => EventSystem.selected == this;

    /// <summary>True while the pointer is over it (topmost) and it may be clicked.</summary>
    public bool isHovered => m_Hovered;

    /// <summary>True from a pointer press on it until the button is released (wherever the pointer went).</summary>
    public bool isPressed => m_Pressed;

    /// <summary>Gives this element the keyboard focus (ignored if it is not live, not interactable or outside the modal root).</summary>
    public void Select() => EventSystem.SetSelected(this);

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        if (!m_Listed)
        {
            m_Listed = true;
            s_All.Add(this);
        }
        ApplyTint();
    }

    protected override void OnDisable()
    {
        if (m_Listed)
        {
            m_Listed = false;
            s_All.Remove(this);
        }
        EventSystem.Forget(this);
        ApplyTint();
    }

    /// <summary>Enter, keypad Enter or Space while focused and interactable.</summary>
    protected virtual void OnSubmit() { }

    /// <summary>A pointer press and release over this element (topmost both times) while interactable.</summary>
    protected virtual void OnPointerClick() { }

    /// <summary>The pointer went down over this element; <paramref name="point"/> is in canvas pixels.</summary>
    protected virtual void OnPointerDown(Vector2 point) { }

    /// <summary>Each frame while the pointer button that went down on this element is held, wherever the pointer is.</summary>
    protected virtual void OnDrag(Vector2 point) { }

    /// <summary>
    /// An arrow key while focused: (<paramref name="dx"/>, <paramref name="dy"/>) is one of (±1, 0), (0, ±1) with y down
    /// (the down arrow is (0, 1)). Return true when the element used the arrow itself; false moves the focus on.
    /// </summary>
    protected virtual bool OnMove(int dx, int dy) => false;

    /// <summary>
    /// Asked before <see cref="OnMove"/> with the same arrow: a screen that gives the arrows a meaning of its own (a
    /// selector stepped from whichever control has the focus) returns true when it used the arrow; false goes on as usual.
    /// </summary>
    public Func<int, int, bool>? moveHandler;

    /// <summary>The tint for the current state.</summary>
    internal Color currentTint
    {
        get
        {
            if (!m_Interactable) return disabledColor;
            if (m_Pressed && m_Hovered) return pressedColor;
            if (m_Hovered || isFocused) return highlightedColor;
            return normalColor;
        }
    }

    internal void ApplyTint()
    {
        var g = targetGraphic;
        if (g != null) g.tint = currentTint;
    }

    internal void DoSubmit()
    {
        try { OnSubmit(); }
        catch (Exception e) { FrameLoop.Report(e, this, nameof(OnSubmit)); }
    }

    internal void DoPointerClick()
    {
        try { OnPointerClick(); }
        catch (Exception e) { FrameLoop.Report(e, this, nameof(OnPointerClick)); }
    }

    internal void DoPointerDown(Vector2 point)
    {
        try { OnPointerDown(point); }
        catch (Exception e) { FrameLoop.Report(e, this, nameof(OnPointerDown)); }
    }

    internal void DoDrag(Vector2 point)
    {
        try { OnDrag(point); }
        catch (Exception e) { FrameLoop.Report(e, this, nameof(OnDrag)); }
    }

    internal bool DoMove(int dx, int dy)
    {
        try { return (moveHandler != null && moveHandler(dx, dy)) || OnMove(dx, dy); }
        catch (Exception e)
        {
            FrameLoop.Report(e, this, nameof(OnMove));
            return true;
        }
    }

    internal static void ResetAll()
    {
        foreach (var s in s_All)
        {
            s.m_Listed = false;
            s.m_Hovered = false;
            s.m_Pressed = false;
        }
        s_All.Clear();
    }
}
