using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the main menu on a 1280x720 canvas: the logo over a dimmed stage, Story mode and Free play as the two
/// big buttons, Quit below them, a line on how to drive it from the keyboard, and the quit question on top. The menu
/// is modal (Escape asks to quit); the question's No and Escape take it back. Built asleep and woken at the end, so
/// each component wakes with its values set; the driver must wake first, since the buttons wire through it.
/// </summary>
public static class MenuLayout
{
    static readonly Color s_Backdrop = SkinPalette.background.WithAlpha(0.88f);
    static readonly Color s_QuestionBackdrop = SkinPalette.ink.WithAlpha(0.72f);

    /// <summary>Builds the menu under <paramref name="canvas"/> and returns it (shown, the question hidden).</summary>
    public static PanelMenu Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holderGo = new GameObject("PanelMenu");
        holderGo.SetActive(false);
        holderGo.transform.SetParent(canvas, false);
        var holder = holderGo.AddComponent<RectTransform>().Stretch();
        var menu = holderGo.AddComponent<PanelMenu>();

        var root = Box(holder.transform, "Menu").Stretch();
        Picture(root, s_Backdrop);

        var logo = Picture(Box(root.transform, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(760, 238)), Color.white);
        logo.sprite = SkinArt.Logo();
        logo.preserveAspect = true;
        logo.raycastTarget = false;

        var story = MakeButton(root.transform, "ButtonStoryMode", "STORY MODE", new Vector2(0.5f, 0f), new Vector2(0, 306), new Vector2(440, 96), false);
        var freePlay = MakeButton(root.transform, "ButtonFreePlay", "FREE PLAY", new Vector2(0.5f, 0f), new Vector2(0, 422), new Vector2(440, 96), false);
        var quit = MakeButton(root.transform, "ButtonQuit", "QUIT", new Vector2(0.5f, 0f), new Vector2(0, 540), new Vector2(280, 76), true);

        var hint = Label(root.transform, "Hint", "Arrows or Tab to choose, Enter to pick, Escape to quit", 22f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(900, 36));

        var modal = root.gameObject.AddComponent<ModalScreen>();
        modal.m_CancelButton = quit;
        modal.m_FocusOrder.Add(story);
        modal.m_FocusOrder.Add(freePlay);
        modal.m_FocusOrder.Add(quit);

        menu.m_Root = root.gameObject;
        menu.m_ButtonStoryMode = story;
        menu.m_ButtonFreePlay = freePlay;
        menu.m_ButtonQuit = quit;
        menu.m_PopupQuit = BuildQuestion(holder.transform);

        holderGo.SetActive(true);
        return menu;
    }

    static PopupQuit BuildQuestion(Transform parent)
    {
        var screen = Box(parent, "PopupQuit").Stretch();
        Picture(screen, s_QuestionBackdrop);
        var panel = Box(screen.transform, "Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        Picture(panel, Color.white).sprite = SkinArt.Panel(600, 300);

        var title = Label(panel.transform, "Title", "QUIT SINGOFF?", 44f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(540, 60));
        title.bold = true;
        title.outline = SkinPalette.ink.WithAlpha(0.8f);
        var line = Label(panel.transform, "Question", "Your progress is saved.", 26f, SkinPalette.text, TextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(540, 44));

        var yes = MakeButton(panel.transform, "ButtonYes", "YES", Vector2.Zero, new Vector2(48, 180), new Vector2(230, 80), false);
        var no = MakeButton(panel.transform, "ButtonNo", "NO", new Vector2(1f, 0f), new Vector2(-48, 180), new Vector2(230, 80), true);

        var popup = screen.gameObject.AddComponent<PopupQuit>();
        popup.m_ButtonYes = yes;
        popup.m_ButtonNo = no;
        // No first: Enter right after Escape must not quit.
        var modal = screen.gameObject.AddComponent<ModalScreen>();
        modal.m_CancelButton = no;
        modal.m_FocusOrder.Add(no);
        modal.m_FocusOrder.Add(yes);
        screen.gameObject.SetActive(false);
        return popup;
    }

    static Button MakeButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool alt)
    {
        var box = Box(parent, name).Place(anchor, position, size);
        var image = box.gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        var label = Label(box.transform, "Text", text, size.Y * 0.42f, SkinPalette.text, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch(12, 6, 12, 10);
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
