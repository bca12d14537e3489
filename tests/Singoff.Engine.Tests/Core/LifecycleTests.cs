/*
 * Checks when behaviour callbacks come as objects are created, activated, reparented, destroyed,
 * paused or throw in Update. The tests build a HeadlessHost, step it frame by frame and compare
 * what was recorded. Tests that use Probe read the static Probe.Journal, so they clear it before
 * making their objects. Start and Update entries carry the frame number, which is 1 in the first
 * frame of a new host.
 */
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class LifecycleTests
{
    /// <summary>Creates a probe from inside another behaviour's Update, at a chosen frame.</summary>
    sealed class Spawner : Behaviour
    {
        public int atFrame;
        public Action? spawn;

        protected override void Update()
        {
            if (Time.frameCount == atFrame) spawn?.Invoke();
        }
    }

    [Fact]
    public void ObjectCreatedDuringAFrameGetsAwakeEnableAtOnceAndStartBeforeItsFirstUpdateNextFrame()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        // Can be set after AddComponent because Update first runs inside Frames below.
        spawner.atFrame = 3;
        spawner.spawn = () =>
        {
            Probe.Journal.Add("spawn@" + Time.frameCount);
            Probe.Make("late");
            // Marks the return from Make: Awake and OnEnable stand before this entry, so they ran
            // inside the call.
            Probe.Journal.Add("spawned");
        };
        host.Frames(5);
        // The new object gets no Update in frame 3, where it was made; Start and the first Update
        // both come in frame 4.
        Assert.Equal(new[] { "spawn@3", "late.Awake", "late.OnEnable", "spawned", "late.Start@4", "late.Update@4", "late.Update@5" }, Probe.Journal);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDisableDestroyFollow()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        var go = Probe.Make("p", active: false);
        host.Frame();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        host.Frame();
        // Switching off and on between frames journals OnDisable and OnEnable at once, but Awake
        // and Start do not come a second time.
        go.SetActive(false);
        go.SetActive(true);
        // The object still lives through frame 3, so Update@3 comes before the final OnDisable and
        // OnDestroy.
        EngineObject.Destroy(go);
        Assert.Contains("p.OnEnable", Probe.Journal);
        Assert.DoesNotContain("p.OnDestroy", Probe.Journal); // destruction waits for the end of the frame
        host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start@2", "p.Update@2", "p.OnDisable", "p.OnEnable", "p.Update@3", "p.OnDisable", "p.OnDestroy" }, Probe.Journal);
        Assert.True(go.isDestroyed);
        // A count of zero shows that the destroyed probe has left the update loop.
        Assert.Equal(0, FrameLoop.updateCount);
    }

    [Fact]
    public void ChildFollowsParentActivationAndWorldPosition()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        var parent = new GameObject("parent");
        var child = Probe.Make("child");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        // With false the child keeps its local values instead of its world position. The parent's
        // scale then applies to the offset: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new System.Numerics.Vector3(1, 1, 0);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.transform.position);

        parent.SetActive(false);
        // The child's own flag stays true while the parent is off, which is why it comes back with
        // the parent below.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Equal("child.OnDisable", Probe.Journal[^1]);
        parent.SetActive(true);
        Assert.Equal("child.OnEnable", Probe.Journal[^1]);
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    [Fact]
    public void ThrowingComponentIsLoggedWithItsNamesAndOthersGoOn()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Debug.LineLogged += (line, error) => { if (error) lines.Add(line); };
        // One counter is created before the thrower and one after it, so a loop that stopped at
        // the exception would leave one of them behind.
        var before = new GameObject("before").AddComponent<Counter>();
        new GameObject("Broken").AddComponent<Thrower>();
        var after = new GameObject("after").AddComponent<Counter>();
        host.Frames(3);
        Assert.Equal(3, before.updates);
        Assert.Equal(3, after.updates);
        // One error line per frame: the throwing component is not dropped after its first failure.
        Assert.Equal(3, lines.Count);
        Assert.Contains("Broken/Thrower.Update", lines[0]);
        Assert.Contains("boom", lines[0]);
    }

    [Fact]
    public void ApplicationPauseReachesLiveBehaviours()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        Probe.Make("a");
        // This probe is added to an inactive object and has not woken, so it hears nothing of the
        // pause.
        Probe.Make("hidden", active: false);
        host.SetPaused(true);
        // The repeated true adds no entry, because only a change of state is passed on.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(new[] { "a.Pause:True", "a.Pause:False" }, Probe.Journal.Where(l => l.Contains("Pause")));
    }
}
