using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>The scroll speed and the background dim, played through the match scene.</summary>
[Collection("World")]
public class PlayOptionsTests
{
    // Near the far side of each window at CRAZY (58.3, 100, 133.3 ms), a BAD late in reach, and a note left unpressed.
    static readonly (int noteMs, int lane, int? offsetMs)[] s_Presses =
    {
        (1000, 0, 55), (1600, 1, -95), (2200, 2, 128), (2800, 3, 170), (3400, 0, null),
    };

    [Theory]
    [InlineData(1f, null, 2.0)]
    [InlineData(0.5f, null, 4.0)]
    [InlineData(2f, null, 1.0)]
    [InlineData(3f, null, 2.0 / 3)]
    [InlineData(1f, 700, 0.7)]
    public void TheWindowsStayTheSameInMillisecondsAtAnyScrollSpeed(float scrollSpeed, int? fallTimeMs, double travel)
    {
        using var f = new MatchFixture();
        var settings = GameSettings.Current;
        settings.scrollSpeed = scrollSpeed;
        settings.fallTimeMs = fallTimeMs;
        settings.Apply();
        var notes = s_Presses.Select(p => ((double)p.noteMs, p.lane, 0.0)).ToArray();
        f.Start(Song1, SongMode.CRAZY, 60f, Section(true, notes));

        Assert.Equal(travel, f.driver.TravelTime, 5);
        var w = f.driver.m_Windows;
        Assert.Equal((58.3, 100.0, 133.3), (Math.Round(w.perfectMs, 1), Math.Round(w.greatMs, 1), Math.Round(w.coolMs, 1)));
        var script = string.Concat(s_Presses.Where(p => p.offsetMs != null).Select(p =>
            FormattableString.Invariant($"{travel + (p.noteMs + p.offsetMs) / 1000.0} down {(NotePos)p.lane}\n{travel + (p.noteMs + p.offsetMs + 30) / 1000.0} up {(NotePos)p.lane}\n")));
        InputScriptPlayer.Attach(InputScript.Parse(script, "timed.txt"));

        // The unpressed note is missed as long after its due time as at the difficulty's own speed (2.1 units at 6 a second).
        Assert.True(f.host.Until(() => f.driver.m_MatchStats.miss > 0, (int)((travel + 5) * 60)));
        double missedAt = s_Presses[^1].noteMs / 1000.0 + 0.35;
        Assert.InRange(f.driver.SongTimeAt(Time.timeAsDouble), missedAt - 0.02, missedAt + 0.02);
        var stats = f.driver.m_MatchStats;
        Assert.Equal((1, 1, 1, 1, 1), (stats.perfect, stats.great, stats.cool, stats.bad, stats.miss));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(35)]
    [InlineData(100)]
    public void TheBackgroundDimLaysBlackOfItsAlphaOverTheStageAlone(int percent)
    {
        using var f = new MatchFixture();
        GameSettings.Current.backgroundDim = percent;
        GameSettings.Current.Apply();
        f.Start(Song1, SongMode.NORMAL, 60f);

        var dim = f.driver.m_BackgroundDim!;
        var stage = f.driver.m_BGSpriteRenderer!;
        Assert.Equal(percent > 0, dim.enabled);
        Assert.Equal(Color.black.WithAlpha(percent / 100f), dim.color);
        Assert.Same(stage.sprite, dim.sprite);
        Assert.Equal(stage.transform.position, dim.transform.position);
        // Over the stage, under the singers.
        Assert.InRange(dim.sortingOrder, stage.sortingOrder + 1, f.player1.GetComponentInChildren<SpriteRenderer>(true)!.sortingOrder - 1);
    }
}
