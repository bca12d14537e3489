/*
 * Tests the art gallery twice over: its page lists as plain data, and the booted scene as a user
 * would page through it. Boot loads the scene in a HeadlessHost and hands back its canvas;
 * PageObjects and ShownPage then read the page objects under that canvas. ShownPage counts from 0
 * while the object names count from 1. The navigation tests send keys or clicks, run two frames
 * and ask ShownPage where they ended up.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Scenes;

namespace Singoff.Game.Tests.Art;

/// <summary>The art gallery scene: every catalogued sprite once, named, a page at a time.</summary>
[Collection("World")]
public class SkinGalleryTests
{
    /// <summary>
    /// Registers the scenes before loading one by name, then runs a frame before looking up the
    /// canvas. The caller owns the returned host and must dispose it.
    /// </summary>
    static HeadlessHost Boot(out Transform canvas)
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(ArtGalleryScene.Name);
        host.Frame();
        canvas = GameObject.Find("Canvas")!.transform;
        return host;
    }

    static List<GameObject> PageObjects(Transform canvas)
    {
        var pages = new List<GameObject>();
        for (int i = 0; i < canvas.childCount; i++)
        {
            var go = canvas.GetChild(i).gameObject;
            // The expected name grows with the list, so pages count only when they come in order:
            // Page 1, then Page 2. Other children, such as Page Indicator, are passed over.
            if (go.name == "Page " + (pages.Count + 1)) pages.Add(go);
        }
        return pages;
    }

    /// <summary>
    /// Gives the first active page, or -1 when none is active; it would not notice a second active
    /// page.
    /// </summary>
    static int ShownPage(Transform canvas) => PageObjects(canvas).FindIndex(p => p.activeSelf);

    [Fact]
    public void ThePagesHoldEveryCataloguedSpriteExactlyOnce()
    {
        var catalogues = ArtGalleryScene.Catalogues();
        int total = catalogues.Sum(c => c.sprites.Count);
        var entries = ArtGalleryScene.Entries();
        Assert.Equal(total, entries.Count);
        Assert.Equal(entries.Count, entries.Distinct().Count());

        var pages = ArtGalleryScene.Pages();
        var placed = pages.SelectMany(p => p).ToList();
        Assert.Equal(entries.Count, placed.Count);
        // The count and the sets are both needed: A, A, B has the size of A, B, C but not its set,
        // while the sets alone would hide a repeated sprite.
        Assert.Equal(entries.ToHashSet(), placed.ToHashSet());
        Assert.All(pages.Skip(1), p => Assert.InRange(p.Count, 1, ArtGalleryScene.Columns * ArtGalleryScene.PageRows));

        // The first page samples every catalogue that has sprites, under the logo.
        var first = pages[0];
        Assert.Same(LogoArt.Title(), first[0]);
        Assert.InRange(first.Count, 2, 1 + ArtGalleryScene.Columns * ArtGalleryScene.FirstPageRows);
        foreach (var (title, sprites) in catalogues)
            if (sprites.Count > 0) Assert.True(sprites.Any(first.Contains), title + " has nothing on the first page");
    }

    [Fact]
    public void EveryEntryIsShownInACellWithItsNameAndTheFirstPageIsUp()
    {
        using var host = Boot(out var canvas);
        var pages = PageObjects(canvas);
        Assert.Equal(ArtGalleryScene.Pages().Count, pages.Count);
        Assert.Equal(0, ShownPage(canvas));

        var shown = new List<Sprite>();
        var images = new List<Image>();
        foreach (var page in pages)
        {
            images.Clear();
            // Inactive children are included because only the first page is active after boot.
            page.GetComponentsInChildren(images, includeInactive: true);
            foreach (var image in images)
            {
                if (image.sprite == null) continue;
                shown.Add(image.sprite);
                Assert.True(image.preserveAspect, image.sprite.name + " is stretched");
                var label = image.transform.parent!.Find("Name")!.gameObject.GetComponent<Text>()!;
                Assert.Equal(image.sprite.name, label.text);
            }
        }
        Assert.Equal(ArtGalleryScene.Entries().Count, shown.Count);
        Assert.Equal(ArtGalleryScene.Entries().ToHashSet(), shown.ToHashSet());
        var indicator = canvas.Find("Page Indicator")!.gameObject.GetComponent<Text>()!;
        Assert.StartsWith("Page 1 / " + pages.Count, indicator.text);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, KeyCode.LeftArrow)]
    [InlineData(KeyCode.PageDown, KeyCode.PageUp)]
    public void KeysTurnThePagesAndStopAtTheEnds(KeyCode forward, KeyCode back)
    {
        using var host = Boot(out var canvas);
        int count = PageObjects(canvas).Count;
        Assert.True(count >= 2, "the gallery fits on one page: nothing to turn");
        host.Tap(back);
        host.Frames(2);
        Assert.Equal(0, ShownPage(canvas));
        // Runs one press past the last page: with 3 pages the expected indices are 1, 2, 2.
        for (int i = 1; i <= count; i++)
        {
            host.Tap(forward);
            host.Frames(2);
            Assert.Equal(Math.Min(i, count - 1), ShownPage(canvas));
        }
        Assert.Single(PageObjects(canvas), p => p.activeSelf);
        host.Tap(back);
        host.Frames(2);
        // One step back from the last page, so the extra forward press was not stored up.
        Assert.Equal(count - 2, ShownPage(canvas));
    }

    [Fact]
    public void TheButtonsTurnThePagesAndGreyOutAtTheEnds()
    {
        using var host = Boot(out var canvas);
        var previous = canvas.Find("Previous")!.gameObject.GetComponent<Button>()!;
        var next = canvas.Find("Next")!.gameObject.GetComponent<Button>()!;
        Assert.False(previous.interactable);
        Assert.Equal(SkinButtonState.Disabled, previous.GetComponent<SkinButtonLook>()!.state);

        host.Click(next.rectTransform.rect.center);
        host.Frames(2);
        Assert.Equal(1, ShownPage(canvas));
        // Leaving the first page must enable this button again, since the next click depends on
        // it.
        Assert.True(previous.interactable);

        host.Click(previous.rectTransform.rect.center);
        host.Frames(2);
        Assert.Equal(0, ShownPage(canvas));
    }
}
