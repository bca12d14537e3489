using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the free-play screen on a 1280x720 canvas: a header with Back, the title, the tutorial and the coins
/// buttons; under it the scrolling song list in a panel, its rows made from <see cref="RowTemplate"/>; and, hidden
/// over it, the pre-start panel (song, arena, avatar, stars, difficulty selector, Play) and the add-coin panel. The
/// list's visible band reaches one row beyond the viewport at each end, so the row the arrows move to next is always
/// awake and can take the focus before it scrolls in. Built hidden: the menu shows it, and it wires its buttons when
/// it first wakes.
/// </summary>
public static class FreePlayLayout
{
    const float HeaderHeight = 104f;
    const float RowHeight = 100f, RowGap = 12f, RowPitch = RowHeight + RowGap;
    static readonly Vector2 s_ListSize = new(1160, 596);
    const float ListInset = 20f;

    // The win screen's difficulty colours, so a difficulty looks the same wherever it is named.
    static readonly Color[] s_ModeColors = { Color.FromHex("#5BE37D"), Color.FromHex("#F2B84B"), Color.FromHex("#F0506E") };
    static readonly Color s_Backdrop = SkinPalette.ink.WithAlpha(0.72f);
    static readonly Color s_Row = SkinPalette.panelShade;

    const string AddCoinText = "Win battles to earn coins, and watch a video on the win screen to triple them. "
        + "Locked songs open with a video, whatever your balance.";

    /// <summary>Builds the hidden free-play screen under <paramref name="canvas"/> and returns it.</summary>
    public static PanelFreePlay Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = Box(canvas, "PanelFreePlay").Stretch();
        var screenGo = screen.gameObject;
        screenGo.SetActive(false);
        Picture(screen, SkinPalette.background);
        var panel = screenGo.AddComponent<PanelFreePlay>();
        panel.m_ModeColors.AddRange(s_ModeColors);
        panel.m_RowPitch = RowPitch;

        var back = MakeButton(screen.transform, "ButtonBack", "BACK", Vector2.Zero, new Vector2(40, 20), new Vector2(180, 68), true);
        panel.m_ButtonBack = back;
        var title = Label(screen.transform, "Title", "FREE PLAY", 52f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(520, 72));
        title.bold = true;
        title.outline = SkinPalette.ink.WithAlpha(0.8f);
        var coins = MakeButton(screen.transform, "ButtonAddCoin", "COINS +", new Vector2(1, 0), new Vector2(-40, 20), new Vector2(190, 68), true);
        Bind(coins, panel.OnOpenPanelAddCoin);
        var tutorial = MakeButton(screen.transform, "ButtonTutorial", "TUTORIAL", new Vector2(1, 0), new Vector2(-246, 20), new Vector2(210, 68), true);
        // The tutorial plays the click itself.
        tutorial.onClick.AddListener(panel.PlayTutorial);

        BuildList(screen.transform, panel);
        panel.m_PanelPreStart = BuildPreStart(screen.transform, panel);
        panel.m_PanelAddCoin = BuildAddCoin(screen.transform, panel);

