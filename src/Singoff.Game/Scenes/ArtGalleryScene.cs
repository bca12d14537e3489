using System.Globalization;
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// A look at all the game's drawn art: every sprite of the catalogues (the match's sprites, the characters' poses, the
/// skin) in a grid of named cells, a page at a time. The first page is a sampler (the logo over a mix of every
/// catalogue); the others hold the rest in catalogue order. Left/Right, Page Up/Page Down and the Previous/Next buttons
/// turn the pages.
/// </summary>
public static class ArtGalleryScene
{
    public const string Name = "art-gallery";

    public const int Columns = 7;

    /// <summary>Rows of cells on the first page, under the logo, and on every other page.</summary>
    public const int FirstPageRows = 2, PageRows = 3;

    const string SkinCatalogue = "Skin";

    const float CellPitch = 176f, Top = 84f;
    static readonly Color s_Cell = Color.FromHex("#171C36");

    /// <summary>The catalogues shown, by title, in order.</summary>
    public static List<(string title, List<Sprite> sprites)> Catalogues() => new()
    {
        ("Match", Sprites(ArtCatalogue.MatchSprites())),
        ("Characters", Sprites(CharacterArt.AllPoses())),
        ("Opponents", Sprites(ArtCatalogue.PresentationSprites())),
        ("Stages", Sprites(ArtCatalogue.StageSprites())),
        (SkinCatalogue, SkinArt.Sprites()),
    };

