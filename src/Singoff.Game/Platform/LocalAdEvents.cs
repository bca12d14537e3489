/*
 * Walks an event's invocation list and calls each handler inside its own try, passing whatever is
 * thrown to one shared log routine; the overloads differ only in how many arguments they forward.
 */
using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// Raises an SDK event to each handler on its own: one that throws is logged and the others still hear the event,
/// as the game's handlers belong to different components.
/// </summary>
internal static class LocalAdEvents
{
    public static void Raise(Action? handlers, string what)
    {
        // An event without subscribers is null, so there is nothing to raise.
        if (handlers == null) return;
        // The list is a snapshot: a handler that unsubscribes another during the raise does not
        // stop that one from being called this time.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Report(e, d, what); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T a, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // Cast back to the typed delegate because the list holds plain Delegates;
            // DynamicInvoke would wrap the handler's exception.
            try { ((Action<T>)d)(a); }
            catch (Exception e) { Report(e, d, what); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Report(e, d, what); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2, T3>)d)(a, b, c); }
            catch (Exception e) { Report(e, d, what); }
        }
    }

    static void Report(Exception e, Delegate handler, string what)
    {
        // Static handlers have a null Target, so they are named by declaring type, as are targets
        // that are not Components.
        string who = handler.Target is Component c ? c.logName : handler.Method.DeclaringType?.Name ?? "?";
        Debug.LogException(e, "Local ads: " + who + "." + handler.Method.Name + " failed on the " + what + " event (frame " + Time.frameCount + ")");
    }
}
