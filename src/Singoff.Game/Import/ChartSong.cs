using Singoff.Game.SongData;

namespace Singoff.Game.Import;

/// <summary>
/// Turns a song folder's chart into the <see cref="Song"/> a match plays. An imported chart becomes sections of
/// <see cref="MeasuresPerSection"/> measures of four beats on its tempo map, every note the player's, every note kept
/// (the built-in format's duplicate filter is not applied), holds kept as sustains. A chart in Singoff's own format
/// plays as it was written. Either way, when the opponent has no notes the opponent's starting points follow
/// <see cref="OpponentStartPoints"/>, so that only playing well wins.
/// </summary>
public static class ChartSong
{
    /// <summary>Two measures of four beats a section, as the built-in charts are laid out (32 steps of a quarter beat).</summary>
    public const int MeasuresPerSection = 2;

    public const int BeatsPerMeasure = 4;

    /// <summary>
    /// A section lasts at least this long (ms): a chart that speeds its tempo up to thousands of beats a minute (a
    /// StepMania warp or a tempo trick) would otherwise make a section per few milliseconds.
    /// </summary>
    public const double MinSectionMs = 500;

    /// <summary>
    /// The song for a match of <paramref name="chart"/> at <paramref name="mode"/>. Its notes keep the chart's times:
    /// the sound backend starts a track at its first real sample (past an MP3's encoder delay), where the charts count from.
    /// </summary>
    public static Song Build(UserSong song, UserChart chart, SongMode mode)
    {
        var built = chart.ownChart != null ? FromOwnChart(chart.ownChart) : FromImported(chart.chart);
        built.songName = song.shownName;
        built.fileName = chart.file;
        built.songMode = mode;
        built.needsVoices = false;
        built.Init();
        if (built.player2StartPoint == 0) built.player2StartPoint = OpponentStartPoints(PlayerNotes(built));
        for (int i = 0; i < built.notes.Count; i++) built.notes[i].SetDelayTime(0);
        return built;
    }

    /// <summary>
    /// The opponent's starting points against a chart of <paramref name="notes"/> player notes when the opponent sings
    /// none. The player starts with 20 a note, loses 15 a miss, and each hit takes 30 (PERFECT), 25 (GREAT), 20 (COOL)
    /// or 15 (BAD) from the opponent; the player wins with more points at the end. Set so that with every note hit
    /// PERFECT but <c>m</c> missed, the player wins exactly when <c>m</c> is at most a quarter of the notes (rounded
    /// down): 50n - 45m &gt; points. Lesser judgements leave less room for misses (about 15% at GREAT, 3% at COOL), and
    /// a chart played all BAD is lost.
    /// </summary>
    public static int OpponentStartPoints(int notes) => notes <= 0 ? 0 : 50 * notes - 45 * (notes / 4) - 1;

    /// <summary>How many notes the player has in <paramref name="song"/>.</summary>
    public static int PlayerNotes(Song song)
    {
        int n = 0;
        for (int i = 0; i < song.notes.Count; i++)
            if (song.notes[i].mustHitSection) n += song.notes[i].sectionNotes.Count;
        return n;
    }

    static Song FromImported(ImportedChart chart)
    {
        var tempo = chart.tempo;
        var song = new Song { bpm = tempo.Count > 0 ? (float)tempo[0].bpm : 120f, speed = 1f, validScore = true };
        var bounds = SectionStarts(chart);
        int previousBpm = int.MinValue;
        for (int s = 0; s < bounds.Count; s++)
        {
            int bpm = (int)Math.Round(BpmAt(tempo, bounds[s]));
            song.notes.Add(new Note
            {
                lengthInSteps = MeasuresPerSection * BeatsPerMeasure * 4,
                bpm = bpm,
                changeBPM = s > 0 && bpm != previousBpm,
                mustHitSection = true,
                keepEveryNote = true,
            });
            previousBpm = bpm;
        }
        int section = 0;
        foreach (var note in chart.notes)
        {
            double time = note.timeMs;
            while (section + 1 < bounds.Count && bounds[section + 1] <= time) section++;
            song.notes[section].sectionNotes.Add(new SectionNote { time = time, noteID = note.lane, pressTime = (float)Math.Round(note.holdMs) });
        }
        song.sections = song.notes.Count;
        return song;
    }

