/*
 * Covers the notice popup in two situations. With only a bare host there is no popup, and Show
 * must pass quietly. In a ScreenWorld the notice is opened over the pause screen and closed by
 * mouse, Enter or Escape, after which the pause screen must be intact.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class MessagePopupTests
{
    [Fact]
    public void ShowWithoutAPopupDoesNothing()
    {
        using var host = new HeadlessHost();
        PopupMessage.Show("Cannot start Foo: no catalogue record");
        Assert.Null(PopupMessage.Instance);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("enter")]
    [InlineData("escape")]
    public void TheNoticeShowsTheMessageAboveThePauseScreenAndClosesWithOkEnterOrEscape(string by)
    {
        using var w = new ScreenWorld();
        w.Play();
        w.hud.OnPause();
        w.host.Frame();
        PopupMessage.Show("Cannot start Foo: audio Sounds/Foo/Inst not found");
        var popup = PopupMessage.Instance!;
        w.host.Frame();
        Assert.True(popup.IsOpen);
        Assert.Equal("Cannot start Foo: audio Sounds/Foo/Inst not found", popup.m_TextMessage!.text);
        // OK takes the focus from the pause screen, which is what lets Return close the notice.
        Assert.Same(popup.m_ButtonOk, Singoff.Engine.UI.EventSystem.selected);

        if (by == "mouse") w.Click(popup.m_ButtonOk!);
        else w.Key(by == "enter" ? KeyCode.Return : KeyCode.Escape);

        Assert.False(popup.IsOpen);
        // Only the notice closed: the pause screen below keeps the keyboard.
        Assert.True(w.pause.activeSelf);
        // Time still stands still. Had Escape reached the pause screen as well, it would have
        // resumed the match and set the scale back to 1.
        Assert.Equal(0f, Time.timeScale);
        w.host.Frame();
        Assert.Same(w.pauseScreen.m_ButtonResume, Singoff.Engine.UI.EventSystem.selected);
    }
}
