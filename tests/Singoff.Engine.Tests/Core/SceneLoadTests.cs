/*
 * Checks scene loading through SceneManager, where a registered builder fills a scene either in
 * one go or step by step as an enumerator. A stepwise builder yields its progress, and the load
 * operation maps that onto 0 to 0.9, keeping the rest for activation. Objects wake at activation,
 * not while they are built. The other tests cover which objects survive a single load and what
 * remains of a builder that throws.
 */
using System.Collections;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class SceneLoadTests
{
    static IEnumerator BuildInSteps(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            Probe.Make("obj" + i);
            // Yields the finished share after each object: 0.25, 0.5, 0.75 and 1.
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void AsyncLoadReportsProgressHoldsAtNinetyPercentAndWakesOnActivation()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        SceneManager.Register("Main", BuildInSteps);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, mode) => loaded.Add(s.name + ":" + mode);

        var op = SceneManager.LoadSceneAsync("Main", LoadSceneMode.Additive);
        // Set before the first frame, so the finished load has to wait at 0.9.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Frame();
            seen.Add(op.progress);
        }
        // The builder's shares times 0.9, for example 0.25 * 0.9 = 0.225. Rounding removes the
        // float error.
        Assert.Equal(new[] { 0.225, 0.45, 0.675, 0.9 }, seen.Take(4).Select(p => Math.Round(p, 4)));
        Assert.All(seen, p => Assert.True(p <= 0.9f));
        Assert.False(op.isDone);
        Assert.Empty(Probe.Journal); // nothing wakes before activation
        Assert.Empty(loaded);

        op.allowSceneActivation = true;
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(new[] { "Main:Additive" }, loaded);
        Assert.Equal("obj0.Awake", Probe.Journal[0]);
        // An additive load keeps the scene that was there, which makes two with Main.
        Assert.Equal(2, SceneManager.sceneCount);
    }

    sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Marks the object when it wakes, so it is already kept when the next scene replaces this
        /// one.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsObjectsKeptAcrossLoads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", _ => { new GameObject("kept").AddComponent<Keeper>(); new GameObject("plain"); });
        SceneManager.Register("B", _ => new GameObject("fromB"));
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B");
        // Checked without running a frame: LoadScene has replaced the scene when it returns.
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("plain"));
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void FailingBuilderIsReportedAndTheOperationEnds()
    {
        using var host = new HeadlessHost();
        // The object is made before the throw, to show that what a failed builder leaves behind is
        // removed.
        SceneManager.Register("Bad", _ => { new GameObject("half"); throw new InvalidDataException("broken layout"); });
        var op = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        host.Frames(2);
        Assert.True(op.isDone);
        // The exception is stored on the operation and logged once instead of coming out of
        // Frames.
        Assert.IsType<InvalidDataException>(op.error);
        Assert.Null(GameObject.Find("half"));
        Assert.Equal(1, Debug.errorCount);
        // An unregistered name fails at the call and not later in a frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Unknown"));
    }
}
