using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>
/// The process-wide bus of named, parameterless events, plus a queue of single actions run at the bus's next
/// Update. Guarded singleton: a later copy destroys its own object in Awake; the first survives scene loads.
/// Registering while no bus is alive is lost without a message, so the bus must wake before any component that
/// registers in its own Awake.
/// </summary>
public sealed class EventManager : Behaviour
{
    const string k_DeferredName = "(next frame)";

    static EventManager? m_Instance;

    static EventManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    readonly Dictionary<string, GameEvent> eventDictionary = new(StringComparer.Ordinal);

    // First in, first out. Each entry wraps one deferred action; spent entries are kept for reuse.
    readonly Queue<GameEvent> eventStack = new(16);
    readonly Stack<GameEvent> m_SpareEntries = new(16);

    /// <summary>The live bus, or null.</summary>
    public static EventManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Singleton.ClaimGuarded(ref m_Instance, this)) return;
    }

    /// <summary>Adds <paramref name="listener"/> to the event <paramref name="eventName"/>; nothing without a live bus.</summary>
    public static void StartListening(string eventName, Action? listener)
    {
        var bus = Instance;
        if (bus == null || listener == null) return;
        if (!bus.eventDictionary.TryGetValue(eventName, out var ev))
        {
            ev = new GameEvent(eventName);
            bus.eventDictionary.Add(eventName, ev);
        }
        ev.AddListener(listener);
    }

    /// <summary>Removes <paramref name="listener"/> from the event; unknown names and actions are ignored.</summary>
    public static void StopListening(string eventName, Action? listener)
    {
        var bus = Instance;
        if (bus == null || listener == null) return;
        if (bus.eventDictionary.TryGetValue(eventName, out var ev)) ev.RemoveListener(listener);
    }

    /// <summary>Runs the event's listeners now, in registration order; a name nobody registered does nothing.</summary>
    public static void TriggerEvent(string eventName)
    {
        var bus = Instance;
        if (bus == null) return;
        if (bus.eventDictionary.TryGetValue(eventName, out var ev)) ev.Invoke();
    }

    /// <summary>
    /// Queues <paramref name="listener"/> for the bus's next Update: later this frame if the bus has not updated yet,
    /// else next frame. Actions run in the order they were queued, and one queued during the drain runs in that drain.
    /// </summary>
    public static void AddEventNextFrame(Action? listener)
    {
        if (listener == null) return;
        var bus = Instance;
        if (bus == null)
        {
            Debug.LogError("EventManager.AddEventNextFrame: no live EventManager; the action " +
                (listener.Method.DeclaringType?.Name ?? "?") + "." + listener.Method.Name + " is dropped");
            return;
        }
        var entry = bus.m_SpareEntries.Count > 0 ? bus.m_SpareEntries.Pop() : new GameEvent(k_DeferredName);
        entry.AddListener(listener);
        bus.eventStack.Enqueue(entry);
    }

    protected override void Update()
    {
        while (eventStack.Count > 0)
        {
            // Taken off first, so a throwing action (logged by the entry) cannot come round again.
            var entry = eventStack.Dequeue();
            entry.Invoke();
            entry.RemoveAllListeners();
            m_SpareEntries.Push(entry);
        }
    }
}
