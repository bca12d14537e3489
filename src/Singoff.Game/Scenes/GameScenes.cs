using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Scenes;

/// <summary>The game's scenes by name, and the one a plain start opens.</summary>
public static class GameScenes
{
    public const string EngineCheck = "engine-check";

    /// <summary>The scene opened when the command line names none: the game's first scene.</summary>
    public static string DefaultScene => StartupScene.Name;

    /// <summary>
    /// The scenes a run can start with. The main scene is registered too, but only the first scene loads it: it needs
    /// the services that scene creates.
    /// </summary>
    public static IReadOnlyList<string> all { get; } = new[] { StartupScene.Name, EngineCheck, ArtGalleryScene.Name, AdCheckScene.Name };

    /// <summary>Whether <paramref name="name"/> is a scene a run can start with.</summary>
    public static bool IsStartable(string name) => all.Contains(name);

    /// <summary>Registers every scene builder with the scene manager (again after a world reset is harmless).</summary>
    public static void RegisterAll()
    {
        GameProduct.Apply();
        SceneManager.Register(StartupScene.Name, StartupScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        SceneManager.Register(EngineCheck, EngineCheckScene.Build);
        SceneManager.Register(AdCheckScene.Name, AdCheckScene.Build);
        SceneManager.Register(ArtGalleryScene.Name, ArtGalleryScene.Build);
        SceneManager.Register(DataFolderInUseScene.Name, DataFolderInUseScene.Build);
        EditorScene.Register();
    }
}
