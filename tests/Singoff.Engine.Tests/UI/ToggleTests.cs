/*
 * Checks that a toggle flips on click and submit, shows its check graphic only while it is on, and
 * notifies listeners only of real changes. Build puts a 30 px check inside a 40 px box and records
 * the notified values in the caller's list, which tests compare after changing the toggle.
 */
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class ToggleTests
{
    static Toggle Build(List<bool> changes)
    {
        var box = UIKit.Panel("Mute", UIKit.Canvas(), 100, 100, 40, 40);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = UIKit.Panel("Check", box.transform, 5, 5, 30, 30);
        toggle.onValueChanged.AddListener(changes.Add);
        return toggle;
    }

    [Fact]
    public void ClickAndSubmitFlipTheToggleAndShowTheCheck()
    {
        using var host = new HeadlessHost();
        var changes = new List<bool>();
        var toggle = Build(changes);
        host.Frame();
        Assert.False(toggle.graphic!.gameObject.activeSelf);

        host.ClickOn(toggle);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.gameObject.activeSelf);

        // The check is drawn over the box and is a raycast target itself: the click still reaches the toggle.
        host.ClickOn(toggle.graphic);
        // The clicks left the toggle focused, so Return reaches it and turns it on again.
        host.Press(KeyCode.Return);

        Assert.Equal(new[] { true, false, true }, changes);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void SetWithoutNotifyMovesTheCheckButRaisesNothing()
    {
        using var host = new HeadlessHost();
        var changes = new List<bool>();
        var toggle = Build(changes);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.graphic!.gameObject.activeSelf);
        // The silent call has already turned it on, so this assignment is no change and notifies
        // nobody.
        toggle.isOn = true;
        Assert.Empty(changes);
        toggle.isOn = false;
        Assert.Equal(new[] { false }, changes);
    }

    [Fact]
    public void GraphicOnTheToggleItselfIsRefused()
    {
        using var host = new HeadlessHost();
        var box = UIKit.Panel("Mute", UIKit.Canvas(), 100, 100, 40, 40);
        var toggle = box.gameObject.AddComponent<Toggle>();
        // The check is shown by switching its object on and off, so a graphic on the toggle's own
        // object would switch the toggle off with it.
        var e = Assert.Throws<ArgumentException>(() => toggle.graphic = box);
        Assert.Contains("Mute/Toggle", e.Message);
    }
}
