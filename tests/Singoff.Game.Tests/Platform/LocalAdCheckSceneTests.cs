/*
 * Runs the ad check scene from start to finish on a headless host, with a manual clock in place of
 * real load delays. The test waits for the SDK line, fires the pending timers, waits for the
 * interstitial, then taps one key under the ad and another after it. The log lines and the scene's
 * text show where the keys ended up.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Platform;
using Singoff.Game.Scenes;

namespace Singoff.Game.Tests.Platform;

[Collection("World")]
public sealed class LocalAdCheckSceneTests
{
    [Fact]
    public void AdCheckShowsItsInterstitialAtOneSecondAndNoKeyLeaksUnderIt()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Debug.LineLogged += (line, _) => lines.Add(line);
        var clock = new LocalAdTestWorld.ManualClock();
        using var ads = new LocalAdNetwork(new LocalServiceSettings { adCloseAfterSeconds = 1f }, clock);
        Platforms.ads = ads;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(AdCheckScene.Name);

        Assert.True(host.Until(() => lines.Contains("Ad check: SDK initialised"), 120));
        // Completes the pending loads at once, so the time of showing depends on the scene and not
        // on a load delay.
        clock.FireAll();
        Assert.True(host.Until(() => FrameLoop.overlay != null, 120));
        // It opened in the frame that reached one second: a run limited to one second ends with it on screen.
        Assert.InRange(Time.unscaledTimeAsDouble, AdCheckScene.ShowAtSeconds - 1e-6, AdCheckScene.ShowAtSeconds + host.step);

        host.Tap(KeyCode.A);
        Assert.True(host.Until(() => FrameLoop.overlay == null, 200));
        host.Frame();
        host.Tap(KeyCode.B);
        host.Frames(2);

        Assert.Contains("Local ads: key A went to the ad, not to the game", lines);
        Assert.DoesNotContain("Ad check: key A reached the game", lines);
        Assert.Contains("Ad check: key B reached the game", lines);
        // The game has to be running again before it hears that the ad is gone.
        Assert.True(lines.IndexOf("Ad check: application resumed") < lines.IndexOf("Ad check: interstitial hidden"));
        Assert.Equal("Last key: B", GameObject.Find("Last Key")!.GetComponent<Text>()!.text);
    }
}
