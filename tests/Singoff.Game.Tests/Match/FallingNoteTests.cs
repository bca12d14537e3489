/*
 * Follows notes and their hold trails through a match, from the spawn down to the press, the miss
 * line or a clearing. MatchFixture supplies the driver, goals, singers and host; a test starts a
 * song, with a chart section or by spawning a note itself, then steps frames and reads the
 * driver's notes, the goals' lists and the match statistics. IsOut tells whether a note or trail
 * piece has left play.
 */
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class FallingNoteTests
{
    /// <summary>
    /// A CRAZY note falls 6 units a second, so 0.15 s is 0.9 units and holds pieces at 0.4 and 0.8,
    /// and 0.5 s is 3 units with the last piece at 2.8. The NORMAL case is too short for one piece,
    /// and an ENEMY note gets no trail at any length.
    /// </summary>
    [Theory]
    [InlineData(SongMode.CRAZY, 0.15f, NoteType.PLAYER, new[] { 0.4f, 0.8f })]
    [InlineData(SongMode.CRAZY, 0.5f, NoteType.PLAYER, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 2.8f })]
    [InlineData(SongMode.NORMAL, 0.2f, NoteType.PLAYER, new float[0])]
    [InlineData(SongMode.CRAZY, 0.5f, NoteType.ENEMY, new float[0])]
    public void SustainLaysTrailPiecesEveryPointFourUnitsBelowItsLengthWithTheEndSpriteLast(SongMode mode, float sustain, NoteType side, float[] heights)
    {
        using var f = new MatchFixture();
        f.Start(Song1, mode, 60f);

        f.driver.SpawBeatNote(side, NotePos.DOWN, sustain, 0);

        var note = Assert.Single(f.driver.m_BeatNotes);
        Assert.Equal(heights.Length, note.m_LineNotes.Count);
        for (int i = 0; i < heights.Length; i++)
        {
            var piece = note.m_LineNotes[i];
            bool last = i == heights.Length - 1;
            Assert.Equal(heights[i], piece.Transform.position.Y - note.Transform.position.Y, 4);
            Assert.Equal(note.Transform.position.X, piece.Transform.position.X);
            // Pieces move by themselves, so they need the note's own speed to keep their distance
            // from it.
            Assert.Equal(note.m_Speed, piece.m_Speed);
            Assert.Same(last ? f.endLineSprite : f.lineSprite, piece.m_Sprite!.sprite);
            Assert.Equal(last ? 9 : 8, piece.m_Sprite.sortingOrder);
        }
    }

    [Fact]
    public void ALongSustainLaysItsTrailAsItComesIntoReachWithoutGapsAndKeepsFewPiecesInPlay()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.CRAZY, 60f);
        // A 600 s hold is 3600 units long at CRAZY speed, thousands of pieces if all were laid at
        // once.
        f.driver.SpawBeatNote(NoteType.PLAYER, NotePos.DOWN, 600f, 0);
        float spawn = Assert.Single(f.driver.m_BeatNotes).Transform.position.Y;
        int bound = HoldTrail.MaxPiecesInPlay(spawn);
        var pieces = new List<LineNote>();

        // Ten seconds: the note is missed and the trail falls 60 units, well past what was laid at the spawn.
        for (int frame = 0; frame <= 600; frame++)
        {
            pieces.Clear();
            EngineObject.FindObjectsOfType(pieces);
            // The lower limit of one matters too: with no pieces the gap check below would pass
            // without testing anything.
            Assert.InRange(pieces.Count, 1, bound);
            // Sorting by height puts neighbours side by side, so each gap can be compared with the
            // spacing whatever order the search returned.
            pieces.Sort((a, b) => a.Transform.position.Y.CompareTo(b.Transform.position.Y));
            Assert.True(pieces[^1].Transform.position.Y <= spawn + HoldTrail.Lead, "a piece laid beyond reach at frame " + frame);
            for (int i = 1; i < pieces.Count; i++)
                Assert.Equal(HoldTrail.Spacing, pieces[i].Transform.position.Y - pieces[i - 1].Transform.position.Y, 3);
            f.host.Frame();
        }
        // After ten seconds the trail is still being laid although its note is long missed, and
        // the hold has cost one miss, not one for each piece.
        Assert.Equal(1, f.driver.layingTrails);
        Assert.Equal(1, f.driver.m_MatchStats.miss);
    }

    [Fact]
    public void UnpressedNoteCountsOneMissOnTheFrameItReachesTheMissLine()
    {
        using var f = new MatchFixture();
        // The tuple's middle number is the lane, so this note's judgement shows on goals[1].
        f.Start(Song1, SongMode.CRAZY, 60f, Section(true, (0, 1, 0)));
        f.host.Frame();
        var note = Assert.Single(f.driver.m_BeatNotes);

        float before = note.Transform.position.Y;
        for (int i = 0; i < 1000 && f.driver.m_MatchStats.miss == 0; i++)
        {
            // Kept from just before each frame, so that after the loop it is the height from which
            // the note crossed the line.
            before = note.Transform.position.Y;
            f.host.Frame();
        }

        Assert.Equal(1, f.driver.m_MatchStats.miss);
        // The note was above the line before the last frame, and one frame's fall, m_Speed / 60,
        // put it on or below it: the miss came neither early nor late.
        Assert.True(before > SongGenerate.MissLine && before - note.m_Speed / 60f <= SongGenerate.MissLine);
        Assert.True(IsOut(note));
        Assert.DoesNotContain(note, f.driver.m_BeatNotes);
        Assert.Same(f.judgementSprites[(int)GoalBeat.MISS], f.goals[1].m_ImageTextResult!.sprite);
        f.host.Seconds(2);
        Assert.Equal(1, f.driver.m_MatchStats.miss);
        Assert.Equal(20 - 15, f.driver.m_MatchStats.player1Point);
    }

    /// <summary>
    /// An ordinary song uses the themed player and a flinch; the tutorial uses the plain one, who
    /// stays in Idle. The other player object must be inactive in both cases.
    /// </summary>
    [Theory]
    [InlineData(Song1, true)]
    [InlineData(SongGenerate.TutorialName, false)]
    public void OpponentNoteAtTheLineCostsFivePointsAndTheOpponentSingsItWhileThePlayerFlinchesExceptInTheTutorial(string song, bool flinches)
    {
        using var f = new MatchFixture();
        f.Start(song, SongMode.HARD, 60f, Section(false, (0, 3, 0)));
        Assert.True(f.host.Until(() => f.driver.m_BeatNotes.Count == 1, 5));
        var note = f.driver.m_BeatNotes[0];
        var singer = flinches ? f.player1Themed : f.player1;
        Assert.Same(singer, f.driver.Player1);
        Assert.True(singer.gameObject.activeSelf);
        Assert.False((flinches ? f.player1 : f.player1Themed).gameObject.activeSelf);

        Assert.True(f.host.Until(() => IsOut(note), 300));

        var opponent = f.driver.m_Player2!;
        // Outside the tutorial the opponent is a character other than the fixture's themed
        // partner, mirrored by an x scale of -1 to face the player and placed at the driver's
        // second position.
        if (flinches)
        {
            Assert.NotSame(f.honeyThemed, opponent);
            Assert.Equal(Opponent, opponent.m_BossName);
            Assert.Equal(new System.Numerics.Vector3(-1f, 1f, 1f), opponent.transform.localScale);
            Assert.Equal(f.driver.m_Player2Pos!.position, opponent.transform.position);
        }
        else Assert.Same(f.honey, opponent);
        // The exchange moves points on both sides but is no judgement: bad and miss stay at zero
        // and the lane's goal shows no result sprite.
        Assert.Equal(-5, f.driver.m_MatchStats.player1Point);
        Assert.Equal(20, f.driver.m_MatchStats.player2Point);
        Assert.Equal(0, f.driver.m_MatchStats.bad + f.driver.m_MatchStats.miss);
        Assert.True(f.Plays(opponent, CharacterAnimations.Right));
        if (flinches) Assert.True(f.Plays(singer, CharacterAnimations.GetHit));
        else Assert.Equal(CharacterAnimations.Idle, singer.m_Animator!.currentStateName);
        Assert.Null(f.goals[3].m_ImageTextResult!.sprite);
    }

    [Fact]
    public void StartingAnotherSongReplacesATemplatedOpponentButKeepsThePartner()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.HARD, 60f);
        var first = f.driver.m_Player2!;
        f.Start(SongGenerate.TutorialName, SongMode.HARD, 60f);
        // A frame is run before isDestroyed is read, so that the replaced opponent's destruction
        // has been carried out.
        f.host.Frame();
        Assert.True(first.isDestroyed);
        Assert.Same(f.honey, f.driver.m_Player2);

        f.Start(Song2, SongMode.HARD, 60f);
        f.host.Frame();
        // The partner belongs to the scene and must outlive the change of song, or the next
        // tutorial would have no opponent to show.
        Assert.False(f.honey.isDestroyed);
        Assert.NotSame(first, f.driver.m_Player2);
        Assert.False(f.driver.m_Player2!.isDestroyed);
    }

    [Fact]
    public void WithAutoplayEveryPlayerNoteIsJudgedPerfectAtTheLine()
    {
        using var f = new MatchFixture();
        f.driver.IsActiveAutoPlay = true;
        // Lane 0 comes twice, at 0 and 1300, so autoplay must have let go of it after the first
        // note to hit the second.
        f.Start(Song1, SongMode.HARD, 60f, Section(true, (0, 0, 0), (400, 1, 0), (800, 2, 0), (1200, 3, 0), (1300, 0, 0)));

        // HARD counts in for 4 s, so the last note, 1.3 s into the song, is due at about 5.3 s.
        f.host.Seconds(6.5);

        Assert.Equal(5, f.driver.m_MatchStats.perfect);
        Assert.Equal(0, f.driver.m_MatchStats.miss);
        Assert.Empty(f.driver.m_BeatNotes);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(f.judgementSprites[(int)GoalBeat.PERFECT], f.goals[i].m_ImageTextResult!.sprite);
            Assert.False(f.goals[i].m_IsHold);
            Assert.Equal(Color.white, f.buttons[i].m_ImageButton!.color);
        }
    }

    [Fact]
    public void ClearingNotesTakesEveryNoteAndTheTrailsInTheZonesOutButLeavesLooseTrailPiecesFalling()
    {
        using var f = new MatchFixture();
        // The lane 3 hold is the one pressed early; lane 0 is to be caught in its zone; lane 1 and
        // the opponent's lane 2 are still on their way.
        f.Start(Song1, SongMode.CRAZY, 60f,
            Section(true, (0, 3, 1000), (200, 0, 500), (1500, 1, 300)),
            Section(false, (1000, 2, 0)));
        Assert.True(f.host.Until(() => f.driver.m_BeatNotes.Count > 0, 5));
        var early = f.driver.m_BeatNotes[0];
        Assert.True(f.host.Until(() => early.Transform.position.Y <= MatchFixture.ReceptorY + 0.05f, 200));
        // A tap takes the head out but leaves its trail, giving pieces that no note in m_BeatNotes
        // owns any more.
        f.Press(NotePos.RIGHT);
        f.Release(NotePos.RIGHT);
        Assert.True(IsOut(early));
        Assert.True(f.host.Until(() => f.goals[0].m_CurrentBeatNotes.Count == 1 && f.goals[0].m_CurrentLineNotes.Count > 0, 60));

        // These lists are copied before the clearing, which empties the collections they come
        // from.
        var notes = f.driver.m_BeatNotes.ToList();
        var pieces = notes.SelectMany(n => n.m_LineNotes).Concat(f.goals.SelectMany(g => g.m_CurrentLineNotes)).ToList();
        // Loose pieces are those of the tapped note still in play but in no goal's zone, so
        // neither the notes nor the goals lead to them.
        var loose = early.m_LineNotes.Where(p => !IsOut(p) && f.goals.All(g => !g.m_CurrentLineNotes.Contains(p))).ToList();
        Assert.Equal(3, notes.Count);
        Assert.NotEmpty(loose);
        // Zone 3 holds pieces of the tapped note, so the clearing has to go through the goals as
        // well as the notes.
        Assert.Contains(f.goals[3].m_CurrentLineNotes, p => early.m_LineNotes.Contains(p));

        f.driver.ClearBeatNot();

        Assert.Empty(f.driver.m_BeatNotes);
        Assert.All(notes, n => Assert.True(IsOut(n)));
        Assert.All(pieces, p => Assert.True(IsOut(p)));
        Assert.All(f.goals, g => Assert.Empty(g.m_CurrentBeatNotes));
        Assert.All(f.goals, g => Assert.Empty(g.m_CurrentLineNotes));
        // Loose pieces must still move after the clearing, not merely remain.
        float y = loose[0].Transform.position.Y;
        f.host.Frame();
        Assert.False(IsOut(loose[0]));
        Assert.True(loose[0].Transform.position.Y < y);
    }
}
