/*
 * Advances iterators and delayed work against the frame clock. Start runs a routine at once to its
 * first yield; SetWait turns the yielded value into a wait, and Park files the routine for Step or
 * StepEndOfFrame, which resume it. Step also runs the delayed calls and destructions that are due.
 * Stopping or cancelling only marks an entry, and a later pass drops it, so lists are not
 * shortened while being walked. Each owner carries counts of its running routines and pending
 * calls, which let stop and cancel requests return early and must stay in step with the entries.
 */
using System.Collections;
using System.Reflection;

namespace Singoff.Engine;

/// <summary>
/// Runs timed routines (iterators), delayed calls by method name and delayed destruction. Routines are resumed
/// once per frame after Update; the active list is swapped with a spare each frame, so nothing is allocated
/// while routines wait.
/// </summary>
internal static class Routines
{
    const int WaitFrame = 0, WaitSeconds = 1, WaitRealtime = 2, WaitEnd = 3, WaitRoutine = 4, WaitCustom = 5, WaitLoad = 6;
    /// <summary>
    /// Tolerance of a microsecond for clocks summed from frame times: ten frames of 0.1 s add up to
    /// 0.9999999999999999, which would otherwise miss a due time of 1.0 and cost an extra frame.
    /// </summary>
    const double Epsilon = 1e-6;

    /// <summary>
    /// One pending entry: a destruction when destroyTarget is set, otherwise a call of action on
    /// owner.
    /// </summary>
    sealed class Delayed
    {
        public Behaviour? owner;
        public string? method;
        public Action? action;
        public EngineObject? destroyTarget;
        /// <summary>
        /// In scaled game time, so calls and destructions stand still at a time scale of 0.
        /// </summary>
        public double due;
        /// <summary>
        /// Frame of scheduling; the entry cannot run until a later one, even with no delay.
        /// </summary>
        public int frame;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    static List<Coroutine> s_Active = new(64);
    static List<Coroutine> s_Spare = new(64);
    static List<Coroutine> s_EndOfFrame = new(8);
    static List<Coroutine> s_EndSpare = new(8);
    static readonly List<Delayed> s_Delayed = new(16);
    static readonly Stack<Delayed> s_DelayedPool = new();
    /// <summary>
    /// Failed lookups are stored as null too, so a wrong name is searched for only once per type.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> s_Methods = new();

    /// <summary>
    /// Stopped routines still count until the next pass drops them.
    /// </summary>
    public static int activeCount => s_Active.Count + s_EndOfFrame.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { m_Owner = owner, m_Routine = routine };
        // A refused routine comes back already done, so another routine that yields on it is not
        // held up forever.
        if (owner.m_Destroyed || !owner.gameObject.m_Live)
        {
            Debug.Log("Coroutine couldn't be started because the game object '" + owner.gameObject.name + "' is inactive");
            c.isDone = true;
            return c;
        }
        // Counted before the first run, because a routine that ends without yielding is counted
        // down again by Finish inside Resume.
        owner.m_RoutineCount++;
        if (Resume(c)) Park(c);
        return c;
    }

    /// <summary>Runs the routine to its next yield. Returns false when it has finished (or failed).</summary>
    static bool Resume(Coroutine c)
    {
        var it = c.m_Routine;
        if (it == null || c.isDone) return false;
        bool more;
        try
        {
            more = it.MoveNext();
        }
        catch (Exception e)
        {
            FrameLoop.Report(e, c.m_Owner!, "coroutine");
            more = false;
        }
        // The body may have stopped its own coroutine during MoveNext, so isDone is checked again
        // before a new wait is set.
        if (!more || c.isDone)
        {
            Finish(c);
            return false;
        }
        SetWait(c, it.Current);
        return true;
    }

    /// <summary>
    /// Translates a yielded value into a wait kind plus a due time or an object to watch. With 2 s
    /// yielded at game time 5.0, m_Due becomes 7.0 and Ready holds the routine until then.
    /// </summary>
    static void SetWait(Coroutine c, object? current)
    {
        c.m_WaitOn = null;
        c.m_YieldFrame = Time.frameCount;
        switch (current)
        {
            case null:
            case WaitForNextFrame:
                c.m_Wait = WaitFrame;
                c.m_Due = Time.frameCount;
                break;
            case WaitForSeconds w:
                c.m_Wait = WaitSeconds;
                c.m_Due = Time.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime r:
                c.m_Wait = WaitRealtime;
                // Measured on the unscaled clock, so this wait runs on while the time scale is 0.
                c.m_Due = Time.unscaledTimeAsDouble + r.seconds;
                break;
            case WaitForEndOfFrame:
                c.m_Wait = WaitEnd;
                break;
            case Coroutine other:
                c.m_Wait = WaitRoutine;
                c.m_WaitOn = other;
                break;
            case IEnumerator nested:
                c.m_Wait = WaitRoutine;
                // The nested iterator becomes a coroutine of the same owner, and this one waits
                // for it to be done.
                c.m_WaitOn = c.m_Owner!.StartCoroutine(nested);
                break;
            case CustomYieldInstruction custom:
                c.m_Wait = WaitCustom;
                c.m_WaitOn = custom;
                break;
            case AsyncOperation op:
                c.m_Wait = WaitLoad;
                c.m_WaitOn = op;
                break;
            default:
                // Anything else waits one frame, so a stray value can never spin the routine.
                c.m_Wait = WaitFrame;
                c.m_Due = Time.frameCount;
                break;
        }
    }

