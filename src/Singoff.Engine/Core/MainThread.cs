namespace Singoff.Engine;

/// <summary>
/// The hand-off from worker threads to the game: completions of outside services post their effects here, and the
/// frame loop runs them on the main thread at the start of the next frame, in the order they were posted. Only
/// <see cref="Post"/> may be called from another thread.
/// </summary>
public static class MainThread
{
    static readonly object s_Lock = new();
    static List<Action> s_Pending = new();
    static List<Action> s_Running = new();
    static int s_MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool isMainThread => Environment.CurrentManagedThreadId == s_MainThreadId;

    /// <summary>Number of actions waiting for the next frame.</summary>
    public static int pendingCount
    {
        get { lock (s_Lock) return s_Pending.Count; }
    }

    /// <summary>Queues an action for the main thread (safe from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (s_Lock) s_Pending.Add(action);
    }

    /// <summary>Runs what was posted before this call; actions posted while they run wait for the next frame.</summary>
    internal static void Drain()
    {
        s_MainThreadId = Environment.CurrentManagedThreadId;
        lock (s_Lock)
        {
            if (s_Pending.Count == 0) return;
            (s_Pending, s_Running) = (s_Running, s_Pending);
        }
        for (int i = 0; i < s_Running.Count; i++)
        {
            try { s_Running[i](); }
            catch (Exception e) { Debug.LogException(e, "Exception in an action handed to the main thread (frame " + Time.frameCount + ")"); }
        }
        s_Running.Clear();
    }

    internal static void ResetState()
    {
        lock (s_Lock)
        {
            s_Pending.Clear();
            s_Running.Clear();
        }
        s_MainThreadId = Environment.CurrentManagedThreadId;
    }
}
