namespace Singoff.Game.Editor;

/// <summary>
/// The tap-tempo helper: the author taps a key on the beat while the track plays, and the taps' times (in the
/// track's seconds) give a tempo and an offset, by a least-squares line through them (tap number against time), so
/// one tap early or late moves the proposal little. A pause of <see cref="ResetSeconds"/> or more, or a tap earlier
/// than the last (the track was moved), starts over. Only running sums are kept: a tap allocates nothing.
/// </summary>
public sealed class TapTempo
{
    /// <summary>A gap this long between two taps starts a new count.</summary>
    public const double ResetSeconds = 2;

    // Sums over the taps since the count began, of the tap's number k and its time t measured from the first tap
    // (which keeps the sums small, and the fit exact, far into a track).
    double m_First, m_Last;
    int m_Count;
    double m_SumK, m_SumT, m_SumKK, m_SumKT;

    /// <summary>Taps since the count began.</summary>
    public int count => m_Count;

    /// <summary>The proposed tempo in beats a minute; null until two taps.</summary>
    public double? bpm => BeatSeconds() is double beat ? 60 / beat : null;

    /// <summary>
    /// The proposed offset: the track's second of the first beat of the tapped grid at or after the track's start
    /// (0 up to one beat); null until two taps.
    /// </summary>
    public double? offsetSeconds
    {
        get
        {
            if (BeatSeconds() is not double beat) return null;
            double firstTap = m_First + (m_SumT - beat * m_SumK) / m_Count;
            double offset = firstTap - Math.Floor(firstTap / beat) * beat;
            // A tap right on a beat can come out one whole beat up by rounding.
            return offset >= beat - 1e-9 ? 0 : offset;
        }
    }

    /// <summary>A tap at <paramref name="seconds"/> of the track.</summary>
    public void Tap(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        if (m_Count > 0 && (seconds - m_Last >= ResetSeconds || seconds < m_Last)) Reset();
        if (m_Count == 0) m_First = seconds;
        double k = m_Count, t = seconds - m_First;
        m_SumK += k;
        m_SumT += t;
        m_SumKK += k * k;
        m_SumKT += k * t;
        m_Count++;
        m_Last = seconds;
    }

    public void Reset()
    {
        m_Count = 0;
        m_SumK = m_SumT = m_SumKK = m_SumKT = 0;
    }

    // The slope of the line: seconds a beat; null when the taps give none.
    double? BeatSeconds()
    {
        if (m_Count < 2) return null;
        double n = m_Count;
        double denominator = n * m_SumKK - m_SumK * m_SumK;
        double slope = (n * m_SumKT - m_SumK * m_SumT) / denominator;
        return slope > 0 && double.IsFinite(slope) ? slope : null;
    }
}
