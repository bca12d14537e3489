using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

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
        // The chart's player notes that are not held, each pressed early (-) or late (+) by a time whose distance
        // (speed x offset) lies well inside one band: PERFECT < 0.35 <= GREAT < 0.6 <= COOL < 0.8 <= BAD.
        var presses = new (double chartMs, NotePos lane, double offsetMs, GoalBeat judged)[]
        {
            (10909, NotePos.UP, 0, GoalBeat.PERFECT),
            (13636, NotePos.DOWN, -92, GoalBeat.GREAT),
            (21818, NotePos.RIGHT, 92, GoalBeat.GREAT),
            (24545, NotePos.UP, -135, GoalBeat.COOL),
            (32727, NotePos.LEFT, 135, GoalBeat.COOL),
            (34091, NotePos.UP, -215, GoalBeat.BAD),
            (43636, NotePos.LEFT, 215, GoalBeat.BAD),
            (45000, NotePos.DOWN, 50, GoalBeat.PERFECT),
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

        // Released: the 1.3-second sustain on DOWN at 14.318 s, pressed and let go within one frame (no frame held);
        // its pieces reach the miss line and cost nothing.
        var (tapped, tappedPieces) = SustainAt(run, 14318, NotePos.DOWN);
        StepTo(run, ArrivalFrame(14318));
        run.Button(NotePos.DOWN).OnPressBeatDown();
        run.Button(NotePos.DOWN).OnPressBeatUp();
        Assert.Equal(1, d.m_MatchStats.perfect);
        Assert.False(tapped.gameObject.activeSelf);
        var s = d.m_MatchStats;
        var afterTap = (s.perfect, s.great, s.cool, s.bad, s.player2Point);
        var (consumedTap, fellTap) = Follow(run, tappedPieces, ArrivalFrame(14318 + 1324) + 60);
        Assert.Equal(0, consumedTap);
        Assert.Equal(tappedPieces.Count, fellTap);
        // The fallen pieces judged and scored nothing.
        Assert.Equal(afterTap, (s.perfect, s.great, s.cool, s.bad, s.player2Point));

        // Held: the 2-second sustain on DOWN at 35.455 s, pressed on time and held to its end.
        var (held, heldPieces) = SustainAt(run, 35455, NotePos.DOWN);
        StepTo(run, ArrivalFrame(35455));
        run.Button(NotePos.DOWN).OnPressBeatDown();
        run.host.Frame();
        Assert.Equal(2, d.m_MatchStats.perfect);
        Assert.False(held.gameObject.activeSelf);
        var counts = Counts(d.m_MatchStats);
        var points = (d.m_MatchStats.player1Point, d.m_MatchStats.player2Point);
        var (consumed, fell) = Follow(run, heldPieces, ArrivalFrame(35455 + 2005) + 20);
        run.Button(NotePos.DOWN).OnPressBeatUp();

        Assert.Equal(heldPieces.Count, consumed);
        Assert.Equal(0, fell);
        // Nothing else was due in that span, and the pieces themselves score nothing.
        Assert.Equal(counts, Counts(d.m_MatchStats));
        Assert.Equal(points, (d.m_MatchStats.player1Point, d.m_MatchStats.player2Point));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AHeldTrailGlowsAndShowsNoWordOfItsOwn()
    {
        using var run = new GameRun();
        run.StartSong(Song, Mode, autoplay: false);
        var goal = run.Goal(NotePos.DOWN);
        var (_, pieces) = SustainAt(run, 35455, NotePos.DOWN);
        StepTo(run, ArrivalFrame(35455));
        run.Button(NotePos.DOWN).OnPressBeatDown();
        var perfect = goal.GetGoalSprite(GoalBeat.PERFECT);
        Assert.Same(perfect, goal.m_ImageTextResult!.sprite);

        // Frame by frame along the trail: whether a piece was taken, whether the glow was drawn, and the word's state.
        int taken = 0, firstTaken = -1, lastTaken = -1, frames = 0;
        var glowing = new List<bool>();
        var words = new List<string>();
        while (taken < pieces.Count && frames++ < GameRun.Minute)
        {
            run.host.Frame();
            int now = pieces.Count(p => !p.gameObject.activeSelf && !p.IsDone);
            if (now > taken)
            {
                if (firstTaken < 0) firstTaken = glowing.Count;
                lastTaken = glowing.Count;
            }
            taken = now;
            glowing.Add(goal.m_HoldGlow!.isVisible);
            words.Add(goal.m_AnimatorTextResult!.currentStateName);
            Assert.Same(perfect, goal.m_ImageTextResult.sprite);
            // The receptor stays lit while the lane is down.
            Assert.Equal(1f, goal.m_PressLight!.color.a);
        }
        Assert.Equal(pieces.Count, taken);
        Assert.All(glowing.GetRange(firstTaken, lastTaken - firstTaken + 1), Assert.True);
        // The press's word played out once and was not started again by the pieces.
        int back = words.IndexOf("Hidden");
        Assert.True(back > 0, "the PERFECT word is still showing after " + words.Count + " frames");
        Assert.All(words.GetRange(back, words.Count - back), w => Assert.Equal("Hidden", w));

        // Let go: the glow goes at once, the receptor's light fades.
        run.Button(NotePos.DOWN).OnPressBeatUp();
        Assert.False(goal.m_HoldGlow!.isVisible);
        run.host.Frame();
        Assert.InRange(goal.m_PressLight!.color.a, 0.01f, 0.99f);
        run.host.Frames((int)Math.Ceiling(GoalNote.PressLightFade / GameRun.Step));
        Assert.False(goal.m_PressLight.isVisible);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AutoplayShowsOnlyTheWordsOfItsTallyAndGlowsOnlyWhileALaneTakesATrail()
    {
        using var run = new GameRun();
        run.StartSong(Song, Mode, autoplay: true);
        var shown = new HashSet<GoalBeat>();
        int glowFrames = 0;
        // Every frame to the result screen: the words on show, and whether a glowing lane is held.
        run.Until(() =>
        {
            for (var lane = NotePos.LEFT; lane <= NotePos.RIGHT; lane++)
            {
                var goal = run.Goal(lane);
                if (goal.m_AnimatorTextResult!.currentStateName == "Start")
                    shown.Add((GoalBeat)goal.m_ResultSprites.IndexOf(goal.m_ImageTextResult!.sprite));
                if (!goal.m_HoldGlow!.isVisible) continue;
                Assert.True(goal.m_IsHold, lane + " glows with the lane up");
                glowFrames++;
            }
            return run.hud.IsResultOpen;
        }, GameRun.SongFrames(GameRun.Chart(Song, Mode), Mode), "the result screen");

        var tally = Counts(run.stats);
        Assert.Equal(GameRun.PlayerNotes(GameRun.Chart(Song, Mode)), run.stats.perfect);
        var tallied = Enumerable.Range(0, tally.Length).Where(j => tally[j] > 0).Select(j => (GoalBeat)j);
        Assert.Equal(tallied.ToHashSet(), shown);
        // The automatic press holds its lane for a moment: the pieces of a trail that are in the zone then are taken.
        Assert.True(glowFrames > 0, "no lane glowed");
        Assert.Empty(run.errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressOnAnEmptyLaneLightsTheReceptorAndIsAMissUnlessGhostTapping(bool ghostTapping)
    {
        using var run = new GameRun(beforeBoot: () => File.WriteAllText(
            Path.Combine(Application.persistentDataPath, GameSettings.FileName), "{ \"ghostTapping\": " + (ghostTapping ? "true" : "false") + " }"));
        run.StartSong(Song, Mode, autoplay: false);
        var goal = run.Goal(NotePos.LEFT);
        run.Until(() => run.Button(NotePos.LEFT).IsActive, GameRun.Minute, "the lanes' wake-up");
        Assert.Null(goal.GetCurrentPlayerBeatNote());
        Assert.Null(goal.GetCurrentPlayerLineNote());
        Assert.False(goal.m_PressLight!.isVisible);

        run.host.KeyDown(KeyCode.D);
        run.host.Frame();
        Assert.Equal(1f, goal.m_PressLight.color.a);
        Assert.Equal(ghostTapping ? 0 : 1, run.stats.miss);
        Assert.False(goal.m_HoldGlow!.isVisible);
        // The receptor's pulse and the word start at their animators' next update, this frame or the next.
        run.host.Frame();
        Assert.Equal("Blink", goal.m_AnimatorBlink!.currentStateName);
        bool missShown = goal.m_AnimatorTextResult!.currentStateName == "Start"
            && goal.m_ImageTextResult!.sprite == goal.GetGoalSprite(GoalBeat.MISS);
        Assert.Equal(!ghostTapping, missShown);

        run.host.KeyUp(KeyCode.D);
        run.host.Frames(1 + (int)Math.Ceiling(GoalNote.PressLightFade / GameRun.Step));
        Assert.False(goal.m_PressLight.isVisible);
        Assert.Equal(ghostTapping ? 0 : 1, run.stats.miss);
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
