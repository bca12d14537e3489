using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the song's progress bar in the bottom-left corner of the stage, left of the lanes and clear of the singers'
/// feet: a thin bar in the point bar's style (an ink rim, a light line, a dark trough) filling in lamp amber, with the
/// time left beside it.
/// </summary>
public static class SongProgressBar
{
    const int BarWidth = 400, BarHeight = 18, Inset = 4;
    const float Margin = 24f, TextWidth = 70f, TextHeight = 30f;

    /// <summary>Builds the bar on <paramref name="canvas"/>, hidden until a song's music starts.</summary>
    public static SongProgress Build(Transform canvas)
    {
        var holder = Box(canvas, "SongProgress").Stretch();
        var root = Box(holder.transform, "Bar").Place(new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(BarWidth + 8f + TextWidth, TextHeight));

        var frame = Box(root.transform, "Frame").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth, BarHeight));
        Picture(frame, Color.white).sprite = ArtCache.Drawn("Song progress frame", FrameDrawing, 100f);
        var fill = Picture(Box(frame.transform, "Fill").Stretch(Inset, Inset, Inset, Inset), Color.white);
        fill.sprite = ArtCache.Drawn("Song progress fill", FillDrawing, 100f);
        fill.type = ImageType.Filled;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;

        var left = Heading(root.transform, "TimeLeft", "", 22f, SkinPalette.text, TextAnchor.MiddleLeft);
        left.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(TextWidth, TextHeight));

        var progress = holder.gameObject.AddComponent<SongProgress>();
        progress.m_Root = root.gameObject;
        progress.m_Fill = fill;
        progress.m_TextLeft = left;
        var graphics = new List<Graphic>();
        holder.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.raycastTarget = false;
        return progress;
    }

    static VectorDrawing FrameDrawing()
    {
        var d = new VectorDrawing(BarWidth, BarHeight);
        d.RoundedRect(0, 0, BarWidth, BarHeight, BarHeight * 0.5f, SkinPalette.ink);
        d.RoundedRect(2, 2, BarWidth - 4, BarHeight - 4, BarHeight * 0.5f - 2, SkinPalette.text);
        d.RoundedRect(Inset, Inset, BarWidth - 2 * Inset, BarHeight - 2 * Inset, BarHeight * 0.5f - Inset, Color.FromHex("#0A0C1A"));
        return d;
    }

    static VectorDrawing FillDrawing()
    {
        const int w = BarWidth - 2 * Inset, h = BarHeight - 2 * Inset;
        var d = new VectorDrawing(w, h);
        d.RoundedRect(0, 0, w, h, h * 0.5f, Color.Lerp(SkinPalette.panelBorder, SkinPalette.ink, 0.35f));
        d.RoundedRect(0, 0, w, h - 3, (h - 3) * 0.5f, SkinPalette.panelBorder);
        return d;
    }
}
