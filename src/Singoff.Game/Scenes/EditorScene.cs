/*
 * Opens, builds and closes the chart editor as an additive scene. Open parks the session in
 * s_Pending and loads the scene; Build takes the session from there, fills an EditorScreen with
 * widgets and wakes it last. The screen reports back through two static events: left, which
 * unloads the scene and restores the menu, and testPlayReturned, which hides again what the match
 * brought up. Go through Open, since Build throws when no session is waiting.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using static Singoff.Game.Scenes.UiKit;

namespace Singoff.Game.Scenes;

/// <summary>
/// The chart editor's scene, loaded over the main scene (whose match driver a test-play uses) with the menu hidden:
/// the overview strip at the left edge, the waveform column, the measure numbers, the four lanes with the playhead's
/// line, whose-turn bar and labels, the side panel (chart, snap, tempo, counts, saved or not, position, message,
/// problems), and, hidden, the help overlay and the two questions. Leaving unloads it and shows the menu again.
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";

    /// <summary>Over every canvas of the main scene: the editor covers the whole screen.</summary>
    public const int SortingOrder = 30;

    /// <summary>
    /// The panel spans 690 to 690 + 574 = 1264. Line is the step between single-line rows and
    /// ProblemLine the step between two-line problems; the labels are 4 units shorter than their
    /// step, which leaves the gap.
    /// </summary>
    const float PanelLeft = 690f, PanelWidth = 574f, Line = 30f, ProblemLine = 40f;

    /// <summary>
    /// The scene manager calls Build with nothing but the scene, so the session travels through
    /// this field. It is set only between Open and the start of Build.
    /// </summary>
    static EditorSession? s_Pending;
    static Scene? s_Scene;

    static EditorScene()
    {
        // Statics outlive a world reset, so both are dropped here; otherwise a session or scene of
        // the old world could be taken for a current one.
        World.AddResetHook(() =>
        {
            s_Pending = null;
            s_Scene = null;
        });
    }

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Opens <paramref name="session"/> in the editor over the main scene; the menu and its music stop.</summary>
    public static void Open(EditorSession session)
    {
        // An editor that is still loaded goes first, so two never lie over each other.
        if (s_Scene is { isLoaded: true } open) SceneManager.UnloadScene(open);
        s_Pending = session;
        PanelMenu.Instance?.Hide();
        SongGenerate.Instance?.StopBGM();
        // The events are static, so a handler left from an earlier Open would still be attached.
        // Removing before adding keeps one subscription however often Open runs, and removing an
        // absent handler does nothing.
        EditorScreen.left -= OnLeft;
        EditorScreen.left += OnLeft;
        EditorScreen.testPlayReturned -= OnTestPlayReturned;
        EditorScreen.testPlayReturned += OnTestPlayReturned;
        s_Scene = SceneManager.LoadScene(Name, LoadSceneMode.Additive);
    }

    // The match, left, opened the screen a song is left to (free play) and the menu's music, under the editor.
    static void OnTestPlayReturned()
    {
        var menu = PanelMenu.Instance;
        if (menu != null)
        {
            // Hiding the menu is followed by switching off its free play and story panels one by
            // one, since the match may have left one of them open.
            menu.Hide();
            menu.m_PanelFreePlay?.gameObject.SetActive(false);
            menu.m_PanelStoryMode?.gameObject.SetActive(false);
        }
        SongGenerate.Instance?.StopBGM();
    }

    /// <summary>
    /// Undoes Open: detaches both handlers, unloads the scene if it is still loaded, then brings
    /// back the music and the menu. Clearing s_Scene keeps a later Open from looking at the
    /// unloaded scene.
    /// </summary>
    static void OnLeft()
    {
        EditorScreen.left -= OnLeft;
        EditorScreen.testPlayReturned -= OnTestPlayReturned;
        if (s_Scene is { isLoaded: true } scene) SceneManager.UnloadScene(scene);
        s_Scene = null;
        SongGenerate.Instance?.PlayBGM(0);
        PanelMenu.Instance?.Show();
    }

    static void Build(Scene scene)
    {
        var session = s_Pending ?? throw new InvalidOperationException("the editor's scene was loaded with no chart to edit (open it through EditorScene.Open)");
        // Cleared once taken, so a second load that did not come through Open fails with the
        // message above instead of editing the previous session again.
        s_Pending = null;
        var canvas = Canvas("Editor Canvas", SortingOrder);
        // The root sleeps while its parts are made and is woken by the last line of Build, when
        // the fields of the screen are filled. Add new parts before that line.
        var root = AsleepRoot(canvas.transform, "Editor");
        var screen = root.gameObject.AddComponent<EditorScreen>();
        screen.m_Session = session;
        screen.m_Canvas = canvas.GetComponent<Canvas>();
        Picture(Box(root.transform, "Background").Stretch(), SkinPalette.background);

        Lanes(root.transform);
        screen.m_Overview = Box(root.transform, "Overview").Stretch();
        screen.m_Timeline = Box(root.transform, "Timeline").Stretch();
        // Two units tall from PlayheadY - 1, so the line is centred on PlayheadY. It starts 8
        // right of the overview and ends at LanesRight + 16, because the width adds 8 to a start
        // already shifted by 8.
        Picture(Box(root.transform, "Playhead").Place(Vector2.Zero, new Vector2(OverviewDrawer.Right + 8, TimelineView.PlayheadY - 1),
            new Vector2(TimelineView.LanesRight - OverviewDrawer.Right + 8, 2)), SkinPalette.opponent).raycastTarget = false;

        var title = Heading(root.transform, "Title", "", 24f, SkinPalette.text, TextAnchor.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(16, 6), new Vector2(UiKit.BannerLeft - 20, 34));
        var hint = Label(root.transform, "Hint", "F1: every shortcut", 16f, SkinPalette.textSoft, TextAnchor.MiddleLeft);
        hint.rectTransform.Place(Vector2.Zero, new Vector2(16, 40), new Vector2(UiKit.BannerLeft - 20, 24));

        screen.m_Panel = SidePanel(root.transform);
        // The title sits at the top of the screen, outside the side panel's box, but belongs to
        // the same EditorPanel object as the side panel's texts.
        screen.m_Panel.m_Title = title;
        screen.m_Help = EditorDialogs.Help(root.transform);
        // The letters in the button labels are only text: the screen reads the keys itself, so a
        // changed key must be changed in both places.
        screen.m_RecoverQuestion = EditorDialogs.Question(root.transform, "RecoverQuestion", "RESTORE THE AUTOSAVE?",
            "The editor was closed without saving, and an autosave newer than the saved chart is there.",
            ("RESTORE (R)", screen.Recover), ("DISCARD (D)", screen.DiscardAutosave));
        screen.m_LeaveQuestion = EditorDialogs.Question(root.transform, "LeaveQuestion", "UNSAVED CHANGES",
            "Leave the editor with changes that are not saved?",
            ("SAVE (S)", screen.SaveAndLeave), ("LEAVE (L)", screen.LeaveWithoutSaving), ("STAY (ESC)", screen.Stay));
        root.gameObject.SetActive(true);
    }

    /// <summary>
    /// Lays the still backdrop of the overview, waveform and lanes. It runs before the overview and
    /// timeline boxes are made, so those come later among the root's children, and its pictures
    /// take no pointer hits.
    /// </summary>
    static void Lanes(Transform root)
    {
        var shade = SkinPalette.panelShade;
        // The strip is 6 units wider than the overview on both sides, hence Left - 6 and a width
        // 12 larger.
        Picture(Box(root, "Strip").Place(Vector2.Zero, new Vector2(OverviewDrawer.Left - 6, TimelineView.Top),
            new Vector2(OverviewDrawer.Right - OverviewDrawer.Left + 12, TimelineView.Bottom - TimelineView.Top)), shade).raycastTarget = false;
        Picture(Box(root, "WaveformColumn").Place(Vector2.Zero, new Vector2(TimelineView.WaveLeft, TimelineView.Top),
            new Vector2(TimelineView.WaveRight - TimelineView.WaveLeft, TimelineView.Bottom - TimelineView.Top)), shade).raycastTarget = false;
        for (int lane = 0; lane < Editor.EditorNote.Lanes; lane++)
        {
            var color = lane % 2 == 0 ? SkinPalette.panel : SkinPalette.panelShade;
            Picture(Box(root, "Lane").Place(Vector2.Zero, new Vector2(TimelineView.LaneX(lane), TimelineView.Top),
                new Vector2(TimelineView.LaneWidth, TimelineView.Bottom - TimelineView.Top)), color).raycastTarget = false;
            // A 5-unit bar that starts 6 above the lane, leaving 1 unit between them. The cast
            // needs the NotePos values to run in lane order from 0.
            Picture(Box(root, "LaneColor").Place(Vector2.Zero, new Vector2(TimelineView.LaneX(lane), TimelineView.Top - 6),
                new Vector2(TimelineView.LaneWidth, 5)), NoteArt.LaneColor((SongData.NotePos)lane)).raycastTarget = false;
        }
    }

    /// <summary>
    /// Stacks the panel's texts from top to bottom with y as the cursor. EditorPanel is a plain
    /// object holding references, not a component on the box.
    /// </summary>
    static EditorPanel SidePanel(Transform root)
    {
        var panel = new EditorPanel();
        var box = Panel(root, "SidePanel", Vector2.Zero, new Vector2(PanelLeft, TimelineView.Top), new Vector2(PanelWidth, TimelineView.Bottom - TimelineView.Top));
        box.GetComponent<Image>()!.raycastTarget = false;
        float y = 16;
        // Places an empty line at y and moves y down by Line. The cursor is captured, so the order
        // of the Row calls is the order on screen: the first five stand at 16, 46, 76, 106 and
        // 136.
        Text Row(string name, float size, Color color)
        {
            var t = Label(box.transform, name, "", size, color, TextAnchor.MiddleLeft);
            t.rectTransform.Place(Vector2.Zero, new Vector2(20, y), new Vector2(PanelWidth - 40, Line - 4));
            y += Line;
            return t;
        }
        panel.m_Snap = Row("Snap", 20f, SkinPalette.text);
        panel.m_Play = Row("Play", 18f, SkinPalette.text);
        panel.m_Tempo = Row("Tempo", 18f, SkinPalette.text);
        panel.m_Counts = Row("Counts", 18f, SkinPalette.text);
        panel.m_Saved = Row("Saved", 18f, SkinPalette.modeNormal);
        // Remembered before Row moves the cursor, so that the two values land on the same line as
        // their label, in the gaps left by the spaces in its text.
        float positionY = y;
        var measureLabel = Row("MeasureLabel", 18f, SkinPalette.textSoft);
        measureLabel.text = "MEASURE              BEAT";
        panel.m_Measure = Label(box.transform, "Measure", "", 20f, SkinPalette.text, TextAnchor.MiddleLeft);
        panel.m_Measure.rectTransform.Place(Vector2.Zero, new Vector2(120, positionY), new Vector2(80, Line - 4));
        panel.m_Beat = Label(box.transform, "Beat", "", 20f, SkinPalette.text, TextAnchor.MiddleLeft);
        panel.m_Beat.rectTransform.Place(Vector2.Zero, new Vector2(260, positionY), new Vector2(60, Line - 4));
        panel.m_Message = Row("Message", 16f, SkinPalette.panelBorder);
        // The message needs two lines, but Row made and counted one. It grows to 56 here, and the
        // cursor moves another 38 below: from 196 the text ends at 252 and the heading starts at
        // 264.
        panel.m_Message.rectTransform.sizeDelta = new Vector2(PanelWidth - 40, Line * 2 - 4);
        panel.m_Message.wrap = true;
        y += Line + 8;
        panel.m_ProblemsHeading = Row("ProblemsHeading", 20f, SkinPalette.text);
        panel.m_ProblemsHeading.bold = true;
        // Two lines each: a problem's sentence names the note and the reason.
        for (int i = 0; i < EditorPanel.ProblemLines; i++)
        {
            var line = Label(box.transform, "Problem", "", 15f, SkinPalette.textSoft, TextAnchor.UpperLeft);
            line.rectTransform.Place(Vector2.Zero, new Vector2(20, y), new Vector2(PanelWidth - 40, ProblemLine - 4));
            line.wrap = true;
            // Sets 12 as the smallest size for a problem's text, which is normally 15.
            line.minFontSize = 12f;
            panel.m_Problems[i] = line;
            y += ProblemLine;
        }
        return panel;
    }
}
