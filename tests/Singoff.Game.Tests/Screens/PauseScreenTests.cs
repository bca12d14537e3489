/*
 * Exercises pausing in a running match: opening and closing the screen, its auto-play switch,
 * quitting, and who owns the arrow keys. The tests start a match with Play, act by mouse or key,
 * and read the time scale, the tracks and the focus. Pausing sets Time.timeScale to 0, while the
 * host's own Seconds still advances frames, so a test can let time pass and see that the match
 * stood still.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class PauseScreenTests
{
    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void PauseFreezesTheMatchAndPausesTheTracksUntilResume(string by)
    {
        using var w = new ScreenWorld();
        w.Play();
        w.host.Seconds(1);
        var inst = w.driver.m_AudioInst!;

        if (by == "mouse") w.Click(w.hud.m_ButtonPause!);
        else w.Key(KeyCode.Escape);

        Assert.True(w.clickSounded);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.pause.activeSelf);
        Assert.False(inst.isPlaying);
        Assert.False(w.driver.m_AudioVoice!.isPlaying);
        // Both clocks are noted so that two seconds of host time can be shown to move neither the
        // track nor the game.
        float at = inst.time, gameTime = Time.time;
        w.host.Seconds(2);
        Assert.Equal(at, inst.time);
        Assert.Equal(gameTime, Time.time);

        if (by == "mouse") w.Click(w.pauseScreen.m_ButtonResume!);
        else w.Key(KeyCode.Escape);

        Assert.True(w.clickSounded);
        Assert.False(w.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(inst.isPlaying);
        Assert.True(w.driver.m_AudioVoice.isPlaying);
        w.host.Seconds(0.5);
        // The track goes on from where it stopped: half a second later it is about 0.5 further,
        // not the 2.5 it would be had it caught up.
        Assert.InRange(inst.time, at + 0.4f, at + 0.6f);
    }

    [Fact]
    public void NoPauseWhileThePauseButtonIsHidden()
    {
        using var w = new ScreenWorld();
        w.Play();
        // The spot is read while the button is shown, so the click below lands where the button
        // was.
        var spot = w.hud.m_ButtonPause!.rectTransform.rect.center;
        w.hud.ActivePauseButton(false);

        w.Click(spot);
        w.Key(KeyCode.Escape);
        Assert.False(w.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // With the button back the same key works, which shows that the hidden button was what
        // held the pause off.
        w.hud.ActivePauseButton(true);
        w.Key(KeyCode.Escape);
        Assert.True(w.pause.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAutoPlaySwitchShowsTheFlagAndSetsItInTheFrameItFlips(bool before)
    {
        using var w = new ScreenWorld();
        w.Play();
        // Set before the screen opens, because the switch has to take its state from the flag.
        w.driver.IsActiveAutoPlay = before;
        w.hud.OnPause();
        w.host.Frame();
        var toggle = w.pauseScreen.m_AutoPlay!;
        Assert.Equal(before, toggle.isOn);

        w.host.Click(toggle.rectTransform.rect.center);
        w.host.Frames(2);
        Assert.Equal(!before, w.driver.IsActiveAutoPlay);

        w.Click(w.pauseScreen.m_ButtonResume!);
        w.host.Frames(3);
        // Checked again after resuming, so that closing the screen can't put the old value back.
        Assert.Equal(!before, w.driver.IsActiveAutoPlay);
    }

    [Fact]
    public void QuitWhileTheInterstitialCooldownRunsGoesHomeAtOnceWithTimeRunning()
    {
        using var w = new ScreenWorld();
        w.Play();
        // A precondition: while the cooldown runs no advert comes between Quit and the menu.
        Assert.True(RewardAdsManager.Instance.IsOnCappingTime());
        w.Click(w.hud.m_ButtonPause!);

        w.Click(w.pauseScreen.m_ButtonQuit!);

        Assert.False(w.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(w.driver.m_AudioInst!.isPlaying);
        Assert.Same(w.menu, w.music);
    }

    [Fact]
    public void ArrowsBelongToTheLanesDuringPlayAndNavigateTheOpenScreen()
    {
        using var w = new ScreenWorld();
        Assert.True(EventSystem.keyboardNavigation);
        w.Play();
        Assert.False(EventSystem.keyboardNavigation);
        w.Key(KeyCode.DownArrow);
        // Down and Tab would move the focus on a menu; during play they must leave nothing
        // selected.
        w.Key(KeyCode.Tab);
        Assert.Null(EventSystem.selected);

        w.Key(KeyCode.Escape);
        var resume = w.pauseScreen.m_ButtonResume!;
        var restart = w.pauseScreen.m_ButtonRestart!;
        Assert.Same(resume, EventSystem.selected);
        // Down and then Up end on Resume again, so Return resumes the match and doesn't restart
        // it.
        w.Key(KeyCode.DownArrow);
        Assert.Same(restart, EventSystem.selected);
        w.Key(KeyCode.UpArrow);
        w.Key(KeyCode.Return);

        Assert.False(w.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(EventSystem.keyboardNavigation);
        // The closed screen must no longer hold the focus to itself, and navigation stays off
        // until the match is hidden.
        Assert.Null(EventSystem.modalRoot);

        w.hud.HideMatch();
        Assert.True(EventSystem.keyboardNavigation);
    }
}
