namespace Singoff.Game.Platform;

/// <summary>
/// Where the local ad network's delays come from: real timers in the game, a hand-driven clock in tests, so that a
/// test decides when a load completes instead of sleeping.
/// </summary>
internal interface ILocalAdClock
{
    /// <summary>Calls <paramref name="callback"/> once, on any thread, after <paramref name="delayMs"/>; disposing cancels it.</summary>
    IDisposable After(int delayMs, Action callback);
}

/// <summary>Thread-pool timers: the callback comes on a worker thread, as a real SDK's completions do.</summary>
internal sealed class LocalAdClock : ILocalAdClock
{
    public static readonly LocalAdClock Real = new();

    public IDisposable After(int delayMs, Action callback)
    {
        var timer = new Timer(static state => ((Action)state!)(), callback, Timeout.Infinite, Timeout.Infinite);
        timer.Change(Math.Max(0, delayMs), Timeout.Infinite);
        return timer;
    }
}
