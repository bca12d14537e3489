/*
 * Opens the lose screen through the HUD and follows it over time: the music and point bar at once,
 * the buttons after two seconds, then the finished miss count. The second test clicks Retry or
 * Home once they have appeared and checks that the result closes and the music changes.
 */
namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class LoseScreenTests
{
    [Fact]
    public void TheLoseScreenShowsTheBarCountsUpAndOffersRetryAndHomeAfterTwoSeconds()
    {
        using var w = new ScreenWorld();
        w.hud.ShowLose(0, 9, 0.8f);
        var lose = w.loseScreen;
        Assert.True(w.hud.IsResultOpen);
        Assert.Same(w.lose, w.music);
        Assert.Equal(0.8f, lose.m_SliderPoint!.value);
        Assert.Equal("0", lose.m_TextGoalMiss!.text);

        // 1.95 and then 0.1 more seconds bracket the two-second mark from both sides, so buttons
        // that come early or late both fail.
        w.host.Seconds(1.95);
        Assert.False(lose.m_ButtonRetry!.gameObject.activeSelf);
        Assert.False(lose.m_ButtonHome!.gameObject.activeSelf);
        w.host.Seconds(0.1);
        Assert.True(lose.m_ButtonRetry.gameObject.activeSelf);
        Assert.True(lose.m_ButtonHome.gameObject.activeSelf);
        w.host.Frame();
        Assert.Same(lose.m_ButtonRetry, Singoff.Engine.UI.EventSystem.selected);

        w.host.Seconds(0.6);
        // Some 2.65 seconds in, the count that began at 0 must have reached the 9 misses passed to
        // ShowLose.
        Assert.Equal("9", lose.m_TextGoalMiss.text);
        Assert.Equal("0", lose.m_TextCoin!.text);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("home")]
    public void RetryPlaysAgainAndHomeGoesBackToTheMenus(string choice)
    {
        using var w = new ScreenWorld();
        w.hud.ShowLose(0, 2, 0.6f);
        // The buttons are inactive for the first two seconds, so a click before that would find
        // nothing to press.
        w.host.Seconds(2.1);
        var lose = w.loseScreen;

        w.Click(choice == "retry" ? lose.m_ButtonRetry! : lose.m_ButtonHome!);

        Assert.True(w.clickSounded);
        Assert.False(lose.gameObject.activeSelf);
        Assert.False(w.hud.IsResultOpen);
        // Retry stops the lose music for the new match; Home (the interstitial cooldown runs) plays the menu music.
        Assert.Same(choice == "retry" ? null : w.menu, w.music);
    }
}
