/*
 * Creates the practice picker's objects in code and wires them into one PanelPractice component,
 * which owns the behaviour; nothing here reacts to input. Build places the texts, the strip's bars
 * and the buttons at fixed offsets inside the popup, with Stepper making the three rows that share
 * one shape. The parts must exist before the focus list is made, because that list copies the
 * references the panel holds at that moment. The same list then gives the controls their shared
 * move handler.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the practice picker over the free-play screen: the song, a strip of the song's note density with the
/// chosen range lit, and three stepper rows (start section, end section, rate), the loop switch, BACK and START.
/// Built hidden; free play opens it from its pre-start panel.
/// </summary>
public static class PracticeLayout
{
    /// <summary>
    /// 64 bars over 864 units give each a slot of 13.5.
    /// </summary>
    const int StripBars = 64;
    const float PanelWidth = 960f, PanelHeight = 620f;
    const float StripWidth = 864f, StripHeight = 96f, StripTop = 96f;
    /// <summary>
    /// Rows start at 220, 28 below the strip's lower edge (96 + 96 = 192), and leave 16 between
    /// them.
    /// </summary>
    const float RowTop = 220f, RowPitch = 80f, RowHeight = 64f;
    const float ButtonTextScale = 0.42f;

    /// <summary>Builds the hidden picker under <paramref name="screen"/>, the free-play screen's root.</summary>
    public static PanelPractice Build(Transform screen, PanelFreePlay freePlay)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var (root, p) = Popup(screen, "PanelPractice", new Vector2(PanelWidth, PanelHeight));
        var panel = root.gameObject.AddComponent<PanelPractice>();
        panel.m_FreePlay = freePlay;
        // The panel gets the same constant that sizes the strip, so the two agree on the height.
        panel.m_StripHeight = StripHeight;
        panel.m_BarInRange = SkinPalette.player;
        panel.m_BarOutside = SkinPalette.buttonDisabled;

        var title = Heading(p, "Title", "PRACTICE", 40f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(400, 48));
        var song = Label(p, "SongName", "", 26f, SkinPalette.text, TextAnchor.MiddleCenter);
        song.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(700, 30));
        song.bold = true;
        panel.m_TextSongName = song;

        var strip = Box(p, "Strip").Place(new Vector2(0.5f, 0f), new Vector2(0, StripTop), new Vector2(StripWidth, StripHeight));
        // Negative margins push the backing 6 units past the strip on each side, as a rim around
        // the bars.
        Picture(Box(strip.transform, "Back").Stretch(-6, -6, -6, -6), SkinPalette.panelShade).raycastTarget = false;
        float barWidth = StripWidth / StripBars;
        for (int b = 0; b < StripBars; b++)
        {
            // Anchored to the strip's bottom-left corner, 2 units high to begin with. Taking 2 off
            // the 13.5 slot leaves a gap between bars: bar 1 spans 13.5 to 25, and bar 2 starts at
            // 27.
            var bar = Box(strip.transform, "Bar" + b).Place(new Vector2(0f, 1f), new Vector2(b * barWidth, 0), new Vector2(barWidth - 2f, 2f));
            var image = Picture(bar, SkinPalette.buttonDisabled);
            image.raycastTarget = false;
            // Bars are added from left to right, so the list index is the bar's place along the
            // strip.
            panel.m_StripBars.Add(image);
        }

        (panel.m_ButtonStartPrevious, panel.m_TextStart, panel.m_ButtonStartNext) = Stepper(p, "Start", 0);
        (panel.m_ButtonEndPrevious, panel.m_TextEnd, panel.m_ButtonEndNext) = Stepper(p, "End", 1);
        (panel.m_ButtonRatePrevious, panel.m_TextRate, panel.m_ButtonRateNext) = Stepper(p, "Rate", 2);
        // Takes the place of a fourth row, at 220 + 3 * 80 = 460, ending at 524. START's top edge
        // is at 516, so the two share some height and stay apart only because the loop button is
        // 260 wide and centred.
        panel.m_ButtonLoop = MakeButton(p, "ButtonLoop", "LOOP OFF", new Vector2(0.5f, 0f), new Vector2(0, RowTop + 3 * RowPitch), new Vector2(260, RowHeight), true, ButtonTextScale);

        panel.m_ButtonBack = MakeButton(p, "ButtonBack", "BACK", new Vector2(0f, 1f), new Vector2(28, -24), new Vector2(180, 72), true, ButtonTextScale);
        panel.m_ButtonStart = MakeButton(p, "ButtonStart", "START", new Vector2(1f, 1f), new Vector2(-28, -24), new Vector2(260, 80), false, ButtonTextScale);

        var order = new Selectable?[]
        {
            panel.m_ButtonStart, panel.m_ButtonStartPrevious, panel.m_ButtonStartNext, panel.m_ButtonEndPrevious, panel.m_ButtonEndNext,
            panel.m_ButtonRatePrevious, panel.m_ButtonRateNext, panel.m_ButtonLoop, panel.m_ButtonBack,
        };
        // BACK is passed as the cancel button and also closes the focus list, which opens with
        // START.
        Modal(root, panel.m_ButtonBack, order);
        Func<int, int, bool> step = panel.OnMove;
        foreach (var control in order)
            if (control != null) control.moveHandler = step;
        return panel;
    }

    /// <summary>
    /// Makes one row on the popup's centre line and returns its parts from left to right; callers
    /// unpack them by position, so swapping the two buttons would still compile. The value spans
    /// -210 to 210 and the buttons begin 8 further out, at 218 on either side.
    /// </summary>
    static (Button previous, Text value, Button next) Stepper(Transform p, string name, int row)
    {
        float y = RowTop + row * RowPitch;
        var previous = MakeButton(p, "Button" + name + "Previous", "<", new Vector2(0.5f, 0f), new Vector2(-260, y), new Vector2(84, RowHeight), true, ButtonTextScale);
        var next = MakeButton(p, "Button" + name + "Next", ">", new Vector2(0.5f, 0f), new Vector2(260, y), new Vector2(84, RowHeight), true, ButtonTextScale);
        var value = Heading(p, name, "", 34f, SkinPalette.text, TextAnchor.MiddleCenter);
        value.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(420, RowHeight));
        return (previous, value, next);
    }
}
