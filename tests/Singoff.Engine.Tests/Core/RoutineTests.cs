/*
 * Checks in which frame coroutines, calls delayed by name and delayed destruction take effect. The
 * Runner and ZeroWaiter behaviours log their steps with Time.frameCount, and the tests compare
 * those entries after a fixed number of host frames. The numbers rest on a frame of 1/60 second
 * multiplied by Time.timeScale, so one second takes 60 frames at scale 1. Waiting follows scaled
 * time, while the frame count goes on even at scale 0.
 */
using System.Collections;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public int called;

        public IEnumerator WaitOneSecond()
        {
            // Logged inside StartCoroutine itself, before any frame runs, hence start@0 in the
            // test.
            log.Add("start@" + Time.frameCount);
            yield return new WaitForSeconds(1f);
            log.Add("done@" + Time.frameCount);
        }

        public IEnumerator Steps()
        {
            log.Add("a@" + Time.frameCount);
            yield return null;
            log.Add("b@" + Time.frameCount);
            yield return new WaitForEndOfFrame();
            log.Add("c@" + Time.frameCount);
            yield return WaitForNextFrame.Instance;
            log.Add("d@" + Time.frameCount);
            // Yielding another enumerator runs it to its end first. Inner starts in frame 3, waits
            // one frame and logs e in frame 4, and f follows in that same frame.
            yield return Inner();
            log.Add("f@" + Time.frameCount);
        }

        IEnumerator Inner()
        {
            yield return null;
            log.Add("e@" + Time.frameCount);
        }

        /// <summary>
        /// Found through its name as a string, so renaming it means changing the Invoke calls in
        /// the tests too.
        /// </summary>
        void Ping() => called++;

        void Fail() => throw new InvalidOperationException("delayed failure");
    }

    [Fact]
    public void WaitForSecondsNeverEndsAtTimeScaleZeroAndEndsAfterOneScaledSecond()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0f;
        r.StartCoroutine(r.WaitOneSecond());
        host.Frames(600);
        // The 600 frames add no scaled time but still count as frames, so the wait ends at 600 +
        // 60 = 660.
        Assert.Equal(new[] { "start@0" }, r.log);

        Time.timeScale = 1f;
        host.Frames(59);
        // After 59 frames 59/60 of a second has passed, one frame short of the end.
        Assert.Single(r.log);
        host.Frame();
        Assert.Equal("done@660", r.log[^1]);
    }

    [Fact]
    public void HalfTimeScaleTakesTwiceTheFrames()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0.5f;
        r.StartCoroutine(r.WaitOneSecond());
        // At half scale a frame is worth 1/120 second, so the wait ends with frame 120 and not yet
        // with 119.
        host.Frames(119);
        Assert.Single(r.log);
        host.Frame();
        Assert.Equal("done@120", r.log[^1]);
    }

    [Fact]
    public void NextFrameEndOfFrameAndNestedRoutinesResumeInOrder()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Frame();
        r.StartCoroutine(r.Steps());
        host.Frames(5);
        // Started between frames 1 and 2, the routine logs a at once. The null wait leads to frame
        // 2, the end-of-frame wait stays within frame 2, and the next-frame wait leads to frame 3.
        Assert.Equal(new[] { "a@1", "b@2", "c@2", "d@3", "e@4", "f@4" }, r.log);
    }

    [Fact]
    public void StopAllAndDeactivationEndRoutines()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.WaitOneSecond());
        r.StopAllCoroutines();
        var c = r.StartCoroutine(r.WaitOneSecond());
        // Deactivation ends the second routine for good: switching the object on again does not
        // revive it, and its handle counts as done.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Frames(120);
        Assert.True(c.isDone);
        Assert.DoesNotContain(r.log, l => l.StartsWith("done"));
    }

    [Fact]
    public void DelayedCallsByNameRunInScaledTimeAndCanBeCancelled()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Debug.LineLogged += (line, _) => lines.Add(line);
        var r = new GameObject("r").AddComponent<Runner>();
        r.Invoke("Ping", 0.5f);
        Assert.True(r.IsInvoking("Ping"));
        // Half a second is 30 frames, so the call is still open after 29.
        host.Frames(29);
        Assert.Equal(0, r.called);
        host.Frame();
        Assert.Equal(1, r.called);
        Assert.False(r.IsInvoking());

        r.InvokeRepeating("Ping", 0.1f, 0.1f);
        host.Frames(30);
        // 0.1 seconds is 6 frames, so the repeats fall on frames 6, 12, 18, 24 and 30: five calls
        // on top of the earlier one.
        Assert.Equal(6, r.called);
        r.CancelInvoke("Ping");
        host.Frames(30);
        Assert.Equal(6, r.called);

        Time.timeScale = 0f;
        r.Invoke("Ping", 0.1f);
        host.Frames(60);
        Assert.Equal(6, r.called);

        r.Invoke("NoSuchMethod", 0f);
        // No frame has run since Invoke, so an unknown name is reported by the call itself.
        Assert.Contains(lines, l => l.Contains("Runner.NoSuchMethod"));
        Time.timeScale = 1f;
        r.Invoke("Fail", 0f);
        // The exception of Fail ends up in the log with the object, type and method name and does
        // not come out of Frame.
        host.Frame();
        Assert.Contains(lines, l => l.Contains("r/Runner.Fail") && l.Contains("delayed failure"));
    }

    sealed class ZeroWaiter : Behaviour
    {
        public readonly List<string> log = new();

        protected override void Update()
        {
            // Starts both waits once, from inside the Update of frame 2.
            if (Time.frameCount != 2) return;
            StartCoroutine(ZeroWait());
            Invoke(nameof(Called), 0f);
        }

        System.Collections.IEnumerator ZeroWait()
        {
            yield return new WaitForSeconds(0f);
            log.Add("resumed@" + Time.frameCount);
        }

        void Called() => log.Add("called@" + Time.frameCount);
    }

    [Fact]
    public void AZeroWaitOrDelayStartedDuringAFrameEndsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var z = new GameObject("z").AddComponent<ZeroWaiter>();
        host.Frames(4);
        // Neither entry may carry frame 2: even a wait of zero does not end in the frame that
        // started it. The coroutine resumes before the delayed call runs.
        Assert.Equal(new[] { "resumed@3", "called@3" }, z.log);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        EngineObject.Destroy(go, 1f);
        host.Frames(59);
        // One second is 60 frames, so the object outlives the 59th and is gone after the next.
        Assert.False(go.isDestroyed);
        host.Frame();
        Assert.True(go.isDestroyed);
    }
}
