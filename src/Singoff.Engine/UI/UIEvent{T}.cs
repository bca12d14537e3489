namespace Singoff.Engine.UI;

/// <summary>
/// A list of listeners taking one value (a toggle's state, a slider's value). Same rules as <see cref="UIEvent"/>:
/// listeners run in order, one that throws is logged with the element's name and the others still run.
/// </summary>
public sealed class UIEvent<T>
{
    static readonly Action<T>[] s_None = Array.Empty<Action<T>>();

    Action<T>[] m_Listeners = s_None;
    readonly Component? m_Owner;
    readonly string m_Name;

    /// <summary>An event with no owner; failures are logged as coming from "UIEvent".</summary>
    public UIEvent() : this(null, "UIEvent") { }

    /// <param name="owner">The component raising the event, named in the log when a listener fails.</param>
    /// <param name="eventName">The event's name on that component (onValueChanged, say).</param>
    public UIEvent(Component? owner, string eventName)
    {
        m_Owner = owner;
        m_Name = eventName;
    }

    public int listenerCount => m_Listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners = UIEventListeners.Add(m_Listeners, listener);
    }

    /// <summary>Removes the last added copy of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener) => m_Listeners = UIEventListeners.Remove(m_Listeners, listener, s_None);

    public void RemoveAllListeners() => m_Listeners = s_None;

    /// <summary>Runs every listener with <paramref name="value"/>, logging and skipping the ones that throw.</summary>
    public void Invoke(T value)
    {
        var listeners = m_Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UIEventListeners.Report(e, m_Owner, m_Name, listeners[i]); }
        }
    }
}
