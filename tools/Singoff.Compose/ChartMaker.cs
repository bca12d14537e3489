using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// Charts from a score. Every chart note is the onset of a note its section's singer sings, at the same
/// millisecond. How many of the sung onsets a chart takes follows the difficulty curve (<see cref="NotesPerSecond"/>):
/// the onsets are ranked once per song, the first player note, then those on the bar, on the beat, on the eighth
/// and on the sixteenth, long notes before short ones, ties in a seeded order that spreads them over the song, and
/// each difficulty takes the first ones of the ranking, so every harder chart holds the easier one. Long notes are
/// held (from a half note in NORMAL and HARD, from a quarter in CRAZY) and CRAZY doubles a few long notes into
/// two-lane chords. <see cref="LanePlanner"/> picks the lanes; a note no lane can take at some difficulty is left out
/// of every chart.
/// </summary>
public static class ChartMaker
{
    // Share of long on-beat notes in CRAZY that become chords; at most one per section keeps them few.
    const double ChordChance = 0.3;

    /// <summary>Difficulties in file order: NORMAL ("-easy"), HARD (no suffix), CRAZY ("-hard").</summary>
    public static readonly SongMode[] Modes = { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY };

    /// <summary>The chart's file name under Data/&lt;song&gt;/, with its extension.</summary>
    public static string FileName(string song, SongMode mode) => mode switch
    {
        SongMode.NORMAL => song + "-easy.json",
        SongMode.HARD => song + ".json",
        _ => song + "-hard.json",
    };

    /// <summary>
    /// Player notes a second over the whole song that a chart aims at, for a song of difficulty
    /// <paramref name="level"/> (0 the tutorial, rising by a third a song to 9): a gentle NORMAL, HARD rising about
    /// 0.13 a level, CRAZY a third denser than HARD.
    /// </summary>
    public static double NotesPerSecond(SongMode mode, double level) => mode switch
    {
        SongMode.NORMAL => 0.2 + 0.08 * level,
        SongMode.HARD => 0.5 + 0.13 * level,
        _ => (0.5 + 0.13 * level) * 1.32,
    };

    /// <summary>The three charts of a song, in <see cref="Modes"/> order.</summary>
    /// <exception cref="InvalidOperationException">The score does not fit the charts: an unknown style, a missing voice or a note off the beat grid.</exception>
    public static Chart[] Make(Score score, Piece piece)
    {
        var style = Styles.ByName(score.style) ?? throw new InvalidOperationException(score.name + ": no style named \"" + score.style + "\"");
        var timing = new Timing(score.bpm, style.beatsPerBar, style.swing);
        var player = VoiceOf(score, true);
        var opponent = VoiceOf(score, false);
        var steps = StepsByTime(score, timing);
        var sides = new[] { Onsets(score, player, true, steps), Onsets(score, opponent, false, steps) };
        Rank(sides[0], new Pcg32((uint)score.seed, 20), true, timing.stepsPerBar);
        Rank(sides[1], new Pcg32((uint)score.seed, 21), false, timing.stepsPerBar);
        double playerTurnMs = 0;
        foreach (var section in score.sections)
            if (section.mustHitSection) playerTurnMs += section.lengthMs;

        // Notes no lane takes at one difficulty are struck from all, then every chart is planned again.
        var struck = new HashSet<(bool, int)>();
        var charts = new Chart[Modes.Length];
        for (int round = 0; ; round++)
        {
            int before = struck.Count;
            for (int m = 0; m < Modes.Length; m++)
                charts[m] = Plan(score, piece, Modes[m], timing, sides, playerTurnMs, struck);
            if (struck.Count == before) return charts;
            if (round == 8) throw new InvalidOperationException(score.name + ": the charts leave notes without a lane after " + round + " rounds");
        }
    }

    /// <summary>A sung onset a chart may take, with what the ranking and the lanes need to know of it.</summary>
    sealed class Onset
    {
        public int section, timeMs, durationMs, pitch, step, low, high;
        public double rank;
    }

