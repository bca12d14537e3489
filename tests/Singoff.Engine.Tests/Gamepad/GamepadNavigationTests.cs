/*
 * Checks that gamepad buttons drive the user interface: moving the focus, clicking, cancelling and
 * paging a list. Each test builds its widgets with UIKit under a HeadlessHost, runs a frame, sends
 * buttons through Press and then looks at EventSystem.selected, the recorded clicks or the scroll
 * offset.
 */
using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.Tests.UI;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.Gamepad;

[Collection("World")]
public sealed class GamepadNavigationTests
{
    /// <summary>Two rows of two buttons: "b00" "b01" over "b10" "b11".</summary>
    static void Grid(List<string> clicks)
    {
        var canvas = UIKit.Canvas();
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
                UIKit.Button("b" + row + col, canvas, 100 + col * 150, 100 + row * 80, clicks: clicks);
    }

    /// <summary>
    /// Runs two frames because a press and a release of the same button take effect in successive
    /// frames. After one frame the release would still be waiting and would hold up the next press
    /// of that button.
    /// </summary>
    static void Press(HeadlessHost host, GamepadButton button, int pad = 0)
    {
        Input.QueueButton(button, true, pad);
        Input.QueueButton(button, false, pad);
        host.Frames(2);
    }

    /// <summary>
    /// The first move only puts the focus on "b00", whatever its direction. The third row therefore
    /// goes "b00", "b10", "b11".
    /// </summary>
    [Theory]
    [InlineData("DpadDown", "b00")]
    [InlineData("DpadRight DpadRight", "b01")]
    [InlineData("DpadRight DpadDown DpadRight", "b11")]
    [InlineData("DpadDown DpadDown DpadRight DpadUp DpadLeft", "b00")]
    public void DpadMovesTheFocusAsTheArrowsAndAPressesTheFocusedButton(string moves, string expected)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Grid(clicks);
        host.Frame();
        // With nothing focused yet, the button must click nothing.
        Press(host, GamepadButton.FaceDown);
        Assert.Empty(clicks);

        // The moves come from pad 1 and the click from pad 2, so navigation may not depend on a
        // single pad.
        foreach (var move in moves.Split(' ')) Press(host, Enum.Parse<GamepadButton>(move), pad: 1);
        Assert.Equal(expected, EventSystem.selected?.name);
        Press(host, GamepadButton.FaceDown, pad: 2);
        Assert.Equal(new[] { expected }, clicks);
    }

    /// <summary>
    /// With navigation on, FaceRight and Start both cancel, which makes 2; with it off only Start
    /// does, which makes 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void BCancelsWhileNavigatingAndStartAlways(bool navigation, int cancels)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Grid(clicks);
        int heard = 0;
        EventSystem.cancel += () => heard++;
        EventSystem.keyboardNavigation = navigation;
        host.Frame();

        Press(host, GamepadButton.FaceRight);
        Press(host, GamepadButton.Start);
        Assert.Equal(cancels, heard);
        if (navigation) return;

        // Off, the d-pad and A are someone else's (the lanes during play).
        Press(host, GamepadButton.DpadRight);
        Press(host, GamepadButton.FaceDown);
        Assert.Null(EventSystem.selected);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ShouldersPageTheListUnderThePointer()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var view = UIKit.Box("View", canvas, 100, 100, 300, 200);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        var content = UIKit.Box("Content", view.transform, 0, 0, 300, 1000);
        scroll.content = content;
        for (int i = 0; i < 20; i++) UIKit.Button("Row" + i, content.transform, 0, i * 50, 300, 50);
        // The point lies inside the view, which spans 100 to 400 across and 100 to 300 down;
        // paging goes to the list under the pointer.
        Input.SetMousePosition(new Vector2(200, 150));
        host.Frame();
        // Scrolling down moves the content up, so the offset grows: a view at 100 with its content
        // at 60 gives 40.
        float Offset() => view.rect.y - content.rect.y;

        Press(host, GamepadButton.RightShoulder);
        float paged = Offset();
        Assert.True(paged > 0f, "the list did not page down");
        Press(host, GamepadButton.RightShoulder);
        Assert.True(Offset() > paged);
        Press(host, GamepadButton.LeftShoulder);
        Press(host, GamepadButton.LeftShoulder);
        // Two pages up undo the two pages down and end at the top, to two decimals.
        Assert.Equal(0f, Offset(), 2);
    }
}
