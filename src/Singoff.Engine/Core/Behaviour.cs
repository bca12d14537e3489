using System.Collections;

namespace Singoff.Engine;

/// <summary>
/// A component with callbacks. The engine calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first live (at creation for an active object; at activation for an
/// object built inactive, inside a template or in a scene still loading).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on a live object (right after Awake the first time).</item>
/// <item><see cref="Start"/> once, at the start of the first frame after the first OnEnable: an object created during
/// frame N gets Start and its first Update in frame N+1.</item>
/// <item>Each frame: trigger enter/exit (<see cref="OnTriggerEnter2D"/>, <see cref="OnTriggerExit2D"/>), then
/// <see cref="Update"/>, then resumed timed routines and due delayed calls, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled or when the object stops being live; <see cref="OnDestroy"/> when destroyed
/// (at the end of the frame of <c>Destroy</c>).</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/> arrive between frames when the window loses or
/// regains the focus. An exception in any callback is logged with the object's and component's names; the frame goes on.
/// Deactivating or destroying the object stops its timed routines; disabling the behaviour does not.
/// </summary>
public abstract class Behaviour : Component
{
    bool m_Enabled = true;
    internal bool m_Awoken;
    internal bool m_Started;
    internal bool m_EnableCalled;
    internal int m_UpdateIndex = -1;
    internal int m_LateUpdateIndex = -1;
    internal bool m_StartQueued;
    internal int m_RoutineCount;
    internal int m_InvokeCount;

    /// <summary>Whether the behaviour's Update and LateUpdate run. Setting it calls OnEnable or OnDisable on a live object.</summary>
    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_Destroyed) return;
            var go = gameObject;
            if (!go.m_Live) return;
            if (value) BecomeEnabled();
            else BecomeDisabled();
        }
    }

    /// <summary>Enabled and on a live object.</summary>
    public bool isActiveAndEnabled => m_Enabled && !m_Destroyed && gameObject.m_Live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger on this object (or this object's collider entered another's trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>The other collider left: moved away, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>True when the application goes to the background (window unfocused or minimised), false when it returns.</summary>
    protected internal virtual void OnApplicationPause(bool pause) { }

    protected internal virtual void OnApplicationFocus(bool focus) { }

    protected internal virtual void OnApplicationQuit() { }

    // ---- timed routines and delayed calls -------------------------------------------------

    /// <summary>
    /// Starts a timed routine: the iterator runs at once up to its first yield, then is resumed by the engine.
    /// It may yield null or <see cref="WaitForNextFrame"/> (the next frame), <see cref="WaitForSeconds"/> (scaled time),
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, another <see cref="Coroutine"/> or iterator
    /// (waits for it to finish), a <see cref="CustomYieldInstruction"/> or an <see cref="AsyncOperation"/>.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>Stops one routine started by this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.m_Owner == this) Routines.Stop(routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => Routines.StopAllFor(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => Routines.Invoke(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Routines.Invoke(this, methodName, time, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => Routines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Routines.IsInvoking(this, methodName);

    public bool IsInvoking() => Routines.IsInvoking(this, null);

    // ---- engine side ----------------------------------------------------------------------

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            if (!m_Awoken)
            {
                m_Awoken = true;
                Call(Callback.Awake);
                if (m_Destroyed || !gameObject.m_Live) return;
            }
            if (m_Enabled) BecomeEnabled();
        }
        else if (m_EnableCalled) BecomeDisabled();
    }

    void BecomeEnabled()
    {
        if (m_EnableCalled) return;
        m_EnableCalled = true;
        FrameLoop.Register(this);
        Call(Callback.OnEnable);
    }

    void BecomeDisabled()
    {
        if (!m_EnableCalled) return;
        m_EnableCalled = false;
        FrameLoop.Unregister(this);
        Call(Callback.OnDisable);
    }

    internal override void OnRemoved()
    {
        if (m_EnableCalled) BecomeDisabled();
        Routines.StopAllFor(this);
        Routines.CancelInvoke(this, null);
        if (m_Awoken) Call(Callback.OnDestroy);
    }

    internal enum Callback { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>Runs one callback, logging (and swallowing) anything it throws.</summary>
    internal void Call(Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.Update: Update(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            FrameLoop.Report(e, this, which.ToString());
        }
    }

    internal void RunStart()
    {
        m_Started = true;
        Call(Callback.Start);
    }

    internal void SafeTrigger(Collider2D other, bool enter)
    {
        try
        {
            if (enter) OnTriggerEnter2D(other);
            else OnTriggerExit2D(other);
        }
        catch (Exception e)
        {
            FrameLoop.Report(e, this, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D");
        }
    }

    internal void SafeApplication(int kind, bool value)
    {
        try
        {
            switch (kind)
            {
                case 0: OnApplicationPause(value); break;
                case 1: OnApplicationFocus(value); break;
                default: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            FrameLoop.Report(e, this, kind == 0 ? "OnApplicationPause" : kind == 1 ? "OnApplicationFocus" : "OnApplicationQuit");
        }
    }

    static readonly Dictionary<Type, (bool update, bool late)> s_Overrides = new();

    /// <summary>Whether this behaviour's type overrides Update / LateUpdate (only those join the frame lists).</summary>
    internal (bool update, bool late) Overrides()
    {
        var type = GetType();
        lock (s_Overrides)
        {
            if (s_Overrides.TryGetValue(type, out var o)) return o;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool u = type.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            bool l = type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            o = (u, l);
            s_Overrides[type] = o;
            return o;
        }
    }
}
