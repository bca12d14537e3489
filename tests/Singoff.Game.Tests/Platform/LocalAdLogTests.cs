/*
 * Walks the ad network through its calls, successful and failing, and checks that neither the log
 * nor an error message repeats the SDK key or an ad unit id. Log lines are collected by the test
 * world and error messages by the handlers added here. The three fill settings send the same
 * sequence down different paths, and the search for the ids comes at the very end.
 */
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Platform;

[Collection("World")]
public sealed class LocalAdLogTests
{
    /// <summary>
    /// Used by position: 0 is the SDK key, 1 interstitial, 2 rewarded, 3 banner, 4 app open, and 5
    /// a unit that is shown without being loaded.
    /// </summary>
    static readonly string[] s_Secrets = { "KEY-7f3a9", "INTER-51c2", "REWARD-88d0", "BANNER-0b4e", "AOA-93aa", "NEVER-LOADED-4411" };

    [Theory]
    [InlineData("fill")]
    [InlineData("nofill")]
    [InlineData("displayfail")]
    public void NeitherTheLogNorAnErrorNamesTheKeyOrAnAdUnit(string fill)
    {
        using var w = new LocalAdTestWorld(fill);
        var messages = new List<string>();
        w.ads.OnInterstitialLoadFailedEvent += (_, e) => messages.Add(e.message);
        w.ads.OnInterstitialAdFailedToDisplayEvent += (_, e, _) => messages.Add(e.message);
        w.ads.OnRewardedAdLoadFailedEvent += (_, e) => messages.Add(e.message);
        w.ads.OnRewardedAdFailedToDisplayEvent += (_, e, _) => messages.Add(e.message);

        w.ads.SetSdkKey(s_Secrets[0]);
        w.ads.InitializeSdk();
        w.ads.LoadInterstitial(s_Secrets[1]);
        w.ads.LoadRewardedAd(s_Secrets[2]);
        w.ads.CreateBanner(s_Secrets[3], BannerPosition.TopCenter);
        w.ads.SetBannerBackgroundColor(s_Secrets[3], Color.black);
        w.ads.ShowBanner(s_Secrets[3]);
        IAppOpenAd? appOpen = null;
        w.ads.Load(s_Secrets[4], ScreenOrientation.Portrait, AdRequest.Default(), (ad, e) =>
        {
            appOpen = ad;
            if (e != null) messages.Add(e.message);
        });
        w.Elapse();
        w.host.Frame();
        w.ads.ShowInterstitial(s_Secrets[1]);
        w.RunUntilClosed();
        w.host.Frame();
        w.ads.ShowRewardedAd(s_Secrets[2]);
        w.host.Frame();
        w.RunUntilClosed();
        w.host.Frame();
        // The callback may hand over an error and no ad, in which case there is nothing to show.
        if (appOpen != null)
        {
            appOpen.OnAdFullScreenContentFailed += e => messages.Add(e.message);
            appOpen.Show();
            w.host.Frame();
            w.RunUntilClosed();
            // Shows the same ad object again after it has closed, to cover messages about reuse.
            appOpen.Show();
            w.host.Frame();
        }
        w.ads.ShowInterstitial(s_Secrets[5]);
        w.ads.LoadInterstitial(s_Secrets[1]);
        w.ads.LoadInterstitial(s_Secrets[1]);
        w.host.Frames(2);

        // Guards the search below, which would pass on an empty list without having checked a
        // message.
        Assert.NotEmpty(messages);
        Assert.Contains(w.lines, l => l.StartsWith("Local ads: ", StringComparison.Ordinal));
        foreach (var secret in s_Secrets)
        {
            Assert.DoesNotContain(w.lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(messages, m => m.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }
}
