/*
 * Follows CloudServicesManager from boot to activated server values, using a CloudTestWorld that
 * holds the data directory, the captured log and a listener for the configuration event. After
 * Boot, a background dependency check hands its result to the main thread; the manager then
 * becomes ready, notifies listeners with the values in force, and later activates what it fetched.
 * Tests advance this by pumping frames, so files and fakes must be in place before Boot. Other
 * cases cover an unavailable service, events sent too early, and duplicate managers.
 */
using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class CloudServicesManagerTests
{
    /// <summary>
    /// Each value differs from its default (20, false, 15, false), so a read shows which of the two
    /// sources supplied it.
    /// </summary>
    const string k_ServerValues =
        "{ \"remote_inter_time\": 45, \"remote_aoa\": true, \"remote_aoa_time\": 30, \"remote_show_ads_ingame\": true }";

    [Fact]
    public void AvailableServiceNotifiesOnceOnTheMainThreadWithTheDefaultsThenActivatesTheServerValues()
    {
        using var world = new CloudTestWorld();
        world.WriteServer(k_ServerValues);
        var cloud = CloudTestWorld.Boot();

        // The check's completion waits on the hand-off; nothing changes until a frame runs it.
        Assert.True(SpinWait.SpinUntil(() => MainThread.pendingCount > 0, TimeSpan.FromSeconds(5)));
        // The result is waiting in the queue but no frame has run, so the manager must still
        // report that it is not loaded.
        Assert.False(cloud.IsLoaded);
        world.host.Frame();
        Assert.True(cloud.IsLoaded);
        Assert.Equal(DependencyStatus.Available, cloud.dependencyStatus);

        Assert.True(world.Pump(() => world.notifications > 0));
        Assert.Equal(world.testThread, world.notifiedOnThread);
        // The listener sees the defaults although the server file already exists, because this
        // run's fetch is not active at that point.
        Assert.Equal((20.0, false, 15.0, false), world.readAtNotification);

        // This run's fetch becomes active afterwards, for whoever reads later, and is kept for the next run.
        Assert.True(world.Pump(() => cloud.GetConfigValue("remote_aoa").source == ValueSource.RemoteValue));
        Assert.Equal((45.0, true, 30.0, true), CloudTestWorld.ReadSettings(cloud));
        // Leaves time for a wrong second notification to arrive before the counts are checked.
        world.Settle();
        Assert.Equal(1, world.notifications);
        Assert.Single(world.Lines(l => l == new string('=', 75)));
        Assert.True(File.Exists(world.activePath));
    }

    [Fact]
    public void LaterRunReadsTheValuesActivatedByTheEarlierRun()
    {
        // The directory is named by the test so that it can outlive the first world and be handed
        // to the second.
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second is made, so the file is what
            // carries values between the runs.
            using (var first = new CloudTestWorld(dataDir: dataDir))
            {
                first.WriteServer(k_ServerValues);
                var cloud = CloudTestWorld.Boot();
                Assert.True(first.Pump(() => cloud.GetConfigValue("remote_aoa").source == ValueSource.RemoteValue));
                // Waited for separately, because the activated values may be readable before their
                // file appears.
                Assert.True(first.Pump(() => File.Exists(first.activePath)));
            }
            // Just these two files may carry the prefix, so a leftover temporary file would fail
            // here.
            Assert.Equal(new[] { LocalRemoteConfig.ActiveFileName, LocalRemoteConfig.ServerFileName },
                Directory.GetFiles(dataDir).Select(Path.GetFileName).Where(n => n!.StartsWith("remote-config")).Order());

            using var second = new CloudTestWorld(dataDir: dataDir);
            // Leaves out "remote_show_ads_ingame" on purpose, for the fallback check below.
            second.WriteServer("{ \"remote_inter_time\": 60, \"remote_aoa\": false, \"remote_aoa_time\": 5 }");
            var again = CloudTestWorld.Boot();
            Assert.True(second.Pump(() => second.notifications > 0));
            // At notification the second run reads 45, true, 30, true from the first run's file,
            // neither the defaults nor the new server table.
            Assert.Equal((45.0, true, 30.0, true), second.readAtNotification);

            // The new server table replaces the old one whole: a key it lacks falls back to its default.
            Assert.True(second.Pump(() => again.GetConfigValue("remote_inter_time").DoubleValue == 60));
            Assert.Equal((60.0, false, 5.0, false), CloudTestWorld.ReadSettings(again));
            Assert.Equal(ValueSource.DefaultValue, again.GetConfigValue("remote_show_ads_ingame").source);
            // The active file stores values as text, hence the quotes around 60. Waiting for it
            // also lets the write finish before the directory is deleted.
            Assert.True(second.Pump(() => File.ReadAllText(second.activePath).Contains("\"60\"")));
        }
        finally
        {
            // Runs after the second world has been disposed, since its scope ends with the try
            // block.
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void UnavailableServiceLogsOneErrorAndInstallsNothing(DependencyStatus status)
    {
        using var world = new CloudTestWorld(status: status);
        world.WriteServer(k_ServerValues);
        var fake = new CloudFakeService(world.settings, world.host.dataDir);
        // Replaces the cloud before Boot, so that the manager's analytics calls would land in a
        // recorder the test can read.
        Platforms.cloud = fake;
        var cloud = CloudTestWorld.Boot();

        Assert.True(world.Pump(() => Debug.errorCount > 0));
        // Extra frames give a second error, a late fetch or a notification the chance to appear.
        world.Settle();

        var error = Assert.Single(world.Lines(l => l.StartsWith("ERROR ", StringComparison.Ordinal)));
        Assert.Contains("cloud service", error);
        Assert.Contains(status.ToString(), error);
        Assert.False(cloud.IsLoaded);
        Assert.Equal(status, cloud.dependencyStatus);
        Assert.Equal(new ConfigValue("", ValueSource.StaticValue), cloud.GetConfigValue("remote_aoa"));
        // Zeros instead of 20 and 15 show that the defaults were not installed either.
        Assert.Equal((0.0, false, 0.0, false), CloudTestWorld.ReadSettings(cloud));

        cloud.LogAnalyticsEvent("level_start");
        cloud.LogAnalyticsEvent("level_start", new List<AnalyticsParameter> { new("level", "3") });
        cloud.LogAnalyticsEvent("level_start", "level", 3.0);
        cloud.SetUserProperty("tier", "gold");
        Assert.Empty(fake.recorder.calls);

        Assert.Empty(world.FetchLines());
        // Pending together with the minimum fetch time shows that no fetch was attempted, rather
        // than one that failed.
        Assert.Equal(LastFetchStatus.Pending, Platforms.cloud.remoteConfig.info.lastFetchStatus);
        Assert.Equal(DateTime.MinValue, Platforms.cloud.remoteConfig.info.fetchTime);
        Assert.Equal(0, world.notifications);
    }

    [Fact]
    public void AnalyticsBeforeTheCheckFinishedAreDroppedAndLaterOnesForwarded()
    {
        using var world = new CloudTestWorld();
        var fake = new CloudFakeService(world.settings, world.host.dataDir);
        Platforms.cloud = fake;
        var cloud = CloudTestWorld.Boot();

        // No frame has run since Boot, so the check's result cannot have been applied and these
        // four calls must be dropped.
        cloud.LogAnalyticsEvent("early");
        cloud.LogAnalyticsEvent("early", new List<AnalyticsParameter> { new("level", "1") });
        cloud.LogAnalyticsEvent("early", "level", 1.0);
        cloud.SetUserProperty("early", "1");
        Assert.False(cloud.IsServicesReady());

        Assert.True(world.Pump(cloud.IsServicesReady));
        cloud.LogAnalyticsEvent("late");
        cloud.LogAnalyticsEvent("late", new List<AnalyticsParameter> { new("level", "2") });
        cloud.LogAnalyticsEvent("late", "level", 2.5);
        cloud.SetUserProperty("late", "2");

        // The list holds just the late calls, which shows that early ones are discarded and not
        // queued for replay.
        Assert.Equal(new[] { "late", "late level=2", "late level=2.5", "user late=2" }, fake.recorder.calls);
        Assert.Empty(world.Lines(l => l.Contains("early")));
    }

    [Fact]
    public void SecondManagerRemovesItselfAndTheFirstKeepsItsSingleFetch()
    {
        using var world = new CloudTestWorld();
        // Both managers are made before any frame runs, so the second has to give way while the
        // first is still waiting for its check.
        var first = CloudTestWorld.Boot("first");
        var second = CloudTestWorld.Boot("second");

        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, CloudServicesManager.Instance);

        Assert.True(world.Pump(() => world.notifications > 0));
        // A copy made after loading tests the other moment: it must not restart the configuration
        // or notify again.
        var late = CloudTestWorld.Boot("after the fetch");
        world.Settle();

        Assert.True(late.gameObject.isDestroyed);
        Assert.Same(first, CloudServicesManager.Instance);
        Assert.True(first.IsLoaded);
        Assert.Equal(1, world.notifications);
        // One start line and one completion line for three boots show that the destroyed copies
        // began no fetch of their own.
        Assert.Single(world.Lines(l => l == "Start Config"));
        Assert.Single(world.Lines(l => l == "Fetch completed successfully!"));
    }
}
