using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Platform;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Game.Scenes;

/// <summary>
/// The pieces every screen layout is made of, so that a label, a button or a popup looks and behaves the same on
/// every screen: boxes, plain and sprite images, labels and headings, skinned buttons and panels, hidden popups over a
/// backdrop, the modal focus order, click bindings and the difficulty colours. Positions and sizes stay with the
/// layouts; these only build.
/// </summary>
internal static class UiKit
{
    const float CanvasWidth = 1280f, CanvasHeight = 720f, BannerMargin = 8f;

    /// <summary>
    /// The banner advertisement covers the top centre of every screen once it has loaded, so over the middle of the
    /// canvas nothing of a layout starts above this line; only the corners beside the banner hold anything higher up.
    /// </summary>
    public static readonly float BannerBottom = LocalAdBanner.Size.Y + BannerMargin;

    /// <summary>Where the banner's band begins, a margin included: the top-left corner ends here (the right one mirrors it).</summary>
    public static readonly float BannerLeft = (CanvasWidth - LocalAdBanner.Size.X) * 0.5f - BannerMargin;

    static readonly Color s_Backdrop = SkinPalette.ink.WithAlpha(0.72f);
    static readonly Color s_HeadingOutline = SkinPalette.ink.WithAlpha(0.8f);

    /// <summary>A screen-space canvas drawn at <paramref name="sortingOrder"/> among the others.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// A screen's root stretched over <paramref name="canvas"/>, built asleep: its components wake with their values set
    /// once the layout wakes it, or when the screen is first shown.
    /// </summary>
    public static RectTransform AsleepRoot(Transform canvas, string name)
    {
        var root = Box(canvas, name).Stretch();
        root.gameObject.SetActive(false);
        return root;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>; the caller places it.</summary>
    public static RectTransform Box(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A plain image in <paramref name="color"/> on the box (it takes the pointer).</summary>
    public static Image Picture(RectTransform box, Color color)
    {
        var image = box.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A sprite shown whole (its aspect kept) that lets the pointer through: logos, locks, stars, portraits.</summary>
    public static Image Icon(RectTransform box, Sprite? sprite)
    {
        var image = Picture(box, Color.white);
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// An opponent's portrait in a square frame filled with <paramref name="backing"/>, <paramref name="inset"/> pixels in;
    /// returns the portrait, whose sprite the screen sets.
    /// </summary>
    public static Image Avatar(Transform parent, Vector2 anchor, Vector2 position, float size, float inset, Color backing)
    {
        var frame = Box(parent, "Avatar").Place(anchor, position, new Vector2(size, size));
        Picture(frame, backing).raycastTarget = false;
        return Icon(Box(frame.transform, "Image").Stretch(inset, inset, inset, inset), null);
    }

    /// <summary>A text on a box of its own under <paramref name="parent"/>; the caller places the box.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment)
    {
        var t = Box(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A bold, outlined <see cref="Label"/>: titles, names, the difficulty, anything read over art.</summary>
    public static Text Heading(Transform parent, string name, string text, float size, Color color, TextAnchor alignment)
    {
        var t = Label(parent, name, text, size, color, alignment);
        t.bold = true;
        t.outline = s_HeadingOutline;
        return t;
    }

    /// <summary>
    /// A skinned button with its label, drawn at its size: the main look, or the other (<paramref name="alt"/>) for
    /// back, close and the like. The label's size is <paramref name="textScale"/> of the button's height, and it keeps
    /// <paramref name="textInset"/> pixels clear of either side.
    /// </summary>
    public static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        bool alt, float textScale, float textInset = 10f)
    {
        var box = Box(parent, name).Place(anchor, position, size);
        var image = box.gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        var label = Label(box.transform, "Text", text, size.Y * textScale, SkinPalette.text, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch(textInset, 6, textInset, 10);
        int w = (int)size.X, h = (int)size.Y;
        SkinArt.StyleButton(button, image, label, alt ? SkinArt.AltButtonLooks(w, h) : SkinArt.ButtonLooks(w, h));
        return button;
    }

    /// <summary>A skinned panel, its sprite drawn at the panel's size so the corners stay round.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = Box(parent, name).Place(anchor, position, size);
        Picture(panel, Color.white).sprite = SkinArt.Panel((int)size.X, (int)size.Y);
        return panel;
    }

    /// <summary>
    /// A hidden full-screen layer: a dimming backdrop that takes the pointer, and a skinned panel named "Panel" in the
    /// middle, moved down as far as it needs (and the canvas allows) to stay under the banner's band. Returns the layer
    /// (to show, and to make modal) and the panel (to build on).
    /// </summary>
    public static (RectTransform screen, Transform panel) Popup(Transform parent, string name, Vector2 panelSize)
    {
        var screen = Box(parent, name).Stretch();
        Picture(screen, s_Backdrop);
        var panel = Panel(screen.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        SizePopup(panel, panelSize);
        screen.gameObject.SetActive(false);
        return (screen, panel.transform);
    }

    /// <summary>Gives a <see cref="Popup"/>'s panel another size, its skin drawn anew, in the middle and under the banner's band as the popup placed it.</summary>
    public static void SizePopup(RectTransform panel, Vector2 size)
    {
        float room = (CanvasHeight - size.Y) * 0.5f;
        float down = Math.Clamp(BannerBottom - room, 0f, Math.Max(room, 0f));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, down), size);
        var face = panel.gameObject.GetComponent<Image>();
        if (face != null) face.sprite = SkinArt.Panel((int)size.X, (int)size.Y);
    }

    /// <summary>
    /// Makes <paramref name="screen"/> modal: while it is open, the focus moves in <paramref name="focusOrder"/> (null
    /// entries skipped) and Escape presses <paramref name="cancel"/>, if any.
    /// </summary>
    public static ModalScreen Modal(RectTransform screen, Button? cancel, params Selectable?[] focusOrder)
    {
        var modal = screen.gameObject.AddComponent<ModalScreen>();
        modal.m_CancelButton = cancel;
        foreach (var s in focusOrder)
            if (s != null) modal.m_FocusOrder.Add(s);
        return modal;
    }

    /// <summary>Binds <paramref name="handler"/> to the button once it wakes (see <see cref="ClickBinding"/>).</summary>
    public static void Bind(Button button, Action handler)
    {
        var binding = button.gameObject.AddComponent<ClickBinding>();
        binding.m_Button = button;
        binding.m_Handler = handler;
    }

    /// <summary>The difficulties' colours in <see cref="SongMode"/> order, in a new array the caller may keep.</summary>
    public static Color[] ModeColors() => new[] { SkinPalette.modeNormal, SkinPalette.modeHard, SkinPalette.modeCrazy };
}
