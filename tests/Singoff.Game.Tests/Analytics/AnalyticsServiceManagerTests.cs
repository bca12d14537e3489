/*
 * Checks AnalyticsServiceManager alone, built directly over a RecordingAnalytics without a cloud
 * or a services manager. Call maps a short shape name to one call on the manager, so the same six
 * shapes serve two theories: one compares the line that arrives, the other makes the service
 * throw.
 */
using Singoff.Engine.Headless;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class AnalyticsServiceManagerTests
{
    static void Call(AnalyticsServiceManager m, string shape)
    {
        switch (shape)
        {
            // The int goes out through the service's long overload, as the "(long)" in the
            // expected line shows.
            case "int": m.LogEvent("coins", "amount", 7); break;
            case "double": m.LogEvent("coins", "amount", 2.5); break;
            case "list": m.LogEvent("level_start", new List<AnalyticsParameter> { new("level", "3"), new("mode", "HARD") }); break;
            case "plain": m.LogEvent("ad_inter_show"); break;
            case "user": m.SetUserProperty("tier", "gold"); break;
            // The expected line has two parameters and no type suffix, so the purchase arrives
            // through the list overload, currency first.
            case "purchase": m.LogPurchase(4.99, "EUR"); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    [Theory]
    [InlineData("int", "coins amount=7 (long)")]
    [InlineData("double", "coins amount=2.5 (double)")]
    [InlineData("list", "level_start level=3 mode=HARD")]
    [InlineData("plain", "ad_inter_show")]
    [InlineData("user", "user tier=gold")]
    [InlineData("purchase", "purchase currency=EUR value=4.99")]
    public void EachShapeReachesTheService(string shape, string expected)
    {
        using var host = new HeadlessHost();
        var service = new RecordingAnalytics();

        Call(new AnalyticsServiceManager(service), shape);

        Assert.Equal(new[] { expected }, service.calls);
    }

    [Theory]
    [InlineData("int", false)]
    [InlineData("double", false)]
    [InlineData("list", true)]
    [InlineData("plain", true)]
    [InlineData("user", false)]
    [InlineData("purchase", false)]
    public void ServiceFailuresNeverReachTheCallerAndOnlyEventCallsLogThem(string shape, bool logged)
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        var service = new RecordingAnalytics { throws = true };

        Call(new AnalyticsServiceManager(service), shape);

        // Reaching this line already proves that the exception was swallowed. The fragment count
        // catches the message in any form, and the next check requires the exact "EX" line for the
        // "list" and "plain" shapes.
        Assert.Equal(logged ? 1 : 0, log.Count("service down"));
        Assert.Equal(logged, log.Has("EX service down"));
    }
}