    static bool Ready(Coroutine c)
    {
        // A routine never resumes in the frame it yielded in: a wait of 0 s lasts until the next frame.
        if (Time.frameCount <= c.m_YieldFrame) return false;
        switch (c.m_Wait)
        {
            case WaitFrame: return Time.frameCount > c.m_Due;
            case WaitSeconds: return Time.timeAsDouble + Epsilon >= c.m_Due;
            case WaitRealtime: return Time.unscaledTimeAsDouble + Epsilon >= c.m_Due;
            // Finish sets isDone on a normal end, a failure and a stop alike, so each of these
            // releases the waiting routine.
            case WaitRoutine: return ((Coroutine)c.m_WaitOn!).isDone;
            case WaitCustom:
                try { return !((CustomYieldInstruction)c.m_WaitOn!).keepWaiting; }
                catch (Exception e) { FrameLoop.Report(e, c.m_Owner!, "coroutine wait"); Stop(c); return false; }
            case WaitLoad: return ((AsyncOperation)c.m_WaitOn!).isDone;
            default: return false;
        }
    }

    /// <summary>Files a waiting routine with the pass that will resume it.</summary>
    static void Park(Coroutine c)
    {
        if (c.m_Wait == WaitEnd) s_EndOfFrame.Add(c);
        else s_Active.Add(c);
    }

