/*
 * Plays a song on autoplay and, after every frame, boxes each visible sprite from JudgementArt and
 * checks it against the boxes already gathered in that frame, so a single overlap fails the test
 * with the frame and both sprite names.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>The judgement words on the stage, frame by frame, through a dense song at CRAZY.</summary>
[Collection("World")]
public class JudgementPopupTests
{
    [Fact]
    public void NoTwoJudgementWordsAreEverDrawnOverEachOther()
    {
        const string Name = "Final-Bow";
        var words = new HashSet<Sprite>(JudgementArt.All());
        var renderers = new List<SpriteRenderer>();
        var shown = new List<(string word, Vector2 min, Vector2 max)>();
        using var run = new GameRun();
        run.StartSong(Name, SongMode.CRAZY, autoplay: true);
        int framesWithWords = 0;
        // Stops after 3600 frames if the result screen has not opened by then.
        for (int frame = 0; frame < 60 * 60 && !run.hud.IsResultOpen; frame++)
        {
            run.host.Frame();
            renderers.Clear();
            shown.Clear();
            EngineObject.FindObjectsOfType(renderers);
            foreach (var r in renderers)
            {
                if (r.sprite == null || !words.Contains(r.sprite) || !r.enabled || !r.gameObject.activeInHierarchy || r.color.a < 0.02f) continue;
                // Abs keeps the half extents positive for a mirrored sprite; a negative one would
                // swap min and max.
                var half = r.sprite.worldSize * new Vector2(MathF.Abs(r.transform.lossyScale.X), MathF.Abs(r.transform.lossyScale.Y)) * 0.5f;
                var c = new Vector2(r.transform.position.X, r.transform.position.Y);
                foreach (var (word, min, max) in shown)
                {
                    // Strict comparisons let boxes touch: half-widths of 1 at x 0 and 2 give 2 - 1
                    // < 1, which is false.
                    bool overlap = c.X - half.X < max.X && min.X < c.X + half.X && c.Y - half.Y < max.Y && min.Y < c.Y + half.Y;
                    Assert.False(overlap, "frame " + frame + ": " + r.sprite.name + " is drawn over " + word);
                }
                shown.Add((r.sprite.name, c - half, c + half));
            }
            if (shown.Count > 0) framesWithWords++;
        }
        // Without this floor the test would pass when no word was ever drawn.
        Assert.True(framesWithWords > 600, "a word was on show in only " + framesWithWords + " frames");
        Assert.Empty(run.errors);
    }
}
