namespace Singoff.Engine.UI;

/// <summary>
/// A list of parameterless listeners raised by a UI element (a button's click, say). Listeners run in the order they
/// were added; one that throws is logged with the element's name and the others still run. Adding or removing
/// listeners while the event runs takes effect from the next <see cref="Invoke"/>.
/// </summary>
public sealed class UIEvent
{
    static readonly Action[] s_None = Array.Empty<Action>();

    // Copied on change so that Invoke walks a stable array without allocating.
    Action[] m_Listeners = s_None;
    readonly Component? m_Owner;
    readonly string m_Name;

    /// <summary>An event with no owner; failures are logged as coming from "UIEvent".</summary>
    public UIEvent() : this(null, "UIEvent") { }

    /// <param name="owner">The component raising the event, named in the log when a listener fails.</param>
    /// <param name="eventName">The event's name on that component (onClick, say).</param>
    public UIEvent(Component? owner, string eventName)
    {
        m_Owner = owner;
        m_Name = eventName;
    }

    /// <summary>Number of listeners.</summary>
    public int listenerCount => m_Listeners.Length;

    /// <summary>Adds a listener; the same one added twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners = UIEventListeners.Add(m_Listeners, listener);
    }

    /// <summary>Removes the last added copy of the listener, if any.</summary>
    public void RemoveListener(Action listener) => m_Listeners = UIEventListeners.Remove(m_Listeners, listener, s_None);

    public void RemoveAllListeners() => m_Listeners = s_None;

    /// <summary>Runs every listener, logging and skipping the ones that throw.</summary>
    public void Invoke()
    {
        var listeners = m_Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { UIEventListeners.Report(e, m_Owner, m_Name, listeners[i]); }
        }
    }
}
