/*
 * Holds the outcome of the content check and renders it as Markdown. The caller fills rows and
 * failures; ToMarkdown reads both without changing them, writing a table with a line per chart and
 * then the verdict from passed.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Compose;

/// <summary>The content check's table and the faults it found.</summary>
public sealed class CheckReport
{
    public List<CheckRow> rows = new();

    /// <summary>One line per fault, naming the chart file and the place.</summary>
    public List<string> failures = new();

    /// <summary>
    /// Rests on failures alone, so a report with no rows passes too.
    /// </summary>
    public bool passed => failures.Count == 0;

    public string ToMarkdown()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // The column order here must match the order of the appends in the loop.
        sb.Append("| Song | Difficulty | Length (s) | Tempo (bpm) | Player notes | Opponent notes | Player notes/s | Smallest player lane gap (ms) |\n");
        sb.Append("|---|---|---:|---:|---:|---:|---:|---:|\n");
        foreach (var row in rows)
        {
            // A null gap prints as "-", while a gap of 0 prints as 0.
            sb.Append("| ").Append(row.song)
                .Append(" | ").Append(row.mode.ToString())
                .Append(" | ").Append(row.lengthSeconds.ToString("0.0", inv))
                .Append(" | ").Append(row.bpm.ToString("0.##", inv))
                .Append(" | ").Append(row.playerNotes.ToString(inv))
                .Append(" | ").Append(row.opponentNotes.ToString(inv))
                .Append(" | ").Append(row.playerNotesPerSecond.ToString("0.00", inv))
                .Append(" | ").Append(row.smallestPlayerLaneGapMs?.ToString(inv) ?? "-")
                .Append(" |\n");
        }
        // The blank line ends the table; without it the verdict would be read as another row.
        sb.Append('\n');
        if (passed)
        {
            sb.Append("All ").Append(rows.Count.ToString(inv)).Append(" charts pass.\n");
        }
        else
        {
            sb.Append(failures.Count.ToString(inv)).Append(" fault(s):\n\n");
            foreach (var failure in failures) sb.Append("- ").Append(failure).Append('\n');
        }
        return sb.ToString();
    }
}
