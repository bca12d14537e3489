using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// Lays out the main menu on a 1280x720 canvas: the logo over a dimmed stage, Story mode and Free play as the two
/// big buttons, Settings below them with Editor at its right, then Quit, a line on how to drive it from the keyboard, and the quit question on top. The menu
/// is modal (Escape asks to quit); the question's No and Escape take it back. Built asleep and woken at the end, so
/// each component wakes with its values set; the driver must wake first, since the buttons wire through it.
/// </summary>
public static class MenuLayout
{
    static readonly Color s_Backdrop = SkinPalette.background.WithAlpha(0.88f);
    const float ButtonTextScale = 0.42f, ButtonTextInset = 12f;

    /// <summary>Builds the menu under <paramref name="canvas"/> and returns it (shown, the question hidden).</summary>
    public static PanelMenu Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = AsleepRoot(canvas, "PanelMenu");
        var menu = holder.gameObject.AddComponent<PanelMenu>();

        var root = Box(holder.transform, "Menu").Stretch();
        Picture(root, s_Backdrop);

        // The logo starts under the banner's band; the buttons follow it down, a 12-pixel gap apart.
        float top = BannerBottom + 4f;
        Icon(Box(root.transform, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(680, 200)), SkinArt.Logo());

        var story = MakeButton(root.transform, "ButtonStoryMode", "STORY MODE", new Vector2(0.5f, 0f), new Vector2(0, top + 214),
            new Vector2(440, 88), false, ButtonTextScale, ButtonTextInset);
        var freePlay = MakeButton(root.transform, "ButtonFreePlay", "FREE PLAY", new Vector2(0.5f, 0f), new Vector2(0, top + 314),
            new Vector2(440, 88), false, ButtonTextScale, ButtonTextInset);
        var settings = MakeButton(root.transform, "ButtonSettings", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0, top + 414),
            new Vector2(280, 72), true, ButtonTextScale, ButtonTextInset);
        var editor = MakeButton(root.transform, "ButtonEditor", "EDITOR", new Vector2(0.5f, 0f), new Vector2(300, top + 414),
            new Vector2(280, 72), true, ButtonTextScale, ButtonTextInset);
        var quit = MakeButton(root.transform, "ButtonQuit", "QUIT", new Vector2(0.5f, 0f), new Vector2(0, top + 498),
            new Vector2(280, 72), true, ButtonTextScale, ButtonTextInset);

        var hint = Label(root.transform, "Hint", "Arrows or Tab to choose, Enter to pick, Escape to quit", 22f, SkinPalette.textSoft, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(900, 36));

        Modal(root, quit, story, freePlay, settings, editor, quit);

        menu.m_Root = root.gameObject;
        menu.m_ButtonStoryMode = story;
        menu.m_ButtonFreePlay = freePlay;
        menu.m_ButtonSettings = settings;
        menu.m_ButtonEditor = editor;
        menu.m_ButtonQuit = quit;
        menu.m_PopupQuit = BuildQuestion(holder.transform);

        holder.gameObject.SetActive(true);
        return menu;
    }

    static PopupQuit BuildQuestion(Transform parent)
    {
        var (screen, panel) = Popup(parent, "PopupQuit", new Vector2(600, 300));

        var title = Heading(panel, "Title", "QUIT SINGOFF?", 44f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(540, 60));
        var line = Label(panel, "Question", "Your progress is saved.", 26f, SkinPalette.text, TextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(540, 44));

        var yes = MakeButton(panel, "ButtonYes", "YES", Vector2.Zero, new Vector2(48, 180),
            new Vector2(230, 80), false, ButtonTextScale, ButtonTextInset);
        var no = MakeButton(panel, "ButtonNo", "NO", new Vector2(1f, 0f), new Vector2(-48, 180),
            new Vector2(230, 80), true, ButtonTextScale, ButtonTextInset);

        var popup = screen.gameObject.AddComponent<PopupQuit>();
        popup.m_ButtonYes = yes;
        popup.m_ButtonNo = no;
        // No first: Enter right after Escape must not quit.
        Modal(screen, no, no, yes);
        return popup;
    }
}
