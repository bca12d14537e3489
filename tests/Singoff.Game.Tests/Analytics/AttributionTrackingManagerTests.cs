/*
 * Checks what AttributionTrackingManager sends to the tracker held in Platforms.attribution. Setup
 * installs a RecordingTracker and then adds the manager to a new object, and the tests compare
 * event names and value dictionaries. Two tests leave Setup aside: one installs a tracker that
 * throws, the other keeps the platform's own tracker and reads the file it writes on quit.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class AttributionTrackingManagerTests
{
    /// <summary>
    /// Needs a live HeadlessHost, since it creates a game object. The tracker is installed before
    /// the manager exists, so the manager cannot meet another one first.
    /// </summary>
    static (AttributionTrackingManager manager, RecordingTracker tracker) Setup()
    {
        var tracker = new RecordingTracker();
        Platforms.attribution = tracker;
        var manager = new GameObject("Attribution").AddComponent<AttributionTrackingManager>();
        return (manager, tracker);
    }

    [Theory]
    [InlineData("LogIntersAdClickToShow", "af_inters_ad_eligible")]
    [InlineData("LogIntersAdLoaded", "af_inters_api_called")]
    [InlineData("LogIntersAdStart", "af_inters_displayed")]
    [InlineData("LogRewardAdClickToShow", "af_rewarded_ad_eligible")]
    [InlineData("LogRewardAdLoaded", "af_rewarded_api_called")]
    [InlineData("LogRewardAdStart", "af_rewarded_displayed")]
    [InlineData("LogRewardAdShowCompleted", "af_rewarded_ad_completed")]
    [InlineData("LogCompleteTutorial", "af_tutorial_completion")]
    public void EachEventCarriesTheVersionAlone(string operation, string eventName)
    {
        using var host = new HeadlessHost();
        var (manager, tracker) = Setup();

        // Type.EmptyTypes selects the overload without parameters, so the lookup stays unambiguous
        // if an operation gains another overload.
        typeof(AttributionTrackingManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(manager, null);

        var sent = Assert.Single(tracker.events);
        Assert.Equal(eventName, sent.name);
        // Dictionary equality makes any key besides "version" a failure.
        Assert.Equal(new Dictionary<string, string> { ["version"] = Application.version }, sent.values);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(12, "12")]
    [InlineData(-1, "-1")]
    [InlineData(int.MinValue, "-2147483648")]
    public void LevelAchievedSendsTheLevelAsDecimalText(int level, string text)
    {
        using var host = new HeadlessHost();
        var (manager, tracker) = Setup();

        manager.LogLevelAchieved(level);

        var sent = Assert.Single(tracker.events);
        Assert.Equal("af_level_achieved", sent.name);
        // Compares the keys as a sequence, so "version" must have been added before "af_level".
        Assert.Equal(new[] { "version", "af_level" }, sent.values.Keys);
        Assert.Equal((Application.version, text), (sent.values["version"], sent.values["af_level"]));
    }

    [Fact]
    public void InstanceIsNeverCreatedAndALaterCopyRemovesItself()
    {
        using var host = new HeadlessHost();
        // Reading Instance here returns null, and the Find below shows that the read did not
        // create an object either.
        Assert.Null(AttributionTrackingManager.Instance);
        Assert.Null(GameObject.Find("Attribution"));

        var (first, _) = Setup();
        var copy = new GameObject("Attribution copy").AddComponent<AttributionTrackingManager>();

        Assert.Same(first, AttributionTrackingManager.Instance);
        Assert.True(copy.gameObject.isDestroyed);
    }

    [Fact]
    public void AFailingTrackerIsLoggedAndTheCallerGoesOn()
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        Platforms.attribution = new ThrowingTracker();
        var manager = new GameObject("Attribution").AddComponent<AttributionTrackingManager>();

        manager.LogRewardAdStart();

        // Getting here shows that the IOException did not escape. The event name must appear in
        // one log line, so the log tells which event was lost.
        Assert.Equal(1, log.Count("af_rewarded_displayed"));
    }

    [Fact]
    public void QuittingWritesOutTheJournal()
    {
        using var host = new HeadlessHost();
        new GameObject("Attribution").AddComponent<AttributionTrackingManager>();
        // No tracker is installed in this test, so the events go to the default one, whose journal
        // is checked below.
        for (int i = 0; i < 300; i++) AttributionTrackingManager.Instance!.LogIntersAdStart();

        // Quitting must come before the file is read: events still held in memory would otherwise
        // be missing from the count of 300.
        FrameLoop.NotifyQuit();

        Assert.Equal(300, File.ReadAllLines(Path.Combine(host.dataDir, LocalAttributionTracker.FileName)).Length);
    }

    sealed class ThrowingTracker : IAttributionTracker
    {
        public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => throw new IOException("tracker down");

        public void Flush() { }
    }
}
