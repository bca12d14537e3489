using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>
/// An ordered list of parameterless actions run together. A listener that throws is logged with the event's name
/// and the others still run. Listeners added or removed while the event runs take effect from its next run.
/// </summary>
public sealed class GameEvent
{
    readonly List<Action> m_Listeners = new(2);
    // What Invoke walks; rebuilt only after a change, in place unless a run is in progress.
    Action[] m_Calls = Array.Empty<Action>();
    int m_CallCount;
    bool m_Dirty;
    int m_Running;

    public GameEvent(string name) => this.name = name;

    /// <summary>The name the event is registered under, used in log lines.</summary>
    public string name { get; }

    public int listenerCount => m_Listeners.Count;

    /// <summary>Appends a listener; the same action added twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>; an unknown action is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        if (m_Listeners.RemoveAll(l => l == listener) > 0) m_Dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (m_Listeners.Count == 0) return;
        m_Listeners.Clear();
        m_Dirty = true;
    }

    /// <summary>Runs the listeners in the order they were added.</summary>
    public void Invoke()
    {
        if (m_Dirty) Rebuild();
        var calls = m_Calls;
        int n = m_CallCount;
        m_Running++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    calls[i]();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, "Event \"" + name + "\": listener " + Describe(calls[i]) + " failed");
                }
            }
        }
        finally
        {
            m_Running--;
        }
    }

    void Rebuild()
    {
        int n = m_Listeners.Count;
        // A run in progress still walks the old array, so it must not be overwritten.
        if (m_Running > 0 || m_Calls.Length < n) m_Calls = new Action[Math.Max(n, 2)];
        m_Listeners.CopyTo(m_Calls);
        Array.Clear(m_Calls, n, m_Calls.Length - n);
        m_CallCount = n;
        m_Dirty = false;
    }

    static string Describe(Action a) => (a.Method.DeclaringType?.Name ?? "?") + "." + a.Method.Name;

    public override string ToString() => "GameEvent " + name + " (" + m_Listeners.Count + " listeners)";
}
