using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>One shared wait object per exact duration, so timed routines allocate nothing when they wait.</summary>
public static class Yielders
{
    static readonly Dictionary<float, WaitForSeconds> _timeInterval = new(100);

    static Yielders()
    {
        World.AddResetHook(() => _timeInterval.Clear());
    }

    /// <summary>The shared wait for <paramref name="seconds"/> of scaled time; made on first request, never removed.</summary>
    public static WaitForSeconds Get(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}
