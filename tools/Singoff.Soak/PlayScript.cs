using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Soak;

/// <summary>
/// A scripted player for one song, drawn from its chart: each player note is pressed on time, early or late (within
/// the judgement's reach at that difficulty), or let pass; sustains are held along their length and sometimes let go
/// early; now and then a lane is pressed where nothing is. Times are seconds from the match's first countdown, as an
/// <see cref="InputScript"/> counts them.
/// </summary>
public static class PlayScript
{
    // Distances, in world units, at which the receptor's judgement changes (GoalNote.Judge): early or late presses
    // land between on time and the edge of COOL.
    const float PerfectReach = 0.35f, CoolReach = 0.8f;

    // A tap is held this long.
    const double TapSeconds = 0.06;

    // A lane pressed again while still held is let go this long before.
    const double Gap = 0.004;

    /// <summary>What a drawn script holds, for the run's tallies.</summary>
    public struct Counts
    {
        public int notes, onTime, early, late, passed, holds, stray;
    }

    /// <param name="song">The chart as the game reads it.</param>
    /// <param name="startDistance">How far above its receptor a note starts (the driver's <see cref="SongGenerate.m_StartDistance"/>).</param>
    /// <param name="songStartsAt">Seconds from the match's first countdown to this song's countdown (0 for a single song or a week's first).</param>
    public static InputScript Make(Song song, SongMode mode, float startDistance, double missRate, double songStartsAt, Random random,
        out Counts counts)
    {
        counts = default;
        double travel = SongGenerate.GetDelayTime(mode);
        float speed = travel > 0 ? startDistance / (float)travel : 1f;
        // Seconds a note takes to cross each reach.
        double perfect = PerfectReach / speed, cool = CoolReach / speed;
        var lanes = new List<(double down, double up)>[4];
        for (int i = 0; i < 4; i++) lanes[i] = new();
        double last = 0;
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var note in section.sectionNotes)
            {
                counts.notes++;
                double at = songStartsAt + travel + note.time / 1000.0;
                last = Math.Max(last, at);
                if (random.NextDouble() < missRate)
                {
                    counts.passed++;
                    continue;
                }
                double roll = random.NextDouble();
                double shift = 0;
                if (roll < 0.5) counts.onTime++;
                else
                {
                    // Past PERFECT but inside COOL, away from both edges.
                    shift = perfect + (cool - perfect) * (0.15 + 0.6 * random.NextDouble());
                    if (roll < 0.75)
                    {
                        shift = -shift;
                        counts.early++;
                    }
                    else counts.late++;
                }
                double down = Math.Max(songStartsAt, at + shift);
                double hold = TapSeconds;
                if (note.pressTime > 0)
                {
                    counts.holds++;
                    hold = note.pressTime / 1000.0;
                    // A fifth of the holds are let go half way.
                    if (random.NextDouble() < 0.2) hold *= 0.5;
                }
                lanes[(int)note.GetNotePos()].Add((down, down + hold));
            }
        }
        // A few presses on lanes where nothing of the player's is due.
        int stray = counts.notes / 40;
        for (int i = 0; i < stray; i++)
        {
            double down = songStartsAt + travel + random.NextDouble() * Math.Max(1, last - songStartsAt - travel);
            lanes[random.Next(4)].Add((down, down + TapSeconds));
            counts.stray++;
        }
        var script = new InputScript();
        for (int lane = 0; lane < 4; lane++)
        {
            var presses = lanes[lane];
            presses.Sort((a, b) => a.down.CompareTo(b.down));
            for (int i = 0; i < presses.Count; i++)
            {
                var (down, up) = presses[i];
                // A press that starts inside the one before it ends that one first.
                if (i + 1 < presses.Count) up = Math.Min(up, presses[i + 1].down - Gap);
                if (up <= down) continue;
                script.events.Add((down, true, (NotePos)lane));
                script.events.Add((up, false, (NotePos)lane));
            }
        }
        // In time order; at one time a release comes before a press, so each lane alternates.
        script.events.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.down.CompareTo(b.down));
        return script;
    }
}
