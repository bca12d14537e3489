using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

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
        var root = AsleepRoot(canvas, "PopupLoading");
        Picture(root, SkinPalette.background).raycastTarget = false;
        var popup = root.gameObject.AddComponent<PopupLoading>();

        Icon(Box(root.transform, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(800, 250)), SkinArt.Logo());

        // Left-aligned in a fixed box, so the word stays put as the dots grow.
        var loading = Heading(root.transform, "TextLoading", PopupLoading.LoadingText(0f), 36f, SkinPalette.text, TextAnchor.MiddleLeft);
        loading.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(80, 420), new Vector2(320, 52));
        popup.m_TextLoading = loading;

        var bar = Box(root.transform, "ProgressBar").Place(new Vector2(0.5f, 0f), new Vector2(0, 490), s_BarSize);
        var frame = Picture(Box(bar.transform, "Frame").Stretch(), Color.white);
        frame.sprite = SkinArt.PointBarFrame();
        frame.raycastTarget = false;
        float inset = SkinArt.PointBarInset * s_BarSize.Y / SkinArt.PointBarHeight;
        var fill = Picture(Box(bar.transform, "Fill").Stretch(inset, inset, inset, inset), Color.white);
        fill.sprite = SkinArt.PointBarFill(SkinPalette.panelBorder);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        popup.m_ProgressBar = fill;

        var version = Label(root.transform, "TextVersion", "", 22f, SkinPalette.textSoft, TextAnchor.MiddleRight);
        version.rectTransform.Place(Vector2.One, new Vector2(-24, -16), new Vector2(420, 34));
        popup.m_TextVersion = version;

        root.gameObject.SetActive(true);
        return popup;
    }
}
