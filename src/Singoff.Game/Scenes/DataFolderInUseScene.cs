using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// The only scene of a window started on a data folder that another copy of the game holds: it says so and quits when
/// the player presses QUIT, Enter or Escape. It makes none of the game's services, so nothing is written to the folder.
/// </summary>
public static class DataFolderInUseScene
{
    public const string Name = "data-folder-in-use";

    /// <summary>The heading over the message.</summary>
    public const string Title = "ALREADY RUNNING";

    /// <summary>What the panel says (the host sets it before loading the scene).</summary>
    public static string message = "";

    static DataFolderInUseScene() { World.AddResetHook(() => message = ""); }

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().backgroundColor = SkinPalette.background;

        var canvas = Canvas("Canvas", 0);
        var screen = Box(canvas.transform, "Screen").Stretch();
        Picture(Box(screen.transform, "Background").Stretch(), SkinPalette.background).raycastTarget = false;
        Icon(Box(screen.transform, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(560, 175)), SkinArt.Logo());

        var panel = Panel(screen.transform, "Panel", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(820, 400));
        var title = Heading(panel.transform, "TextTitle", Title, 40f, SkinPalette.panelBorder, TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(760, 56));
        var text = Label(panel.transform, "TextMessage", message, 26f, SkinPalette.text, TextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(740, 190));
        text.wrap = true;
        var quit = MakeButton(panel.transform, "ButtonQuit", "QUIT", new Vector2(0.5f, 0f), new Vector2(0, 298), new Vector2(220, 80), false, 0.42f);
        quit.onClick.AddListener(Application.Quit);
        Modal(screen, quit, quit);
    }
}
