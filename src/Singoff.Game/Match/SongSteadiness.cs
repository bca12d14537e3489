using System.Globalization;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// How steadily one song ran: the longest time between two updates from its first countdown cue to its end, and how
/// many of its four cues were shown. Logged with the process's memory when the song ends, one line a song, so that a
/// long session shows where a stall or the memory went.
/// </summary>
public sealed class SongSteadiness
{
    /// <summary>The log line's start; the session programs read what follows.</summary>
    public const string LogTag = "Song steadiness: ";

    bool m_Watching;

    /// <summary>The longest update gap so far, in milliseconds, since the first cue; 0 before it.</summary>
    public double longestGapMs { get; private set; }

    /// <summary>The countdown's cues shown so far (of 4).</summary>
    public int cuesShown { get; private set; }

    /// <summary>The countdown's first cue was shown (not skipped past by a long frame).</summary>
    public bool firstCueShown { get; private set; }

    /// <summary>A new countdown: nothing counted yet.</summary>
    public void Begin()
    {
        m_Watching = false;
        longestGapMs = 0;
        cuesShown = 0;
        firstCueShown = false;
    }

    /// <summary>Cue <paramref name="cue"/> (0 to 3) was shown; the first shown starts the watch.</summary>
    public void CueShown(int cue)
    {
        cuesShown++;
        if (cue == 0) firstCueShown = true;
        m_Watching = true;
    }

    /// <summary>An update took <paramref name="unscaledDelta"/> seconds after the one before.</summary>
    public void Tick(double unscaledDelta)
    {
        if (!m_Watching) return;
        double ms = unscaledDelta * 1000.0;
        if (ms > longestGapMs) longestGapMs = ms;
    }

    /// <summary>The song is over: logs its line and stops watching. Nothing is logged for a song that showed no cue.</summary>
    public void End(string song, SongMode mode)
    {
        if (!m_Watching) return;
        m_Watching = false;
        var gc = GC.GetGCMemoryInfo();
        long resident, peak;
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
        {
            resident = self.WorkingSet64;
            // On Linux the runtime reads the kernel's high-water mark (VmHWM) for this.
            peak = self.PeakWorkingSet64;
        }
        var c = CultureInfo.InvariantCulture;
        Debug.Log(LogTag + song + " " + mode + ": the longest update " + longestGapMs.ToString("0.0", c)
            + " ms after the one before from the first cue to the end; cues shown " + cuesShown + " of 4"
            + (firstCueShown ? "" : ", the first skipped") + "; memory: managed heap " + Megabytes(gc.HeapSizeBytes)
            + " after the last collection, " + Megabytes(GC.GetTotalMemory(false)) + " in use, resident " + Megabytes(resident)
            + ", peak " + Megabytes(peak));
    }

    static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
