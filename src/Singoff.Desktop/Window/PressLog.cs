using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Desktop.Window;

/// <summary>
/// The <c>--press-log</c> file, for a program that presses keys at known moments and compares: each judged press, and
/// where the song's clock stands, in seconds of the system's monotonic clock (the Stopwatch's, which is
/// CLOCK_MONOTONIC on Linux, as a sender's clock_gettime reads it). Lines, flushed as written:
/// <c>zero SECONDS PERFECT_MS GREAT_MS COOL_MS</c>: the song's clock reads 0 at that moment, and the song's judgement
/// windows either side of a note (written when it moves by more than 0.1 ms);
/// <c>press LANE SECONDS OFFSET_MS JUDGEMENT</c>: a press judged, made at that moment.
/// </summary>
internal sealed class PressLog : IDisposable
{
    readonly StreamWriter m_Writer;
    readonly Action<NotePos, double, double, GoalBeat> m_OnJudged;
    // The monotonic moment of the update in progress: the engine's game time now stands for it.
    double m_UpdateAt;
    double m_Zero = double.NaN;
    bool m_Failed;

    public PressLog(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        m_Writer = new StreamWriter(full, false, new UTF8Encoding(false));
        m_OnJudged = OnJudged;
        GoalNote.Judged += m_OnJudged;
        Debug.Log("Press log: " + full);
    }

    /// <summary>An update runs at <paramref name="monotonicSeconds"/>; after it, the song's zero is written if it moved.</summary>
    public void BeginUpdate(double monotonicSeconds) => m_UpdateAt = monotonicSeconds;

    public void EndUpdate()
    {
        var song = SongGenerate.Instance;
        if (song == null || !song.IsStartGame || Time.timeScale <= 0f) return;
        double zero = Monotonic(song.GameTimeAt(0));
        if (!double.IsNaN(m_Zero) && Math.Abs(zero - m_Zero) < 1e-4) return;
        m_Zero = zero;
        var w = song.m_Windows;
        Write("zero " + F(zero) + " " + Ms(w.perfectMs) + " " + Ms(w.greatMs) + " " + Ms(w.coolMs));
    }

    double Monotonic(double gameTime) => m_UpdateAt + (gameTime - Time.timeAsDouble) / Math.Max(Time.timeScale, 1e-6f);

    void OnJudged(NotePos lane, double pressedAt, double offsetMs, GoalBeat result) =>
        Write("press " + lane + " " + F(Monotonic(pressedAt)) + " " + Ms(offsetMs) + " " + result);

    static string F(double seconds) => seconds.ToString("0.000000", CultureInfo.InvariantCulture);

    static string Ms(double ms) => ms.ToString("0.###", CultureInfo.InvariantCulture);

    void Write(string line)
    {
        if (m_Failed) return;
        try
        {
            m_Writer.WriteLine(line);
            m_Writer.Flush();
        }
        catch (IOException e)
        {
            m_Failed = true;
            Debug.LogError("Press log: cannot write (" + e.Message + "); no more lines");
        }
    }

    public void Dispose()
    {
        GoalNote.Judged -= m_OnJudged;
        m_Writer.Dispose();
    }
}
