using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Scenes;

/// <summary>
/// The main scene, loaded additively by the first scene: the match's world and driver (<see cref="MatchScene"/>),
/// the HUD canvas, the lane buttons' images on a canvas beneath it, and <see cref="MatchBoot"/>, which starts a match
/// asked for on the command line or rests in the idle state, where a match that leaves also comes back to.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>The HUD's canvas draws above the lane images and takes the pointer first (ads draw above both).</summary>
    public const int HudSortingOrder = 10, LaneSortingOrder = 5;

    public static void Build(Scene scene)
    {
        var driver = MatchScene.Build(out var camera);

        var hud = MakeCanvas("Canvas", HudSortingOrder);
        MatchHud.Build(hud.transform);

        var lanes = MakeCanvas("Lane Canvas", LaneSortingOrder);
        MatchScene.BuildLaneImages(driver, lanes.transform, camera);

        var boot = new GameObject("MatchBoot").AddComponent<MatchBoot>();
        driver.m_OnLeaveMatch = boot.EnterIdle;
    }

    static GameObject MakeCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }
}
