using System.Numerics;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the banner of a failed save on a canvas of its own, across the top of the 1280x720 screen just under the
/// advertisement's band: a skinned panel with the title, the reason and an OK button. Above the loading screen and every scene's canvas, below the ads.
/// </summary>
public static class SaveNoticeLayout
{
    public const int SortingOrder = 500;

    static readonly Vector2 s_PanelSize = new(1000, 150);

    /// <summary>Builds the banner (hidden until a save fails) and returns its component.</summary>
    public static SaveNotice Build()
    {
        var canvas = Canvas("Save Notice Canvas", SortingOrder);
        var holder = Box(canvas.transform, "SaveNotice").Stretch();
        var panel = Panel(holder.transform, "Banner", new Vector2(0.5f, 0f), new Vector2(0, BannerBottom), s_PanelSize);

        var title = Heading(panel.transform, "TextTitle", SaveNotice.Title, 30f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(32, 14), new Vector2(760, 40));
        var reason = Label(panel.transform, "TextReason", "", 20f, SkinPalette.text, TextAnchor.UpperLeft);
        reason.rectTransform.Place(Vector2.Zero, new Vector2(32, 58), new Vector2(780, 80));
        reason.wrap = true;
        var ok = MakeButton(panel.transform, "ButtonDismiss", "OK", new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(140, 64), true, 0.45f);
        // The banner sits above whatever screen is open, modal or not.
        ok.overModal = true;

        var notice = holder.gameObject.AddComponent<SaveNotice>();
        notice.m_Root = panel.gameObject;
        notice.m_TextReason = reason;
        notice.m_ButtonDismiss = ok;
        return notice;
    }
}
