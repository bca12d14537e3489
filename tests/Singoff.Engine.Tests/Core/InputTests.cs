/*
 * Checks how queued key events turn into the per-frame key state that Input reports. The host
 * queues the events, and each Frame call moves that state on by one step. A press and a release
 * queued together are spread over two frames, so even a very short tap is seen as down.
 */
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because Input is
/// static state.
/// </summary>
[Collection("World")]
public class InputTests
{
    [Fact]
    public void PressAndReleaseBetweenTwoFramesArriveAsPressThenRelease()
    {
        using var host = new HeadlessHost();
        host.Tap(KeyCode.D);
        host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.D));
        Assert.True(Input.GetKey(KeyCode.D));
        Assert.False(Input.GetKeyUp(KeyCode.D));
        host.Frame();
        Assert.False(Input.GetKeyDown(KeyCode.D));
        Assert.True(Input.GetKeyUp(KeyCode.D));
        Assert.False(Input.GetKey(KeyCode.D));
        host.Frame();
        Assert.False(Input.GetKeyUp(KeyCode.D));
    }

    [Fact]
    public void HeldKeyStaysHeldAndOtherKeysAreIndependent()
    {
        using var host = new HeadlessHost();
        host.KeyDown(KeyCode.LeftArrow);
        host.Tap(KeyCode.RightArrow);
        host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.LeftArrow) && Input.GetKeyDown(KeyCode.RightArrow));
        Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, Input.keysDownThisFrame);
        host.Frames(10);
        Assert.True(Input.GetKey(KeyCode.LeftArrow));
        Assert.False(Input.GetKey(KeyCode.RightArrow));
        Input.ReleaseAll();
        // The release is looked for one frame later, since key state moves on with Frame.
        host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.LeftArrow));
    }
}
