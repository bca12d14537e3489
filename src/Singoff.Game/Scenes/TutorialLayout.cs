using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.SongData;
using static Singoff.Game.Scenes.UiKit;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the tutorial's coaching on the lanes' canvas, through the camera's mapping: a key chip under each
/// receptor, and right of the lanes (where the tutorial has no opponent standing) the caption about the notes and,
/// level with the receptors, the hint after a miss. Built hidden; the coach shows it while the tutorial plays.
/// </summary>
public static class TutorialLayout
{
    const float ChipWidth = 62f, ChipHeight = 24f, ChipTextSize = 18f;
    const float BoxWidth = 440f, CaptionHeight = 124f, HintHeight = 60f, BoxGap = 28f;

    static readonly Color s_Chip = SkinPalette.ink.WithAlpha(0.82f);

    public static TutorialCoach Build(SongGenerate driver, Transform canvas, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var holder = Box(canvas, "TutorialCoach").Stretch();
        holder.gameObject.SetActive(false);
        var root = Box(holder.transform, "Coach").Stretch();

        var coach = holder.gameObject.AddComponent<TutorialCoach>();
        coach.m_Root = root.gameObject;
        var lanes = new[] { driver.m_BeatButton_Left, driver.m_BeatButton_Down, driver.m_BeatButton_Up, driver.m_BeatButton_Right };
        for (int i = 0; i < lanes.Length; i++)
            coach.m_KeyLabels.Add(KeyChip(root.transform, (NotePos)i, lanes[i], camera));

        // The boxes' left edge a little right of the lanes; the hint's middle level with the receptors.
        var laneRight = camera.WorldToScreenPoint(new Vector3(MatchScene.LaneX(NotePos.RIGHT) + MatchScene.LaneSpacing * 0.5f, MatchScene.ReceptorY, 0f));
        float left = laneRight.X + BoxGap;
        float hintTop = laneRight.Y - HintHeight * 0.5f;

        var caption = Panel(root.transform, "Caption", Vector2.Zero, new Vector2(left, hintTop - BoxGap - CaptionHeight), new Vector2(BoxWidth, CaptionHeight));
        var title = Heading(caption.transform, "Title", "BRIGHT NOTES ARE YOURS", 26f, SkinPalette.starGold, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(BoxWidth - 32, 34));
        var body = Label(caption.transform, "Body", "Press each one's key as it reaches the ring. The dark notes sing themselves.",
            21f, SkinPalette.text, TextAnchor.MiddleCenter);
        body.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(BoxWidth - 40, 60));
        body.wrap = true;
        coach.m_Caption = caption.gameObject;

        var hint = Panel(root.transform, "Hint", Vector2.Zero, new Vector2(left, hintTop), new Vector2(BoxWidth, HintHeight));
        var text = Heading(hint.transform, "Text", "", 22f, SkinPalette.text, TextAnchor.MiddleCenter);
        // One line, made smaller where a lane's keys have long names.
        text.rectTransform.Stretch(16, 8, 16, 10);
        coach.m_Hint = hint.gameObject;
        coach.m_TextHint = text;
        hint.gameObject.SetActive(false);

        // Nothing of it takes the pointer: the lanes and the screens above stay reachable.
        var graphics = new List<Graphic>();
        holder.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.raycastTarget = false;
        holder.gameObject.SetActive(true);
        return coach;
    }

    // Centred under the receptor, over the bottom of its ring and the strip below it.
    static Text KeyChip(Transform root, NotePos lane, BeatButton? button, Camera camera)
    {
        var at = button != null ? button.transform.position : new Vector3(MatchScene.LaneX(lane), MatchScene.ReceptorY, 0f);
        var under = camera.WorldToScreenPoint(new Vector3(at.X, at.Y - MatchScene.NoteSize * 0.5f, 0f));
        var chip = Box(root, "Keys_" + lane).Place(Vector2.Zero, new Vector2(under.X - ChipWidth * 0.5f, under.Y - ChipHeight * 0.5f + 2f),
            new Vector2(ChipWidth, ChipHeight));
        Picture(chip, s_Chip);
        var text = Heading(chip.transform, "Text", "", ChipTextSize, SkinPalette.text, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(2, 1, 2, 1);
        return text;
    }
}
