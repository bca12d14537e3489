using Singoff.Game.SongData;

namespace Singoff.Game.Import;

/// <summary>A playable chart of a song folder: the file it came from (relative to the folder), its format and its notes.</summary>
public sealed record UserChart(string file, string format, ImportedChart chart)
{
    /// <summary>
    /// For a chart in Singoff's own format, the chart as read (sections and opponent notes as written);
    /// <see cref="chart"/> then holds its player notes, for listings. Null for the other formats.
    /// </summary>
    public Song? ownChart { get; init; }

    public int holds
    {
        get
        {
            int n = 0;
            foreach (var note in chart.notes) if (note.holdMs > 0) n++;
            return n;
        }
    }

    public double firstNoteMs => chart.notes[0].timeMs;

    /// <summary>When the last note ends: its time, plus its hold.</summary>
    public double lastNoteMs
    {
        get
        {
            double last = 0;
            foreach (var note in chart.notes) last = Math.Max(last, note.timeMs + note.holdMs);
            return last;
        }
    }
}