    static List<Onset> Onsets(Score score, ScoreTrack singer, bool player, Dictionary<int, int> steps)
    {
        var onsets = new List<Onset>();
        for (int s = 0; s < score.sections.Count; s++)
        {
            var section = score.sections[s];
            if (section.mustHitSection != player) continue;
            int first = onsets.Count;
            foreach (var note in singer.notes)
            {
                if (note.timeMs < section.startMs || note.timeMs >= section.startMs + section.lengthMs) continue;
                if (!steps.TryGetValue(note.timeMs, out int step))
                    throw new InvalidOperationException(score.name + ": section " + s + ": the sung note at " + note.timeMs + " ms is off the beat grid");
                onsets.Add(new Onset { section = s, timeMs = note.timeMs, durationMs = note.durationMs, pitch = note.pitch, step = step });
            }
            int low = int.MaxValue, high = int.MinValue;
            for (int i = first; i < onsets.Count; i++)
            {
                low = Math.Min(low, onsets[i].pitch);
                high = Math.Max(high, onsets[i].pitch);
            }
            for (int i = first; i < onsets.Count; i++)
            {
                onsets[i].low = low;
                onsets[i].high = high;
            }
        }
        onsets.Sort((a, b) => a.timeMs.CompareTo(b.timeMs));
        return onsets;
    }

    static void Rank(List<Onset> onsets, Pcg32 rng, bool player, int barSteps)
    {
        foreach (var onset in onsets)
        {
            int tier = Tier(onset.step);
            bool barStart = onset.step % barSteps == 0;
            onset.rank = tier * 4 + (barStart ? 0 : 2) + (onset.durationMs >= 300 ? 0 : 1) + rng.NextDouble();
        }
        // The player's first note is in every chart, so no difficulty keeps the player waiting longer.
        if (player && onsets.Count > 0) onsets[0].rank = -1;
    }

    static Chart Plan(Score score, Piece piece, SongMode mode, Timing timing, List<Onset>[] sides, double playerTurnMs,
        HashSet<(bool, int)> struck)
    {
        int bpm = (int)Math.Round(score.bpm, MidpointRounding.AwayFromZero);
        var chart = new Chart
        {
            song = score.name,
            bpm = bpm,
            player1 = WeekTable.PlayerKey,
            player2 = VoiceOf(score, false).character,
            speed = 1.0 + 0.1 * piece.week + 0.3 * (int)mode,
        };
        foreach (var section in score.sections)
            chart.sections.Add(new ChartSection { lengthInSteps = section.lengthInSteps, bpm = bpm, mustHitSection = section.mustHitSection });
        // Both sides sing as densely in their turns: the opponent's count follows the player's.
        double turnDensity = playerTurnMs > 0 ? NotesPerSecond(mode, piece.level) * score.lengthMs / playerTurnMs : 0;
        var chords = new Pcg32((uint)score.seed, 10 + (ulong)mode);
        for (int side = 0; side < 2; side++)
        {
            bool player = side == 0;
            var onsets = sides[side];
            double turnMs = 0;
            foreach (var section in score.sections)
                if (section.mustHitSection == player) turnMs += section.lengthMs;
            int wanted = (int)Math.Round(turnDensity * turnMs / 1000, MidpointRounding.AwayFromZero);
            var chosen = Choose(onsets, player, wanted, struck);
            // Where the tune has too few onsets for CRAZY, more of its beats become chords.
            int extraChords = mode == SongMode.CRAZY ? Math.Max(0, wanted - chosen.Count) : 0;
            Place(chosen, player, mode, timing, chart, chords, extraChords, struck);
        }
        foreach (var section in chart.sections)
            section.notes.Sort((a, b) => a.timeMs != b.timeMs ? a.timeMs.CompareTo(b.timeMs) : a.lane.CompareTo(b.lane));
        return chart;
    }

