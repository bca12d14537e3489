namespace Singoff.Engine;

/// <summary>
/// Frame time. <see cref="deltaTime"/> is the frame's real time scaled by <see cref="timeScale"/>; at a time scale of 0
/// every frame time is 0 and scaled waits stand still. Frame time is never clamped: a long frame counts in full.
/// </summary>
public static class Time
{
    static double s_Time;
    static double s_Unscaled;
    static float s_Scale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)s_Time;

    public static double timeAsDouble => s_Time;

    /// <summary>Real seconds since start, counted by frames.</summary>
    public static float unscaledTime => (float)s_Unscaled;

    public static double unscaledTimeAsDouble => s_Unscaled;

    /// <summary>Number of frames run so far (1 during the first frame).</summary>
    public static int frameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses, 1 is normal.</summary>
    public static float timeScale
    {
        get => s_Scale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            s_Scale = value;
        }
    }

    internal static void Advance(double unscaled)
    {
        if (unscaled < 0 || double.IsNaN(unscaled)) unscaled = 0;
        frameCount++;
        unscaledDeltaTime = (float)unscaled;
        double scaled = unscaled * s_Scale;
        deltaTime = (float)scaled;
        s_Unscaled += unscaled;
        s_Time += scaled;
    }

    internal static void ResetState()
    {
        s_Time = 0;
        s_Unscaled = 0;
        s_Scale = 1f;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        frameCount = 0;
    }
}