    /// <summary>Every sprite of the catalogues once, in catalogue order.</summary>
    public static List<Sprite> Entries()
    {
        var all = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var (_, sprites) in Catalogues())
            foreach (var s in sprites)
                if (seen.Add(s)) all.Add(s);
        return all;
    }

    /// <summary>
    /// The pages: the first holds the logo and a few skin pieces (when the catalogues have them) over a mix taken evenly
    /// from the other catalogues, topped up from the skin; the others hold the remaining sprites in catalogue order.
    /// Every entry is on exactly one page.
    /// </summary>
    public static List<List<Sprite>> Pages()
    {
        var entries = new HashSet<Sprite>(Entries(), ReferenceEqualityComparer.Instance);
        var first = new List<Sprite>();
        var onFirst = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        void Put(Sprite s)
        {
            if (entries.Contains(s) && onFirst.Add(s)) first.Add(s);
        }
        Put(LogoArt.Title());
        var looks = SkinArt.ButtonLooks();
        var highlights = new List<Sprite>();
        foreach (var s in new[] { SkinArt.Panel(), looks.normal, looks.hover, SkinArt.Star(true), SkinArt.Lock() })
            if (entries.Contains(s)) highlights.Add(s);
        var reserved = new HashSet<Sprite>(highlights, ReferenceEqualityComparer.Instance);

        // Each sprite in the first catalogue that lists it; the skin is sampled last.
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var groups = new List<List<Sprite>>();
        var skin = new List<Sprite>();
        foreach (var (title, sprites) in Catalogues())
        {
            var g = title == SkinCatalogue ? skin : new List<Sprite>();
            foreach (var s in sprites)
                if (seen.Add(s) && !onFirst.Contains(s) && !reserved.Contains(s)) g.Add(s);
            if (g != skin) groups.Add(g);
        }
        int slots = Columns * FirstPageRows - highlights.Count;
        var mix = Sampler(groups, slots);
        var topUp = Sampler(new List<List<Sprite>> { skin }, slots - mix.Count);
        foreach (var s in mix) Put(s);
        foreach (var s in highlights) Put(s);
        foreach (var s in topUp) Put(s);

        var pages = new List<List<Sprite>> { first };
        var page = new List<Sprite>();
        groups.Add(skin);
        foreach (var g in groups)
            foreach (var s in g)
            {
                if (onFirst.Contains(s)) continue;
                if (page.Count == Columns * PageRows)
                {
                    pages.Add(page);
                    page = new List<Sprite>();
                }
                page.Add(s);
            }
        if (page.Count > 0) pages.Add(page);
        return pages;
    }

    /// <summary>Up to <paramref name="count"/> sprites: shares dealt round the groups, each share spread evenly over its group.</summary>
    static List<Sprite> Sampler(List<List<Sprite>> groups, int count)
    {
        var quota = new int[groups.Count];
        int total = 0;
        for (bool dealt = true; dealt && total < count;)
        {
            dealt = false;
            for (int g = 0; g < groups.Count && total < count; g++)
                if (quota[g] < groups[g].Count)
                {
                    quota[g]++;
                    total++;
                    dealt = true;
                }
        }
        var picks = new List<Sprite>(total);
        for (int g = 0; g < groups.Count; g++)
            for (int j = 0; j < quota[g]; j++)
                picks.Add(groups[g][(int)((j + 0.5f) * groups[g].Count / quota[g])]);
        return picks;
    }

    static List<Sprite> Sprites(List<(string name, Sprite sprite)> named)
    {
        var list = new List<Sprite>(named.Count);
        foreach (var (_, sprite) in named) list.Add(sprite);
        return list;
    }

    /// <summary>Lays out the scene; the scene manager calls it when the scene loads.</summary>
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().backgroundColor = SkinPalette.background;

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        var title = Label(root, "Title", "Art gallery", 34f, SkinPalette.text, new Vector2(24, 14), new Vector2(360, 52));
        title.bold = true;
        title.alignment = TextAnchor.MiddleLeft;
        title.outline = SkinPalette.ink;
        var indicator = Label(root, "Page Indicator", "", 22f, SkinPalette.textSoft, new Vector2(400, 14), new Vector2(480, 52));

        var pager = canvasGo.AddComponent<Pager>();
        pager.indicator = indicator;
        pager.previous = PageButton(root, "Previous", new Vector2(1280 - 24 - 160 - 12 - 160, 12), () => pager.Turn(-1));
        pager.next = PageButton(root, "Next", new Vector2(1280 - 24 - 160, 12), () => pager.Turn(1));

        var pages = Pages();
        int count = 0;
        foreach (var p in pages) count += p.Count;
        pager.total = count;
        for (int i = 0; i < pages.Count; i++)
        {
            var pageGo = Box(root, "Page " + (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero).Stretch().gameObject;
            LayOut(pageGo.transform, pages[i], i == 0 && pages[i].Count > 0 && pages[i][0] == LogoArt.Title());
            pageGo.SetActive(false);
            pager.pages.Add(pageGo);
        }
        pager.Show(0);
    }

    static void LayOut(Transform page, List<Sprite> sprites, bool logoFirst)
    {
        int start = 0;
        float y = Top;
        int rows = PageRows;
        if (logoFirst)
        {
            Cell(page, sprites[0], new Vector2((1280 - 760) * 0.5f, Top), new Vector2(760, 216), 28f);
            start = 1;
            y = Top + 224f;
            rows = FirstPageRows;
        }
        float rowPitch = (720f - 12f - y) / rows;
        float left = (1280f - Columns * CellPitch) * 0.5f;
        for (int i = start; i < sprites.Count; i++)
        {
            int k = i - start;
            var at = new Vector2(left + (k % Columns) * CellPitch + 4f, y + (k / Columns) * rowPitch);
            Cell(page, sprites[i], at, new Vector2(CellPitch - 8f, rowPitch - 8f), 34f);
        }
    }

    /// <summary>A dark tile with the sprite (keeping its aspect) and its name under it.</summary>
    static void Cell(Transform page, Sprite sprite, Vector2 at, Vector2 size, float labelHeight)
    {
        var box = Box(page, "Cell " + sprite.name, at, size);
        box.gameObject.AddComponent<Image>().color = s_Cell;
        var picture = Box(box.transform, "Sprite", Vector2.Zero, Vector2.Zero).Stretch(8, 8, 8, labelHeight + 4).gameObject.AddComponent<Image>();
        picture.sprite = sprite;
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var label = Box(box.transform, "Name", Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        label.rectTransform.anchorMin = new Vector2(0f, 1f);
        label.rectTransform.anchorMax = new Vector2(1f, 1f);
        label.rectTransform.pivot = new Vector2(0.5f, 1f);
        label.rectTransform.anchoredPosition = new Vector2(0f, -2f);
        label.rectTransform.sizeDelta = new Vector2(-8f, labelHeight);
        label.text = sprite.name;
        label.fontSize = 17f;
        label.minFontSize = 11f;
        label.bold = true;
        label.wrap = true;
        label.color = SkinPalette.text;
    }

    static Button PageButton(Transform root, string text, Vector2 at, Action onClick)
    {
        var box = Box(root, text, at, new Vector2(160, 56));
        var image = box.gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        var label = Box(box.transform, "Text", Vector2.Zero, Vector2.Zero).Stretch(8, 4, 8, 4).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 24f;
        SkinArt.StyleButton(button, image, label, SkinArt.AltButtonLooks(160, 56));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A box placed from its parent's top left.</summary>
    static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Place(Vector2.Zero, at, size);
    }

    static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 at, Vector2 box)
    {
        var t = Box(parent, name, at, box).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    /// <summary>Shows one page at a time and turns them on the keys and the buttons.</summary>
    sealed class Pager : Behaviour
    {
        public readonly List<GameObject> pages = new();
        public Text? indicator;
        public Button? previous;
        public Button? next;
        public int total;
        int m_Page = -1;

        public void Turn(int by) => Show(Math.Clamp(m_Page + by, 0, Math.Max(pages.Count - 1, 0)));

        public void Show(int page)
        {
            if (page == m_Page || pages.Count == 0) return;
            if (m_Page >= 0) pages[m_Page].SetActive(false);
            m_Page = page;
            pages[page].SetActive(true);
            if (previous != null) previous.interactable = page > 0;
            if (next != null) next.interactable = page < pages.Count - 1;
            if (indicator != null)
                indicator.text = "Page " + (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.Count.ToString(CultureInfo.InvariantCulture)
                    + " · " + total.ToString(CultureInfo.InvariantCulture) + " sprites · ← → to turn";
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) Turn(1);
            else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) Turn(-1);
        }
    }
}
