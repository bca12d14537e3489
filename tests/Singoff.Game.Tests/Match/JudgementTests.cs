/*
 * Plays presses against notes in a running match and checks the grade, the points and what becomes
 * of the note. MatchFixture supplies the driver, the four goals and the buttons; a test places or
 * charts a note, runs a frame so that the goal takes it into its zone, presses, and reads
 * m_MatchStats. Goals, buttons and sprites are indexed by enum value, with LEFT, DOWN, UP and
 * RIGHT as 0 to 3. The timed test goes through InputScriptPlayer instead, so that a press carries
 * an exact time.
 */
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class JudgementTests
{
    /// <summary>
    /// The distance counts without its sign, so 0.3 above and 0.3 below are both PERFECT. The rows
    /// 0.59 and 0.6 stand on either side of the border between GREAT and COOL. The last value is
    /// what the opponent loses; the presser's own points stay at 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, GoalBeat.PERFECT, 30)]
    [InlineData(-0.3f, GoalBeat.PERFECT, 30)]
    [InlineData(0.35f, GoalBeat.GREAT, 25)]
    [InlineData(0.59f, GoalBeat.GREAT, 25)]
    [InlineData(0.6f, GoalBeat.COOL, 20)]
    [InlineData(0.8f, GoalBeat.BAD, 15)]
    [InlineData(-1.2f, GoalBeat.BAD, 15)]
    public void PressJudgesTheNoteByItsDistanceFromTheReceptor(float height, GoalBeat expected, int opponentLoses)
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var note = f.PlaceNote(NoteType.PLAYER, NotePos.UP, height);
        // The goal collects notes as frames run, so without this one the press would find an empty
        // zone and count as a miss.
        f.host.Frame();

        f.Press(NotePos.UP);

        var stats = f.driver.m_MatchStats;
        int counted = expected switch
        {
            GoalBeat.PERFECT => stats.perfect,
            GoalBeat.GREAT => stats.great,
            GoalBeat.COOL => stats.cool,
            _ => stats.bad,
        };
        Assert.Equal(1, counted);
        // Together with the line above this shows that one press gave one grade and was not
        // counted under a second.
        Assert.Equal(1, stats.perfect + stats.great + stats.cool + stats.bad);
        Assert.Equal(0, stats.miss);
        Assert.Equal(-opponentLoses, stats.player2Point);
        Assert.Equal(0, stats.player1Point);
        // A judged note is out of play everywhere: parked, off the driver's list and out of the
        // goal's zone. If it stayed in any of them a later press could find it again.
        Assert.True(IsOut(note));
        Assert.Equal(SongGenerate.ParkPosition, note.Transform.position);
        Assert.Empty(f.driver.m_BeatNotes);
        Assert.Empty(f.goals[2].m_CurrentBeatNotes);
        Assert.Same(f.judgementSprites[(int)expected], f.goals[2].m_ImageTextResult!.sprite);
        Assert.True(f.Plays(f.player1Themed, CharacterAnimations.Up));
        Assert.True(f.Plays(f.driver.m_Player2!, CharacterAnimations.GetHit));
        // The test has no reference to the flash effect, so it searches the live objects for one
        // at the goal's position.
        var flashes = new List<Effect>();
        EngineObject.FindObjectsOfType(flashes);
        Assert.Contains(flashes, e => e.Transform.position == f.goals[2].transform.position);
    }

    // Offsets in ms from each note's due time, near the far side of each window at CRAZY (58.3, 100, 133.3 ms).
    static readonly (int noteMs, int lane, int offsetMs, GoalBeat expected)[] s_TimedPresses =
    {
        (1000, 0, 55, GoalBeat.PERFECT), (1600, 1, -95, GoalBeat.GREAT), (2200, 2, 128, GoalBeat.COOL), (2800, 3, -180, GoalBeat.BAD),
    };

    /// <summary>
    /// At 30 frames a second a frame lasts 33.3 ms, yet the first press is only 3.3 ms inside the
    /// 58.3 ms window. Judging by the time of the frame would push it into a worse grade, so the
    /// slow steps fail unless the scripted time is used.
    /// </summary>
    [Theory]
    [InlineData(0.001)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    public void AScriptedPressIsJudgedByItsOwnTimeAtAnyFrameRate(double step)
    {
        using var f = new MatchFixture();
        f.host.step = step;
        var notes = s_TimedPresses.Select(p => ((double)p.noteMs, p.lane, 0.0)).ToArray();
        f.Start(Song1, SongMode.CRAZY, 60f, Section(true, notes));
        // A note is due its fall time plus its chart time after the start. The first press is
        // therefore written at travel + 1.055 s, with its release 30 ms later. Invariant
        // formatting keeps the decimal point the parser requires.
        float travel = SongGenerate.GetDelayTime(SongMode.CRAZY);
        var script = string.Concat(s_TimedPresses.Select(p =>
            FormattableString.Invariant($"{travel + (p.noteMs + p.offsetMs) / 1000.0} down {(NotePos)p.lane}\n{travel + (p.noteMs + p.offsetMs + 30) / 1000.0} up {(NotePos)p.lane}\n")));
        InputScriptPlayer.Attach(InputScript.Parse(script, "timed.txt"));

        // The limit is a number of frames, so dividing by the step gives eight simulated seconds
        // at any rate: 8000 frames at a millisecond, 480 at a sixtieth.
        Assert.True(f.host.Until(() => f.driver.m_HitErrors.count == s_TimedPresses.Length, (int)(8 / step)));

        var stats = f.driver.m_MatchStats;
        Assert.Equal((1, 1, 1, 1, 0), (stats.perfect, stats.great, stats.cool, stats.bad, stats.miss));
        // (55 - 95 + 128 - 180) / 4 = -23 ms. Six decimals leave no room for an error of even part
        // of a frame.
        Assert.Equal(s_TimedPresses.Average(p => p.offsetMs), f.driver.m_HitErrors.mean, 6);
    }

    /// <summary>
    /// An opponent's note in the zone does not help the player: the press is a miss with or without
    /// it, and costs the presser 15 points.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressWithNothingOfThePlayersInTheZoneIsAMiss(bool opponentNoteThere)
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var enemy = opponentNoteThere ? f.PlaceNote(NoteType.ENEMY, NotePos.LEFT, 0.1f) : null;
        f.host.Frame();

        f.Press(NotePos.LEFT);

        Assert.Equal(1, f.driver.m_MatchStats.miss);
        Assert.Equal(-15, f.driver.m_MatchStats.player1Point);
        Assert.Equal(0, f.driver.m_MatchStats.player2Point);
        Assert.Same(f.judgementSprites[(int)GoalBeat.MISS], f.goals[0].m_ImageTextResult!.sprite);
        if (enemy != null)
        {
            // The miss must leave the opponent's note as it was, still in play and without a
            // grade.
            Assert.False(IsOut(enemy));
            Assert.Equal(GoalBeat.NONE, enemy.m_GoalBeat);
            Assert.Contains(enemy, f.driver.m_BeatNotes);
        }
    }

    /// <summary>
    /// Order of entry decides, not closeness. The first press takes the note at 0.7 for a COOL
    /// although another lies at 0.1, which would be PERFECT.
    /// </summary>
    [Fact]
    public void TheNoteThatEnteredTheZoneFirstIsJudgedFirst()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var first = f.PlaceNote(NoteType.PLAYER, NotePos.DOWN, 0.7f);
        // This frame lets the first note into the zone before the second exists, which fixes the
        // order checked below.
        f.host.Frame();
        var second = f.PlaceNote(NoteType.PLAYER, NotePos.DOWN, 0.1f);
        f.host.Frame();
        Assert.Equal(new[] { first, second }, f.goals[1].m_CurrentBeatNotes);

        f.Press(NotePos.DOWN);
        Assert.Equal((1, 0), (f.driver.m_MatchStats.cool, f.driver.m_MatchStats.perfect));
        Assert.True(IsOut(first));
        Assert.False(IsOut(second));

        // The lane must come up before it can be pressed again; a lane still held gives no new
        // press.
        f.Release(NotePos.DOWN);
        f.Press(NotePos.DOWN);
        Assert.Equal((1, 1), (f.driver.m_MatchStats.cool, f.driver.m_MatchStats.perfect));
        Assert.True(IsOut(second));
    }

    [Fact]
    public void HoldingTheLaneConsumesItsTrailWithoutScoringAndAPressOnATrailIsNoMiss()
    {
        using var f = new MatchFixture();
        // The chart holds one note at 0 ms in lane 0, held for 500 ms, which gives the seven trail
        // pieces counted below.
        f.Start(Song1, SongMode.CRAZY, 60f, Section(true, (0, 0, 500)));
        f.host.Frame();
        var note = Assert.Single(f.driver.m_BeatNotes);
        var pieces = note.m_LineNotes.ToList();
        Assert.Equal(7, pieces.Count);
        Assert.True(f.host.Until(() => note.Transform.position.Y <= MatchFixture.ReceptorY + 0.1f, 300));

        f.Press(NotePos.LEFT);
        var stats = f.driver.m_MatchStats;
        Assert.Equal(1, stats.perfect);
        (int player, int opponent) = (stats.player1Point, stats.player2Point);
        // The lane is let go after the head is judged, so that the next press meets trail pieces
        // and no note.
        f.Release(NotePos.LEFT);
        f.host.Frames(4);
        // Guards the test itself: with no trail piece in the zone, the press that follows would
        // not exercise the rule that a trail is no miss.
        Assert.Contains(f.goals[0].m_CurrentLineNotes, p => pieces.Contains(p));
        f.Press(NotePos.LEFT);
        Assert.True(f.host.Until(() => pieces.All(IsOut), 120));

        Assert.Equal(0, stats.miss);
        Assert.Equal((1, 0, 0, 0), (stats.perfect, stats.great, stats.cool, stats.bad));
        // The points are compared with those taken just after the head, so any scoring by the
        // trail would show.
        Assert.Equal((player, opponent), (stats.player1Point, stats.player2Point));
        // Handed back by the receptor, not run down to the miss line.
        Assert.All(pieces, p => Assert.False(p.IsDone));
        Assert.All(pieces, p => Assert.Equal(SongGenerate.ParkPosition, p.Transform.position));
        Assert.NotNull(f.goals[0].m_ImageTextResult!.sprite);
        Assert.True(f.Plays(f.player1Themed, CharacterAnimations.Left));
    }
}
