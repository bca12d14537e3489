/*
 * Adding or removing builds a new array and leaves the old one untouched, so an Invoke already
 * looping finishes with the listeners it began with; callers must store the returned array back in
 * their field.
 */
namespace Singoff.Engine.UI;

/// <summary>The copy-on-write list operations and the failure log shared by both UI event types.</summary>
internal static class UIEventListeners
{
    internal static TDelegate[] Add<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        var grown = new TDelegate[list.Length + 1];
        Array.Copy(list, grown, list.Length);
        grown[list.Length] = listener;
        return grown;
    }

    internal static TDelegate[] Remove<TDelegate>(TDelegate[] list, TDelegate? listener, TDelegate[] empty) where TDelegate : Delegate
    {
        if (listener == null) return list;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            // Equals matches by target and method, so a fresh delegate for the same method is
            // found; from [A, B, A], removing A leaves [A, B].
            if (!list[i].Equals(listener)) continue;
            if (list.Length == 1) return empty;
            var shrunk = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, shrunk, 0, i);
            Array.Copy(list, i + 1, shrunk, i, list.Length - i - 1);
            return shrunk;
        }
        return list;
    }

    internal static void Report(Exception e, Component? owner, string eventName, Delegate listener)
    {
        string where = owner != null ? owner.logName + "." + eventName : eventName;
        // DeclaringType is null for a dynamic method, which then logs as "." plus its name.
        string method = listener.Method.DeclaringType?.Name + "." + listener.Method.Name;
        Debug.LogException(e, "Exception in listener " + method + " of " + where + " (frame " + Time.frameCount + ")");
    }
}