        var modal = screenGo.AddComponent<ModalScreen>();
        modal.m_CancelButton = back;
        // No rows here: the screen focuses its rows itself, and a row first in line would scroll the list back to
        // the top whenever a panel over it closes.
        modal.m_FocusOrder.AddRange(new Selectable[] { back, tutorial, coins });
        panel.m_Modal = modal;
        return panel;
    }

    static void BuildList(Transform screen, PanelFreePlay panel)
    {
        var frame = Box(screen, "List").Place(new Vector2(0.5f, 0f), new Vector2(0, HeaderHeight), s_ListSize);
        Picture(frame, Color.white).sprite = SkinArt.Panel((int)s_ListSize.X, (int)s_ListSize.Y);
        var viewport = Box(frame.transform, "Viewport").Stretch(ListInset, ListInset, ListInset, ListInset);
        // Catches the wheel over the gaps between rows.
        Picture(viewport, SkinPalette.ink.WithAlpha(0.35f));
        var content = Box(viewport.transform, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 0f);

        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.scrollSensitivity = RowPitch * 0.5f;
        panel.m_ScrollRect = scroll;

        // The band's ends sit one row pitch outside the viewport, on the viewport (they do not scroll).
        panel.m_Top = Box(viewport.transform, "Top").Place(new Vector2(0.5f, 0f), new Vector2(0, -RowPitch), new Vector2(0, 0)).transform;
        panel.m_Bottom = Box(viewport.transform, "Bottom").Place(new Vector2(0.5f, 1f), new Vector2(0, RowPitch), new Vector2(0, 0)).transform;

        panel.m_UISongs.prefab = RowTemplate();
        panel.m_UISongs.parent = content.transform;
    }

    /// <summary>
    /// One song row, as wide as the list: avatar, name and opponent, arena, three star slots, and Play or the lock
    /// with Unlock at the right end. Its top sits at the content's top; the screen moves it down to its place.
    /// </summary>
    public static Template RowTemplate() => new("SongRow", root =>
    {
        var box = root.AddComponent<RectTransform>();
        box.anchorMin = Vector2.Zero;
        box.anchorMax = new Vector2(1f, 0f);
        box.pivot = new Vector2(0.5f, 0f);
        box.sizeDelta = new Vector2(-16f, RowHeight);
        box.anchoredPosition = Vector2.Zero;
        var row = root.AddComponent<UISong>();

        var content = Box(root.transform, "Content").Stretch();
        Picture(content, s_Row);
        row.m_Content = content.gameObject;
        var c = content.transform;

        var avatarFrame = Box(c, "Avatar").Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(84, 84));
        Picture(avatarFrame, SkinPalette.panel).raycastTarget = false;
        var avatar = Picture(Box(avatarFrame.transform, "Image").Stretch(4, 4, 4, 4), Color.white);
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        row.m_ImageBossAvatar = avatar;

        var name = Label(c, "SongName", "", 34f, SkinPalette.text, TextAnchor.MiddleLeft);
        name.rectTransform.Place(Vector2.Zero, new Vector2(112, 10), new Vector2(372, 48));
        name.bold = true;
        name.outline = SkinPalette.ink.WithAlpha(0.8f);
        row.m_TextSongName = name;
        var boss = Label(c, "BossName", "", 24f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        boss.rectTransform.Place(Vector2.Zero, new Vector2(112, 58), new Vector2(372, 32));
        row.m_TextBossName = boss;

        var arena = Label(c, "Arena", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        arena.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(496, 0), new Vector2(150, 44));
        arena.bold = true;
        arena.outline = SkinPalette.ink.WithAlpha(0.8f);
        row.m_TextArena = arena;

        row.m_UIStar = Stars(c, new Vector2(0f, 0.5f), new Vector2(660, 0), 44f, 48f);

        var lockMark = Picture(Box(c, "Lock").Place(new Vector2(1f, 0.5f), new Vector2(-196, 0), new Vector2(48, 48)), Color.white);
        lockMark.sprite = SkinArt.Lock();
        lockMark.preserveAspect = true;
        lockMark.raycastTarget = false;
        row.m_ImageLock = lockMark.gameObject;

        var require = Label(c, "UnlockRequire", "Watch a video to unlock", 22f, SkinPalette.textSoft, TextAnchor.MiddleRight);
        require.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-256, 0), new Vector2(200, 40));
        require.gameObject.SetActive(false);
        row.m_PanelUnlockRequire = require.gameObject;

        row.m_ButtonPlay = MakeButton(c, "ButtonPlay", "PLAY", new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(164, 68), false);
        row.m_ButtonUnlock = MakeButton(c, "ButtonUnlock", "UNLOCK", new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(164, 68), true);
        row.m_ButtonUnlock.gameObject.SetActive(false);
    });

    static GameObject BuildPreStart(Transform screen, PanelFreePlay panel)
    {
        var (root, p) = Popup(screen, "PanelPreStart", new Vector2(720, 640));
        var back = MakeButton(p, "ButtonClose", "BACK", Vector2.Zero, new Vector2(24, 24), new Vector2(140, 60), true);
        Bind(back, panel.OnClosePanelPreStart);

        var name = Label(p, "SongName", "", 44f, SkinPalette.text, TextAnchor.MiddleCenter);
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(380, 60));
        name.bold = true;
        name.outline = SkinPalette.ink.WithAlpha(0.8f);
        panel.m_TextSongName = name;
        var arena = Label(p, "Arena", "", 30f, SkinPalette.text, TextAnchor.MiddleCenter);
        arena.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(400, 40));
        arena.bold = true;
        arena.outline = SkinPalette.ink.WithAlpha(0.8f);
        panel.m_TextArena = arena;

        var frame = Box(p, "Avatar").Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(180, 180));
        Picture(frame, SkinPalette.panelShade).raycastTarget = false;
        var avatar = Picture(Box(frame.transform, "Image").Stretch(8, 8, 8, 8), Color.white);
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        panel.m_ImageBossAvatar = avatar;

        panel.m_UIStar = Stars(p, new Vector2(0.5f, 0f), new Vector2(0, 334), 52f, 60f);

        panel.m_ButtonPrevious = MakeButton(p, "ButtonPrevious", "<", new Vector2(0.5f, 0f), new Vector2(-200, 402), new Vector2(88, 72), true);
        panel.m_ButtonNext = MakeButton(p, "ButtonNext", ">", new Vector2(0.5f, 0f), new Vector2(200, 402), new Vector2(88, 72), true);
        var mode = Label(p, "Mode", "NORMAL", 44f, s_ModeColors[0], TextAnchor.MiddleCenter);
        mode.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 402), new Vector2(280, 72));
        mode.bold = true;
        mode.outline = SkinPalette.ink.WithAlpha(0.8f);
        panel.m_TextMode = mode;

        var require = Label(p, "ModeRequire", "", 26f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        require.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 480), new Vector2(640, 40));
        require.gameObject.SetActive(false);
        panel.m_ModeRequire = require.gameObject;
        panel.m_TextModeRequire = require;

        var play = MakeButton(p, "ButtonPlay", "PLAY", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(300, 84), false);
        panel.m_ButtonPlay = play;

        Modal(root, back, play, panel.m_ButtonNext, panel.m_ButtonPrevious, back);
        return root.gameObject;
    }

    static GameObject BuildAddCoin(Transform screen, PanelFreePlay panel)
    {
        var (root, p) = Popup(screen, "PanelAddCoin", new Vector2(640, 400));
        var title = Label(p, "Title", "COINS", 48f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(560, 60));
        title.bold = true;
        title.outline = SkinPalette.ink.WithAlpha(0.8f);
        var text = Label(p, "Text", AddCoinText, 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(560, 160));
        text.wrap = true;
        var close = MakeButton(p, "ButtonClose", "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(240, 80), true);
        Bind(close, panel.OnClosePanelAddCoin);
        Modal(root, close, close);
        return root.gameObject;
    }

    /// <summary>Three star slots (the empty star always shown, the won star over it), spaced <paramref name="step"/> apart.</summary>
    static UIStar Stars(Transform parent, Vector2 anchor, Vector2 position, float size, float step)
    {
        var group = Box(parent, "Stars").Place(anchor, position, new Vector2(step * 2 + size, size));
        var stars = group.gameObject.AddComponent<UIStar>();
        for (int i = 0; i < 3; i++)
        {
            var slot = Box(group.transform, "Slot" + i).Place(Vector2.Zero, new Vector2(i * step, 0), new Vector2(size, size));
            var empty = Picture(slot, Color.white);
            empty.sprite = SkinArt.Star(false);
            empty.preserveAspect = true;
            empty.raycastTarget = false;
            var won = Picture(Box(slot.transform, "Star").Stretch(), Color.white);
            won.sprite = SkinArt.Star(true);
            won.preserveAspect = true;
            won.raycastTarget = false;
            stars.m_Stars.Add(won.gameObject);
        }
        return stars;
    }

    /// <summary>A hidden full-screen layer: a backdrop that takes the pointer, and a skinned panel in the middle.</summary>
    static (RectTransform root, Transform panel) Popup(Transform parent, string name, Vector2 panelSize)
    {
        var root = Box(parent, name).Stretch();
        Picture(root, s_Backdrop);
        var panel = Box(root.transform, "Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        Picture(panel, Color.white).sprite = SkinArt.Panel((int)panelSize.X, (int)panelSize.Y);
        root.gameObject.SetActive(false);
        return (root, panel.transform);
    }

    static void Modal(RectTransform root, Button? cancel, params Selectable?[] focusOrder)
    {
        var modal = root.gameObject.AddComponent<ModalScreen>();
        modal.m_CancelButton = cancel;
        foreach (var s in focusOrder)
            if (s != null) modal.m_FocusOrder.Add(s);
    }

    static void Bind(Button button, Action handler)
    {
        var binding = button.gameObject.AddComponent<ClickBinding>();
        binding.m_Button = button;
        binding.m_Handler = handler;
    }

    static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool alt)
    {
        var box = Box(parent, name).Place(anchor, position, size);
        var image = box.gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        var label = Label(box.transform, "Text", text, size.Y * 0.42f, SkinPalette.text, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch(10, 6, 10, 10);
        int w = (int)size.X, h = (int)size.Y;
        SkinArt.StyleButton(button, image, label, alt ? SkinArt.AltButtonLooks(w, h) : SkinArt.ButtonLooks(w, h));
        return button;
    }

    static Image Picture(RectTransform box, Color color)
    {
        var image = box.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment)
    {
        var t = Box(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    static RectTransform Box(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
