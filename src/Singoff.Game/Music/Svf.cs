using System.Runtime.CompilerServices;

namespace Singoff.Game.Music;

/// <summary>
/// A state-variable filter in the trapezoidal (zero-delay) form: stable at any cutoff, and its coefficients can be
/// changed between samples without clicks. Used as a band-pass (unity gain at the centre) and a high-pass.
/// </summary>
internal struct Svf
{
    float m_A1, m_A2, m_A3, m_K;
    float m_Ic1, m_Ic2;

    public static Svf Make(float cutoff, float q, int sampleRate)
    {
        var f = new Svf();
        f.Tune(cutoff, q, sampleRate);
        return f;
    }

    public void Tune(float cutoff, float q, int sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.49f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        m_K = 1f / Math.Max(q, 0.05f);
        m_A1 = 1f / (1f + g * (g + m_K));
        m_A2 = g * m_A1;
        m_A3 = g * m_A2;
    }

    /// <summary>Steps and returns the band-pass output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x)
    {
        float v3 = x - m_Ic2;
        float v1 = m_A1 * m_Ic1 + m_A2 * v3;
        float v2 = m_Ic2 + m_A2 * m_Ic1 + m_A3 * v3;
        m_Ic1 = 2f * v1 - m_Ic1;
        m_Ic2 = 2f * v2 - m_Ic2;
        return m_K * v1;
    }

    /// <summary>Steps and returns the high-pass output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x)
    {
        float v3 = x - m_Ic2;
        float v1 = m_A1 * m_Ic1 + m_A2 * v3;
        float v2 = m_Ic2 + m_A2 * m_Ic1 + m_A3 * v3;
        m_Ic1 = 2f * v1 - m_Ic1;
        m_Ic2 = 2f * v2 - m_Ic2;
        return x - m_K * v1 - v2;
    }
}
