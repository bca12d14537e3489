/*
 * Checks the local ad banner: when it becomes visible, where it lies, and which clicks it takes
 * from the game. A test creates and shows the banner, lets the load delay run out with Elapse,
 * then runs a frame, since the result arrives on a frame and not at the timer. The banner object
 * and the recorded events are then compared with what the fill setting allows.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Platform;

/// <summary>
/// Engine state such as Time, FrameLoop and GameObject.Find is static, and xUnit does not run
/// classes of one collection in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class LocalAdBannerTests
{
    [Fact]
    public void BannerAppearsAtTheTopCentreOnceLoadedAndHidesWhenAsked()
    {
        using var w = new LocalAdTestWorld();
        w.ads.CreateBanner("banner", BannerPosition.TopCenter);
        w.ads.SetBannerBackgroundColor("banner", Color.black);
        // The request comes before the banner is loaded and must be remembered until it is.
        w.ads.ShowBanner("banner");
        var banner = w.ads.Banner("banner")!;
        w.host.Frames(5);
        Assert.False(banner.visible);

        w.Elapse();
        w.host.Frame();
        Assert.Equal(new[] { "banner loaded@" + Time.frameCount }, w.events);
        Assert.True(banner.visible);
        // Centred along the top edge: at a logical width of 1280, for example, x runs from 276 to
        // 1004.
        Assert.Equal(new Rect((RenderRegistry.logicalWidth - 728) / 2f, 0, 728, 60), banner.strip!.rectTransform.rect);
        Assert.Equal(Color.black, banner.strip.color);
        int order = banner.strip.gameObject.transform.root.gameObject.GetComponent<Canvas>()!.sortingOrder;
        // The banner's canvas has to stay below the full-screen ad's order, so that such an ad
        // covers it.
        Assert.InRange(order, 1000, LocalAdOverlay.SortingOrder - 1);

        w.ads.HideBanner("banner");
        Assert.False(banner.visible);
        w.ads.ShowBanner("banner");
        Assert.True(banner.visible);
    }

    [Theory]
    [InlineData("nofill", false)]
    [InlineData("displayfail", true)]
    public void BannerThatIsNotFilledOrFailsNeverShows(string fill, bool loadedEvent)
    {
        using var w = new LocalAdTestWorld(fill);
        w.ads.CreateBanner("banner", BannerPosition.TopCenter);
        w.ads.ShowBanner("banner");
        w.Elapse();
        w.host.Frames(3);
        Assert.Equal(loadedEvent ? 1 : 0, w.events.Count(e => e.StartsWith("banner loaded", StringComparison.Ordinal)));
        Assert.False(w.ads.Banner("banner")!.visible);
        // Without a fill not even the banner's object may exist; after a display failure just its
        // visibility is checked.
        if (!loadedEvent) Assert.Null(GameObject.Find("Local Ad Banner"));
    }

    [Fact]
    public void BannerCatchesThePointerOnlyOnItself()
    {
        using var w = new LocalAdTestWorld();
        var canvas = new GameObject("Game Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var page = new GameObject("Page Button");
        page.transform.SetParent(canvas.transform, false);
        // The button fills the canvas, so it lies under the banner as well as beside it.
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<Image>();
        int clicks = 0;
        page.AddComponent<Button>().onClick.AddListener(() => clicks++);
        w.ads.CreateBanner("banner", BannerPosition.TopCenter);
        w.ads.ShowBanner("banner");
        w.Elapse();
        w.host.Frame();

        w.host.Click(new Vector2(640, 30));
        w.host.Frames(3);
        Assert.Equal(0, clicks);
        // Same height but left of the strip: the click must reach the button, so the banner may
        // not block the full width.
        w.host.Click(new Vector2(100, 30));
        w.host.Frames(3);
        Assert.Equal(1, clicks);
    }
}
