/*
 * Assembles the settings screen as a tree of objects and stores the controls in the fields of
 * PanelSettings, KeyCapture and PanelCalibration, which do the work at run time. Build makes two
 * columns whose contents sit on a shared grid of rows, and passes one focus list through the
 * helpers, which append to it as they create controls. The order of those calls is therefore the
 * order of the focus list, and moving a call moves its controls in it. The list is handed over
 * once, at the end, after both columns and the popups are built.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the settings screen on a 1280x720 canvas: a header with Back and the title; on the left the lanes' key
/// boxes, the three volume sliders and the HUD's combo and accuracy switches, on the right the window mode, frame limiter and update rate selectors, the two
/// offsets with their step buttons, the hit-error meter and ghost tapping switches and Calibrate; a status line and a
/// hint at the bottom. Over it, hidden, the layer that waits for a key and the calibration popup. The screen is modal
/// (Escape is Back), and the focus moves through the rows in reading order. Built hidden: whoever opens it wakes it.
/// </summary>
public static class SettingsLayout
{
    /// <summary>
    /// Two columns of 580 with margins of 40 fill the width of 1280 and leave 40 between them: the
    /// left one ends at 620 and the right one begins at 660.
    /// </summary>
    const float ColumnWidth = 580f, ColumnHeight = 500f, ColumnTop = 108f;
    // Eight rows of the right column fit in its height.
    const float RowTop = 16f, RowPitch = 48f, RowHeight = 42f;
    const float ButtonTextScale = 0.42f;


    /// <summary>Builds the hidden settings screen under <paramref name="canvas"/> and returns it.</summary>
    public static PanelSettings Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = AsleepRoot(canvas, "PanelSettings");
        Picture(screen, SkinPalette.background);
        var panel = screen.gameObject.AddComponent<PanelSettings>();

        // Created first but added to the focus list last, so the list starts with the key boxes
        // and ends with BACK.
        var back = MakeButton(screen.transform, "ButtonBack", "BACK", Vector2.Zero, new Vector2(40, 20), new Vector2(180, 68), true, ButtonTextScale);
        panel.m_ButtonBack = back;
        // Below the top banner's band, so an advertisement there does not hide it.
        var title = Heading(screen.transform, "Title", "SETTINGS", 38f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        // Ends at 60 + 44 = 104, 4 units above the columns' top at 108.
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 44));

        var left = Panel(screen.transform, "Keys And Volumes", Vector2.Zero, new Vector2(40, ColumnTop), new Vector2(ColumnWidth, ColumnHeight)).transform;
        var right = Panel(screen.transform, "Display And Timing", new Vector2(1f, 0f), new Vector2(-40, ColumnTop), new Vector2(ColumnWidth, ColumnHeight)).transform;

        // Shared by the helpers below, which append to it in place. A control that is built but
        // not added here is missing from the list given to Modal.
        var focus = new List<Selectable?>();
        BuildKeys(left, panel, focus);
        BuildVolumes(left, panel, focus);
        // Under the volumes, the HUD's two counters side by side, both left of the last key's column: Down from that key
        // still reaches the music slider.
        panel.m_ToggleCombo = SwitchRow(left, "ShowCombo", "COMBO", new Vector2(24, Row(7)), new Vector2(160, RowHeight), 24f);
        // Starts 8 units after the combo switch, which ends at 24 + 160 = 184. The smaller text
        // suits the narrow rows: the label's margins take 72, leaving 88 units for COMBO and 128
        // for ACCURACY.
        panel.m_ToggleAccuracy = SwitchRow(left, "ShowAccuracy", "ACCURACY", new Vector2(192, Row(7)), new Vector2(200, RowHeight), 24f);
        focus.Add(panel.m_ToggleCombo);
        focus.Add(panel.m_ToggleAccuracy);
        // Rows 8 and 9 close the left column, under the switches on row 7. Row numbers are picked
        // by hand, so a new row must take a number that is free in its own column.
        panel.m_ChoiceScroll = Choice(left, "ScrollSpeed", "SCROLL SPEED", 8);
        panel.m_ChoicePalette = Choice(left, "NotePalette", "NOTE COLOURS", 9);
        focus.Add(panel.m_ChoiceScroll);
        focus.Add(panel.m_ChoicePalette);
        BuildChoices(right, panel, focus);
        BuildOffsets(right, panel, focus);

        // The right column continues by hand from row 5, because BuildChoices fills rows 0 to 2
        // and BuildOffsets rows 3 and 4. The width less 48 keeps 24 units free on both sides, so
        // the row ends at 556 like the selectors.
        var meter = SwitchRow(right, "HitErrorMeter", "HIT-ERROR METER", new Vector2(24, Row(5)), new Vector2(ColumnWidth - 48, RowHeight));
        panel.m_ToggleHitErrorMeter = meter;
        focus.Add(meter);
        var ghost = SwitchRow(right, "GhostTapping", "GHOST TAPPING", new Vector2(24, Row(6)), new Vector2(ColumnWidth - 48, RowHeight));
        panel.m_ToggleGhostTapping = ghost;
        focus.Add(ghost);
        var calibrate = MakeButton(right, "ButtonCalibrate", "Calibrate…", Vector2.Zero, new Vector2(24, Row(7)),
            new Vector2(ColumnWidth - 48, RowHeight), false, 0.5f);
        panel.m_ButtonCalibrate = calibrate;
        focus.Add(calibrate);
        // Rows 8 and 9 follow the Calibrate button on row 7, and the focus list takes them in that
        // same order.
        panel.m_ChoiceDim = Choice(right, "BackgroundDim", "STAGE DIM", 8);
        focus.Add(panel.m_ChoiceDim);
        panel.m_ChoiceScrollDirection = Choice(right, "ScrollDirection", "RECEPTORS", 9);
        focus.Add(panel.m_ChoiceScrollDirection);
        focus.Add(back);

        var status = Label(screen.transform, "Status", "", 24f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        // Sits 14 units under the columns, from 622 to 658. The hint below is anchored to the
        // bottom edge and begins at 720 - 22 - 36 = 662, so there are only 4 units to spare
        // between them.
        status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, ColumnTop + ColumnHeight + 14), new Vector2(1200, 36));
        panel.m_TextStatus = status;
        var hint = Label(screen.transform, "Hint", "Arrows or Tab to choose, Left and Right to change, Enter to pick, Escape to go back",
            22f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(1100, 36));

        panel.m_KeyCapture = BuildKeyCapture(screen.transform);
        // Needs the Calibrate button to exist already, since the popup keeps it as its return
        // focus.
        panel.m_PanelCalibration = BuildCalibration(screen.transform, calibrate);
        // ToArray copies the list as it stands, so a control added to it after this call would not
        // be in the modal's focus order.
        Modal(screen, back, focus.ToArray());
        return panel;
    }

    /// <summary>
    /// Top edge of a row inside its column, counted from 0. Row 7 is at 16 + 7 * 48 = 352. Row 9 is
    /// at 448 and ends at 490, within the column's 500; a row 10 would end at 538 and stick out.
    /// </summary>
    static float Row(int row) => RowTop + row * RowPitch;

    /// <summary>
    /// Makes one row per lane, starting at row 0, with a box for each key slot. The volumes begin
    /// at row 4, so more than four lanes would run into them.
    /// </summary>
    static void BuildKeys(Transform column, PanelSettings panel, List<Selectable?> focus)
    {
        for (int lane = 0; lane < GameSettings.LaneNames.Count; lane++)
        {
            float y = Row(lane);
            RowLabel(column, GameSettings.LaneNames[lane], new Vector2(24, y), 150);
            for (int slot = 0; slot < GameSettings.KeysPerLane; slot++)
            {
                // Slots are 192 apart and 180 wide: the first spans 184 to 364, the second 376 to
                // 556. A third would end at 748, outside the 580 wide column.
                var box = MakeButton(column, "Key" + GameSettings.LaneNames[lane] + (slot + 1), "", Vector2.Zero, new Vector2(184 + slot * 192, y),
                    new Vector2(180, RowHeight), true, 0.5f, 8f);
                // Both lists are flat and grow together, lane by lane, so a box and its text share
                // the index lane * KeysPerLane + slot. With two slots per lane, lane 2's second
                // key is at index 5.
                panel.m_KeyButtons.Add(box);
                // Relies on MakeButton giving the button a child named "Text" that carries the
                // Text component; without that child this line throws.
                panel.m_KeyTexts.Add(box.transform.Find("Text")!.gameObject.GetComponent<Text>()!);
                focus.Add(box);
            }
        }
    }

    /// <summary>
    /// Builds the three volume rows from a small table, then assigns the results to the panel's
    /// fields by index. The table's order must match those assignments: reordering it alone would
    /// tie the MUSIC label to another volume's slider.
    /// </summary>
    static void BuildVolumes(Transform column, PanelSettings panel, List<Selectable?> focus)
    {
        (string name, int row)[] rows = { ("MUSIC", 4), ("VOICES", 5), ("EFFECTS", 6) };
        // Both arrays are sized to the table below by hand; a fourth entry in the table would run
        // past their end.
        var sliders = new Slider[3];
        var values = new Text[3];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = Row(rows[i].row);
            RowLabel(column, rows[i].name, new Vector2(24, y), 150);
            // The offset of 10 and the height of 42 - 20 = 22 centre the slider in its row. It
            // ends at 452, 8 units before the value's box at 460.
            sliders[i] = VolumeSlider(column, rows[i].name + "Volume", new Vector2(184, y + 10), new Vector2(268, RowHeight - 20));
            var value = Label(column, rows[i].name + "Value", "", 28f, SkinPalette.text, TextAnchor.MiddleRight);
            value.rectTransform.Place(Vector2.Zero, new Vector2(460, y), new Vector2(96, RowHeight));
            values[i] = value;
            focus.Add(sliders[i]);
        }
        (panel.m_SliderMusic, panel.m_SliderVoices, panel.m_SliderEffects) = (sliders[0], sliders[1], sliders[2]);
        (panel.m_TextMusic, panel.m_TextVoices, panel.m_TextEffects) = (values[0], values[1], values[2]);
    }

    /// <summary>
    /// Fills the top three rows of the column; the focus list takes the selectors in the same order
    /// as their rows.
    /// </summary>
    static void BuildChoices(Transform column, PanelSettings panel, List<Selectable?> focus)
    {
        panel.m_ChoiceWindowMode = Choice(column, "WindowMode", "WINDOW", 0);
        panel.m_ChoiceFrameLimiter = Choice(column, "FrameLimiter", "FRAME LIMIT", 1);
        panel.m_ChoiceUpdateRate = Choice(column, "UpdateRate", "UPDATE RATE", 2);
        focus.Add(panel.m_ChoiceWindowMode);
        focus.Add(panel.m_ChoiceFrameLimiter);
        focus.Add(panel.m_ChoiceUpdateRate);
    }

    /// <summary>
    /// Unpacks each row by position, from the largest step down to the largest step up. The four
    /// buttons have the same type, so the compiler would not notice two of them swapped.
    /// </summary>
    static void BuildOffsets(Transform column, PanelSettings panel, List<Selectable?> focus)
    {
        var audio = OffsetRow(column, "AudioOffset", "AUDIO OFFSET", 3, focus);
        (panel.m_ButtonAudioDown10, panel.m_ButtonAudioDown1, panel.m_TextAudioOffset, panel.m_ButtonAudioUp1, panel.m_ButtonAudioUp10) = audio;
        var visual = OffsetRow(column, "VisualOffset", "VISUAL OFFSET", 4, focus);
        (panel.m_ButtonVisualDown10, panel.m_ButtonVisualDown1, panel.m_TextVisualOffset, panel.m_ButtonVisualUp1, panel.m_ButtonVisualUp10) = visual;
    }

    /// <summary>
    /// Writes a row's caption, as tall as the row so that it centres on the controls beside it.
    /// Callers choose a width that ends before their first control: 24 + 150 = 174 ahead of the
    /// keys at 184, 24 + 200 = 224 ahead of the selectors at 230.
    /// </summary>
    static void RowLabel(Transform column, string text, Vector2 position, float width)
    {
        var label = Heading(column, text + "Label", text, 28f, SkinPalette.text, TextAnchor.MiddleLeft);
        label.rectTransform.Place(Vector2.Zero, position, new Vector2(width, RowHeight));
    }

    /// <summary>A 0 to 100 slider: a track, the filled share in the player's colour and a knob.</summary>
    static Slider VolumeSlider(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var track = Box(parent, name).Place(Vector2.Zero, position, size);
        var face = Picture(track, SkinPalette.panelShade);
        // Keeps the fill 4 units inside the track, so the track's shade shows as a rim around it.
        var fillArea = Box(track.transform, "FillArea").Stretch(4, 4, 4, 4);
        var fill = Box(fillArea.transform, "Fill");
        // The fill gets no size of its own; the slider receives it as its fillRect below.
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
        // The fill and the knob ignore the pointer, so a press on them lands on the track, whose
        // object holds the Slider.
        Picture(fill, SkinPalette.player).raycastTarget = false;
        var handleArea = Box(track.transform, "HandleArea").Stretch(4, 0, 4, 0);
        var handle = Box(handleArea.transform, "Handle");
        handle.sizeDelta = new Vector2(14, 8);
        handle.anchoredPosition = Vector2.Zero;
        Picture(handle, SkinPalette.text).raycastTarget = false;

        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = face;
        slider.direction = SliderDirection.LeftToRight;
        // The range is set before the value, so that 100 already lies inside it when it is
        // assigned.
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 100f;
        return slider;
    }

    /// <summary>A labelled selector on row <paramref name="row"/>: "&lt;", the value, "&gt;".</summary>
    static SettingChoice Choice(Transform column, string name, string label, int row)
    {
        float y = Row(row);
        RowLabel(column, label, new Vector2(24, y), 200);
        // Spans 230 to 556: taking 254 off the column's width covers the 230 on the left and a
        // margin of 24 on the right.
        var box = Box(column, name).Place(Vector2.Zero, new Vector2(230, y), new Vector2(ColumnWidth - 254, RowHeight));
        var face = Picture(box, SkinPalette.panelShade);
        // The whole box is one control and takes one place in the focus order. The arrows are
        // plain labels, not buttons, and the component is handed only the value's label.
        var choice = box.gameObject.AddComponent<SettingChoice>();
        choice.targetGraphic = face;
        var previous = Label(box.transform, "Previous", "<", 30f, SkinPalette.panelBorder, TextAnchor.MiddleLeft);
        previous.rectTransform.Stretch(14, 4, 14, 4);
        previous.bold = true;
        var next = Label(box.transform, "Next", ">", 30f, SkinPalette.panelBorder, TextAnchor.MiddleRight);
        next.rectTransform.Stretch(14, 4, 14, 4);
        next.bold = true;
        var value = Label(box.transform, "Value", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        // The wider side margins keep the value clear of the arrows, which start 14 units in from
        // the edges.
        value.rectTransform.Stretch(40, 4, 40, 4);
        value.bold = true;
        choice.m_Label = value;
        return choice;
    }

    /// <summary>
    /// Makes a row of four step buttons around a value, adds the buttons to the focus list from
    /// left to right, and returns the parts in that order. The value is only a text, so the focus
    /// list skips it.
    /// </summary>
    static (Button, Button, Text, Button, Button) OffsetRow(Transform column, string name, string label, int row, List<Selectable?> focus)
    {
        float y = Row(row);
        RowLabel(column, label, new Vector2(24, y), 200);
        // Spans the same width as the selectors above: 230 to 556.
        var size = new Vector2(56, RowHeight);
        var down10 = MakeButton(column, name + "Down10", "-10", Vector2.Zero, new Vector2(230, y), size, true, 0.4f, 4f);
        var down1 = MakeButton(column, name + "Down1", "-1", Vector2.Zero, new Vector2(292, y), size, true, 0.4f, 4f);
        var value = Label(column, name + "Value", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        // Fits between the -1 button, which ends at 292 + 56 = 348, and the +1 button at 438, with
        // 4 units free on either side.
        value.rectTransform.Place(Vector2.Zero, new Vector2(352, y), new Vector2(82, RowHeight));
        value.bold = true;
        var up1 = MakeButton(column, name + "Up1", "+1", Vector2.Zero, new Vector2(438, y), size, true, 0.4f, 4f);
        var up10 = MakeButton(column, name + "Up10", "+10", Vector2.Zero, new Vector2(500, y), size, true, 0.4f, 4f);
        focus.Add(down10);
        focus.Add(down1);
        focus.Add(up1);
        focus.Add(up10);
        return (down10, down1, value, up1, up10);
    }

    /// <summary>An on/off row: a box with its checkmark and the label, the whole row one toggle.</summary>
    static Toggle SwitchRow(Transform parent, string name, string text, Vector2 position, Vector2 size, float textSize = 28f)
    {
        // The Toggle sits on the row's own object and uses the row's picture as its target, while
        // the box and checkmark ignore the pointer, so a press on them reaches the row as well.
        var row = Box(parent, name).Place(Vector2.Zero, position, size);
        var rowFace = Picture(row, SkinPalette.panelShade);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = rowFace;
        var box = Box(row.transform, "Box").Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(36, 36));
        Picture(box, SkinPalette.textSoft).raycastTarget = false;
        // A margin of 7 inside the 36 unit box leaves a mark of 22 by 22. It becomes the toggle's
        // graphic, the part that shows the on state.
        var check = Picture(Box(box.transform, "Checkmark").Stretch(7, 7, 7, 7), SkinPalette.player);
        check.raycastTarget = false;
        toggle.graphic = check;
        var label = Label(row.transform, "Label", text, textSize, SkinPalette.text, TextAnchor.MiddleLeft);
        // The left margin of 60 clears the box, which ends at 10 + 36 = 46.
        label.rectTransform.Stretch(60, 4, 12, 4);
        label.bold = true;
        return toggle;
    }

    /// <summary>
    /// Builds the layer that asks for a key. The component and the modal go on the outer layer,
    /// while the prompt goes inside the popup's panel; it starts blank and wraps within 572 units,
    /// the panel's 620 less both margins.
    /// </summary>
    static KeyCapture BuildKeyCapture(Transform screen)
    {
        var (layer, panel) = Popup(screen, "KeyCapture", new Vector2(620, 220));
        var prompt = Label(panel, "Prompt", "", 30f, SkinPalette.text, TextAnchor.MiddleCenter);
        prompt.rectTransform.Stretch(24, 24, 24, 24);
        prompt.wrap = true;
        var capture = layer.gameObject.AddComponent<KeyCapture>();
        capture.m_TextPrompt = prompt;
        // Nothing to focus and no cancel button: no key drives the UI while it waits, it reads them itself.
        Modal(layer, null);
        return capture;
    }

    /// <summary>
    /// Stacks the calibration popup from top to bottom by fixed offsets: the beat's pulse ends at
    /// 266, the progress line at 320, the result at 410 and the buttons at 524, inside a height of
    /// 560. Making the result taller by more than 34 would push it into the buttons at 444.
    /// </summary>
    static PanelCalibration BuildCalibration(Transform screen, Button calibrate)
    {
        var (layer, panel) = Popup(screen, "PanelCalibration", new Vector2(760, 560));
        var title = Heading(panel, "Title", "CALIBRATION", 46f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(700, 60));
        var line = Label(panel, "Instruction", "Tap any lane key (or Space) on the beat", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(700, 40));

        var pulse = Picture(Box(panel, "Pulse").Place(new Vector2(0.5f, 0f), new Vector2(0, 146), new Vector2(120, 120)), SkinPalette.panelShade);
        pulse.raycastTarget = false;
        var progress = Label(panel, "Progress", "", 28f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        progress.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 280), new Vector2(700, 40));
        var result = Label(panel, "Result", "", 28f, SkinPalette.text, TextAnchor.MiddleCenter);
        result.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 326), new Vector2(700, 84));
        result.wrap = true;

        // The three buttons are anchored left, centre and right. In the 760 wide panel they span
        // 40 to 250, 275 to 485 and 510 to 720, so widening them by 25 or more closes the gaps.
        var use = MakeButton(panel, "ButtonUse", "USE", Vector2.Zero, new Vector2(40, 444), new Vector2(210, 80), false, ButtonTextScale);
        var again = MakeButton(panel, "ButtonAgain", "AGAIN", new Vector2(0.5f, 0f), new Vector2(0, 444), new Vector2(210, 80), true, ButtonTextScale);
        var cancel = MakeButton(panel, "ButtonCancel", "CANCEL", new Vector2(1f, 0f), new Vector2(-40, 444), new Vector2(210, 80), true, ButtonTextScale);

        var calibration = layer.gameObject.AddComponent<PanelCalibration>();
        calibration.m_TextProgress = progress;
        calibration.m_TextResult = result;
        calibration.m_Pulse = pulse;
        calibration.m_ButtonUse = use;
        calibration.m_ButtonAgain = again;
        calibration.m_ButtonCancel = cancel;
        // Passes in the button of the screen underneath that opens this popup, as the place for
        // the focus to return to.
        calibration.m_ReturnFocus = calibrate;
        // CANCEL is both the cancel button and the last in the focus order, after USE and AGAIN.
        // The result is kept on the component, unlike those of the other Modal calls here.
        calibration.m_Modal = Modal(layer, cancel, use, again, cancel);
        return calibration;
    }
}
