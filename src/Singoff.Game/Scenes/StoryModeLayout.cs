using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the story screen on a 1280x720 canvas: a full-screen panel over the menu with the week's number and name
/// between its two arrows, the opponents' portraits standing in the rival's stage on the left with the difficulty
/// selector under them, the track
/// list with its locks on the right (a locked week says under it what it needs), Back at the bottom left and Play at
/// the bottom right. Built hidden: the menu shows it, and it wires its buttons when it first wakes.
/// </summary>
public static class StoryModeLayout
{
    static readonly Vector2 s_PanelSize = new(1200, 640);
    const float Margin = 32f;
    const float ButtonTextScale = 0.45f;

    const string RequireNote = "Unlock every song of this week in Free play";

    /// <summary>Builds the hidden story screen under <paramref name="canvas"/> and returns it.</summary>
    public static PanelStoryMode Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = AsleepRoot(canvas, "PanelStoryMode");
        Picture(screen, SkinPalette.background);
        var story = screen.gameObject.AddComponent<PanelStoryMode>();
        story.m_ModeColors = ModeColors();

        // Under the banner's band, which the advertisement covers once it has loaded.
        var p = Panel(screen.transform, "Panel", new Vector2(0.5f, 0f), new Vector2(0, BannerBottom), s_PanelSize).transform;

        story.m_ButtonBossPrevious = MakeButton(p, "ButtonWeekPrevious", "<", Vector2.Zero, new Vector2(Margin, 20), new Vector2(88, 80), true, ButtonTextScale);
        story.m_ButtonBossNext = MakeButton(p, "ButtonWeekNext", ">", new Vector2(1, 0), new Vector2(-Margin, 20), new Vector2(88, 80), true, ButtonTextScale);
        var number = Label(p, "WeekNumber", "", 28f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        number.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(880, 34));
        number.bold = true;
        story.m_TextBossName = number;
        var title = Heading(p, "WeekName", "", 46f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(920, 60));
        story.m_TextWeekName = title;

        BuildStage(p, story);
        BuildTracks(p, story);

        story.m_ButtonBack = MakeButton(p, "ButtonBack", "BACK", new Vector2(0, 1), new Vector2(Margin, -24), new Vector2(260, 84), true, ButtonTextScale);

        var playGroup = Box(p, "PanelPlay").Place(new Vector2(1, 1), new Vector2(-Margin, -24), new Vector2(320, 84));
        story.m_ButtonPlay = MakeButton(playGroup.transform, "ButtonPlay", "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 84), false, ButtonTextScale);
        story.m_PanelPlay = playGroup.gameObject;

        Modal(screen, story.m_ButtonBack, story.m_ButtonBossPrevious, story.m_ButtonBossNext, story.m_ButtonModePrevious,
            story.m_ButtonModeNext, story.m_ButtonPlay, story.m_ButtonBack);
        return story;
    }

    // Left column: three portrait slots side by side in the rival's stage, and the difficulty selector below.
    static void BuildStage(Transform p, PanelStoryMode story)
    {
        const float slotWidth = 230f, slotHeight = 280f, inset = 6f;
        var stage = Box(p, "Opponents").Place(Vector2.Zero, new Vector2(Margin, 116), new Vector2(slotWidth * 3, slotHeight));
        Picture(stage, SkinPalette.panelShade).raycastTarget = false;
        // The stage picture at its own shape, as wide as the box: the box shows its lower part (the floor the
        // portraits stand on, and the scene behind), cut at the top.
        float pictureHeight = slotWidth * 3 * StageArt.Height / StageArt.Width;
        var backdrop = Icon(Box(stage.transform, "Stage").Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(slotWidth * 3, pictureHeight)), null);
        backdrop.preserveAspect = false;
        backdrop.type = ImageType.Filled;
        backdrop.fillOrigin = FillOrigin.Bottom;
        backdrop.fillAmount = slotHeight / pictureHeight;
        backdrop.gameObject.SetActive(false);
        story.m_ImageStage = backdrop;
        story.m_AvatarMaxSize = new Vector2(slotWidth - 2 * inset, slotHeight - 2 * inset);
        string[] slotNames = { "AvatarLeft", "AvatarCentre", "AvatarRight" };
        for (int i = 0; i < 3; i++)
        {
            var slot = Box(stage.transform, slotNames[i] + "Slot").Place(Vector2.Zero, new Vector2(slotWidth * i, 0), new Vector2(slotWidth, slotHeight));
            // Portraits stand on the stage's floor; the screen sets each one's size from its sprite.
            var image = Icon(Box(slot.transform, slotNames[i]).Place(new Vector2(0.5f, 1f), new Vector2(0, -inset), story.m_AvatarMaxSize), null);
            image.gameObject.SetActive(false);
            story.m_ImageBossAvatars.Add(image);
        }

        float centre = Margin + slotWidth * 1.5f;
        const float row = 412f, arrow = 80f, labelWidth = 340f, gap = 12f;
        story.m_ButtonModePrevious = MakeButton(p, "ButtonModePrevious", "<", Vector2.Zero,
            new Vector2(centre - labelWidth / 2 - gap - arrow, row), new Vector2(arrow, arrow), true, ButtonTextScale);
        story.m_ButtonModeNext = MakeButton(p, "ButtonModeNext", ">", Vector2.Zero,
            new Vector2(centre + labelWidth / 2 + gap, row), new Vector2(arrow, arrow), true, ButtonTextScale);
        var mode = Heading(p, "TextMode", "", 44f, SkinPalette.modeNormal, TextAnchor.MiddleCenter);
        mode.rectTransform.Place(Vector2.Zero, new Vector2(centre - labelWidth / 2, row), new Vector2(labelWidth, arrow));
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
            var markBox = Box(list.transform, "Lock" + (i + 1)).Place(Vector2.Zero, new Vector2(12, y + (lineHeight - lockSize) / 2), new Vector2(lockSize, lockSize));
            var mark = Icon(markBox, SkinArt.Lock());
            story.m_ImageLocks.Add(mark.gameObject);

            var line = Heading(list.transform, "Track" + (i + 1), "", 32f, Color.white, TextAnchor.MiddleLeft);
            line.rectTransform.Place(Vector2.Zero, new Vector2(68, y), new Vector2(width - 68 - 14, lineHeight));
            lines[i] = line;
            story.m_TextTracks.Add(line);
        }
        story.m_TextTrack1 = lines[0];
        story.m_TextTrack2 = lines[1];
        story.m_TextTrack3 = lines[2];

        story.m_Lock = Icon(Box(list.transform, "WeekLock").Place(new Vector2(1, 0), new Vector2(18, -44), new Vector2(96, 96)), SkinArt.Lock()).gameObject;

        var require = Label(p, "TextRequire", RequireNote, 28f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        require.rectTransform.Place(Vector2.Zero, new Vector2(left, 392), new Vector2(width, 84));
        require.wrap = true;
        story.m_TextRequire = require.gameObject;
    }
}
