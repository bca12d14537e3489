using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.EditorView;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>The editor's overlays, built hidden: the help listing every shortcut, and a question with its answers as buttons.</summary>
internal static class EditorDialogs
{
    const float ButtonTextScale = 0.36f;

    /// <summary>Every shortcut of <see cref="EditorShortcuts"/> in two columns (keys, what they do) on a panel over the editor.</summary>
    public static GameObject Help(Transform parent)
    {
        var all = EditorShortcuts.All;
        const float row = 20f;
        var (screen, panel) = Popup(parent, "Help", new Vector2(1040, all.Length * row + 90));
        var title = Heading(panel, "Title", "EDITOR SHORTCUTS  (F1 or Escape closes)", 26f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(980, 36));
        for (int i = 0; i < all.Length; i++)
        {
            var keys = Label(panel, "Keys", all[i].keys, 16f, SkinPalette.text, TextAnchor.MiddleLeft);
            keys.rectTransform.Place(Vector2.Zero, new Vector2(30, 60 + i * row), new Vector2(330, row));
            var does = Label(panel, "Does", all[i].does, 16f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
            does.rectTransform.Place(Vector2.Zero, new Vector2(370, 60 + i * row), new Vector2(640, row));
        }
        return screen.gameObject;
    }

    /// <summary>A question with a line of explanation and one button per answer; the editor reads the answers' keys itself.</summary>
    public static GameObject Question(Transform parent, string name, string heading, string text, params (string label, Action handler)[] answers)
    {
        var (screen, panel) = Popup(parent, name, new Vector2(760, 300));
        var title = Heading(panel, "Title", heading, 36f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(700, 50));
        var line = Label(panel, "Text", text, 22f, SkinPalette.text, TextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(680, 70));
        line.wrap = true;
        float width = 680f / answers.Length;
        for (int i = 0; i < answers.Length; i++)
        {
            var button = MakeButton(panel, "Button", answers[i].label, Vector2.Zero, new Vector2(40 + i * width, 190),
                new Vector2(width - 16, 72), i > 0, ButtonTextScale);
            Bind(button, answers[i].handler);
        }
        return screen.gameObject;
    }
}
