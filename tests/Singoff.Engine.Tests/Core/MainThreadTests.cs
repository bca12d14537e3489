/*
 * Checks that actions posted to MainThread wait for the next frame and run there on the thread
 * that calls Frame, in posting order.
 */
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class MainThreadTests
{
    [Fact]
    public void ActionsPostedFromWorkersRunOnTheMainThreadAtTheNextFrameInOrder()
    {
        using var host = new HeadlessHost();
        host.Frame();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread, int frame)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The actions run after the loop has ended; without this copy all three would
                // share i and add 3.
                int v = i;
                MainThread.Post(() => ran.Add((v, Environment.CurrentManagedThreadId, Time.frameCount)));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);
        // The outer action runs in frame 2, but the action it posts waits for frame 3 instead of
        // joining the same round.
        MainThread.Post(() => MainThread.Post(() => ran.Add((99, Environment.CurrentManagedThreadId, Time.frameCount))));
        host.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal((mainThread, 2), (r.thread, r.frame)));
        host.Frame();
        Assert.Equal((99, 3), (ran[^1].value, ran[^1].frame));
    }
}
