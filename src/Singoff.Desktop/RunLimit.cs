using Singoff.Engine;

namespace Singoff.Desktop;

/// <summary>When a run stops: after a number of frames, after some unscaled game time, or when the game quits.</summary>
internal sealed class RunLimit
{
    // Frame times add up in floating point: 60 steps of 1/60 s fall a hair short of one second.
    const double TimeSlack = 1e-6;

    readonly int? m_Frames;
    readonly double? m_Seconds;

    public RunLimit(int? frames, double? seconds)
    {
        m_Frames = frames;
        m_Seconds = seconds;
    }

    /// <summary>True when neither a frame count nor a time was given: the run lasts until the game quits.</summary>
    public bool untilQuit => m_Frames == null && m_Seconds == null;

    public bool reached =>
        Application.isQuitting
        || (m_Frames is int f && Time.frameCount >= f)
        || (m_Seconds is double s && Time.unscaledTimeAsDouble >= s - TimeSlack);

    public string Describe()
    {
        if (untilQuit) return "until the game quits";
        string text = "";
        if (m_Frames is int f) text = f + " frames";
        if (m_Seconds is double s)
            text += (text.Length > 0 ? " or " : "") + s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s of game time";
        return "for " + text;
    }
}
