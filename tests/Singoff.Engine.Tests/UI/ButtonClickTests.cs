/*
 * Checks how buttons answer the mouse, and how the click event treats its listeners. Most tests
 * build a button on a canvas, run a frame on a headless host, then move and press through queued
 * input or ClickOn. Results are read from the recorded clicks, the image tint and the static
 * EventSystem. The last test uses UIEvent alone, without a host.
 */
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class ButtonClickTests
{
    [Fact]
    public void ClickOnButtonFiresOnClickOnceAndFocusesIt()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var button = UIKit.Button("Play", UIKit.Canvas(), 100, 100, clicks: clicks);
        host.Frame();

        // The centre lies on the label: a Text does not take the click from its button.
        host.ClickOn(button);
        // The extra frames would reveal a click that repeats after the release.
        host.Frames(3);

        Assert.Equal(new[] { "Play" }, clicks);
        Assert.Same(button, EventSystem.selected);
        Assert.True(EventSystem.isPointerOverUI);
    }

    [Theory]
    [InlineData("covered")]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    [InlineData("component disabled")]
    [InlineData("overlay canvas above")]
    [InlineData("released elsewhere")]
    public void BlockedButtonGetsNoClick(string why)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Canvas();
        var button = UIKit.Button("Play", canvas, 100, 100, clicks: clicks);
        // "covered" puts a later panel of the same canvas over the button, and "overlay canvas
        // above" does it with a canvas of higher sorting order. "released elsewhere" has no case
        // here because it needs its own pointer steps below.
        switch (why)
        {
            case "covered": UIKit.Panel("Cover", canvas, 90, 90, 200, 200); break;
            case "not interactable": button.interactable = false; break;
            case "inactive": button.gameObject.SetActive(false); break;
            case "component disabled": button.enabled = false; break;
            case "overlay canvas above": UIKit.Panel("Overlay", UIKit.Canvas(sortingOrder: 5), 0, 0, 1280, 720); break;
        }
        host.Frame();

        if (why == "released elsewhere")
        {
            Input.SetMousePosition(UIKit.Centre(button));
            Input.QueueMouseButton(0, true);
            // A frame must run between press and release, so that the button takes the press
            // before the pointer leaves it.
            host.Frame();
            Assert.True(button.isPressed);
            // The release lands at (600, 600), away from the button, so the press must end without
            // a click.
            Input.SetMousePosition(new(600, 600));
            Input.QueueMouseButton(0, false);
            host.Frames(2);
        }
        else host.ClickOn(button);

        Assert.Empty(clicks);
    }

    [Fact]
    public void TintFollowsHoverPressAndInteractable()
    {
        using var host = new HeadlessHost();
        var button = UIKit.Button("Play", UIKit.Canvas(), 100, 100);
        var image = button.GetComponent<Image>()!;
        host.Frame();
        Assert.Equal(button.normalColor, image.tint);

        Input.SetMousePosition(UIKit.Centre(button));
        host.Frame();
        Assert.True(button.isHovered);
        Assert.Equal(button.highlightedColor, image.tint);

        Input.QueueMouseButton(0, true);
        host.Frame();
        Assert.Equal(button.pressedColor, image.tint);

        // No frame runs after this: the setter itself must change the tint, end the press and
        // leave nothing selected.
        button.interactable = false;
        Assert.Equal(button.disabledColor, image.tint);
        Assert.False(button.isPressed);
        Assert.Null(EventSystem.selected);
    }

    [Fact]
    public void ThrowingListenerIsLoggedWithItsButtonAndTheNextStillRuns()
    {
        using var host = new HeadlessHost();
        // The error is expected, so it is kept off the console and collected through the listener
        // instead.
        Debug.echoToConsole = false;
        var errors = new List<string>();
        Debug.LineLogged += (line, isError) => { if (isError) errors.Add(line); };
        var ran = new List<string>();
        var button = UIKit.Button("Play", UIKit.Canvas(), 100, 100);
        // The throwing listener is added first, so the second runs only if the event catches the
        // exception and carries on.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => ran.Add("second"));
        host.Frame();

        host.ClickOn(button);
        Debug.echoToConsole = true;

        Assert.Equal(new[] { "second" }, ran);
        var error = Assert.Single(errors);
        // The log line must lead to the culprit: object name, component and event.
        Assert.Contains("Play/Button.onClick", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void RemoveListenerTakesOneCopyAndRemoveAllTakesTheRest()
    {
        var ran = 0;
        Action listener = () => ran++;
        var ev = new UIEvent();
        // The same delegate is added twice and removed once, so one Invoke raises the count to 1.
        // After RemoveAllListeners it stays at 1.
        ev.AddListener(listener);
        ev.AddListener(listener);
        ev.RemoveListener(listener);
        ev.Invoke();
        Assert.Equal(1, ran);
        Assert.Equal(1, ev.listenerCount);
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(1, ran);
    }
}
