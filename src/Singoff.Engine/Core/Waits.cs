namespace Singoff.Engine;

/// <summary>Yielded by a routine: resume once this many seconds of scaled time have passed. Instances can be cached and shared.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Yielded by a routine: resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Yielded by a routine: resume at the end of this frame, after every update and destruction.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Yielded by a routine: resume in the next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>A wait whose end the routine's author decides: the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> m_Condition;

    public WaitUntil(Func<bool> condition) => m_Condition = condition;

    public override bool keepWaiting => !m_Condition();
}

/// <summary>Resumes once the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> m_Condition;

    public WaitWhile(Func<bool> condition) => m_Condition = condition;

    public override bool keepWaiting => m_Condition();
}

/// <summary>A running timed routine, as returned by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal Behaviour? m_Owner;
    internal System.Collections.IEnumerator? m_Routine;
    internal int m_Wait; // see Routines.Wait*
    internal double m_Due;
    internal int m_YieldFrame;
    internal object? m_WaitOn;
    internal Coroutine? m_Parent;

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool isDone { get; internal set; }
}
