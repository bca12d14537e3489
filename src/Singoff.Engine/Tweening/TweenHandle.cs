namespace Singoff.Engine;

/// <summary>A running tween; stays safe to use after the tween finished (calls then do nothing).</summary>
public readonly struct TweenHandle
{
    readonly Tween? m_Tween;
    readonly int m_Version;

    internal TweenHandle(Tween tween, int version)
    {
        m_Tween = tween;
        m_Version = version;
    }

    public bool isActive => m_Tween != null && m_Tween.Matches(m_Version);

    public TweenHandle SetEase(Ease ease)
    {
        if (isActive) m_Tween!.SetEase(ease);
        return this;
    }

    /// <summary>Called once when the tween reaches its target (not when killed).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (isActive) m_Tween!.SetOnComplete(action);
        return this;
    }

    /// <summary>Stops the tween where it is, or jumps to its end with <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (isActive) m_Tween!.Kill(complete);
    }
}