    /// <summary>Resumes every routine whose wait is over; end-of-frame waits move to their own list.</summary>
    public static void Step()
    {
        // Swapping first means routines started or parked during the loop land in the other list
        // and are not visited until the next Step.
        var current = s_Active;
        s_Active = s_Spare;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.isDone) continue;
            if (c.m_Wait == WaitEnd) { s_EndOfFrame.Add(c); continue; }
            if (!Ready(c)) { s_Active.Add(c); continue; }
            if (Resume(c)) Park(c);
        }
        current.Clear();
        s_Spare = current;
        StepDelayed();
    }

    public static void StepEndOfFrame()
    {
        var current = s_EndOfFrame;
        s_EndOfFrame = s_EndSpare;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.isDone) continue;
            // No Ready check here: reaching this pass is the whole condition, so a routine may
            // resume in the very frame it yielded in. One that yields for the end of frame again
            // goes to the swapped list and waits for the next pass.
            if (Resume(c)) Park(c);
        }
        current.Clear();
        s_EndSpare = current;
    }

    /// <summary>
    /// The one place that lowers the owner's routine count; the isDone guard keeps a second call
    /// from lowering it twice.
    /// </summary>
    static void Finish(Coroutine c)
    {
        if (c.isDone) return;
        c.isDone = true;
        if (c.m_Owner != null) c.m_Owner.m_RoutineCount--;
        c.m_Routine = null;
        c.m_WaitOn = null;
    }

    public static void Stop(Coroutine c)
    {
        if (c.isDone) return;
        var it = c.m_Routine;
        // Marked done before disposal, so cleanup code in the iterator's finally blocks that stops
        // the same coroutine returns at once. The iterator is saved first because Finish clears
        // the field.
        Finish(c);
        if (it is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception e) { FrameLoop.Report(e, c.m_Owner!, "coroutine stop"); }
        }
    }

    public static void StopAllFor(Behaviour b)
    {
        if (b.m_RoutineCount <= 0) return;
        StopIn(s_Active, b);
        StopIn(s_EndOfFrame, b);
    }

    static void StopIn(List<Coroutine> list, Behaviour b)
    {
        // Stop leaves the list's length alone, so indexes stay valid; the walk ends early once the
        // owner's count reaches 0.
        for (int i = 0; i < list.Count && b.m_RoutineCount > 0; i++)
            if (list[i].m_Owner == b) Stop(list[i]);
    }

    public static void StopAllFor(GameObject go)
    {
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) StopAllFor(b);
    }

    // ---- delayed calls ---------------------------------------------------------------------------

    public static void Invoke(Behaviour owner, string methodName, float time, float repeat)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            Debug.Log("Trying to Invoke method: " + owner.GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        var d = Rent();
        d.owner = owner;
        d.method = methodName;
        d.action = method.CreateDelegate<Action>(owner);
        // A negative delay counts as 0.
        d.due = Time.timeAsDouble + Math.Max(0f, time);
        d.frame = Time.frameCount;
        d.repeat = repeat;
        owner.m_InvokeCount++;
        s_Delayed.Add(d);
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        lock (s_Methods)
        {
            if (s_Methods.TryGetValue((type, name), out var m)) return m;
            // Walks up one declaring type at a time because reflection on a derived type does not
            // return private methods of its bases. The most derived match wins.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // Only void methods without parameters fit the Action delegate that Invoke creates.
            if (m != null && m.ReturnType != typeof(void)) m = null;
            s_Methods[(type, name)] = m;
            return m;
        }
    }

    public static void ScheduleDestroy(EngineObject target, float delay)
    {
        var d = Rent();
        d.destroyTarget = target;
        d.due = Time.timeAsDouble + delay;
        d.frame = Time.frameCount;
        d.repeat = -1f;
        s_Delayed.Add(d);
    }

    static Delayed Rent() => s_DelayedPool.Count > 0 ? s_DelayedPool.Pop() : new Delayed();

    /// <summary>
    /// Leaves due, frame and repeat as they were, so whoever rents an entry must set all three.
    /// </summary>
    static void Return(Delayed d)
    {
        d.owner = null;
        d.method = null;
        d.action = null;
        d.destroyTarget = null;
        d.cancelled = false;
        s_DelayedPool.Push(d);
    }

    static void StepDelayed()
    {
        // Entries added by the actions below lie past n and wait for the next pass; the second
        // bound covers a list that shrinks meanwhile.
        int n = s_Delayed.Count;
        for (int i = 0; i < n && i < s_Delayed.Count; i++)
        {
            var d = s_Delayed[i];
            if (d.cancelled || Time.frameCount <= d.frame || Time.timeAsDouble + Epsilon < d.due) continue;
            if (d.destroyTarget != null)
            {
                SceneManager.QueueDestroy(d.destroyTarget);
                d.cancelled = true;
                continue;
            }
            var owner = d.owner!;
            if (owner.m_Destroyed) { Cancel(d); continue; }
            // Rescheduled or cancelled before the call, so the action can cancel or re-invoke
            // itself. Stepping from the old due time avoids drift: with a 0.5 s repeat due at 1.0,
            // a frame at 1.7 calls once and sets 1.5, so the next frame calls again.
            if (d.repeat > 0f) d.due += d.repeat;
            else Cancel(d);
            try { d.action!(); }
            catch (Exception e) { FrameLoop.Report(e, owner, d.method!); }
        }
        // Drop finished entries in place, keeping the order of the rest.
        int w = 0;
        for (int r = 0; r < s_Delayed.Count; r++)
        {
            var d = s_Delayed[r];
            // For A, cancelled X, B: X goes to the pool, B moves to slot 1, w ends at 2 and the
            // last slot is cut off.
            if (d.cancelled) Return(d);
            else s_Delayed[w++] = d;
        }
        s_Delayed.RemoveRange(w, s_Delayed.Count - w);
    }

    static void Cancel(Delayed d)
    {
        if (d.cancelled) return;
        d.cancelled = true;
        if (d.owner != null) d.owner.m_InvokeCount--;
    }

    /// <summary>
    /// A null name matches all of the owner's calls. Scheduled destructions have no owner and are
    /// left alone.
    /// </summary>
    public static void CancelInvoke(Behaviour owner, string? methodName)
    {
        if (owner.m_InvokeCount <= 0) return;
        foreach (var d in s_Delayed)
            if (d.owner == owner && !d.cancelled && (methodName == null || d.method == methodName)) Cancel(d);
    }

    public static bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner.m_InvokeCount <= 0) return false;
        foreach (var d in s_Delayed)
            if (d.owner == owner && !d.cancelled && (methodName == null || d.method == methodName)) return true;
        return false;
    }

    /// <summary>
    /// Drops entries without disposing iterators or lowering owners' counts; the entry pool and
    /// method cache are kept.
    /// </summary>
    public static void ResetState()
    {
        s_Active.Clear();
        s_Spare.Clear();
        s_EndOfFrame.Clear();
        s_EndSpare.Clear();
        s_Delayed.Clear();
    }
}
