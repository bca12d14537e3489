namespace Singoff.Engine;

/// <summary>
/// Moves a float from its current value (read through a getter when the tween starts) to a target in a given time
/// of scaled game time, calling the setter every frame. The default curve eases out. Finished tweens go back to a pool.
/// </summary>
public sealed class Tween
{
    static readonly List<Tween> s_Running = new(16);
    static readonly Stack<Tween> s_Pool = new();

    Func<float>? m_Getter;
    Action<float>? m_Setter;
    Action? m_OnComplete;
    float m_From, m_To, m_Duration;
    double m_Elapsed;
    bool m_Started;
    int m_Version;

    /// <summary>Number of tweens running.</summary>
    public static int runningCount => s_Running.Count;

    /// <summary>The curve (<see cref="Ease.OutQuad"/> unless set).</summary>
    public Ease ease { get; private set; } = Ease.OutQuad;

    /// <summary>Starts a tween from <paramref name="getter"/>'s value (read on the first frame) to <paramref name="target"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float target, float duration)
    {
        var t = s_Pool.Count > 0 ? s_Pool.Pop() : new Tween();
        t.m_Getter = getter;
        t.m_Setter = setter;
        t.m_To = target;
        t.m_Duration = Math.Max(0f, duration);
        t.m_Elapsed = 0;
        t.m_Started = false;
        t.ease = Ease.OutQuad;
        t.m_OnComplete = null;
        s_Running.Add(t);
        return new TweenHandle(t, t.m_Version);
    }

    internal bool Matches(int version) => m_Version == version && m_Getter != null;

    internal void SetEase(Ease e) => ease = e;

    internal void SetOnComplete(Action? a) => m_OnComplete = a;

    internal void Kill(bool complete)
    {
        if (m_Getter == null) return;
        if (complete) m_Setter?.Invoke(m_To);
        var done = complete ? m_OnComplete : null;
        Release();
        done?.Invoke();
    }

    void Release()
    {
        m_Getter = null;
        m_Setter = null;
        m_OnComplete = null;
        m_Version++;
        s_Running.Remove(this);
        s_Pool.Push(this);
    }

    /// <summary>Eases <paramref name="t"/> (0..1) along <paramref name="e"/>.</summary>
    public static float Evaluate(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return e switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            _ => 1f - (1f - t) * (1f - t),
        };
    }

    static Tween[] s_Scratch = new Tween[16];

    internal static void Step()
    {
        float dt = Time.deltaTime;
        int n = s_Running.Count;
        if (n == 0) return;
        if (s_Scratch.Length < n) s_Scratch = new Tween[n * 2];
        s_Running.CopyTo(s_Scratch);
        for (int i = 0; i < n; i++)
        {
            var t = s_Scratch[i];
            s_Scratch[i] = null!;
            if (t.m_Getter != null) t.StepOne(dt);
        }
    }

    void StepOne(float dt)
    {
        try
        {
            if (!m_Started)
            {
                m_From = m_Getter!();
                m_Started = true;
            }
            m_Elapsed += dt;
            float k = m_Duration <= 0f ? 1f : (float)(m_Elapsed / m_Duration);
            if (k >= 1f)
            {
                m_Setter!(m_To);
                var done = m_OnComplete;
                Release();
                done?.Invoke();
                return;
            }
            m_Setter!(m_From + (m_To - m_From) * Evaluate(ease, k));
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Exception in tween");
            Release();
        }
    }

    internal static void ResetState()
    {
        s_Running.Clear();
        s_Pool.Clear();
    }
}
