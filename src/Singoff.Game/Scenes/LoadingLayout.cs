using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the loading screen on a 1280x720 canvas: the logo, the "Loading" line, a bar of the main scene's load
/// and the version in the corner, over the skin's background. Built asleep and woken at the end.
/// </summary>
public static class LoadingLayout
{
    static readonly Vector2 s_BarSize = new(640, 40);

    /// <summary>Builds the loading screen under <paramref name="canvas"/> and returns it (shown).</summary>
    public static PopupLoading Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rootGo = new GameObject("PopupLoading");
        rootGo.SetActive(false);
        rootGo.transform.SetParent(canvas, false);
        var root = rootGo.AddComponent<RectTransform>().Stretch();
        Picture(root, SkinPalette.background);
        var popup = rootGo.AddComponent<PopupLoading>();

        var logo = Picture(Box(root.transform, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(800, 250)), Color.white);
        logo.sprite = SkinArt.Logo();
        logo.preserveAspect = true;

        // Left-aligned in a fixed box, so the word stays put as the dots grow.
        var loading = Label(root.transform, "TextLoading", PopupLoading.LoadingText(0f), 36f, SkinPalette.text, TextAnchor.MiddleLeft);
        loading.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(80, 420), new Vector2(320, 52));
        loading.bold = true;
        loading.outline = SkinPalette.ink.WithAlpha(0.8f);
        popup.m_TextLoading = loading;

        var bar = Box(root.transform, "ProgressBar").Place(new Vector2(0.5f, 0f), new Vector2(0, 490), s_BarSize);
        Picture(Box(bar.transform, "Frame").Stretch(), Color.white).sprite = SkinArt.PointBarFrame();
        float inset = SkinArt.PointBarInset * s_BarSize.Y / SkinArt.PointBarHeight;
        var fill = Picture(Box(bar.transform, "Fill").Stretch(inset, inset, inset, inset), Color.white);
        fill.sprite = SkinArt.PointBarFill(SkinPalette.panelBorder);
        fill.type = ImageType.Filled;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        popup.m_ProgressBar = fill;

        var version = Label(root.transform, "TextVersion", "", 22f, SkinPalette.textSoft, TextAnchor.MiddleRight);
        version.rectTransform.Place(Vector2.One, new Vector2(-24, -16), new Vector2(420, 34));
        popup.m_TextVersion = version;

        rootGo.SetActive(true);
        return popup;
    }

    static Image Picture(RectTransform box, Color color)
    {
        var image = box.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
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
