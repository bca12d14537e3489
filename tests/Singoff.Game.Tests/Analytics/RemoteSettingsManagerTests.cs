/*
 * Checks how RemoteSettingsManager installs its default settings and reacts to the outcome of a
 * fetch. The first test hands finished tasks straight to FetchComplete and reads the logged lines;
 * the others put a scripted service into Platforms.cloud, so that the installed table can be
 * inspected or failures provoked. The success callback is counted to show that it stays silent
 * when the service reports no successful fetch.
 */
using Singoff.Engine;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class RemoteSettingsManagerTests
{
    /// <summary>
    /// One task for each way a task can end. FromCanceled requires a token that is already
    /// cancelled, hence the true passed to its constructor.
    /// </summary>
    public static TheoryData<Task, string> FinishedTasks => new()
    {
        { Task.CompletedTask, "Fetch completed successfully!" },
        { Task.FromCanceled(new CancellationToken(true)), "Fetch canceled." },
        { Task.FromException(new InvalidOperationException("offline")), "Fetch encountered an error." },
    };

    [Theory]
    [MemberData(nameof(FinishedTasks))]
    public void TaskLineComesFirstThenTheServiceStatusDecides(Task fetchTask, string taskLine)
    {
        using var world = new CloudTestWorld();
        var remote = new RemoteSettingsManager();
        int calls = 0;
        remote.m_FetchSuccessCallback = () => calls++;

        remote.FetchComplete(fetchTask); // the service has made no fetch: its status is still pending
        world.Settle(3);

        Assert.Equal(new[] { taskLine, "Latest Fetch call still pending." }, world.FetchLines());
        // The callback stays silent even for the task that completed successfully, because the
        // pending status of the service outweighs the task's own result.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void DefaultsAreTheFourSettingsInTableOrder()
    {
        using var world = new CloudTestWorld();
        var scripted = new ScriptedRemoteConfig();
        Platforms.cloud = new CloudFakeService(world.settings, world.host.dataDir, scripted);

        new RemoteSettingsManager().SetupDefaultConfigs();

        var table = Assert.Single(scripted.installed);
        // The order can be compared because a Dictionary that has had nothing removed enumerates
        // its keys as they were inserted, both in the manager's table and in the recorded copy.
        Assert.Equal(new[] { "remote_inter_time", "remote_aoa", "remote_aoa_time", "remote_show_ads_ingame" }, table.Keys);
        Assert.Equal(new object[] { 20, false, 15, false }, table.Values);
    }

    [Fact]
    public void ServiceThatThrowsWhileInstallingOrFetchingIsSwallowedAndTheCallbackNeverRuns()
    {
        using var world = new CloudTestWorld();
        var scripted = new ScriptedRemoteConfig { throws = true };
        Platforms.cloud = new CloudFakeService(world.settings, world.host.dataDir, scripted);
        var remote = new RemoteSettingsManager();
        int calls = 0;

        remote.SetupDefaultConfigs();
        remote.SetupDefaultConfigs(null);
        remote.FetchData(() => calls++);
        world.Settle(3);

        Assert.Equal(0, calls);
        Assert.Empty(world.FetchLines());
        // The failures must not surface as logged errors either, so swallowing them includes
        // staying quiet in the error count.
        Assert.Equal(0, Debug.errorCount);
    }

    /// <summary>Records the defaults it is given; throws from every call when asked to.</summary>
    sealed class ScriptedRemoteConfig : IRemoteConfig
    {
        public readonly List<Dictionary<string, object>> installed = new();
        /// <summary>
        /// Affects SetDefaultsAsync and FetchAsync; the other members answer the same either way.
        /// </summary>
        public bool throws;

        public ConfigInfo info => new();

        public Task SetDefaultsAsync(IDictionary<string, object> defaults)
        {
            if (throws) throw new InvalidOperationException("service down");
            // Stores a copy, so a later change to the caller's dictionary cannot alter what was
            // recorded.
            installed.Add(new Dictionary<string, object>(defaults));
            return Task.CompletedTask;
        }

        /// <summary>
        /// Throws during the call itself instead of returning a faulted task, so the caller has to
        /// guard the call and not just the task's continuation.
        /// </summary>
        public Task FetchAsync(TimeSpan cacheExpiration) =>
            throws ? throw new InvalidOperationException("service down") : Task.CompletedTask;

        public Task<bool> ActivateAsync() => Task.FromResult(false);

        public Task<bool> FetchAndActivateAsync() => Task.FromResult(false);

        public ConfigValue GetValue(string key) => new("", ValueSource.StaticValue);
    }
}
