using System.Numerics;
using Singoff.Engine.UI;

namespace Singoff.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: sprite frames on the object's SpriteRenderer and/or UI
/// Image, and scale, position, angle and alpha keys (see <see cref="AnimationState"/>).
/// <para>
/// Triggers set with <see cref="SetTrigger"/> are consumed at the animator's next update, in the order they were
/// set: each one that matches a transition (the controller's any-state transitions first, then the current state's)
/// switches to that state and restarts it, even when it is the state already playing; each one that matches
/// nothing is dropped. The switch shows the new state's start in that update; time runs from the next one.
/// A non-looping state that reaches its end goes to its <see cref="AnimationState.next"/> state (the entry state
/// by default), keeping the time it overran by.
/// </para>
/// <para>
/// Time is scaled time (a time scale of 0 freezes the animation) unless <see cref="updateUnscaled"/> is set, and is
/// multiplied by <see cref="speed"/>. A disabled animator keeps its state and pending triggers and stands still.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? m_Controller;
    AnimationState? m_State;
    AnimationState? m_StartState;
    double m_Time;
    float m_Speed = 1f;
    readonly List<string> m_Triggers = new(4);

    SpriteRenderer? m_Renderer;
    Image? m_Image;
    Graphic? m_Graphic;
    Vector3 m_StartScale;
    Vector3 m_StartPosition;
    float m_StartAngle;
    float m_StartRendererAlpha;
    float m_StartGraphicAlpha;
    Sprite? m_StartRendererSprite;
    Sprite? m_StartImageSprite;

    /// <summary>Runs the animation in real time, so a time scale of 0 does not freeze it.</summary>
    public bool updateUnscaled;

    /// <summary>
    /// The controller played. Setting it (even to the same one) puts back what the current state animated, drops
    /// pending triggers and starts the new controller's entry state (at once on a woken animator, else when it wakes).
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller names a state it does not have (see <see cref="AnimatorController.Validate"/>).</exception>
    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            value?.Validate();
            LeaveState();
            m_Controller = value;
            m_Triggers.Clear();
            m_StartState = null;
            if (value != null && m_Awoken) EnterAndApply(value.entryState);
        }
    }

    /// <summary>Multiplies the animation's time; 0 or more.</summary>
    public float speed
    {
        get => m_Speed;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), logName + ": animator speed must be 0 or more");
            m_Speed = value;
        }
    }

    /// <summary>The state playing, or null without a controller (or before the animator wakes).</summary>
    public AnimationState? currentState => m_State;

    /// <summary>The name of the state playing, or "" when none is.</summary>
    public string currentStateName => m_State?.name ?? "";

    /// <summary>Time in the state over its length: 0 at its start, 1 at its end; looping states count on past 1.</summary>
    public float normalizedTime
    {
        get
        {
            if (m_State == null) return 0f;
            float d = m_State.duration;
            return d > 0f ? (float)(m_Time / d) : 0f;
        }
    }

    /// <summary>Sets a trigger for the next update (setting it twice before then counts once).</summary>
    public void SetTrigger(string trigger)
    {
        if (!m_Triggers.Contains(trigger)) m_Triggers.Add(trigger);
    }

    /// <summary>Clears a trigger that was set and not yet consumed.</summary>
    public void ResetTrigger(string trigger) => m_Triggers.Remove(trigger);

    /// <summary>Starts the named state at once, from its beginning. An unknown name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        if (m_Controller == null)
        {
            Debug.LogError(logName + ": Play(\"" + stateName + "\") with no animator controller");
            return;
        }
        var s = m_Controller.FindState(stateName);
        if (s == null)
        {
            Debug.LogError(logName + ": controller " + m_Controller.name + " has no state \"" + stateName + "\"");
            return;
        }
        if (m_Awoken) EnterAndApply(s);
        else m_StartState = s;
    }

    protected override void Awake()
    {
        if (m_Controller != null && m_State == null) EnterAndApply(m_StartState ?? m_Controller.entryState);
        m_StartState = null;
    }

    protected override void Update()
    {
        var controller = m_Controller;
        if (controller == null || m_State == null)
        {
            m_Triggers.Clear();
            return;
        }
        if (m_Triggers.Count > 0 && ConsumeTriggers(controller)) return;

        m_Time += (updateUnscaled ? Time.unscaledDeltaTime : Time.deltaTime) * m_Speed;
        // A bound on hops per update, so a ring of empty non-looping states cannot hang the frame.
        for (int hops = 0; hops < 16 && !m_State.loop; hops++)
        {
            double d = m_State.duration;
            if (m_Time < d) break;
            double over = m_Time - d;
            Enter(NextOf(controller, m_State));
            m_Time = over;
        }
        Apply();
    }

    bool ConsumeTriggers(AnimatorController controller)
    {
        bool switched = false;
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            string? target = Match(controller.anyStateTransitions, m_Triggers[i]) ?? Match(m_State!.transitions, m_Triggers[i]);
            if (target == null) continue;
            var s = controller.FindState(target);
            if (s == null)
            {
                Debug.LogError(logName + ": controller " + controller.name + ": trigger \"" + m_Triggers[i] + "\" goes to \"" + target + "\", which is not a state");
                continue;
            }
            Enter(s);
            switched = true;
        }
        m_Triggers.Clear();
        if (switched) Apply();
        return switched;
    }

    static string? Match(List<AnimatorTransition> transitions, string trigger)
    {
        for (int i = 0; i < transitions.Count; i++)
            if (string.Equals(transitions[i].trigger, trigger, StringComparison.Ordinal)) return transitions[i].state;
        return null;
    }

    AnimationState NextOf(AnimatorController controller, AnimationState state)
    {
        if (state.next == null) return controller.entryState;
        var s = controller.FindState(state.next);
        if (s != null) return s;
        Debug.LogError(logName + ": controller " + controller.name + ": state \"" + state.name + "\" goes on to \"" + state.next + "\", which is not a state");
        return controller.entryState;
    }

    void EnterAndApply(AnimationState state)
    {
        Enter(state);
        Apply();
    }

    void Enter(AnimationState state)
    {
        LeaveState();
        m_State = state;
        m_Time = 0;
        var go = gameObject;
        m_Renderer = go.GetComponent<SpriteRenderer>();
        m_Image = go.GetComponent<Image>();
        m_Graphic = go.GetComponent<Graphic>();
        var t = go.transform;
        m_StartScale = t.localScale;
        m_StartPosition = t.localPosition;
        m_StartAngle = t.localAngle;
        m_StartRendererAlpha = m_Renderer?.color.a ?? 1f;
        m_StartGraphicAlpha = m_Graphic?.color.a ?? 1f;
        m_StartRendererSprite = m_Renderer?.sprite;
        m_StartImageSprite = m_Image?.sprite;
    }

    /// <summary>Puts back the start values of whatever the current state animates.</summary>
    void LeaveState()
    {
        var s = m_State;
        if (s == null) return;
        m_State = null;
        if (m_Destroyed) return;
        var t = gameObject.transform;
        if (s.scaleKeys != null) t.localScale = m_StartScale;
        if (s.positionKeys != null) t.localPosition = m_StartPosition;
        if (s.angleKeys != null) t.localAngle = m_StartAngle;
        if (s.alphaKeys != null)
        {
            if (m_Renderer != null) m_Renderer.color = m_Renderer.color.WithAlpha(m_StartRendererAlpha);
            if (m_Graphic != null) m_Graphic.color = m_Graphic.color.WithAlpha(m_StartGraphicAlpha);
        }
        if (s.frames != null && s.frames.Length > 0)
        {
            if (m_Renderer != null) m_Renderer.sprite = m_StartRendererSprite;
            if (m_Image != null) m_Image.sprite = m_StartImageSprite;
        }
    }

    void Apply()
    {
        var s = m_State!;
        float d = s.duration;
        double local = s.loop && d > 0f ? m_Time % d : m_Time;
        float nt = d > 0f ? Math.Clamp((float)(local / d), 0f, 1f) : 0f;

        var frames = s.frames;
        if (frames != null && frames.Length > 0)
        {
            int index = (int)Math.Min(local * s.frameRate, frames.Length - 1);
            var frame = frames[Math.Max(index, 0)];
            if (m_Renderer != null) m_Renderer.sprite = frame;
            if (m_Image != null) m_Image.sprite = frame;
        }
        if (s.scaleKeys == null && s.positionKeys == null && s.angleKeys == null && s.alphaKeys == null) return;
        var t = gameObject.transform;
        if (s.scaleKeys != null) t.localScale = m_StartScale * Keyframe.Sample(s.scaleKeys, nt);
        if (s.positionKeys != null) t.localPosition = m_StartPosition + Keyframe.Sample(s.positionKeys, nt);
        if (s.angleKeys != null) t.localAngle = m_StartAngle + Keyframe.Sample(s.angleKeys, nt).X;
        if (s.alphaKeys != null)
        {
            float k = Keyframe.Sample(s.alphaKeys, nt).X;
            if (m_Renderer != null) m_Renderer.color = m_Renderer.color.WithAlpha(m_StartRendererAlpha * k);
            if (m_Graphic != null) m_Graphic.color = m_Graphic.color.WithAlpha(m_StartGraphicAlpha * k);
        }
    }
}
