/*
 * Checks what the start-up fetch of remote settings logs and whether it notifies listeners, for
 * each simulated outcome. A test creates a CloudTestWorld, boots the services manager and pumps
 * until the expected state appears. It then lets the world settle, so that late or surplus effects
 * are counted too.
 */
using System.Globalization;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class CloudFetchOutcomeTests
{
    /// <summary>
    /// Holds the outcome, the starts of its log lines in order, and whether a notification follows.
    /// Starts are enough because some lines end in a time that varies.
    /// </summary>
    public static TheoryData<string, string[], bool> Outcomes => new()
    {
        { "success", new[] { "Fetch completed successfully!", "Remote data loaded and ready (last fetch time " }, true },
        { "error", new[] { "Fetch encountered an error.", "Fetch failed for unknown reason" }, false },
        { "invalid", new[] { "Fetch encountered an error." }, false },
        { "throttled", new[] { "Fetch encountered an error.", "Fetch throttled until " }, false },
        { "cancelled", new[] { "Fetch canceled.", "Latest Fetch call still pending." }, false },
        { "pending", Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void FetchOutcomeLogsItsLinesAndOnlySuccessNotifies(string outcome, string[] expectedStarts, bool notified)
    {
        using var world = new CloudTestWorld(outcome);
        var cloud = CloudTestWorld.Boot();

        // Waits for at least the expected number of lines, leaving the exact count to the check
        // after Settle. For "pending" that number is 0, so the wait ends once IsLoaded is true.
        Assert.True(world.Pump(() => cloud.IsLoaded && world.FetchLines().Length >= expectedStarts.Length &&
                                     (!notified || world.notifications > 0)));
        world.Settle();

        var lines = world.FetchLines();
        Assert.Equal(expectedStarts.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith(expectedStarts[i], lines[i]);
        Assert.Equal(notified ? 1 : 0, world.notifications);
        Assert.True(cloud.IsLoaded);
        // Whatever the fetch did, the defaults are in.
        Assert.Equal((20.0, false, 15.0, false), CloudTestWorld.ReadSettings(cloud));
    }

    [Fact]
    public void ThrottledFetchLogsWhenTheThrottleEnds()
    {
        using var world = new CloudTestWorld("throttled");
        world.settings.throttleSeconds = 600;
        DateTime before = DateTime.UtcNow;
        CloudTestWorld.Boot();

        Assert.True(world.Pump(() => world.FetchLines().Length == 2));
        DateTime after = DateTime.UtcNow;

        string line = world.FetchLines()[1];
        // AssumeUniversal alone would convert the result to local time; AdjustToUniversal keeps it
        // in UTC, comparable with the two UtcNow readings.
        var until = DateTime.ParseExact(line.Substring("Fetch throttled until ".Length), "yyyy-MM-dd HH:mm:ss 'UTC'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The text drops fractions of a second. A fetch at 12:00:00.9 ends its throttle at
        // 12:10:00.9 but prints 12:10:00, only 599.1 seconds later, hence the lower bound of 599.
        Assert.InRange(until, before.AddSeconds(599), after.AddSeconds(601));
        world.Settle();
        Assert.Equal(0, world.notifications);
    }
}
