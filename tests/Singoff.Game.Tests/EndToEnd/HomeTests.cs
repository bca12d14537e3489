using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Leaving a real match from the pause screen's Quit while the interstitial cooldown runs (so no ad shows): free play opens.</summary>
[Collection("World")]
public class HomeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitFromThePauseScreenStopsEverythingAndOpensFreePlay(bool afterTheEnd)
    {
        const SongMode mode = SongMode.CRAZY;
        using var run = new GameRun();
        var d = run.driver;
        var song = GameRun.Chart(WeekTable.TutorialSong, mode);
        run.StartSong(WeekTable.TutorialSong, mode, autoplay: true);
        var ads = DelayShowAdsManager.Instance!;
        Assert.False(ads.m_IsShow);

        if (afterTheEnd)
        {
            // In the second before the win screen: its routine is pending.
            run.RunToSongEnd(GameRun.SongFrames(song, mode));
            run.host.Frames(20);
            Assert.Null(run.session.resultScreen);
            // As if an interstitial had just been shown: its cooldown runs again.
            RewardAdsManager.Instance.RefreshCooldownInterstital();
        }
        else
        {
            run.Until(() => run.clock >= 8, GameRun.Minute, "8 s of the match");
            Assert.True(d.m_AudioInst!.isPlaying);
            Assert.NotEmpty(d.m_BeatNotes);
            Assert.True(GameRun.ActivePieces() > 0 || GameRun.ActiveNotes() > 0);
        }
        Assert.False(ads.m_IsShow);
        Assert.True(RewardAdsManager.Instance.IsOnCappingTime());

        run.Click(run.hud.m_ButtonPause!);
        Assert.Equal(0f, Time.timeScale);
        run.Click(run.pause.m_ButtonQuit!);

        AssertIdle(run);
        Assert.True(ads.m_IsShow);
        // Nothing of the match comes back later: no result screen, no note, no music of the song.
        run.host.Frames(5 * 60);
        AssertIdle(run);
        Assert.Null(run.session.resultScreen);
        Assert.Empty(run.errors);
    }

    static void AssertIdle(GameRun run)
    {
        var d = run.driver;
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.hud.m_PanelPause!.activeSelf);
        Assert.False(run.hud.IsResultOpen);
        // Free play is the screen on top, over the hidden menu.
        var freePlay = run.menu.m_PanelFreePlay!;
        Assert.True(freePlay.gameObject.activeSelf);
        Assert.False(run.menu.IsShown);
        Assert.False(d.IsStartGame);
        Assert.False(d.IsStartCountTime);
        // Stopped, not paused: the position is back at the start.
        Assert.All(new[] { d.m_AudioInst!, d.m_AudioVoice! }, track => Assert.Equal((false, 0f), (track.isPlaying, track.time)));
        Assert.Empty(d.m_BeatNotes);
        Assert.Equal((0, 0), (GameRun.ActiveNotes(), GameRun.ActivePieces()));
        Assert.All(new[] { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT }, lane => Assert.False(run.Button(lane).IsActive));
        Assert.True(d.m_AudioBGM!.isPlaying);
        Assert.Same(d.m_AudioClipBGM[0], d.m_AudioBGM.clip);
        Assert.False(run.hud.m_MatchRoot!.activeSelf);
        Assert.Equal("", run.hud.m_TextSongName!.text);
    }
}
