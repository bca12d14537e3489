using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Platform;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Scenes;

/// <summary>
/// The banner advertisement sits over the top centre of every screen once it has loaded, so no screen may put a
/// control, a text, an icon, a panel or a HUD piece under it. The real game runs headless with ads that fill; each
/// screen is opened the way its buttons open it (so what the screen places when shown is in place), and then every
/// game canvas is walked whole, hidden objects included, since a hidden piece is one that some state of its screen
/// shows: the requirement lines, Unlock, "&lt;", every popup. Whatever a mask clips away does not count, nor do the
/// full-canvas backgrounds and backdrops.
/// </summary>
[Collection("World")]
public class BannerBandTests
{
    [Fact]
    public void NoScreenPutsAnythingUnderTheBanner()
    {
        using var run = new GameRun(services: GameRun.FillingAds());
        run.UntilLogged("Local ads: banner loaded");
        run.UntilNoAd();
        var banner = BannerStrip();
        Assert.True(banner.gameObject.activeInHierarchy, "the banner is not on screen");
        var band = banner.rect;
        Assert.True(band.width > 0 && band.height > 0);

        // Each piece once, with the first screen it was seen on.
        var under = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Walk(string screen)
        {
            run.host.Frames(2);
            var pieces = Pieces();
            Assert.True(pieces.Count > 100, "only " + pieces.Count + " pieces found on " + screen);
            foreach (var (path, rect) in pieces)
                if (Overlaps(rect, band)) under.TryAdd(path, Show(rect) + " on " + screen);
        }

        Walk("the main menu");
        run.menu.OnOpenStoryMode();
        Walk("story mode");
        run.story.OnClose();
        run.menu.OnOpenFreePlay();
        Walk("free play");
        run.freePlay.OnOpenPanelPreStart(WeekTable.TutorialSong);
        Walk("the pre-start panel");
        run.freePlay.OnClosePanelPreStart();
        run.freePlay.OnOpenPanelAddCoin();
        Walk("the add-coin panel");
        run.freePlay.OnClosePanelAddCoin();
        run.freePlay.OnClose();
        run.menu.m_PanelSettings!.Open();
        Walk("settings");
        run.menu.m_PanelSettings.Close();

        run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: false);
        run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
        // The opponent's icon rides the split: far to the player's side when the player is behind, and the other way.
        foreach (float share in new[] { 0f, 0.5f, 1f })
        {
            run.hud.UpdateSlider(share);
            Walk("the match at a point share of " + share.ToString(CultureInfo.InvariantCulture));
        }
        run.hud.OnPause();
        Walk("the pause screen");
        run.hud.m_PanelPause!.SetActive(false);
        run.hud.ShowWin(0, run.stats);
        Walk("the win screen");
        run.hud.m_PanelWin!.gameObject.SetActive(false);
        run.hud.ShowLose(0, 3, 0.4f);
        Walk("the lose screen");

        // The loading screen is gone by now; built again on a canvas of its own, it is walked with the rest.
        LoadingLayout.Build(UiKit.Canvas("Loading Canvas", 0).transform);
        Walk("the loading screen");

        Assert.True(under.Count == 0, "under the banner " + Show(band) + ":\n" + string.Join("\n", under.Select(kv => kv.Key + " " + kv.Value)));
        Assert.True(banner.gameObject.activeInHierarchy, "the banner left the screen");
        Assert.Empty(run.errors);
    }

    /// <summary>The loaded banner's strip, on the ads' own canvas.</summary>
    static RectTransform BannerStrip()
    {
        var root = GameObject.Find("Local Ad Banner");
        Assert.NotNull(root);
        return root!.transform.Find("Strip")!.gameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>Every piece that draws or takes the pointer on the game's canvases, with its visible box (hidden ones too).</summary>
    static List<(string path, Rect rect)> Pieces()
    {
        var canvases = new List<Canvas>();
        EngineObject.FindObjectsOfType(canvases);
        var found = new List<(string, Rect)>();
        foreach (var canvas in canvases)
        {
            // The ads draw above the game on canvases of their own; nested canvases are walked with their root.
            if (canvas.sortingOrder >= LocalAdBanner.SortingOrder || canvas.gameObject.transform.parent != null) continue;
            Collect(canvas.gameObject.transform, canvas.gameObject.name, null, found);
        }
        return found;
    }

    static void Collect(Transform t, string path, Rect? clip, List<(string, Rect)> found)
    {
        var go = t.gameObject;
        var box = go.GetComponent<RectTransform>();
        if (box != null)
        {
            var rect = box.rect;
            var visible = clip is { } c ? Intersection(rect, c) : rect;
            if (IsPiece(go, rect) && visible.width > 0 && visible.height > 0) found.Add((path, visible));
            if (go.GetComponent<RectMask>() != null) clip = visible;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            Collect(child, path + "/" + child.gameObject.name, clip, found);
        }
    }

    // Controls, texts and drawn pictures; a picture over the whole canvas is a screen's ground or a popup's backdrop.
    static bool IsPiece(GameObject go, Rect rect)
    {
        if (go.GetComponent<Selectable>() != null || go.GetComponent<Text>() != null) return true;
        var graphic = go.GetComponent<Graphic>();
        if (graphic == null || graphic.color.a <= 0f) return false;
        return rect.width < RenderRegistry.logicalWidth || rect.height < RenderRegistry.logicalHeight;
    }

    static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    static Rect Intersection(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})");
}
