/*
 * Collects what the content check measured and renders it as one Markdown text. CheckGoals.Apply
 * reads the rows and songs and appends to the failures, so it has to run before ToMarkdown for the
 * verdict to mean anything. ToMarkdown then writes the chart table, the week means, the song
 * table, the shared-track count and finally the pass line or the fault list. Rendering only reads
 * the lists and judges nothing itself.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Compose;

/// <summary>The content check's tables and the faults it found.</summary>
public sealed class CheckReport
{
    /// <summary>
    /// Must be in play order: CheckGoals compares a row with the previous one of the same
    /// difficulty and week.
    /// </summary>
    public List<CheckRow> rows = new();

    public List<SongRow> songs = new();

    /// <summary>Pitched accompaniment tracks two songs share note for note, one line per pair.</summary>
    public List<string> sharedTracks = new();

    /// <summary>One line per fault, naming the chart file and the place.</summary>
    public List<string> failures = new();

    /// <summary>
    /// Computed from the failures on each read, so it is also true before the goals have been
    /// applied.
    /// </summary>
    public bool passed => failures.Count == 0;

    /// <summary>
    /// Keeps the decimal point a point whatever the machine's locale.
    /// </summary>
    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Rounds to whole percents, so a share of 0.118 prints as 12 although it is under the 0.12
    /// goal, and four lanes need not add up to 100.
    /// </summary>
    static string Percent(double share) => (share * 100).ToString("0", s_Inv);

    static string Db(double? db) => db?.ToString("0.0", s_Inv) ?? "-";

    public string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("| Song | Difficulty | Length (s) | Tempo (bpm) | Player notes | Opponent notes | Notes/s in turns | Notes/s over song | Lanes L/D/U/R (%) | Same-lane repeats (%) | Touching | First player note (s) | Smallest player lane gap (ms) |\n");
        sb.Append("|---|---|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---:|\n");
        foreach (var row in rows)
        {
            // Cells must follow the header's column order; laneShares is read by index as left,
            // down, up, right.
            sb.Append("| ").Append(row.song)
                .Append(" | ").Append(row.mode.ToString())
                .Append(" | ").Append(row.lengthSeconds.ToString("0.0", s_Inv))
                .Append(" | ").Append(row.bpm.ToString("0.##", s_Inv))
                .Append(" | ").Append(row.playerNotes.ToString(s_Inv))
                .Append(" | ").Append(row.opponentNotes.ToString(s_Inv))
                .Append(" | ").Append(row.turnNotesPerSecond.ToString("0.00", s_Inv))
                .Append(" | ").Append(row.playerNotesPerSecond.ToString("0.00", s_Inv))
                .Append(" | ").Append(Percent(row.laneShares[0])).Append('/').Append(Percent(row.laneShares[1]))
                .Append('/').Append(Percent(row.laneShares[2])).Append('/').Append(Percent(row.laneShares[3]))
                .Append(" | ").Append(Percent(row.sameLaneRepeats))
                .Append(" | ").Append(row.overlaps.ToString(s_Inv))
                .Append(" | ").Append(row.firstPlayerNoteSeconds?.ToString("0.0", s_Inv) ?? "-")
                .Append(" | ").Append(row.smallestPlayerLaneGapMs?.ToString(s_Inv) ?? "-")
                .Append(" |\n");
        }
        // The blank line ends the table; without it the next text would be taken as another row.
        sb.Append('\n');
        AppendWeekMeans(sb);
        sb.Append("| Song | Week | Form | Style | Quietest 4 bars (dBFS) | Loudest 4 bars (dBFS) | Range (dB) | Peak (dBFS) |\n");
        sb.Append("|---|---:|---|---|---:|---:|---:|---:|\n");
        foreach (var song in songs)
        {
            sb.Append("| ").Append(song.song)
                .Append(" | ").Append(song.week.ToString(s_Inv))
                .Append(" | ").Append(song.form)
                .Append(" | ").Append(song.style)
                .Append(" | ").Append(Db(song.quietestDb))
                .Append(" | ").Append(Db(song.loudestDb))
                .Append(" | ").Append(Db(song.loudnessRangeDb))
                .Append(" | ").Append(Db(song.peakDb))
                .Append(" |\n");
        }
        // Only the count is printed, and shared tracks do not affect the verdict.
        sb.Append('\n').Append("Accompaniment tracks shared note for note between songs: ").Append(sharedTracks.Count.ToString(s_Inv)).Append("\n\n");
        if (passed)
        {
            sb.Append("All ").Append(rows.Count.ToString(s_Inv)).Append(" charts and ").Append(songs.Count.ToString(s_Inv)).Append(" songs pass.\n");
        }
        else
        {
            sb.Append(failures.Count.ToString(s_Inv)).Append(" fault(s):\n\n");
            foreach (var failure in failures) sb.Append("- ").Append(failure).Append('\n');
        }
        return sb.ToString();
    }

    // Week means of the player's notes a second over the song, one line per difficulty.
    void AppendWeekMeans(StringBuilder sb)
    {
        foreach (var mode in ChartMaker.Modes)
        {
            // Sorted by week number, so the output order does not depend on the rows.
            var means = new SortedDictionary<int, (double sum, int count)>();
            foreach (var row in rows)
            {
                if (row.mode != mode) continue;
                // A week not seen yet yields (0, 0). The tuple is a copy, hence the write back.
                var (sum, count) = means.GetValueOrDefault(row.week);
                means[row.week] = (sum + row.playerNotesPerSecond, count + 1);
            }
            sb.Append("Week means, ").Append(mode.ToString()).Append(", notes/s over the song:");
            // A week is present only once a row was added, so count is at least 1: songs at 1.20
            // and 1.60 give 2.80 / 2 = 1.40. Week 0 is listed here, though CheckGoals leaves it
            // out of its comparison.
            foreach (var (week, (sum, count)) in means)
                sb.Append(' ').Append(week.ToString(s_Inv)).Append(": ").Append((sum / count).ToString("0.00", s_Inv));
            // Two trailing spaces are a Markdown line break, keeping each difficulty on its own
            // line.
            sb.Append("  \n");
        }
        sb.Append('\n');
    }
}
