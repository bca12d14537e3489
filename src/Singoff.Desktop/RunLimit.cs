using Singoff.Engine;

namespace Singoff.Desktop;

/// <summary>
/// When a run stops: after a number of host updates, after some unscaled game time, or when the game quits. Updates
/// are counted by the host, so a run limited by frames also ends while a full-screen ad covers the game (whose own
/// frames then stand still).
/// </summary>
internal sealed class RunLimit
{
    // Frame times add up in floating point: 60 steps of 1/60 s fall a hair short of one second.
    const double TimeSlack = 1e-6;

    readonly int? m_Frames;
    readonly double? m_Seconds;
    int m_Updates;

    public RunLimit(int? frames, double? seconds)
    {
        m_Frames = frames;
        m_Seconds = seconds;
    }

    /// <summary>True when neither a frame count nor a time was given: the run lasts until the game quits.</summary>
    public bool untilQuit => m_Frames == null && m_Seconds == null;

    /// <summary>Counts one host update (a game frame, or an overlay's update while one covers the game).</summary>
    public void CountUpdate() => m_Updates++;

    public bool reached =>
        Application.isQuitting
        || (m_Frames is int f && m_Updates >= f)
        || (m_Seconds is double s && Time.unscaledTimeAsDouble >= s - TimeSlack);

    public string Describe()
    {
        if (untilQuit) return "until the game quits";
        string text = "";
        if (m_Frames is int f) text = f + " updates";
        if (m_Seconds is double s)
            text += (text.Length > 0 ? " or " : "") + s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s of game time";
        return "for " + text;
    }
}
