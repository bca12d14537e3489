/*
 * Exercises LocalRemoteConfig directly, without a services manager, against files in the data
 * directory of a CloudTestWorld. Tests write a server file or an active file, build the
 * configuration, then fetch, activate or read values and compare both text and source. Values come
 * from activated server data first, then from the defaults, and last from an empty static value.
 * Error lines captured by the world show how bad input is reported.
 */
using System.Globalization;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

/// <summary>The local remote-configuration stand-in on its own: files, text of values, failures.</summary>
[Collection("World")]
public class CloudRemoteConfigStandInTests
{
    /// <summary>
    /// Builds a new object on each read, so tests cannot affect one another through shared
    /// settings.
    /// </summary>
    static LocalServiceSettings Instant => new() { fetchDelayMs = 0 };

    /// <summary>
    /// The first content is cut off and cannot be parsed; the other two are valid JSON whose root
    /// is not an object. All three must fail in the same way.
    /// </summary>
    [Theory]
    [InlineData("{ \"remote_aoa\": ", "LineNumber")]
    [InlineData("[1, 2]", "an array, not an object")]
    [InlineData("\"remote_aoa\"", "a string, not an object")]
    public async Task BadServerFileFailsTheFetchWithItsPathAndProblemLogged(string content, string problem)
    {
        using var world = new CloudTestWorld();
        world.WriteServer(content);
        var config = new LocalRemoteConfig(Instant, world.host.dataDir);

        var e = await Assert.ThrowsAsync<InvalidDataException>(() => config.FetchAsync(TimeSpan.Zero));

        Assert.Contains(world.serverPath, e.Message);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (config.info.lastFetchStatus, config.info.lastFetchFailureReason));
        var error = Assert.Single(world.Lines(l => l.StartsWith("ERROR ", StringComparison.Ordinal)));
        Assert.Contains(world.serverPath, error);
        Assert.Contains(problem, error);
        // A failed fetch leaves nothing to activate, so the result is false rather than an
        // exception.
        Assert.False(await config.ActivateAsync());
    }

    [Fact]
    public async Task ValuesAreInvariantTextAndOtherKindsAreSkippedByKey()
    {
        using var world = new CloudTestWorld();
        // Four kinds are usable (integer, fraction, boolean, string) and three are not (array,
        // object, null). One bad key must not cost the others their values.
        world.WriteServer("{ \"n\": 45, \"x\": 0.25, \"b\": true, \"s\": \"hi\", \"arr\": [1], \"obj\": {}, \"nul\": null }");
        var config = new LocalRemoteConfig(Instant, world.host.dataDir);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as "0,5", so culture-dependent text for the default "d" would fail
            // the check below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            await config.SetDefaultsAsync(new Dictionary<string, object> { { "d", 0.5 }, { "n", 20 }, { "big", 12345678901L }, { "v", new Version(1, 0) } });
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Before any fetch "n" is the default 20; after activation the server's 45 takes its
        // place.
        Assert.Equal(new ConfigValue("20", ValueSource.DefaultValue), config.GetValue("n"));
        Assert.True(await config.FetchAndActivateAsync());

        Assert.Equal(new ConfigValue("45", ValueSource.RemoteValue), config.GetValue("n"));
        Assert.Equal(new ConfigValue("0.25", ValueSource.RemoteValue), config.GetValue("x"));
        Assert.Equal(new ConfigValue("true", ValueSource.RemoteValue), config.GetValue("b"));
        Assert.Equal(new ConfigValue("hi", ValueSource.RemoteValue), config.GetValue("s"));
        // The server file has no "d", so its default still shows after activation.
        Assert.Equal(new ConfigValue("0.5", ValueSource.DefaultValue), config.GetValue("d"));
        // This number is above the int maximum of 2147483647, so it checks that the value is not
        // narrowed on the way.
        Assert.Equal(12345678901L, config.GetValue("big").LongValue);
        // The first three come from the server file and "v" from the defaults, where a Version is
        // not a supported type. Each must log one error naming its key in quotes, which keeps a
        // short key such as "v" from matching other text.
        foreach (string skipped in new[] { "arr", "obj", "nul", "v" })
        {
            Assert.Equal(new ConfigValue("", ValueSource.StaticValue), config.GetValue(skipped));
            Assert.Single(world.Lines(l => l.StartsWith("ERROR ", StringComparison.Ordinal) && l.Contains("\"" + skipped + "\"")));
        }
    }

    [Fact]
    public async Task DamagedActiveFileIsLoggedAndTheDefaultsHold()
    {
        using var world = new CloudTestWorld();
        // Written before the configuration is built, so the damaged file is already there for it
        // to find.
        File.WriteAllText(world.activePath, "{ \"remote_aoa\": tru");

        var config = new LocalRemoteConfig(Instant, world.host.dataDir);
        await config.SetDefaultsAsync(new Dictionary<string, object> { { "remote_aoa", false } });

        Assert.Contains(world.activePath, Assert.Single(world.Lines(l => l.StartsWith("ERROR ", StringComparison.Ordinal))));
        Assert.Equal(new ConfigValue("false", ValueSource.DefaultValue), config.GetValue("remote_aoa"));
    }

    [Fact]
    public async Task ThrottledFetchRefusesTheNextOneUntilTheEndTime()
    {
        using var world = new CloudTestWorld();
        var settings = new LocalServiceSettings { fetchDelayMs = 0, fetchOutcome = "throttled", throttleSeconds = 600 };
        var config = new LocalRemoteConfig(settings, world.host.dataDir);
        await Assert.ThrowsAsync<InvalidOperationException>(() => config.FetchAsync(TimeSpan.Zero));
        DateTime end = config.info.throttledEndTime;

        // The outcome is switched to success so that the second refusal can come only from the
        // throttle period still running.
        settings.fetchOutcome = "success";
        await Assert.ThrowsAsync<InvalidOperationException>(() => config.FetchAsync(TimeSpan.Zero));

        // The end time must equal the one saved after the first failure: a refused attempt does
        // not extend the wait.
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled, end),
            (config.info.lastFetchStatus, config.info.lastFetchFailureReason, config.info.throttledEndTime));
    }
}
