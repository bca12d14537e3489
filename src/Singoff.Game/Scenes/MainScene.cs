using System.Collections;
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.Settings;

namespace Singoff.Game.Scenes;

/// <summary>
/// The main scene, loaded additively by the first scene: the match's world and driver (<see cref="MatchScene"/>),
/// the HUD canvas, the lane buttons' images on a canvas beneath it (with the hit-error meter, the tutorial's coaching
/// and the song's progress bar), the menu screens' canvas (main menu, story
/// mode, free play) between the HUD strip and the HUD's own screens, and the settings screen's canvas over all of
/// them, since it opens from the menu and from the pause screen alike. The driver's object also keeps its volumes
/// and lane keys in step with the settings. The menu decides what happens once the scene is up: the command line's
/// match, the tutorial on a first start, or the menu itself. The scan of the players' song folders starts with the build.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>
    /// The lane images lie under the HUD strip, the menu screens over both, and the HUD's pause, result and message
    /// screens (the HUD's order + 10) over the menu screens, so a match that cannot start says so over free play; the
    /// settings screen over everything. Each canvas takes the pointer before the ones it draws over (ads draw above all).
    /// </summary>
    public const int LaneSortingOrder = 5, HudSortingOrder = 10, MenuSortingOrder = 15, SettingsSortingOrder = 25;

    /// <summary>
    /// Builds the scene over several frames, reporting the share done after each part: the music first, one piece a
    /// frame (on a first start each is rendered, a fraction of a second apiece, and later parts find it loaded),
    /// then the match, the HUD, the settings and the menu screens.
    /// </summary>
    public static IEnumerator Build(Scene scene)
    {
        // The players' song folders are read on a worker thread from now on, so no frame waits for them: free play
        // shows what the scan found once it is done.
        UserLibrary.BeginScan();
        // The last part ends the build, which the engine reports as the whole.
        int steps = MatchScene.MusicPaths.Length + 4, done = 0;
        foreach (string music in MatchScene.MusicPaths)
        {
            Resources.LoadAudioClip(music);
            yield return ++done / (float)steps;
        }

        // The palette is drawn into the lanes' sprites once, here: a change in settings shows from the next start.
        NoteArt.colorblind = GameSettings.Current.notePalette == NotePalette.Colorblind;
        var driver = MatchScene.Build(out var camera);
        driver.gameObject.AddComponent<VolumeSync>().m_Driver = driver;
        driver.gameObject.AddComponent<LaneKeySync>().m_Driver = driver;
        yield return ++done / (float)steps;

        var hud = UiKit.Canvas("Canvas", HudSortingOrder);
        var hudPanel = MatchHud.Build(hud.transform);

        var lanes = UiKit.Canvas("Lane Canvas", LaneSortingOrder);
        MatchScene.BuildLaneImages(driver, lanes.transform, camera);
        // Over the lane images, under the HUD strip and every screen.
        MatchScene.BuildHitErrorMeter(lanes.transform, camera, driver);
        TutorialLayout.Build(driver, lanes.transform, camera);
        SongProgressBar.Build(lanes.transform);
        yield return ++done / (float)steps;

        var settingsCanvas = UiKit.Canvas("Settings Canvas", SettingsSortingOrder);
        var settings = SettingsLayout.Build(settingsCanvas.transform);
        var pause = hudPanel.m_PanelPause?.GetComponent<PanelPause>();
        if (pause != null) pause.m_PanelSettings = settings;
        yield return ++done / (float)steps;

        // Last: the menu starts a match before its first frame, once everything above has woken and started.
        var menuCanvas = UiKit.Canvas("Menu Canvas", MenuSortingOrder);
        var menu = MenuLayout.Build(menuCanvas.transform);
        menu.m_PanelSettings = settings;
        // Later children draw on top: the screens cover the menu they open over.
        menu.m_PanelStoryMode = StoryModeLayout.Build(menuCanvas.transform);
        menu.m_PanelFreePlay = FreePlayLayout.Build(menuCanvas.transform);
        menu.m_PanelEditor = EditorPickerLayout.Build(menuCanvas.transform).gameObject;
    }
}
