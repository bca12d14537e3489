namespace Singoff.Engine;

/// <summary>
/// The frame: hosts call <see cref="Tick"/> once per update with the real time that passed.
/// One frame runs, in order: time, input, actions handed over from worker threads, UI events, scene loading, Start of new behaviours,
/// the trigger pass, Update, timed routines and delayed calls, tweens, LateUpdate, destruction
/// of destroyed objects, end-of-frame routines, then the preference store's save when it changed.
/// </summary>
public static class FrameLoop
{
    static readonly List<Behaviour> s_Update = new(256);
    static readonly List<Behaviour> s_Late = new(64);
    static readonly List<Behaviour> s_StartQueue = new(64);
    static Behaviour[] s_Scratch = new Behaviour[256];

    /// <summary>Hooks the host runs inside the frame, after LateUpdate (the audio backend's update, say).</summary>
    public static event Action? LateFrame;

    /// <summary>Number of behaviours that get Update each frame.</summary>
    public static int updateCount => s_Update.Count;

    static IFrameOverlay? s_Overlay;
    static bool s_FocusPaused;

    /// <summary>The overlay that covers the game, or null while the game runs.</summary>
    public static IFrameOverlay? overlay => s_Overlay;

    /// <summary>Runs one frame with <paramref name="unscaledDelta"/> seconds of real time since the last one.</summary>
    public static void Tick(double unscaledDelta)
    {
        if (s_Overlay != null)
        {
            TickOverlay(s_Overlay, (float)unscaledDelta);
            return;
        }
        Time.Advance(unscaledDelta);
        Input.BeginFrame();
        MainThread.Drain();
        UI.EventSystem.ProcessFrame();
        SceneManager.StepLoads();
        RunStarts();
        Physics2D.Step();
        RunList(s_Update, Behaviour.Callback.Update);
        Routines.Step();
        Tween.Step();
        RunList(s_Late, Behaviour.Callback.LateUpdate);
        AudioSystem.Update(Time.unscaledDeltaTime);
        LateFrame?.Invoke();
        SceneManager.FlushDestroys();
        Routines.StepEndOfFrame();
        PlayerPrefs.AutoSave();
    }

    static void RunStarts()
    {
        // Index loop: behaviours created by a Start join this same pass.
        for (int i = 0; i < s_StartQueue.Count; i++)
        {
            var b = s_StartQueue[i];
            b.m_StartQueued = false;
            if (!b.m_Started && b.isActiveAndEnabled) b.RunStart();
        }
        s_StartQueue.Clear();
    }

    static void RunList(List<Behaviour> list, Behaviour.Callback which)
    {
        int n = list.Count;
        if (s_Scratch.Length < n) s_Scratch = new Behaviour[Math.Max(n, s_Scratch.Length * 2)];
        list.CopyTo(s_Scratch);
        // A snapshot: behaviours enabled during the pass wait for the next frame (and their Start).
        for (int i = 0; i < n; i++)
        {
            var b = s_Scratch[i];
            s_Scratch[i] = null!;
            if (b.m_Started && b.m_EnableCalled && !b.m_Destroyed) b.Call(which);
        }
    }

    internal static void Register(Behaviour b)
    {
        if (!b.m_Started && !b.m_StartQueued)
        {
            b.m_StartQueued = true;
            s_StartQueue.Add(b);
        }
        var (update, late) = b.Overrides();
        if (update && b.m_UpdateIndex < 0) { b.m_UpdateIndex = s_Update.Count; s_Update.Add(b); }
        if (late && b.m_LateUpdateIndex < 0) { b.m_LateUpdateIndex = s_Late.Count; s_Late.Add(b); }
    }

    internal static void Unregister(Behaviour b)
    {
        if (b.m_UpdateIndex >= 0) { SwapRemove(s_Update, b.m_UpdateIndex, true); b.m_UpdateIndex = -1; }
        if (b.m_LateUpdateIndex >= 0) { SwapRemove(s_Late, b.m_LateUpdateIndex, false); b.m_LateUpdateIndex = -1; }
    }

