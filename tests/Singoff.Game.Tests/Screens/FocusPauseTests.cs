/*
 * Plays a real match through GameRun and takes the focus away at different moments. While the
 * music plays, that opens the pause screen, stops time and both tracks, and holds them until
 * Resume is clicked. During the countdown, around a full-screen ad or after the music, nothing may
 * be paused.
 */
using Singoff.Engine;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Screens;

/// <summary>The window losing the focus in a real match: a pause while the music plays, nothing otherwise.</summary>
[Collection("World")]
public class FocusPauseTests
{
    /// <summary>
    /// Takes the place of a full-screen ad. Its tick is empty because the test needs only that
    /// something suspends the frame loop.
    /// </summary>
    sealed class Cover : IFrameOverlay
    {
        public void OverlayTick(float unscaledDelta) { }
    }

    [Fact]
    public void LosingTheFocusWhileTheMusicPlaysOpensThePauseScreenAndComingBackLeavesItOpen()
    {
        using var run = new GameRun();
        var d = run.driver;
        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: true);
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
        run.host.Frames(30);

        run.host.SetPaused(true);

        Assert.True(run.hud.m_PanelPause!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(d.m_AudioInst!.isPlaying);
        Assert.False(d.m_AudioVoice!.isPlaying);
        // Read after the pause and compared exactly later, so 240 frames, half of them with the
        // focus back, may not move either clock at all.
        float at = d.m_AudioInst.time, playTime = d.m_PlayTime;
        run.host.Frames(120);
        run.host.SetPaused(false);
        run.host.Frames(120);
        Assert.True(run.hud.m_PanelPause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(at, d.m_AudioInst.time);
        Assert.Equal(playTime, d.m_PlayTime);

        // Losing it again on the pause screen changes nothing; Resume goes on from where the song stood.
        run.host.SetPaused(true);
        run.host.SetPaused(false);
        run.Click(run.pause.m_ButtonResume!);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(d.m_AudioInst.isPlaying);
        // The click itself takes frames, so the song may have moved on by up to three steps. A
        // restart or a jump would fall outside that range.
        Assert.InRange(d.m_AudioInst.time - at, 0f, 3 * (float)GameRun.Step);
        Assert.Empty(run.errors);
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("ad over the game")]
    [InlineData("after the music")]
    public void LosingTheFocusPausesNothingOutsideTheMusic(string when)
    {
        using var run = new GameRun();
        var d = run.driver;
        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: true);
        Cover? cover = null;
        if (when == "countdown") run.host.Frames(30);
        else if (when == "ad over the game")
        {
            // A full-screen ad takes the game's focus while the window keeps it.
            run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
            // The overlay is kept because Resume needs the same object; a non-null cover also
            // selects the ad's branch below.
            FrameLoop.Suspend(cover = new Cover());
        }
        else
        {
            var song = GameRun.Chart(WeekTable.TutorialSong, SongMode.CRAZY);
            run.RunToSongEnd(GameRun.SongFrames(song, SongMode.CRAZY));
            // Shows that the match is still on screen with its pause button, so the case is not
            // passed merely because the match is over.
            Assert.True(run.hud.m_ButtonPause!.gameObject.activeInHierarchy);
        }

        if (cover == null)
        {
            run.host.SetPaused(true);
            run.host.Frame();
            run.host.SetPaused(false);
        }
        else FrameLoop.Resume(cover);
        run.host.Frames(2);

        Assert.False(run.hud.m_PanelPause!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The countdown must still lead into the music, and the ad must give it back. After the
        // music there is nothing left to play.
        if (when != "after the music")
        {
            run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
            run.host.Frame();
            Assert.True(d.m_AudioInst!.isPlaying);
        }
        Assert.Empty(run.errors);
    }
}
