using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// A match is in play (the window's fast updates) from its countdown to its end, and neither on the menu, nor while
/// paused, nor on the screens after it.
/// </summary>
[Collection("World")]
public class MatchInPlayTests
{
    [Fact]
    public void OnlyAMatchBeingPlayedIsInPlay()
    {
        using var run = new GameRun();
        Assert.False(MatchInPlay.now);

        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: true);
        run.Until(() => run.driver.IsStartGame, GameRun.Minute, "the countdown");
        // The pre-start panel closed in that frame; its last press was its own.
        run.host.Frame();
        Assert.True(MatchInPlay.now);
        run.Until(() => run.clock >= 5, GameRun.Minute, "5 s of the match");
        Assert.True(MatchInPlay.now);

        run.host.Tap(KeyCode.Escape);
        run.host.Frames(2);
        Assert.True(run.hud.m_PanelPause!.activeSelf);
        Assert.False(MatchInPlay.now);
        run.Click(run.pause.m_ButtonResume!);
        run.host.Frames(2);
        Assert.True(MatchInPlay.now);

        run.Click(run.hud.m_ButtonPause!);
        run.Click(run.pause.m_ButtonQuit!);
        Assert.False(run.driver.IsStartGame);
        Assert.False(MatchInPlay.now);
        run.host.Frames(60);
        Assert.False(MatchInPlay.now);

        Assert.Empty(run.errors);
    }

    [Fact]
    public void TheResultScreenIsOutOfPlay()
    {
        using var run = new GameRun();
        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: true);
        run.Until(() => MatchInPlay.now, GameRun.Minute, "the countdown");
        run.RunToResult(GameRun.SongFrames(GameRun.Chart(WeekTable.TutorialSong, SongMode.CRAZY), SongMode.CRAZY));
        Assert.False(MatchInPlay.now);
        Assert.Empty(run.errors);
    }
}
