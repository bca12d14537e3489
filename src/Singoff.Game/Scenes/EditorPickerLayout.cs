/*
 * Builds the picker's widgets once and hands them to an EditorPicker, which gets empty texts,
 * clear row backs and two callbacks instead of looking anything up. Picking a song leads through
 * m_Open to EditorScene.Open; going back leads through m_Back to the menu.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.EditorView;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the editor's song picker on the menu canvas: a panel under the banner's band with the chart to edit
/// (difficulty) at its top, a dozen rows of songs and a line of keys. Built hidden; the menu's EDITOR shows it.
/// </summary>
public static class EditorPickerLayout
{
    const float RowHeight = 34f;

    public static EditorPicker Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The root comes asleep and Build never wakes it, so the caller decides when the picker is
        // first seen.
        var root = AsleepRoot(canvas, "EditorPicker");
        var picker = root.gameObject.AddComponent<EditorPicker>();
        Picture(Box(root.transform, "Backdrop").Stretch(), SkinPalette.background.WithAlpha(0.94f));
        var panel = Panel(root.transform, "Panel", new Vector2(0.5f, 0f), new Vector2(0, BannerBottom + 4), new Vector2(900, 620));
        var title = Heading(panel.transform, "Title", "EDIT A CHART", 34f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(30, 14), new Vector2(420, 44));
        picker.m_Chart = Heading(panel.transform, "Chart", "", 28f, SkinPalette.modeNormal, TextAnchor.MiddleRight);
        picker.m_Chart.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-30, 14), new Vector2(360, 44));
        for (int i = 0; i < EditorPicker.Rows; i++)
        {
            // Row 3 starts at 70 + 3 * 34 = 172 and is 32 tall, so it ends at 204, two units
            // before row 4 at 206. The message below uses the same 70 and RowHeight, so change
            // them together.
            var row = Box(panel.transform, "Row").Place(Vector2.Zero, new Vector2(24, 70 + i * RowHeight), new Vector2(852, RowHeight - 2));
            picker.m_RowBoxes[i] = row;
            picker.m_RowBacks[i] = Picture(row, Color.clear);
            // The back starts transparent and takes no pointer hits, so it is only there to be
            // coloured.
            picker.m_RowBacks[i]!.raycastTarget = false;
            var text = Label(row.transform, "Text", "", 22f, SkinPalette.text, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch(14, 0, 14, 0);
            picker.m_RowTexts[i] = text;
        }
        picker.m_Message = Label(panel.transform, "Message", "", 18f, SkinPalette.opponent, TextAnchor.MiddleLeft);
        picker.m_Message.rectTransform.Place(Vector2.Zero, new Vector2(30, 70 + EditorPicker.Rows * RowHeight + 4), new Vector2(840, 44));
        picker.m_Message.wrap = true;
        var hint = Label(panel.transform, "Hint", "Up/Down: song   Left/Right: chart   Enter or click: edit   Escape: back   (your songs, or a track to chart: Songs/ in the data folder)",
            16f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(860, 28));
        picker.m_Open = EditorScene.Open;
        // Hides the picker before showing the menu, so the two are not up together; without a menu
        // instance it only hides.
        picker.m_Back = () =>
        {
            root.gameObject.SetActive(false);
            PanelMenu.Instance?.Show();
        };
        return picker;
    }
}
