using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// Charts from a score. Every chart note is the onset of a note its section's singer sings, at the same
/// millisecond. NORMAL keeps the notes on the beat, HARD adds those on the off-beat eighths, CRAZY adds the
/// sixteenths (the quick runs), holds shorter notes, and doubles a few long notes into two-lane chords.
/// <para>
/// Lanes follow the tune, counting LEFT, DOWN, UP, RIGHT as low to high: a phrase (or a line after a rest of a beat
/// or more) starts on the lane of its pitch within the singer's range in that section, each rise in pitch moves one
/// lane to the right (two for a leap of a fourth or more), each fall to the left, and a repeated pitch stays. A note
/// whose lane is still busy (under 250 ms since its last note, or held) moves to the nearest free lane.
/// </para>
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

    /// <exception cref="InvalidOperationException">The score does not fit the charts: an unknown style, a missing voice, a note off the beat grid, or a tune too dense to keep lanes apart.</exception>
    public static Chart Make(Score score, int week, SongMode mode)
    {
        var style = Styles.ByName(score.style) ?? throw new InvalidOperationException(score.name + ": no style named \"" + score.style + "\"");
        var timing = new Timing(score.bpm, style.beatsPerBar, style.swing);
        var player = VoiceOf(score, true);
        var opponent = VoiceOf(score, false);
        int bpm = (int)Math.Round(score.bpm, MidpointRounding.AwayFromZero);
        var chart = new Chart
        {
            song = score.name,
            bpm = bpm,
            player1 = WeekTable.PlayerKey,
            player2 = opponent.character,
            speed = 1.0 + 0.1 * week + 0.3 * (int)mode,
        };
        var steps = StepsByTime(score, timing);
        var sides = new[] { new LanePlanner(), new LanePlanner() };
        var chords = new Pcg32((uint)score.seed, 10 + (ulong)mode);
        int maxTier = (int)mode;
        for (int s = 0; s < score.sections.Count; s++)
        {
            var section = score.sections[s];
            var singer = section.mustHitSection ? player : opponent;
            var result = new ChartSection { lengthInSteps = section.lengthInSteps, bpm = bpm, mustHitSection = section.mustHitSection };
            var sung = NotesIn(singer, section);
            if (sung.Count > 0)
                Place(score.name, s, sung, steps, timing, mode, maxTier, sides[section.mustHitSection ? 0 : 1], chords, result.notes);
            chart.sections.Add(result);
        }
        return chart;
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

    static List<ScoreNote> NotesIn(ScoreTrack track, ScoreSection section)
    {
        var notes = new List<ScoreNote>();
        foreach (var note in track.notes)
            if (note.timeMs >= section.startMs && note.timeMs < section.startMs + section.lengthMs) notes.Add(note);
        notes.Sort((a, b) => a.timeMs.CompareTo(b.timeMs));
        return notes;
    }

    /// <summary>0 on the beat, 1 on the off-beat eighth, 2 on the other sixteenths.</summary>
    public static int Tier(int step) => step % 4 == 0 ? 0 : step % 2 == 0 ? 1 : 2;

    static void Place(string song, int sectionIndex, List<ScoreNote> sung, Dictionary<int, int> steps, Timing timing, SongMode mode,
        int maxTier, LanePlanner lanes, Pcg32 chordRng, List<ChartNote> into)
    {
        int low = int.MaxValue, high = int.MinValue;
        foreach (var note in sung)
        {
            low = Math.Min(low, note.pitch);
            high = Math.Max(high, note.pitch);
        }
        double beatMs = timing.beatMs;
        int previousPitch = 0, previousLane = 0, previousEnd = int.MinValue / 2;
        bool first = true, chorded = false;
        foreach (var note in sung)
        {
            if (!steps.TryGetValue(note.timeMs, out int step))
                throw new InvalidOperationException(song + ": section " + sectionIndex + ": the sung note at " + note.timeMs + " ms is off the beat grid");
            int tier = Tier(step);
            if (tier > maxTier) continue;
            int direction = first ? 0 : Math.Sign(note.pitch - previousPitch);
            int band = high == low ? 1 : Math.Clamp((note.pitch - low) * LanePlanner.Lanes / (high - low + 1), 0, LanePlanner.Lanes - 1);
            int wanted = band;
            if (!first && note.timeMs - previousEnd < beatMs)
            {
                // Within a line the contour leads, held within a lane of the pitch's own, so a long climb does not
                // pin every note to the right edge.
                int moved = previousLane + direction * (Math.Abs(note.pitch - previousPitch) >= 5 ? 2 : 1);
                wanted = Math.Clamp(Math.Clamp(moved, band - 1, band + 1), 0, LanePlanner.Lanes - 1);
            }
            int sustain = note.durationMs >= HoldThreshold(mode, beatMs) ? note.durationMs : 0;
            int lane = lanes.Nearest(wanted, direction, note.timeMs);
            if (lane < 0)
                throw new InvalidOperationException(song + " " + mode + ": section " + sectionIndex + ": no free lane for the note at " + note.timeMs + " ms");
            lanes.Take(lane, note.timeMs, sustain);
            into.Add(new ChartNote(note.timeMs, lane, sustain));
            // A chord is two chart notes for one sung note: the voice sings one pitch, the player presses two lanes.
            if (mode == SongMode.CRAZY && !chorded && tier == 0 && note.durationMs >= QuarterMs(beatMs) && chordRng.Chance(ChordChance))
            {
                int other = lanes.Nearest(lane >= 2 ? lane - 2 : lane + 2, 0, note.timeMs, lane);
                if (other >= 0)
                {
                    lanes.Take(other, note.timeMs, 0);
                    into.Add(new ChartNote(note.timeMs, other, 0));
                    chorded = true;
                }
            }
            previousPitch = note.pitch;
            previousLane = lane;
            previousEnd = note.timeMs + note.durationMs;
            first = false;
        }
        into.Sort((a, b) => a.timeMs != b.timeMs ? a.timeMs.CompareTo(b.timeMs) : a.lane.CompareTo(b.lane));
    }

    // Shortest sung note that becomes a hold: from a half note up in NORMAL and HARD, from a quarter in CRAZY.
    static double HoldThreshold(SongMode mode, double beatMs) =>
        mode == SongMode.CRAZY ? Math.Max(QuarterMs(beatMs), 300) : 1.5 * beatMs;

    // A sung quarter note is a little shorter than its beat (the singer breathes); this is the shortest it lasts.
    static double QuarterMs(double beatMs) => beatMs - 60;
}
