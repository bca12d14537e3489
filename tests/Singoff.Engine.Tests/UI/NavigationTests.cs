/*
 * Checks keyboard and pointer focus on buttons laid out on a canvas: where a key moves it, when it
 * is lost, and what a modal root shuts out. Tests open a HeadlessHost, build their buttons with
 * UIKit, send keys or clicks that run whole frames, then read EventSystem.selected or the list of
 * clicked names. EventSystem keeps its selection, navigation switch and modal root statically, so
 * the class sits in the World collection, which does not run in parallel.
 */
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class NavigationTests
{
    /// <summary>A 3x3 grid named by row and column ("b12": row 1, column 2), built out of reading order.</summary>
    static Dictionary<string, Button> Grid(List<string>? clicks = null)
    {
        var canvas = UIKit.Canvas();
        var grid = new Dictionary<string, Button>();
        // b22 is created first and b00 last, so navigation that followed creation order would
        // start at b22 and fail. b12 lands at (400, 180), from 100 + 2 * 150 and 100 + 1 * 80.
        for (int row = 2; row >= 0; row--)
            for (int col = 2; col >= 0; col--)
            {
                string name = "b" + row + col;
                grid[name] = UIKit.Button(name, canvas, 100 + col * 150, 100 + row * 80, clicks: clicks);
            }
        return grid;
    }

    static string Focused() => EventSystem.selected?.name ?? "none";

    /// <summary>
    /// With nothing focused, the first arrow or Tab only lands on b00; movement starts with the
    /// second key. Right Down Right Down Right thus goes b00, b10, b11, b21, b22. Arrows stop at
    /// the edge of the grid, while Tab wraps: Shift+Tab from b00 gives b22, and nine Tabs from b00
    /// come back to it.
    /// </summary>
    [Theory]
    [InlineData("", "none")]
    [InlineData("Right", "b00")]
    [InlineData("Down", "b00")]
    [InlineData("Right Right", "b01")]
    [InlineData("Right Right Down Down", "b21")]
    [InlineData("Right Right Right Right", "b02")]
    [InlineData("Down Down Left Up", "b00")]
    [InlineData("Right Down Right Down Right", "b22")]
    [InlineData("Tab", "b00")]
    [InlineData("Tab Tab Tab Tab", "b10")]
    [InlineData("Tab ShiftTab", "b22")]
    [InlineData("Tab Tab ShiftTab", "b00")]
    [InlineData("Down Tab Tab Tab Tab Tab Tab Tab Tab Tab", "b00")]
    public void KeysMoveFocusThroughTheGrid(string keys, string expected)
    {
        using var host = new HeadlessHost();
        Grid();
        host.Frame();
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (key == "ShiftTab")
            {
                // Shift must stay down through the two frames that Press runs, and the extra frame
                // lets its release be processed before the next key.
                host.KeyDown(KeyCode.LeftShift);
                host.Press(KeyCode.Tab);
                host.KeyUp(KeyCode.LeftShift);
                host.Frame();
            }
            else host.Press(Enum.Parse<KeyCode>(key == "Tab" ? "Tab" : key + "Arrow"));
        }
        Assert.Equal(expected, Focused());
    }

    [Fact]
    public void ArrowsSkipWhatCannotBeFocused()
    {
        using var host = new HeadlessHost();
        var grid = Grid();
        grid["b01"].interactable = false;
        grid["b11"].gameObject.SetActive(false);
        host.Frame();
        // The first press only takes focus to b00; the second passes over the disabled b01 to b02.
        host.Press(KeyCode.RightArrow);
        host.Press(KeyCode.RightArrow);
        Assert.Equal("b02", Focused());
        grid["b10"].Select();
        host.Press(KeyCode.RightArrow);
        Assert.Equal("b12", Focused());
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    public void SubmitKeyClicksTheFocusedButtonOnly(KeyCode key)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Grid(clicks);
        host.Frame();
        // Nothing is focused yet, so the key has no button to click.
        host.Press(key);
        Assert.Empty(clicks);
        host.Press(KeyCode.Tab);
        host.Press(KeyCode.RightArrow);
        host.Press(key);
        Assert.Equal(new[] { "b01" }, clicks);
    }

    [Fact]
    public void FocusIsDroppedWhenTheFocusedButtonGoesAway()
    {
        using var host = new HeadlessHost();
        var grid = Grid();
        grid["b11"].Select();
        host.Frame();
        Assert.True(grid["b11"].isFocused);
        grid["b11"].gameObject.SetActive(false);
        // No frame runs before this check: focus must go at once, both here and when a focused
        // button is disabled.
        Assert.Null(EventSystem.selected);
        grid["b12"].Select();
        grid["b12"].interactable = false;
        Assert.Null(EventSystem.selected);
        grid["b12"].Select();
        Assert.Null(EventSystem.selected);
    }

    [Fact]
    public void NavigationOffLeavesArrowsAndEnterAloneButEscapeStillCancels()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var grid = Grid(clicks);
        int cancels = 0;
        EventSystem.cancel += () => cancels++;
        // Focus is set before navigation is switched off, so an arrow that still worked would show
        // up as b01 and a working Return as a click on b00.
        grid["b00"].Select();
        EventSystem.keyboardNavigation = false;
        host.Press(KeyCode.RightArrow);
        host.Press(KeyCode.Return);
        host.Press(KeyCode.Escape);
        Assert.Equal("b00", Focused());
        Assert.Empty(clicks);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void ModalRootBlocksClicksAndFocusOutsideIt()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Canvas();
        var outside = UIKit.Button("Outside", canvas, 100, 100, clicks: clicks);
        var popup = UIKit.Box("Popup", canvas, 400, 100, 400, 300);
        var ok = UIKit.Button("Ok", popup.transform, 20, 20, clicks: clicks);
        var no = UIKit.Button("No", popup.transform, 200, 20, clicks: clicks);
        // The outside button takes focus before the popup turns modal, so the next frame has
        // something to take away.
        outside.Select();
        EventSystem.modalRoot = popup.transform;
        host.Frame();
        Assert.Null(EventSystem.selected);

        host.ClickOn(outside);
        outside.Select();
        Assert.Empty(clicks);
        Assert.Null(EventSystem.selected);

        host.Press(KeyCode.Tab);
        host.Press(KeyCode.Tab);
        Assert.Same(no, EventSystem.selected);
        // The first Left goes from No to Ok. The second finds only the outside button further
        // left, which the modal root excludes, so focus stays.
        host.Press(KeyCode.LeftArrow);
        host.Press(KeyCode.LeftArrow);
        Assert.Same(ok, EventSystem.selected);
        host.ClickOn(no);
        Assert.Equal(new[] { "No" }, clicks);

        // Destroying the modal root must lift the block without anyone clearing modalRoot by hand.
        EngineObject.Destroy(popup.gameObject);
        host.Frame();
        Assert.Null(EventSystem.modalRoot);
        host.ClickOn(outside);
        Assert.Equal(new[] { "No", "Outside" }, clicks);
    }
}