    // The first <paramref name="wanted"/> onsets of the ranking that no chart has struck, in time order.
    static List<Onset> Choose(List<Onset> onsets, bool player, int wanted, HashSet<(bool, int)> struck)
    {
        var ranked = new List<Onset>();
        foreach (var onset in onsets)
            if (!struck.Contains((player, onset.timeMs))) ranked.Add(onset);
        ranked.Sort((a, b) => a.rank.CompareTo(b.rank));
        if (ranked.Count > wanted) ranked.RemoveRange(wanted, ranked.Count - wanted);
        ranked.Sort((a, b) => a.timeMs.CompareTo(b.timeMs));
        return ranked;
    }

    static void Place(List<Onset> chosen, bool player, SongMode mode, Timing timing, Chart chart, Pcg32 chordRng, int extraChords,
        HashSet<(bool, int)> struck)
    {
        var lanes = new LanePlanner(ChartFigures.ApartMs(mode));
        double beatMs = timing.beatMs;
        Onset? previous = null;
        int chordedSection = -1;
        foreach (var note in chosen)
        {
            bool inLine = previous != null && previous.section == note.section && note.timeMs - (previous.timeMs + previous.durationMs) < beatMs;
            int direction = previous == null ? 0 : Math.Sign(note.pitch - previous.pitch);
            int band = note.high == note.low ? 1 : Math.Clamp((note.pitch - note.low) * LanePlanner.Lanes / (note.high - note.low + 1), 0, LanePlanner.Lanes - 1);
            int sustain = note.durationMs >= HoldThreshold(mode, beatMs) ? note.durationMs : 0;
            int lane = lanes.Choose(band, direction, inLine, note.timeMs);
            if (lane < 0)
            {
                struck.Add((player, note.timeMs));
                continue;
            }
            lanes.Take(lane, note.timeMs, sustain);
            var into = chart.sections[note.section].notes;
            into.Add(new ChartNote(note.timeMs, lane, sustain));
            // A chord is two chart notes for one sung note: the voice sings one pitch, the player presses two lanes.
            bool chance = mode == SongMode.CRAZY && Tier(note.step) == 0 && chordRng.Chance(ChordChance);
            bool extra = extraChords > 0 && Tier(note.step) == 0;
            if (extra || (chance && chordedSection != note.section && note.durationMs >= QuarterMs(beatMs)))
            {
                int other = lanes.Choose(lane >= 2 ? lane - 2 : lane + 2, 0, false, note.timeMs, lane);
                if (other >= 0)
                {
                    lanes.Take(other, note.timeMs, 0, true);
                    into.Add(new ChartNote(note.timeMs, other, 0));
                    chordedSection = note.section;
                    if (extra) extraChords--;
                }
            }
            previous = note;
        }
    }

    static ScoreTrack VoiceOf(Score score, bool player)
    {
        foreach (var track in score.tracks)
            if (track.instrument == Instrument.Voice && (track.character == WeekTable.PlayerKey) == player) return track;
        throw new InvalidOperationException(score.name + ": no voice track for the " + (player ? "player" : "opponent"));
    }

    static Dictionary<int, int> StepsByTime(Score score, Timing timing)
    {
        int total = 0;
        foreach (var section in score.sections) total += section.lengthInSteps;
        var steps = new Dictionary<int, int>(total + 1);
        for (int step = 0; step <= total; step++) steps[timing.Ms(step)] = step;
        return steps;
    }

    /// <summary>0 on the beat, 1 on the off-beat eighth, 2 on the other sixteenths.</summary>
    public static int Tier(int step) => step % 4 == 0 ? 0 : step % 2 == 0 ? 1 : 2;

    // Shortest sung note that becomes a hold: from a half note up in NORMAL and HARD, from a quarter in CRAZY.
    static double HoldThreshold(SongMode mode, double beatMs) =>
        mode == SongMode.CRAZY ? Math.Max(QuarterMs(beatMs), 300) : 1.5 * beatMs;

    // A sung quarter note is a little shorter than its beat (the singer breathes); this is the shortest it lasts.
    static double QuarterMs(double beatMs) => beatMs - 60;
}
