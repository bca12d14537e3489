/*
 * Checks the match art tables: judgement words, countdown cues, notes, stages and opponent
 * records. Lookups are tested by identity, so a Get call must hand back the very sprite its list
 * holds, not an equal redraw. Catalogue sprites also go through MatchDrawingChecks for canvas
 * bounds, polygon fill and shape count. The opponent test ties the tables together, going from
 * each week's first character to its record and stage.
 */
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Art;

public class MatchArtTests
{
    [Theory]
    [InlineData(0, "MISS")]
    [InlineData(1, "BAD")]
    [InlineData(2, "COOL")]
    [InlineData(3, "GREAT")]
    [InlineData(4, "PERFECT")]
    public void EveryJudgementHasItsWord(int judgement, string word)
    {
        var s = JudgementArt.Get(judgement);
        Assert.Equal("Judgement/" + word, s.name);
        // The judgement number doubles as the index into All(), so reordering that list breaks
        // this check even when the names are intact.
        Assert.Same(s, JudgementArt.All()[judgement]);
        Assert.Equal(5, JudgementArt.All().Distinct().Count());
    }

    [Theory]
    [InlineData(0, "3")]
    [InlineData(1, "2")]
    [InlineData(2, "1")]
    [InlineData(3, "GO!")]
    public void EveryCountdownCueHasItsImage(int cue, string word)
    {
        var s = CountdownArt.Get(cue);
        Assert.Equal("Countdown/" + word, s.name);
        Assert.Same(s, CountdownArt.All()[cue]);
    }

    /// <summary>
    /// The two values next to the valid range 0 to 4, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void AJudgementOutOfRangeIsRefused(int judgement) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => JudgementArt.Get(judgement));

    [Fact]
    public void MatchAndStageSpritesStayOnTheirCanvasAndFillCleanly()
    {
        var all = ArtCatalogue.MatchSprites().Concat(ArtCatalogue.StageSprites()).ToList();
        Assert.Equal(all.Count, all.Select(p => p.name).Distinct().Count());
        foreach (var (_, s) in all)
        {
            // Runs first because it asserts that drawing is a VectorDrawing; the two checks after
            // it take that for granted.
            MatchDrawingChecks.AssertOnCanvas(s);
            MatchDrawingChecks.AssertPolygonsFanCleanly(s);
            MatchDrawingChecks.AssertShapeCount(s, 260);
        }
    }

    [Fact]
    public void StagesCoverTheViewTenUnitsHigh()
    {
        foreach (var s in StageArt.All())
        {
            Assert.Equal(10f, s.worldSize.Y, 3);
            // 10 * 16 / 9 is about 17.78, so with the tolerance a stage must be at least about
            // 17.77 units wide.
            Assert.True(s.worldSize.X >= 10f * 16f / 9f - 0.01f, s.name + " is narrower than a 16:9 view");
        }
    }

    [Fact]
    public void OldLaneEntryPointsStillDrawTheNewNotes()
    {
        foreach (var lane in Enum.GetValues<NotePos>())
        {
            Assert.Same(NoteArt.Arrow(lane), ArtCatalogue.MatchSprites().Single(p => p.name == "Note/" + lane).sprite);
            // Compares by position in the draw order: a shape inserted before index 2 in either
            // arrow changes which colours are compared.
            Assert.NotEqual(NoteArt.Arrow(lane).drawing!.shapes[2].color, NoteArt.EnemyArrow(lane).drawing!.shapes[2].color);
        }
        Assert.Equal(4, Enum.GetValues<NotePos>().Select(NoteArt.LaneColor).Distinct().Count());
        Assert.NotNull(NoteArt.TrailPiece().drawing);
    }

    [Fact]
    public void EveryOpponentHasACompleteRecord()
    {
        var weeks = new List<WeekData>();
        WeekTable.AppendTo(weeks);
        var records = Opponents.BossDatas();
        foreach (var week in weeks)
        {
            string key = week.characters[0];
            var r = Assert.Single(records, b => b.name == key);
            Assert.Equal(key, r.bossPrefabName);
            Assert.False(string.IsNullOrEmpty(r.realName));
            Assert.NotNull(r.bossAvatar);
            Assert.NotNull(r.bossIcon);
            Assert.NotNull(r.bossSprite);
            Assert.Same(StageArt.Stage(week.id), r.background);
            var controller = Assert.IsType<AnimatorController>(r.animatorController);
            foreach (var state in new[] { "Idle", "Left", "Down", "Up", "Right", "GetHit" }) Assert.NotNull(controller.FindState(state));
        }
        Assert.Equal(10, records.Count);
    }
}
