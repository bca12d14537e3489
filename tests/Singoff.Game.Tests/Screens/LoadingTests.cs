using System.Collections;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.Screens;

/// <summary>The loading screen on its own canvas, loading a stand-in main scene whose build the test controls.</summary>
[Collection("World")]
public class LoadingTests
{
    /// <summary>
    /// Owns the host, and disposing it disposes the host. The log and builtAt are filled by
    /// callbacks while the host runs, so they mean something only after time has been advanced.
    /// </summary>
    sealed class LoadingWorld : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly List<string> log = new();
        public readonly PopupLoading popup;
        /// <summary>Game time at which the stand-in scene's build began, or null.</summary>
        public double? builtAt;

        /// <param name="endless">The scene's build never ends, so the screen stays up.</param>
        public LoadingWorld(bool endless)
        {
            Debug.LineLogged += (line, _) => log.Add(line);
            // The scene is registered before the popup exists, so its name is known by the time
            // the popup asks for it.
            SceneManager.Register(PopupLoading.MainSceneName, scene => Build(endless));
            var canvas = new GameObject("Loading Canvas");
            canvas.AddComponent<Canvas>();
            popup = LoadingLayout.Build(canvas.transform);
        }

        /// <summary>
        /// An iterator's body waits for its first step, so builtAt records when the engine begins
        /// building and not when Build is called. Without endless it finishes in that same step.
        /// </summary>
        IEnumerator Build(bool endless)
        {
            builtAt = Time.timeAsDouble;
            while (endless) yield return 0.5f;
        }

        public bool shown => popup.gameObject.activeSelf;
        public string text => popup.m_TextLoading!.text;

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The number of dots is the whole seconds modulo four: 3.9 gives 3, 4 gives 0 and 13 gives 1.
    /// Negative, huge and non-finite times must give the bare word and not fail.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading")]
    [InlineData(0.99f, "Loading")]
    [InlineData(1f, "Loading.")]
    [InlineData(2.5f, "Loading..")]
    [InlineData(3.9f, "Loading...")]
    [InlineData(4f, "Loading")]
    [InlineData(13f, "Loading.")]
    [InlineData(-1f, "Loading")]
    [InlineData(1e30f, "Loading")]
    [InlineData(float.MaxValue, "Loading")]
    [InlineData(float.PositiveInfinity, "Loading")]
    [InlineData(float.NaN, "Loading")]
    public void ADotForEachWholeSecondUpToThreeThenNoneAgain(float seconds, string expected) =>
        Assert.Equal(expected, PopupLoading.LoadingText(seconds));

    [Fact]
    public void TheTextCyclesItsDotsEachSecondWhileShownAndStartsAgainWhenShownAgain()
    {
        using var w = new LoadingWorld(endless: true);
        Assert.Equal("Version " + Application.version, w.popup.m_TextVersion!.text);

        var seen = new List<string>();
        // These are points on the clock, while Seconds takes a duration, hence the subtraction. At
        // 10.5 the ten whole seconds leave two dots.
        foreach (double until in new[] { 0.5, 1.5, 3.25, 10.5 })
        {
            w.host.Seconds(until - Time.unscaledTimeAsDouble);
            seen.Add(w.text);
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading...", "Loading.." }, seen);

        // Showing the screen again must restart its clock. Had it run on, 10.5 + 2.5 = 13 seconds
        // would give one dot instead of the two expected below.
        w.popup.gameObject.SetActive(false);
        w.popup.gameObject.SetActive(true);
        Assert.Equal(0f, w.popup.m_Time);
        Assert.Equal("Loading", w.text);
        w.host.Seconds(2.5);
        Assert.Equal("Loading..", w.text);
    }

    [Fact]
    public void AFastLoadStillShowsTheScreenOneAndAHalfSecondsThenHidesItOnceTheSceneIsUp()
    {
        using var w = new LoadingWorld(endless: false);
        var bar = w.popup.m_ProgressBar!;
        double? loadedAt = null;
        LoadSceneMode? loadedAs = null;
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            // The event reports other scenes too, so only the main scene's load is recorded.
            if (scene.name != PopupLoading.MainSceneName) return;
            loadedAt = Time.timeAsDouble;
            loadedAs = mode;
        };

        w.host.Seconds(0.4);
        // The load hasn't begun after 0.4 seconds; the range checked below puts its start between
        // 0.5 and 0.6.
        Assert.Null(w.builtAt);
        Assert.Equal(0f, bar.fillAmount);

        // Built in one step and held back: the engine reports 0.9, which the bar shows full.
        w.host.Seconds(0.6);
        Assert.InRange(w.builtAt!.Value, 0.5, 0.6);
        Assert.Equal(0.9f, w.popup.asyncLoad!.progress);
        // With activation disallowed a finished build waits, which is how a fast load is held
        // until the screen has had its time.
        Assert.False(w.popup.asyncLoad.allowSceneActivation);
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(w.shown);
        Assert.DoesNotContain("Change Scene Success", w.log);

        Assert.True(w.host.Until(() => !w.shown, 600));
        double hiddenAt = Time.timeAsDouble;
        Assert.InRange(hiddenAt, 1.5, 1.6);
        // Exact equality means the screen goes in the very frame the scene loads; hiding it a
        // frame later would give a different time.
        Assert.Equal(loadedAt, hiddenAt);
        Assert.Equal(LoadSceneMode.Additive, loadedAs);
        // Additive loading leaves the scene that was already there in place, so the count is two.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Single(w.log, "Change Scene Success");
        // Hidden, not destroyed, and kept across scene loads.
        Assert.False(w.popup.isDestroyed);
        Assert.Equal("DontDestroyOnLoad", w.popup.gameObject.scene.name);
        Assert.Same(w.popup, PopupLoading.Instance);
    }

    [Fact]
    public void TheBarFillsStepByStepAsTheRealMainSceneIsBuilt()
    {
        using var host = new HeadlessHost();
        Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
        // MenuTests finds this same value saved once the tutorial is won. It is set, like the
        // settings, the content root and the registrations, before LoadScene starts the game.
        PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
        Resources.Configure(RepoContent.Root(), null);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
        var popup = PopupLoading.Instance!;
        var bar = popup.m_ProgressBar!;
        var fills = new List<float>();
        Assert.True(host.Until(() =>
        {
            // Adds a value only when it differs from the last, so frames without progress leave no
            // entry and the list holds the bar's steps.
            if (fills.Count == 0 || fills[^1] != bar.fillAmount) fills.Add(bar.fillAmount);
            return !popup.gameObject.activeSelf;
        }, 600), "the loading screen never went");

        // Empty until the load starts, a step for each part of the build (the music first), full once it is built.
        string seen = string.Join(", ", fills);
        Assert.Equal(0f, fills[0]);
        Assert.Equal(1f, fills[^1]);
        Assert.True(fills.Count(f => f > 0f && f < 1f) >= 5, "the bar showed " + seen);
        // Order sorts ascending, so the sequences match only if the bar never moved back.
        Assert.True(fills.SequenceEqual(fills.Order()), "the bar went back: " + seen);
    }
}
