using Singoff.Engine;
using Singoff.Game.Scenes;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// Presses on the real tutorial chart at NORMAL (the slowest notes, so one frame moves a note least), made on the
/// lane buttons between frames at times worked out from the chart.
/// </summary>
[Collection("World")]
public class LanePlayTests
{
    const string Song = WeekTable.TutorialSong;
    const SongMode Mode = SongMode.NORMAL;

    static float Speed => MatchScene.StartDistance / SongGenerate.GetDelayTime(Mode);

    /// <summary>
    /// The frame (counted from the countdown's start) at which a note of chart time <paramref name="chartMs"/> is at
    /// the receptor: it spawns on the first frame whose clock has reached its time, starts falling on the next, and
    /// falls for one travel time.
    /// </summary>
    static int ArrivalFrame(double chartMs) =>
        (int)Math.Ceiling(chartMs / 1000.0 / GameRun.Step - 1e-6) + (int)Math.Round(SongGenerate.GetDelayTime(Mode) / GameRun.Step);

    static int FrameNow(GameRun run) => (int)Math.Round(run.clock / GameRun.Step);

    static void StepTo(GameRun run, int frame)
    {
        Assert.True(FrameNow(run) <= frame, "frame " + frame + " has passed");
        while (FrameNow(run) < frame) run.host.Frame();
    }

    /// <summary>The player's judgement counts, indexed by <see cref="GoalBeat"/> (MISS to PERFECT).</summary>
    static int[] Counts(MatchStats s) => new[] { s.miss, s.bad, s.cool, s.great, s.perfect };