    static void SwapRemove(List<Behaviour> list, int index, bool update)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            if (update) moved.m_UpdateIndex = index; else moved.m_LateUpdateIndex = index;
        }
        list.RemoveAt(last);
    }

    /// <summary>Logs an exception thrown by a component's callback with the object's and component's names.</summary>
    internal static void Report(Exception e, Component c, string callback)
    {
        Debug.LogException(e, "Exception in " + c.logName + "." + callback + " (frame " + Time.frameCount + ")");
    }

    // Under an overlay only input, the UI and the overlay itself run: no time passes for the game.
    static void TickOverlay(IFrameOverlay cover, float unscaledDelta)
    {
        Input.BeginFrame();
        UI.EventSystem.ProcessFrame();
        try { cover.OverlayTick(unscaledDelta); }
        catch (Exception e) { Debug.LogException(e, "Exception in overlay " + cover.GetType().Name); }
        AudioSystem.Update(0f);
    }

    /// <summary>
    /// Covers the game with <paramref name="cover"/>: from the next update on the game's frames stand still, its sound
    /// pauses, and the game is told it went to the background (application pause), as a phone tells an app under a
    /// full-screen advertisement.
    /// </summary>
    public static void Suspend(IFrameOverlay cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        if (s_Overlay != null) throw new InvalidOperationException("An overlay already covers the game: " + s_Overlay.GetType().Name);
        s_Overlay = cover;
        AudioSystem.SuspendSources();
        UpdatePause();
    }

    /// <summary>Takes the overlay away: sound resumes, the game is told it came back, and the next update is a game frame again.</summary>
    public static void Resume(IFrameOverlay cover)
    {
        if (s_Overlay != cover) return;
        s_Overlay = null;
        AudioSystem.ResumeSources();
        UpdatePause();
    }

    /// <summary>
    /// The window lost (true) or regained (false) the focus. The game is told it was paused or resumed; its frames go
    /// on. Focus and an overlay both count: the game hears of a pause when the first begins and a resume when both ended.
    /// </summary>
    public static void SetApplicationPaused(bool paused)
    {
        s_FocusPaused = paused;
        Application.isFocused = !paused;
        UpdatePause();
    }

    static bool s_PauseBroadcasting;

    static void UpdatePause()
    {
        // A handler that opens or closes an overlay changes the state again: everyone first hears the change in
        // progress, then the new one, in order.
        if (s_PauseBroadcasting) return;
        s_PauseBroadcasting = true;
        try
        {
            bool paused;
            while ((paused = s_FocusPaused || s_Overlay != null) != Application.isPaused)
            {
                Application.isPaused = paused;
                Broadcast(1, !paused);
                Broadcast(0, paused);
            }
        }
        finally
        {
            s_PauseBroadcasting = false;
        }
    }

    /// <summary>Tells every live behaviour that the application is quitting.</summary>
    public static void NotifyQuit() => Broadcast(2, true);

    static readonly Stack<List<Behaviour>> s_BroadcastLists = new();

    // A handler may pause or resume again (an app-open ad shown on a resume), so each broadcast walks a list of its own.
    static void Broadcast(int kind, bool value)
    {
        var list = s_BroadcastLists.Count > 0 ? s_BroadcastLists.Pop() : new List<Behaviour>();
        SceneManager.FindObjectsOfType(list);
        foreach (var b in list)
            if (!b.m_Destroyed && b.gameObject.m_Live) b.SafeApplication(kind, value);
        list.Clear();
        s_BroadcastLists.Push(list);
    }

    internal static void ResetState()
    {
        s_Update.Clear();
        s_Late.Clear();
        s_StartQueue.Clear();
        Array.Clear(s_Scratch);
        LateFrame = null;
        s_Overlay = null;
        s_FocusPaused = false;
        s_PauseBroadcasting = false;
    }
}