    const double MaxLeadMs = 60_000;

    // Where each section starts, in ms. The first starts at the tempo map's first point, and sections follow until the
    // last note's end is covered.
    static List<double> SectionStarts(ImportedChart chart)
    {
        var tempo = chart.tempo;
        double last = 0;
        foreach (var note in chart.notes) last = Math.Max(last, note.timeMs + note.holdMs);
        // On the tempo map's grid, from its first point; one far before the music would only add empty sections.
        double start = tempo.Count > 0 && tempo[0].timeMs > -MaxLeadMs ? tempo[0].timeMs : 0;
        var starts = new List<double> { start };
        double at = start;
        const double beatsPerSection = MeasuresPerSection * BeatsPerMeasure;
        while (at <= last)
        {
            double next = Advance(tempo, at, beatsPerSection);
            if (next - at < MinSectionMs) next = at + MinSectionMs;
            at = next;
            if (at <= last) starts.Add(at);
        }
        return starts;
    }

    /// <summary>
    /// The chart's beats from its tempo map's first point to <paramref name="untilMs"/>, in song time, at least
    /// <paramref name="minGapMs"/> apart: beats closer than that are skipped.
    /// </summary>
    public static double[] Beats(ImportedChart chart, double untilMs, double minGapMs)
    {
        var beats = new List<double>();
        var tempo = chart.tempo;
        double at = tempo.Count > 0 && tempo[0].timeMs > -MaxLeadMs ? tempo[0].timeMs : 0;
        double last = double.NegativeInfinity;
        while (at <= untilMs)
        {
            if (at - last >= minGapMs)
            {
                last = at;
                if (last >= 0) beats.Add(last);
            }
            double next = Advance(tempo, at, 1);
            // A stop or warp can hold the beat still; the next one is looked for a gap later.
            at = next > at + 1 ? next : at + minGapMs;
        }
        return beats.ToArray();
    }

    /// <summary>The time <paramref name="beats"/> beats after <paramref name="fromMs"/> on the tempo map.</summary>
    public static double Advance(IReadOnlyList<TempoPoint> tempo, double fromMs, double beats)
    {
        int i = PointAt(tempo, fromMs);
        double at = fromMs;
        while (beats > 0)
        {
            double bpm = i >= 0 ? tempo[i].bpm : tempo.Count > 0 ? tempo[0].bpm : 120;
            double beatMs = bpm > 0 && double.IsFinite(bpm) ? 60000 / bpm : double.PositiveInfinity;
            double end = i + 1 < tempo.Count ? tempo[i + 1].timeMs : double.PositiveInfinity;
            double span = (end - at) / beatMs;
            if (span >= beats || double.IsPositiveInfinity(end)) return at + beats * beatMs;
            beats -= span;
            at = end;
            i++;
        }
        return at;
    }

    static double BpmAt(List<TempoPoint> tempo, double ms)
    {
        int i = PointAt(tempo, ms);
        return i >= 0 ? tempo[i].bpm : tempo.Count > 0 ? tempo[0].bpm : 120;
    }

    // The last tempo point at or before ms; -1 before the first.
    static int PointAt(IReadOnlyList<TempoPoint> tempo, double ms)
    {
        int found = -1;
        for (int i = 0; i < tempo.Count && tempo[i].timeMs <= ms; i++) found = i;
        return found;
    }

    // A fresh copy each match: the chart held by the library stays as it was read.
    static Song FromOwnChart(Song own)
    {
        var song = new Song
        {
            bpm = own.bpm, player1 = own.player1, player2 = own.player2, speed = own.speed, validScore = own.validScore,
        };
        foreach (var section in own.notes)
        {
            var copy = new Note
            {
                lengthInSteps = section.lengthInSteps, bpm = section.bpm, changeBPM = section.changeBPM,
                mustHitSection = section.mustHitSection, typeOfSection = section.typeOfSection,
                // Filtered when it was read, as the built-in charts are; filtering again would change nothing.
                keepEveryNote = true,
            };
            foreach (var n in section.sectionNotes)
                copy.sectionNotes.Add(new SectionNote { time = n.time, noteID = n.noteID, pressTime = n.pressTime });
            song.notes.Add(copy);
        }
        song.sections = song.notes.Count;
        return song;
    }
}
