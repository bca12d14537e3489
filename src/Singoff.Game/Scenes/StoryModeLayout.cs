using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the story screen on a 1280x720 canvas: a full-screen panel over the menu with the week's name between
/// its two arrows, the opponents' portraits on a stage on the left with the difficulty selector under them, the track
/// list with its locks on the right (a locked week says under it what it needs), Back at the bottom left and Play at
/// the bottom right. Built hidden: the menu shows it, and it wires its buttons when it first wakes.
/// </summary>
public static class StoryModeLayout
{
    static readonly Vector2 s_PanelSize = new(1200, 640);
    // The top strip stays clear: the banner ad and the HUD strip use it.
    const float TopClear = 68f;
    const float Margin = 32f;

    // The win screen's difficulty colours, so a difficulty looks the same wherever it is named.
    static readonly Color[] s_ModeColors = { Color.FromHex("#5BE37D"), Color.FromHex("#F2B84B"), Color.FromHex("#F0506E") };

    const string RequireNote = "Unlock every song of this week in Free play";

    /// <summary>Builds the hidden story screen under <paramref name="canvas"/> and returns it.</summary>
    public static PanelStoryMode Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = Box(canvas, "PanelStoryMode").Stretch();
        var screenGo = screen.gameObject;
        screenGo.SetActive(false);
        Picture(screen, SkinPalette.background);
        var story = screenGo.AddComponent<PanelStoryMode>();
        story.m_ModeColors = (Color[])s_ModeColors.Clone();

        var panel = Box(screen.transform, "Panel").Place(new Vector2(0.5f, 0f), new Vector2(0, TopClear), s_PanelSize);
        Picture(panel, Color.white).sprite = SkinArt.Panel((int)s_PanelSize.X, (int)s_PanelSize.Y);
        var p = panel.transform;

        story.m_ButtonBossPrevious = MakeButton(p, "ButtonWeekPrevious", "<", Vector2.Zero, new Vector2(Margin, 20), new Vector2(88, 80), true);
        story.m_ButtonBossNext = MakeButton(p, "ButtonWeekNext", ">", new Vector2(1, 0), new Vector2(-Margin, 20), new Vector2(88, 80), true);
        var title = Label(p, "WeekName", "", 56f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(880, 80));
        title.bold = true;
        title.outline = SkinPalette.ink.WithAlpha(0.8f);
        story.m_TextBossName = title;

        BuildStage(p, story);
        BuildTracks(p, story);

        story.m_ButtonBack = MakeButton(p, "ButtonBack", "BACK", new Vector2(0, 1), new Vector2(Margin, -24), new Vector2(260, 84), true);

        var playGroup = Box(p, "PanelPlay").Place(new Vector2(1, 1), new Vector2(-Margin, -24), new Vector2(320, 84));
        story.m_ButtonPlay = MakeButton(playGroup.transform, "ButtonPlay", "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 84), false);
        story.m_PanelPlay = playGroup.gameObject;


        var modal = screenGo.AddComponent<ModalScreen>();
        modal.m_CancelButton = story.m_ButtonBack;
        modal.m_FocusOrder.Add(story.m_ButtonBossPrevious);
        modal.m_FocusOrder.Add(story.m_ButtonBossNext);
        modal.m_FocusOrder.Add(story.m_ButtonModePrevious!);
        modal.m_FocusOrder.Add(story.m_ButtonModeNext!);
        modal.m_FocusOrder.Add(story.m_ButtonPlay);
        modal.m_FocusOrder.Add(story.m_ButtonBack);
        return story;
    }

