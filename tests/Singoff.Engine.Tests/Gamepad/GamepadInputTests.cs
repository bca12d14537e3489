/*
 * Checks how queued gamepad events turn into the pressed, held and released states of Input, for
 * one pad and for all pads together. Each test creates a HeadlessHost, queues events with
 * Input.QueueButton and runs frames, since an event shows in the state only once a frame has taken
 * it. State then packs the three queries into a short string that the tests compare frame by
 * frame.
 */
using Singoff.Engine.Headless;

// Not "Tests.Input": a namespace of that name would hide the Input class from the other test namespaces.
namespace Singoff.Engine.Tests.Gamepad;

[Collection("World")]
public class GamepadInputTests
{
    /// <summary>
    /// Joins D for down this frame, H for held and U for up this frame: a press reads "DH", a later
    /// frame "H", the release "U" and an idle button "". Without a pad it asks the overloads that
    /// cover all pads.
    /// </summary>
    static string State(GamepadButton b, int? pad = null) =>
        pad is int p
            ? (Input.GetButtonDown(b, p) ? "D" : "") + (Input.GetButton(b, p) ? "H" : "") + (Input.GetButtonUp(b, p) ? "U" : "")
            : (Input.GetButtonDown(b) ? "D" : "") + (Input.GetButton(b) ? "H" : "") + (Input.GetButtonUp(b) ? "U" : "");

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void PressAndReleaseBetweenTwoFramesArriveAsPressThenRelease(int pad)
    {
        using var host = new HeadlessHost();
        Input.QueueButton(GamepadButton.FaceDown, true, pad);
        Input.QueueButton(GamepadButton.FaceDown, false, pad);
        Input.QueueButton(GamepadButton.FaceDown, true, pad);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Frame();
            seen.Add(State(GamepadButton.FaceDown, pad) + "/" + State(GamepadButton.FaceDown));
        }
        // A button changes at most once a frame, so the three queued events spread over three
        // frames and the fourth only holds. Taken in a single frame, the first press and release
        // would be lost.
        Assert.Equal(new[] { "DH/DH", "U/U", "DH/DH", "H/H" }, seen);
        // The neighbouring pad must have seen nothing; the modulo wraps pad 3 round to pad 0.
        Assert.Equal("", State(GamepadButton.FaceDown, (pad + 1) % Input.GamepadCount));
    }

    [Fact]
    public void AnyPadHoldsAButtonFromTheFirstPressToTheLastRelease()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Queues one event, runs one frame and notes the states as any pad/pad 0/pad 1.
        void Step(int pad, bool down)
        {
            Input.QueueButton(GamepadButton.DpadLeft, down, pad);
            host.Frame();
            seen.Add(State(GamepadButton.DpadLeft) + "/" + State(GamepadButton.DpadLeft, 0) + "/" + State(GamepadButton.DpadLeft, 1));
        }
        Step(0, true);
        Step(1, true);
        Step(0, false);
        Step(0, true);
        Step(1, false);
        Step(0, false);
        // In the second entry pad 1 presses ("DH") while the any-pad state stays "H", as pad 0
        // already holds the button. It reads "U" only in the last step, when no pad holds it any
        // more.
        Assert.Equal(new[] { "DH/DH/", "H/H/DH", "H/U/H", "H/DH/H", "H/H/U", "U/U/" }, seen);
    }

    [Fact]
    public void ButtonsDownThisFrameKeepThePressOrderAndARepeatIsNoPress()
    {
        using var host = new HeadlessHost();
        Input.QueueButton(GamepadButton.Start, true);
        Input.QueueButton(GamepadButton.DpadUp, true, 2);
        Input.QueueButton(GamepadButton.FaceLeft, true);
        host.Frame();
        Assert.Equal(new[] { GamepadButton.Start, GamepadButton.DpadUp, GamepadButton.FaceLeft }, Input.buttonsDownThisFrame);

        // DpadUp is already down on pad 2, so this repeat changes nothing. Start is a new press
        // for pad 1 but is already held on the default pad, so only the query for pad 1 reports
        // it.
        Input.QueueButton(GamepadButton.DpadUp, true, 2);
        Input.QueueButton(GamepadButton.Start, true, 1);
        host.Frame();
        Assert.Empty(Input.buttonsDownThisFrame);
        Assert.True(Input.GetButtonDown(GamepadButton.Start, 1));
        Assert.False(Input.GetButtonDown(GamepadButton.DpadUp, 2));
        Assert.False(Input.anyKeyDown);
    }

    [Fact]
    public void ReleaseAllLetsGoOfEveryHeldButtonOnEveryPad()
    {
        using var host = new HeadlessHost();
        Input.QueueButton(GamepadButton.FaceUp, true, 0);
        Input.QueueButton(GamepadButton.RightShoulder, true, 3);
        host.Frames(3);
        // ReleaseAll only queues the releases, so the buttons go up in the next frame and show "U"
        // there like any other release.
        Input.ReleaseAll();
        Assert.True(Input.hasPendingEvents);
        host.Frame();
        Assert.Equal("U", State(GamepadButton.FaceUp));
        Assert.Equal("U", State(GamepadButton.RightShoulder, 3));
        host.Frame();
        Assert.Equal("", State(GamepadButton.FaceUp) + State(GamepadButton.RightShoulder));
    }

    /// <summary>
    /// Pads -1 and 4 lie just outside the valid range of 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.None, 0)]
    [InlineData((GamepadButton)99, 0)]
    [InlineData(GamepadButton.FaceDown, -1)]
    [InlineData(GamepadButton.FaceDown, 4)]
    public void ButtonsOrPadsThatDoNotExistAreIgnored(GamepadButton button, int pad)
    {
        using var host = new HeadlessHost();
        Input.QueueButton(button, true, pad);
        // The event is turned away when it is queued, not when the frame runs. The queries below
        // must also accept such values without throwing.
        Assert.False(Input.hasPendingEvents);
        host.Frame();
        Assert.False(Input.GetButtonDown(button) || Input.GetButton(button) || Input.GetButton(button, pad));
        Assert.Empty(Input.buttonsDownThisFrame);
    }

    [Fact]
    public void FramesWithButtonEventsAllocateNothingAfterWarmUp()
    {
        using var host = new HeadlessHost();
        void Round(int frame)
        {
            var button = (GamepadButton)(frame % 16);
            int pad = frame % Input.GamepadCount;
            Input.QueueButton(button, true, pad);
            Input.QueueButton(button, false, pad);
            if (frame % 5 == 0) Input.ReleaseAll();
            host.Frame();
        }
        // The first 200 rounds let methods be compiled and buffers grow, so that the 1000 measured
        // rounds show only the steady cost.
        for (int f = 0; f < 200; f++) Round(f);
        // The counter covers this thread alone, so allocations on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 1200; f++) Round(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
