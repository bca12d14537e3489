/*
 * Generates one random list of hits on a row grid and renders it as text in four chart formats.
 * The constructor fills the list and works out the measure count; the writers only read that
 * state, so they can be called in any order. StepMania places notes by grid row, while the other
 * three convert rows to milliseconds through the shared tempo table.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Bench;

/// <summary>
/// One chart of taps, chords and holds on a sixteenth-note grid with a few tempo changes, written out in each format the
/// game reads, so that every reader is timed on the same notes.
/// </summary>
internal sealed class ImportCharts
{
    const int RowsPerMeasure = 16, RowsPerBeat = 4;
    /// <summary>Tempo changes at the start of these measures.</summary>
    static readonly (int measure, double bpm)[] s_Tempo = [(0, 150), (24, 180), (48, 120), (72, 165), (96, 140)];

    /// <summary>
    /// A tap has endRow equal to row; the writers tell holds by the difference.
    /// </summary>
    readonly record struct Hit(int row, int lane, int endRow);

    /// <summary>
    /// Filled in rising row order, which Own relies on; the two hits of a chord share a row.
    /// </summary>
    readonly List<Hit> m_Hits = new();
    readonly int m_Measures;

    /// <summary>The number of notes (holds counted once).</summary>
    public int Count => m_Hits.Count;

    public ImportCharts(int notes, Random random)
    {
        var freeFrom = new int[4];
        int row = RowsPerMeasure; // a measure of lead-in
        while (m_Hits.Count < notes)
        {
            row += random.Next(3) == 0 ? 2 : 1;
            // One roll decides both kinds, so a chord (0 or 1) is never made of holds (8 or 9).
            int kind = random.Next(10);
            int lanes = kind < 2 ? 2 : 1; // a fifth of the rows are chords
            int first = random.Next(4);
            for (int i = 0; i < lanes && m_Hits.Count < notes; i++)
            {
                // The lanes are two apart, so a chord's pair never coincides: first 3 gives lanes
                // 3 and 1.
                int lane = (first + i * 2) % 4;
                // A busy lane is skipped, so a row may get fewer hits than drawn, or none; the
                // outer loop goes on until the count is reached.
                if (freeFrom[lane] > row) continue;
                int end = kind >= 8 ? row + 2 + random.Next(10) : row; // a fifth are holds
                m_Hits.Add(new Hit(row, lane, end));
                // Three sixteenths are over 200 ms at the fastest tempo: the game's own format drops closer notes on a lane.
                freeFrom[lane] = Math.Max(end + 1, row + 3);
            }
        }
        int last = 0;
        foreach (var h in m_Hits) last = Math.Max(last, h.endRow);
        // Covers the measure of the last end row plus an empty one: row 100 lies in measure 6,
        // giving 8 measures, 0 to 7.
        m_Measures = last / RowsPerMeasure + 2;
    }

    static double BpmAt(int measure)
    {
        // The last match wins, so s_Tempo must stay in rising order: measure 30 gives 180.
        double bpm = s_Tempo[0].bpm;
        foreach (var (m, b) in s_Tempo) if (m <= measure) bpm = b;
        return bpm;
    }

    /// <summary>Milliseconds from the start of the track to a grid row, on the tempo map.</summary>
    static double Ms(int row)
    {
        // Sums each tempo's stretch up to the row. For row 400, 384 rows are 96 beats of 400 ms,
        // 38400, and 16 rows at 180 BPM add 1333.33, giving 39733.33.
        double ms = 0;
        for (int i = 0; i < s_Tempo.Length; i++)
        {
            int from = s_Tempo[i].measure * RowsPerMeasure;
            if (row <= from) break;
            int to = i + 1 < s_Tempo.Length ? Math.Min(row, s_Tempo[i + 1].measure * RowsPerMeasure) : row;
            ms += (to - from) / (double)RowsPerBeat * 60000 / s_Tempo[i].bpm;
        }
        return ms;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a locale's decimal comma would clash with the
    /// commas that separate fields.
    /// </summary>
    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public string StepMania()
    {
        var t = new StringBuilder(1 << 16);
        t.Append("#TITLE:Bench;\n#ARTIST:Bench;\n#MUSIC:track.ogg;\n#OFFSET:0;\n#BPMS:");
        // Positions are in beats, four to a measure, so the change at measure 24 is written as
        // 96=180.
        for (int i = 0; i < s_Tempo.Length; i++)
            t.Append(i > 0 ? ",\n" : "").Append(N(s_Tempo[i].measure * 4.0)).Append('=').Append(N(s_Tempo[i].bpm));
        t.Append(";\n#NOTES:\n     dance-single:\n     bench:\n     Hard:\n     9:\n     0,0,0,0,0:\n");
        var grid = new char[m_Measures * RowsPerMeasure, 4];
        for (int r = 0; r < grid.GetLength(0); r++) for (int l = 0; l < 4; l++) grid[r, l] = '0';
        foreach (var h in m_Hits)
        {
            if (h.endRow == h.row) { grid[h.row, h.lane] = '1'; continue; }
            grid[h.row, h.lane] = '2';
            // This can't overwrite another hit, as the constructor keeps the lane closed until
            // after the end row.
            grid[h.endRow, h.lane] = '3';
        }
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            if (r > 0 && r % RowsPerMeasure == 0) t.Append(",\n");
            for (int l = 0; l < 4; l++) t.Append(grid[r, l]);
            t.Append('\n');
        }
        return t.Append(";\n").ToString();
    }

    public string Osu()
    {
        var t = new StringBuilder(1 << 16);
        t.Append("osu file format v14\n\n[General]\nAudioFilename: track.ogg\nMode: 3\n\n[Metadata]\nTitle:Bench\nArtist:Bench\nVersion:Hard\n\n[Difficulty]\nCircleSize:4\n\n[TimingPoints]\n");
        // The tempo is given as a beat's length in milliseconds: 150 BPM becomes 400 and 180
        // becomes 333.333.
        foreach (var (m, bpm) in s_Tempo)
            t.Append(N(Math.Round(Ms(m * RowsPerMeasure)))).Append(',').Append(N(60000 / bpm)).Append(",4,2,0,60,1,0\n");
        t.Append("\n[HitObjects]\n");
        foreach (var h in m_Hits)
        {
            // The x position is the column's centre on a field 512 wide: 64, 192, 320 or 448.
            t.Append(h.lane * 128 + 64).Append(",192,").Append(N(Math.Round(Ms(h.row))));
            if (h.endRow == h.row) t.Append(",1,0,0:0:0:0:\n");
            else t.Append(",128,0,").Append(N(Math.Round(Ms(h.endRow)))).Append(":0:0:0:0:\n");
        }
        return t.ToString();
    }

    public string Quaver()
    {
        var t = new StringBuilder(1 << 16);
        t.Append("AudioFile: track.ogg\nTitle: Bench\nArtist: Bench\nDifficultyName: Hard\nMode: Keys4\nTimingPoints:\n");
        foreach (var (m, bpm) in s_Tempo)
            t.Append("- StartTime: ").Append(N(Math.Round(Ms(m * RowsPerMeasure)))).Append("\n  Bpm: ").Append(N(bpm)).Append('\n');
        t.Append("HitObjects:\n");
        foreach (var h in m_Hits)
        {
            // Lanes count from 1 in this format, and only holds get an EndTime.
            t.Append("- StartTime: ").Append(N(Math.Round(Ms(h.row)))).Append("\n  Lane: ").Append(h.lane + 1).Append('\n');
            if (h.endRow != h.row) t.Append("  EndTime: ").Append(N(Math.Round(Ms(h.endRow)))).Append('\n');
        }
        return t.ToString();
    }

    /// <summary>The game's own chart: one section a measure, all the player's, the tempo changes marked on their sections.</summary>
    public string Own()
    {
        var t = new StringBuilder(1 << 16);
        t.Append("{\"song\":{\"song\":\"Bench\",\"bpm\":").Append(N(s_Tempo[0].bpm)).Append(",\"sections\":").Append(m_Measures)
            .Append(",\"needsVoices\":true,\"player1\":\"Tibo\",\"player2\":\"Grumm\",\"speed\":2.4,\"validScore\":true,\"notes\":[\n");
        int next = 0;
        for (int m = 0; m < m_Measures; m++)
        {
            // Measure 0 is never marked, since the header carries its tempo; measure 24 is, going
            // from 150 to 180.
            bool change = m > 0 && BpmAt(m) != BpmAt(m - 1);
            t.Append("{\"lengthInSteps\":16,\"bpm\":").Append(N(BpmAt(m))).Append(",\"changeBPM\":").Append(change ? "true" : "false")
                .Append(",\"mustHitSection\":true,\"sectionNotes\":[");
            bool first = true;
            // The index runs on across measures and never goes back, which works only with hits in
            // row order. Row 16 fails 16 < 16 in measure 0 and lands in measure 1.
            while (next < m_Hits.Count && m_Hits[next].row < (m + 1) * RowsPerMeasure)
            {
                var h = m_Hits[next++];
                // Each note is its time, lane and length, with times in milliseconds; a tap's
                // length is 0.
                t.Append(first ? "" : ",").Append('[').Append(N(Ms(h.row))).Append(',').Append(h.lane).Append(',')
                    .Append(N(Ms(h.endRow) - Ms(h.row))).Append(']');
                first = false;
            }
            t.Append("]}").Append(m < m_Measures - 1 ? ",\n" : "\n");
        }
        return t.Append("]}}\n").ToString();
    }
}