    [Fact]
    public void EarlyAndLatePressesAreJudgedByTheNotesDistance()
    {
        // Player notes of the chart's first two player sections, each pressed early (-) or late (+) by a time whose
        // distance (speed x offset) lies well inside one band: PERFECT < 0.35 <= GREAT < 0.6 <= COOL < 0.8 <= BAD.
        var presses = new (double chartMs, NotePos lane, double offsetMs, GoalBeat judged)[]
        {
            (10909, NotePos.UP, 0, GoalBeat.PERFECT),
            (11591, NotePos.LEFT, -92, GoalBeat.GREAT),
            (12273, NotePos.UP, 92, GoalBeat.GREAT),
            (12955, NotePos.RIGHT, -135, GoalBeat.COOL),
            (13636, NotePos.DOWN, 135, GoalBeat.COOL),
            (21818, NotePos.DOWN, -215, GoalBeat.BAD),
            (22500, NotePos.DOWN, 215, GoalBeat.BAD),
            (23182, NotePos.UP, 50, GoalBeat.PERFECT),
        };
        using var run = new GameRun();
        run.StartSong(Song, Mode, autoplay: false);
        var d = run.driver;

        foreach (var (chartMs, lane, offsetMs, judged) in presses)
        {
            int offsetFrames = (int)Math.Round(offsetMs / 1000.0 / GameRun.Step);
            StepTo(run, ArrivalFrame(chartMs) + offsetFrames);
            var goal = run.Goal(lane);
            var note = goal.GetCurrentPlayerBeatNote();
            Assert.NotNull(note);
            // Early notes are still above the receptor, late ones below it, at the distance the offset gives.
            float distance = note!.transform.position.Y - goal.transform.position.Y;
            Assert.Equal(-offsetFrames * GameRun.Step * Speed, distance, 0.01);
            var expected = Counts(d.m_MatchStats);
            expected[(int)judged]++;
            int opponentPoints = d.m_MatchStats.player2Point;

            run.Button(lane).OnPressBeatDown();
            Assert.Equal(expected, Counts(d.m_MatchStats));
            Assert.Same(goal.GetGoalSprite(judged), goal.m_ImageTextResult!.sprite);
            Assert.False(note.gameObject.activeSelf);
            int[] taken = { 0, 15, 20, 25, 30 };
            Assert.Equal(opponentPoints - taken[(int)judged], d.m_MatchStats.player2Point);
            run.host.Frame();
            run.Button(lane).OnPressBeatUp();
        }
        // Everything else went by unpressed: only misses.
        Assert.Equal(new[] { 2, 2, 2, 2 }, Counts(d.m_MatchStats)[1..]);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AHeldSustainConsumesItsTrailAndAReleasedOneLetsItFallForNothing()
    {
        using var run = new GameRun();
        run.StartSong(Song, Mode, autoplay: false);
        var d = run.driver;

        // Held: the 2-second sustain on DOWN at 13.636 s, pressed on time and held to its end.
        var (held, heldPieces) = SustainAt(run, 13636, NotePos.DOWN);
        StepTo(run, ArrivalFrame(13636));
        run.Button(NotePos.DOWN).OnPressBeatDown();
        run.host.Frame();
        Assert.Equal(1, d.m_MatchStats.perfect);
        Assert.False(held.gameObject.activeSelf);
        var counts = Counts(d.m_MatchStats);
        var points = (d.m_MatchStats.player1Point, d.m_MatchStats.player2Point);
        var (consumed, fell) = Follow(run, heldPieces, ArrivalFrame(13636 + 2006) + 20);
        run.Button(NotePos.DOWN).OnPressBeatUp();

        Assert.Equal(heldPieces.Count, consumed);
        Assert.Equal(0, fell);
        // Nothing else was due in that span, and the pieces themselves score nothing.
        Assert.Equal(counts, Counts(d.m_MatchStats));
        Assert.Equal(points, (d.m_MatchStats.player1Point, d.m_MatchStats.player2Point));

        // Released: the 1.3-second sustain on UP at 23.182 s, pressed and let go within one frame (no frame held);
        // its pieces reach the miss line and cost nothing.
        var (tapped, tappedPieces) = SustainAt(run, 23182, NotePos.UP);
        StepTo(run, ArrivalFrame(23182));
        run.Button(NotePos.UP).OnPressBeatDown();
        run.Button(NotePos.UP).OnPressBeatUp();
        Assert.Equal(2, d.m_MatchStats.perfect);
        Assert.False(tapped.gameObject.activeSelf);
        var s = d.m_MatchStats;
        var afterTap = (s.perfect, s.great, s.cool, s.bad, s.player2Point);
        var (consumedTap, fellTap) = Follow(run, tappedPieces, ArrivalFrame(23182 + 1323) + 60);
        Assert.Equal(0, consumedTap);
        Assert.Equal(tappedPieces.Count, fellTap);
        // The next notes, unpressed, are misses meanwhile; the fallen pieces themselves judged and scored nothing.
        Assert.Equal(afterTap, (s.perfect, s.great, s.cool, s.bad, s.player2Point));
        Assert.Empty(run.errors);
    }

    /// <summary>Steps to the spawn of the player's sustain at <paramref name="chartMs"/> and returns it with its trail pieces.</summary>
    static (BeatNote note, List<LineNote> pieces) SustainAt(GameRun run, double chartMs, NotePos lane)
    {
        StepTo(run, ArrivalFrame(chartMs) - (int)Math.Round(SongGenerate.GetDelayTime(Mode) / GameRun.Step));
        var notes = run.driver.m_BeatNotes;
        var note = notes.FindLast(n => n.m_NoteType == NoteType.PLAYER && n.m_NotePos == lane)!;
        Assert.NotNull(note);
        Assert.Equal(MatchScene.ReceptorY + MatchScene.StartDistance, note.transform.position.Y, 3);
        var pieces = new List<LineNote>(note.m_LineNotes);
        Assert.True(pieces.Count > 10, "a trail of " + pieces.Count + " pieces");
        return (note, pieces);
    }

    /// <summary>
    /// Steps to <paramref name="untilFrame"/> watching each piece until it leaves play: consumed by the lane (returned
    /// without reaching the miss line) or fallen (finished at the miss line).
    /// </summary>
    static (int consumed, int fell) Follow(GameRun run, List<LineNote> pieces, int untilFrame)
    {
        var outcome = new int[pieces.Count]; // 0 in play, 1 consumed, 2 fell
        while (FrameNow(run) < untilFrame)
        {
            run.host.Frame();
            for (int i = 0; i < pieces.Count; i++)
            {
                if (outcome[i] != 0 || pieces[i].gameObject.activeSelf) continue;
                outcome[i] = pieces[i].IsDone ? 2 : 1;
            }
        }
        Assert.DoesNotContain(0, outcome);
        return (outcome.Count(o => o == 1), outcome.Count(o => o == 2));
    }
}