    // Left column: three portrait slots side by side on a shaded stage, and the difficulty selector below.
    static void BuildStage(Transform p, PanelStoryMode story)
    {
        const float slotWidth = 230f, slotHeight = 280f, inset = 6f;
        var stage = Box(p, "Opponents").Place(Vector2.Zero, new Vector2(Margin, 116), new Vector2(slotWidth * 3, slotHeight));
        Picture(stage, SkinPalette.panelShade).raycastTarget = false;
        story.m_AvatarMaxSize = new Vector2(slotWidth - 2 * inset, slotHeight - 2 * inset);
        string[] slotNames = { "AvatarLeft", "AvatarCentre", "AvatarRight" };
        for (int i = 0; i < 3; i++)
        {
            var slot = Box(stage.transform, slotNames[i] + "Slot").Place(Vector2.Zero, new Vector2(slotWidth * i, 0), new Vector2(slotWidth, slotHeight));
            // Portraits stand on the stage's floor; the screen sets each one's size from its sprite.
            var image = Picture(Box(slot.transform, slotNames[i]).Place(new Vector2(0.5f, 1f), new Vector2(0, -inset), story.m_AvatarMaxSize), Color.white);
            image.preserveAspect = true;
            image.raycastTarget = false;
            image.gameObject.SetActive(false);
            story.m_ImageBossAvatars.Add(image);
        }

        float centre = Margin + slotWidth * 1.5f;
        const float row = 412f, arrow = 80f, labelWidth = 340f, gap = 12f;
        story.m_ButtonModePrevious = MakeButton(p, "ButtonModePrevious", "<", Vector2.Zero,
            new Vector2(centre - labelWidth / 2 - gap - arrow, row), new Vector2(arrow, arrow), true);
        story.m_ButtonModeNext = MakeButton(p, "ButtonModeNext", ">", Vector2.Zero,
            new Vector2(centre + labelWidth / 2 + gap, row), new Vector2(arrow, arrow), true);
        var mode = Label(p, "TextMode", "", 44f, s_ModeColors[0], TextAnchor.MiddleCenter);
        mode.rectTransform.Place(Vector2.Zero, new Vector2(centre - labelWidth / 2, row), new Vector2(labelWidth, arrow));
        mode.bold = true;
        mode.outline = SkinPalette.ink.WithAlpha(0.8f);
        story.m_TextMode = mode;
    }

    // Right column: the heading, the three track lines each with its lock, and the week's lock on the list's corner.
    static void BuildTracks(Transform p, PanelStoryMode story)
    {
        const float left = 752f, width = 416f, lineHeight = 64f, lockSize = 44f;
        var heading = Label(p, "TracksHeading", "TRACKS", 30f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        heading.rectTransform.Place(Vector2.Zero, new Vector2(left, 116), new Vector2(width - 120, 44));
        heading.bold = true;

        var list = Box(p, "Tracks").Place(Vector2.Zero, new Vector2(left, 164), new Vector2(width, lineHeight * 3 + 20));
        Picture(list, SkinPalette.panelShade).raycastTarget = false;
        var lines = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 10 + lineHeight * i;
            var mark = Picture(Box(list.transform, "Lock" + (i + 1)).Place(Vector2.Zero, new Vector2(12, y + (lineHeight - lockSize) / 2), new Vector2(lockSize, lockSize)), Color.white);
            mark.sprite = SkinArt.Lock();
            mark.preserveAspect = true;
            mark.raycastTarget = false;
            story.m_ImageLocks.Add(mark.gameObject);

            var line = Label(list.transform, "Track" + (i + 1), "", 32f, Color.white, TextAnchor.MiddleLeft);
            line.rectTransform.Place(Vector2.Zero, new Vector2(68, y), new Vector2(width - 68 - 14, lineHeight));
            line.bold = true;
            line.outline = SkinPalette.ink.WithAlpha(0.8f);
            lines[i] = line;
            story.m_TextTracks.Add(line);
        }
        story.m_TextTrack1 = lines[0];
        story.m_TextTrack2 = lines[1];
        story.m_TextTrack3 = lines[2];

        var weekLock = Picture(Box(list.transform, "WeekLock").Place(new Vector2(1, 0), new Vector2(18, -44), new Vector2(96, 96)), Color.white);
        weekLock.sprite = SkinArt.Lock();
        weekLock.preserveAspect = true;
        weekLock.raycastTarget = false;
        story.m_Lock = weekLock.gameObject;

        var require = Label(p, "TextRequire", RequireNote, 28f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        require.rectTransform.Place(Vector2.Zero, new Vector2(left, 392), new Vector2(width, 84));
        require.wrap = true;
        story.m_TextRequire = require.gameObject;
    }

    static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool alt)
    {
        var box = Box(parent, name).Place(anchor, position, size);
        var image = box.gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        var label = Label(box.transform, "Text", text, size.Y * 0.45f, SkinPalette.text, TextAnchor.MiddleCenter);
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
