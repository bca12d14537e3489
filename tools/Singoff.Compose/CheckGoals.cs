using System.Globalization;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// The goals the built-in songs are held to, over the figures the check measured. Density is counted as player
/// notes per second over the whole song: it rises through every week in play order at every difficulty, its week
/// means rise from week to week at HARD and CRAZY, and CRAZY is at least a quarter denser than HARD. The first
/// week's NORMAL stays gentle in the player's own turns. NORMAL charts use every lane and seldom repeat one; no
/// note is drawn touching the one before it on its lane; the player's first note comes early; each song's
/// loudness builds without clipping; the songs of a week differ in their sound and the set has several forms.
/// </summary>
public static class CheckGoals
{
    public const double MinLaneShare = 0.12;
    public const double MaxSameLaneRepeats = 0.30;
    public const double FirstWeekNormalTurnNotesPerSecond = 0.7;
    public const double CrazyOverHard = 1.25;
    public const double FirstPlayerNoteSeconds = 12;
    public const double MinLoudnessRangeDb = 6;
    public const int MinForms = 3;

    /// <summary>How many of key, tempo feel, chord progression and lead instrument two songs of a week must differ in.</summary>
    public const int MinStyleDifferences = 2;

    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    public static void Apply(CheckReport report)
    {
        foreach (var row in report.rows) ChartGoals(row, report.failures);
        SongGoals(report);
        Curve(report);
        Variety(report);
    }

    static string Name(CheckRow row) => "Data/" + row.song + "/" + ChartMaker.FileName(row.song, row.mode);

    static string F(double value) => value.ToString("0.00", s_Inv);

    static void ChartGoals(CheckRow row, List<string> failures)
    {
        if (row.mode == SongMode.NORMAL)
        {
            for (int lane = 0; lane < 4; lane++)
                if (row.laneShares[lane] < MinLaneShare)
                    failures.Add(Name(row) + ": " + (NotePos)lane + " has " + F(row.laneShares[lane]) + " of the player notes (at least " + F(MinLaneShare) + ")");
            if (row.sameLaneRepeats > MaxSameLaneRepeats)
                failures.Add(Name(row) + ": " + F(row.sameLaneRepeats) + " of the player notes repeat the lane before them (at most " + F(MaxSameLaneRepeats) + ")");
            if (row.week == 1 && row.turnNotesPerSecond > FirstWeekNormalTurnNotesPerSecond)
                failures.Add(Name(row) + ": " + F(row.turnNotesPerSecond) + " notes a second in the player's turns (the first week: at most " + F(FirstWeekNormalTurnNotesPerSecond) + ")");
        }
        if (row.overlaps > 0)
            failures.Add(Name(row) + ": " + row.overlaps + " note(s) drawn touching the note before them on their lane (start less than " + ChartFigures.ApartMs(row.mode) + " ms after its end)");
        if (row.firstPlayerNoteSeconds is double first && first > FirstPlayerNoteSeconds)
            failures.Add(Name(row) + ": the first player note comes at " + first.ToString("0.0", s_Inv) + " s (at most " + FirstPlayerNoteSeconds.ToString(s_Inv) + " s)");
    }

    static void SongGoals(CheckReport report)
    {
        foreach (var song in report.songs)
        {
            var hard = report.rows.Find(r => r.song == song.song && r.mode == SongMode.HARD);
            var crazy = report.rows.Find(r => r.song == song.song && r.mode == SongMode.CRAZY);
            if (hard != null && crazy != null && crazy.playerNotesPerSecond < CrazyOverHard * hard.playerNotesPerSecond)
                report.failures.Add(song.song + ": CRAZY has " + F(crazy.playerNotesPerSecond) + " notes a second, HARD " + F(hard.playerNotesPerSecond) + " (CRAZY at least " + F(CrazyOverHard) + " times HARD)");
            if (song.loudnessRangeDb is double range && range < MinLoudnessRangeDb)
                report.failures.Add(song.song + ": its loudest 4-bar stretch is only " + range.ToString("0.0", s_Inv) + " dB over its quietest (at least " + MinLoudnessRangeDb.ToString(s_Inv) + " dB)");
            if (song.peakDb is double peak && peak >= 0)
                report.failures.Add(song.song + ": the instrumental and the voices together clip (peak " + peak.ToString("0.0", s_Inv) + " dBFS)");
        }
    }

    // Rows come in play order: weeks in the table's order, songs in the week's order.
    static void Curve(CheckReport report)
    {
        foreach (var mode in ChartMaker.Modes)
        {
            var means = new SortedDictionary<int, (double sum, int count)>();
            CheckRow? previous = null;
            foreach (var row in report.rows)
            {
                if (row.mode != mode) continue;
                if (previous != null && previous.week == row.week && row.playerNotesPerSecond <= previous.playerNotesPerSecond)
                    report.failures.Add(Name(row) + ": " + F(row.playerNotesPerSecond) + " notes a second, not more than " + previous.song + " before it in week " + row.week + " (" + F(previous.playerNotesPerSecond) + ")");
                previous = row;
                var (sum, count) = means.GetValueOrDefault(row.week);
                means[row.week] = (sum + row.playerNotesPerSecond, count + 1);
            }
            if (mode == SongMode.NORMAL) continue;
            double last = double.MinValue;
            int lastWeek = -1;
            foreach (var (week, (sum, count)) in means)
            {
                // The tutorial stands outside the tour.
                if (week == 0) continue;
                double mean = sum / count;
                if (lastWeek >= 0 && mean <= last)
                    report.failures.Add(mode + ": week " + week + " averages " + F(mean) + " notes a second, not more than week " + lastWeek + " (" + F(last) + ")");
                last = mean;
                lastWeek = week;
            }
        }
    }

    static void Variety(CheckReport report)
    {
        var forms = new HashSet<string>(StringComparer.Ordinal);
        foreach (var song in report.songs) forms.Add(song.form);
        if (forms.Count < MinForms)
            report.failures.Add("the songs have " + forms.Count + " form(s) (at least " + MinForms + ")");
        for (int a = 0; a < report.songs.Count; a++)
        {
            for (int b = a + 1; b < report.songs.Count; b++)
            {
                var (x, y) = (report.songs[a], report.songs[b]);
                if (x.week != y.week || x.style.Length == 0 || y.style.Length == 0) continue;
                var (sx, sy) = (Styles.ByName(x.style), Styles.ByName(y.style));
                if (sx == null || sy == null) continue;
                int differences = sx.Differences(sy);
                if (differences < MinStyleDifferences)
                    report.failures.Add(x.song + " and " + y.song + " differ in " + differences + " of key, tempo feel, chord progression and lead instrument (at least " + MinStyleDifferences + ")");
            }
        }
    }
}
