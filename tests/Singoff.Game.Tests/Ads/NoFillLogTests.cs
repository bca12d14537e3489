using Singoff.Engine;
using Singoff.Game.Platform;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public class NoFillLogTests
{
    /// <summary>Loads complete at the next frame, whatever the real time: the run's count of retries is fixed.</summary>
    sealed class NextFrameClock : ILocalAdClock, IDisposable
    {
        public IDisposable After(int delayMs, Action callback)
        {
            callback(); // the network hands the result to the next frame
            return this;
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void AdsThatNeverFillAreLoggedOnceAndThenCountedNotAtEveryRetry()
    {
        var services = new LocalServiceSettings { adFill = "nofill", adLoadDelayMs = 0, dependencyDelayMs = 0, fetchDelayMs = 0 };
        LocalAdNetwork? network = null;
        int failed = 0;
        using var run = new GameRun(services: services, beforeBoot: () =>
        {
            network = new LocalAdNetwork(services, new NextFrameClock());
            network.OnInterstitialLoadFailedEvent += (_, _) => failed++;
            Platforms.ads = network;
            Platforms.appOpenAds = network;
        });
        var lines = new List<string>();
        Debug.LineLogged += (line, _) => lines.Add(line);

        run.host.Frames(10 * GameRun.Minute);

        Assert.True(failed >= 100, "the game retried only " + failed + " times in ten minutes");
        var counts = lines.GroupBy(l => l).OrderByDescending(g => g.Count()).Select(g => g.Count() + " x " + g.Key).ToList();
        // Ten minutes of retries every five seconds: the first no-fill, then at 10 and 100 in a row, per format.
        Assert.True(lines.Count <= 20, lines.Count + " lines in ten minutes of no fill:\n" + string.Join("\n", counts.Take(20)));
        Assert.Contains("Local ads: interstitial not filled again (100 loads in a row)", lines);
        Assert.Contains("Interstitial failed to load: NoFill: no advertisement to show (adFill \"nofill\") (100 loads in a row)", lines);

        // The load that fills at last says how many did not.
        services.adFill = "fill";
        run.host.Frames(GameRun.Minute);
        Assert.Contains(lines, l => l.StartsWith("Local ads: interstitial loaded after ", StringComparison.Ordinal) && l.EndsWith(" loads that were not filled"));
        Assert.Contains(lines, l => l.StartsWith("Interstitial loaded after ", StringComparison.Ordinal) && l.EndsWith(" failed loads"));
    }
}
