using Singoff.Engine;

namespace Singoff.Game.Editor;

/// <summary>
/// Writes the chart being edited to a side file beside its save ("NAME.json.autosave", which the song folder scan
/// does not read as a chart) every <see cref="Interval"/> of editing time while it has unsaved changes, and finds
/// such a file newer than the save when the chart is opened again after a crash. The scene calls <see cref="Update"/>
/// every frame; it does nothing (and allocates nothing) until the interval has passed.
/// </summary>
public sealed class EditorAutosave
{
    public const string Suffix = ".autosave";

    /// <summary>Seconds between autosaves.</summary>
    public const double Interval = 60;

    readonly EditorChart m_Chart;
    readonly Func<double> m_Clock;
    double m_Last;
    long m_WrittenRevision = -1;

    /// <summary>The side file of the chart saved at <see cref="savePath"/>.</summary>
    public readonly string path;

    public readonly string savePath;

    /// <summary>The last write's failure, for the editor's status line; null after a good one.</summary>
    public string? error { get; private set; }

    /// <summary>Autosaves <paramref name="chart"/> beside <paramref name="savePath"/>; <paramref name="clock"/> gives editing time in seconds (the scene's unscaled time, a test's own clock).</summary>
    public EditorAutosave(EditorChart chart, string savePath, Func<double> clock)
    {
        m_Chart = chart;
        m_Clock = clock;
        this.savePath = savePath;
        path = SidePath(savePath);
        m_Last = clock();
    }

    public static string SidePath(string savePath) => savePath + Suffix;

    /// <summary>Writes the side file when the interval has passed and the chart changed since the last one; true when it wrote.</summary>
    public bool Update()
    {
        double now = m_Clock();
        if (now - m_Last < Interval) return false;
        m_Last = now;
        if (!m_Chart.isDirty || m_Chart.revision == m_WrittenRevision) return false;
        try
        {
            SafeFile.Write(path, EditorChartFile.Write(m_Chart));
            m_WrittenRevision = m_Chart.revision;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "the autosave " + path + " could not be written: " + e.Message;
            Debug.LogError("Editor: " + error);
            return false;
        }
    }

    /// <summary>After a save: the side file is older than the save now, and would only be offered back wrongly.</summary>
    public void Saved()
    {
        m_WrittenRevision = -1;
        Discard(savePath);
    }

    /// <summary>
    /// The side file of the chart at <paramref name="savePath"/> when it is newer than the save (or there is no save):
    /// what a crash left, to offer back. Null when there is none to offer.
    /// </summary>
    public static string? Offer(string savePath)
    {
        string side = SidePath(savePath);
        if (!File.Exists(side)) return null;
        if (!File.Exists(savePath)) return side;
        return File.GetLastWriteTimeUtc(side) > File.GetLastWriteTimeUtc(savePath) ? side : null;
    }

    /// <summary>Removes the side file and its backup, once taken or turned down.</summary>
    public static void Discard(string savePath)
    {
        string side = SidePath(savePath);
        foreach (string file in new[] { side, SafeFile.BakPath(side) })
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Editor: " + file + " could not be removed: " + e.Message);
            }
        }
    }
}
