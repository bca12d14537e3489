using System.Text;

namespace Singoff.Desktop.Window;

/// <summary>
/// The <c>--frame-stats</c> file: each second of wall time, counted from the first draw, one <see cref="FrameStatsRow"/>
/// with the updates and draws of that second and what a draw held on average. Each row is flushed as it is written,
/// so a reader sees it while the game runs (or after the game was killed). Recording allocates nothing. Each row also
/// says what the process allocated over its second: on every thread, on the main thread (the one that updates, draws and
/// calls <see cref="AddDraw"/>) and inside the draws, so a window run shows whether its frames allocate once warmed up.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    const double Interval = 1.0;

    readonly StreamWriter m_Writer;
    readonly string m_Path;
    readonly char[] m_Line = new char[256];
    readonly FrameStatsRow m_Row = new();
    double m_Start = double.NaN, m_From, m_NextRow;
    long m_Updates, m_Draws;
    long m_AllocatedAtRow, m_MainAllocatedAtRow, m_DrawAllocated;
    double m_Quads, m_QuadPixels, m_TextLines, m_Glyphs, m_GlyphSizes;
    bool m_Failed;

    public FrameStats(string path, int processId)
    {
        m_Path = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(m_Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        m_Writer = new StreamWriter(m_Path, false, new UTF8Encoding(false));
        m_Writer.WriteLine(FrameStatsRow.HeaderPrefix + processId);
        m_Writer.WriteLine(FrameStatsRow.Columns);
        m_Writer.Flush();
    }

    public string path => m_Path;

    public void AddUpdate() => m_Updates++;

    /// <summary>
    /// Counts a draw that ended at <paramref name="now"/> (seconds, any origin) and held <paramref name="counts"/>;
    /// writes the row when its second is over, with the song's time <paramref name="play"/> and its
    /// <paramref name="length"/> (-1 when no song plays).
    /// </summary>
    public void AddDraw(double now, DrawCounts counts, double play, double length)
    {
        if (double.IsNaN(m_Start))
        {
            m_Start = now;
            m_From = now;
            m_NextRow = now + Interval;
            (m_AllocatedAtRow, m_MainAllocatedAtRow) = Allocated();
        }
        m_Draws++;
        m_Quads += counts.quads;
        m_QuadPixels += counts.quadPixels;
        m_TextLines += counts.textLines;
        m_Glyphs += counts.glyphs;
        m_GlyphSizes += counts.glyphPixelSizes;
        m_DrawAllocated += counts.allocatedBytes;
        if (now < m_NextRow) return;

        var r = m_Row;
        r.at = now - m_Start;
        r.span = now - m_From;
        r.updates = m_Updates;
        r.draws = m_Draws;
        r.quads = m_Quads / m_Draws;
        r.quadPixels = m_QuadPixels / m_Draws;
        r.textLines = m_TextLines / m_Draws;
        r.glyphs = m_Glyphs / m_Draws;
        r.glyphSize = m_Glyphs > 0 ? m_GlyphSizes / m_Glyphs : 0;
        r.play = play;
        r.length = length;
        var (all, main) = Allocated();
        r.allocated = all - m_AllocatedAtRow;
        r.mainThreadAllocated = main - m_MainAllocatedAtRow;
        r.drawAllocated = m_DrawAllocated;
        Write(r);
        // What writing the row allocated (its first write warms the writer up) is the figures' own, not the game's.
        long writing = GC.GetAllocatedBytesForCurrentThread() - main;
        (m_AllocatedAtRow, m_MainAllocatedAtRow) = (all + writing, main + writing);

        m_From = now;
        m_NextRow += Interval;
        // A stall longer than a second gives one long row, not a run of empty ones.
        if (m_NextRow <= now) m_NextRow = now + Interval;
        m_Updates = 0;
        m_Draws = 0;
        m_Quads = m_QuadPixels = m_TextLines = m_Glyphs = m_GlyphSizes = 0;
        m_DrawAllocated = 0;
    }

    // The precise count of every thread briefly stops the process's threads, which once a second costs nothing to speak of.
    static (long all, long main) Allocated() => (GC.GetTotalAllocatedBytes(precise: true), GC.GetAllocatedBytesForCurrentThread());

    void Write(FrameStatsRow row)
    {
        if (m_Failed) return;
        if (!row.TryFormat(m_Line, out int n)) return;
        try
        {
            m_Writer.Write(m_Line, 0, n);
            m_Writer.Write('\n');
            m_Writer.Flush();
        }
        catch (IOException e)
        {
            // A full disk ends the figures, not the game.
            m_Failed = true;
            Singoff.Engine.Debug.LogError(m_Path + ": frame stats stopped: " + e.Message);
        }
    }

    public void Dispose() => m_Writer.Dispose();
}
