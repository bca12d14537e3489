/*
 * Checks that a slider turns pointer positions and arrow keys into values, places its fill and
 * handle to match, and notifies listeners only when the value changes. Build makes a 200 px square
 * slider and records the reported values in the caller's list; tests drive it through a
 * HeadlessHost and compare slider.value and that list. The square starts at 100 on both axes, so a
 * pointer coordinate p gives (p - 100) / 200, counted from the other end for RightToLeft and
 * BottomToTop.
 */
using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class SliderTests
{
    /// <summary>A 200x200 slider at (100, 100) with a fill area and a handle area covering it.</summary>
    static Slider Build(SliderDirection direction, List<float> changes)
    {
        var canvas = UIKit.Canvas();
        var back = UIKit.Panel("Volume", canvas, 100, 100, 200, 200);
        var slider = back.gameObject.AddComponent<Slider>();
        slider.direction = direction;
        var fillArea = UIKit.Box("FillArea", back.transform, 0, 0, 0, 0).Stretch();
        var fill = UIKit.Box("Fill", fillArea.transform, 0, 0, 0, 0);
        // With no offset or size of its own, the fill shows just the share of the area that the
        // slider gives it, so tests can compare it with value * 200.
        fill.anchoredPosition = Vector2.Zero;
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        var handleArea = UIKit.Box("HandleArea", back.transform, 0, 0, 0, 0).Stretch();
        slider.handleRect = UIKit.Box("Handle", handleArea.transform, 0, 0, 0, 0);
        // Added last, so nothing raised during set-up gets into the list.
        slider.onValueChanged.AddListener(changes.Add);
        return slider;
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, KeyCode.RightArrow, KeyCode.UpArrow, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, KeyCode.LeftArrow, KeyCode.DownArrow, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, KeyCode.DownArrow, KeyCode.LeftArrow, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, KeyCode.UpArrow, KeyCode.RightArrow, 0.75f)]
    public void ClickSetsTheValueFromThePointerAndArrowsStepIt(SliderDirection direction, KeyCode increase, KeyCode across, float atQuarterPoint)
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = Build(direction, changes);
        host.Frame();

        // (150, 150) is a quarter of the way in from the top left on both axes.
        host.ClickAt(new Vector2(150, 150));
        Assert.Equal(atQuarterPoint, slider.value, 3);
        Assert.True(slider.isFocused);
        var fill = slider.fillRect!.rect;
        float shown = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? fill.width : fill.height;
        Assert.Equal(atQuarterPoint * 200f, shown, 2);
        // The handle's centre sits at the moving end of the fill. For RightToLeft that is 300 -
        // 150 = 150, the clicked coordinate, and the other three directions come to 150 as well.
        Assert.Equal(direction switch
        {
            SliderDirection.LeftToRight => 100f + shown,
            SliderDirection.RightToLeft => 300f - shown,
            SliderDirection.TopToBottom => 100f + shown,
            _ => 300f - shown,
        }, direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? slider.handleRect!.rect.center.X : slider.handleRect!.rect.center.Y, 2);

        host.Press(increase);
        Assert.Equal(atQuarterPoint + 0.1f, slider.value, 3);

        // An arrow across the slider is not its own: it moves the focus (nowhere to go here) and leaves the value.
        host.Press(across);
        Assert.Equal(atQuarterPoint + 0.1f, slider.value, 3);
        // One change comes from the click and one from the step; the second frame of the click and
        // the key across add none.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void DragFollowsThePointerAndClampsOutsideTheSlider()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = Build(SliderDirection.LeftToRight, changes);
        host.Frame();

        Input.SetMousePosition(new Vector2(120, 200));
        Input.QueueMouseButton(0, true);
        host.Frame();
        Input.SetMousePosition(new Vector2(200, 200));
        host.Frame();
        // A second frame with the pointer at rest must not report 0.5 again.
        host.Frame();
        // This point is outside the slider on both axes: the drag goes on, but the value stops at
        // 1.
        Input.SetMousePosition(new Vector2(900, 600));
        host.Frame();
        Input.QueueMouseButton(0, false);
        host.Frame();
        // The button is up by now, so moving back to x 120 must not bring the value back to 0.1.
        Input.SetMousePosition(new Vector2(120, 200));
        host.Frame();

        Assert.Equal(new[] { 0.1f, 0.5f, 1f }, changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void WholeNumbersRoundAndStepByOneAndOnlyRealChangesNotify()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = Build(SliderDirection.LeftToRight, changes);
        slider.wholeNumbers = true;
        slider.maxValue = 10;
        // 4.4 rounds to 4 and notifies; setting 4 again changes nothing; 7 is set silently; 12 is
        // clamped to 10 and notifies.
        slider.value = 4.4f;
        slider.value = 4f;
        slider.SetValueWithoutNotify(7f);
        slider.value = 12f;
        Assert.Equal(new[] { 4f, 10f }, changes);

        slider.Select();
        host.Press(KeyCode.LeftArrow);
        Assert.Equal(9f, slider.value);
        // (131 - 100) / 200 * 10 = 1.55, which rounds to 2.
        host.ClickAt(new Vector2(131, 150));
        Assert.Equal(2f, slider.value);
    }
}
