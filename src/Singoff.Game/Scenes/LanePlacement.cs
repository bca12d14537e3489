using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Where the match lays out what stands around the receptors, at the bottom (downscroll) or the top (upscroll): the
/// judgement word on the notes' side of them, each lane's pad (its click column) over the receptor and the strip
/// beyond it, and the hit-error meter in that strip (under the receptors with upscroll, so the banner's band stays
/// clear). The driver places the receptors themselves at each song's set-up and then calls <see cref="Place"/>.
/// </summary>
public sealed class LanePlacement
{
    /// <summary>
    /// The receptors' height with upscroll: their top edge a little below the banner's band (the canvas is 720 pixels
    /// to the view's height), so an advertisement there hides no receptor.
    /// </summary>
    public static readonly float UpReceptorY = MatchScene.ViewTop - UiKit.BannerBottom / 720f * (MatchScene.ViewTop - MatchScene.ViewBottom)
        - MatchScene.NoteSize * 0.5f - 0.3f;

    // Past the meter under the upscroll receptors, so the word's pop does not reach it.
    const float UpJudgementDrop = 0.6f;

    readonly Camera m_Camera;
    readonly Transform? m_Word;
    readonly List<(Image image, NotePos lane)> m_Pads = new(4);
    RectTransform? m_Meter;

    LanePlacement(Camera camera, Transform? word)
    {
        m_Camera = camera;
        m_Word = word;
    }

    /// <summary>The placement of <paramref name="driver"/>'s lanes, called by it at each song's set-up.</summary>
    internal static LanePlacement For(SongGenerate driver, Camera camera, Transform? word)
    {
        var placement = new LanePlacement(camera, word);
        driver.m_UpReceptorY = UpReceptorY;
        driver.m_OnLanesPlaced = placement.Place;
        return placement;
    }

    /// <summary>The placement that <see cref="For"/> gave <paramref name="driver"/>, if any.</summary>
    internal static LanePlacement? Of(SongGenerate driver) => driver.m_OnLanesPlaced?.Target as LanePlacement;

    internal void AddPad(Image image, NotePos lane)
    {
        m_Pads.Add((image, lane));
        PlacePad(image, lane, false);
    }

    internal void SetMeter(RectTransform meter, float width, float height)
    {
        m_Meter = meter;
        PlaceMeter(false, width, height);
    }

    /// <summary>Lays out everything around the receptors for downscroll, or for upscroll when <paramref name="upscroll"/>.</summary>
    public void Place(bool upscroll)
    {
        float receptor = upscroll ? UpReceptorY : MatchScene.ReceptorY;
        if (m_Word != null)
        {
            var p = m_Word.position;
            m_Word.position = new Vector3(p.X, upscroll ? receptor - MatchScene.JudgementRise - UpJudgementDrop : receptor + MatchScene.JudgementRise, p.Z);
        }
        foreach (var (image, lane) in m_Pads) PlacePad(image, lane, upscroll);
        if (m_Meter != null) PlaceMeter(upscroll, m_Meter.sizeDelta.X, m_Meter.sizeDelta.Y);
    }

    /// <summary>The hit-error meter's middle height in the world: between the receptors and the view's bottom, or just under the top receptors.</summary>
    public static float MeterY(bool upscroll) => upscroll
        ? UpReceptorY - MatchScene.NoteSize * 0.5f - 0.7f
        : (MatchScene.ReceptorY - MatchScene.NoteSize * 0.5f + MatchScene.ViewBottom) * 0.5f;

    void PlaceMeter(bool upscroll, float width, float height)
    {
        var left = m_Camera.WorldToScreenPoint(new Vector3(MatchScene.LaneX(NotePos.LEFT) - MatchScene.LaneSpacing * 0.5f + 0.1f, MeterY(upscroll), 0f));
        m_Meter!.Place(Vector2.Zero, new Vector2(left.X, left.Y - height * 0.5f), new Vector2(width, height));
    }

    // A column as wide as the lane, from a receptor's size beyond the receptor on the notes' side to the view's edge
    // behind it (for upscroll the same strip, mirrored).
    void PlacePad(Image image, NotePos lane, bool upscroll)
    {
        float x = MatchScene.LaneX(lane);
        float receptor = upscroll ? UpReceptorY : MatchScene.ReceptorY;
        float behind = MatchScene.ReceptorY - MatchScene.ViewBottom;
        float top = upscroll ? receptor + behind : receptor + MatchScene.NoteSize;
        float bottom = upscroll ? receptor - MatchScene.NoteSize : MatchScene.ViewBottom;
        var topLeft = m_Camera.WorldToScreenPoint(new Vector3(x - MatchScene.LaneSpacing * 0.5f + 0.1f, top, 0f));
        var bottomRight = m_Camera.WorldToScreenPoint(new Vector3(x + MatchScene.LaneSpacing * 0.5f - 0.1f, bottom, 0f));
        image.rectTransform.Place(Vector2.Zero, topLeft, bottomRight - topLeft);
        image.sprite = Pad(upscroll);
    }

    // A faint column that fades in towards the receptor's far side: the lane's touch area, greyed when pressed or asleep.
    static Sprite Pad(bool upscroll) => ArtCache.Drawn(upscroll ? "LanePadUp" : "LanePad", () =>
    {
        var d = new VectorDrawing(64, 192);
        var pen = new Pen(d);
        const int Bands = 12;
        for (int i = 0; i < Bands; i++)
        {
            int band = upscroll ? Bands - 1 - i : i;
            pen.Rect(0f, band * 16f, 64f, 17f, new Color(1f, 1f, 1f, 0.01f + 0.13f * i / (Bands - 1f)));
        }
        pen.RoundRect(4f, upscroll ? 4f : 176f, 56f, 12f, 6f, new Color(1f, 1f, 1f, 0.35f));
        return d;
    }, 100f);
}
