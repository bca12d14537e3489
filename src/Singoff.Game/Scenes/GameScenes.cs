using Singoff.Engine;

namespace Singoff.Game.Scenes;

/// <summary>The game's scenes by name, and the one a plain start opens.</summary>
public static class GameScenes
{
    public const string EngineCheck = "engine-check";

    /// <summary>The scene opened when the command line names none: the game's first scene.</summary>
    public static string DefaultScene => StartupScene.Name;

    /// <summary>Every scene <see cref="RegisterAll"/> registers.</summary>
    public static IReadOnlyList<string> all { get; } = new[] { StartupScene.Name, MainScene.Name, EngineCheck, ArtGalleryScene.Name, AdCheckScene.Name };

    /// <summary>Registers every scene builder with the scene manager (again after a world reset is harmless).</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(StartupScene.Name, StartupScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        SceneManager.Register(EngineCheck, EngineCheckScene.Build);
        SceneManager.Register(AdCheckScene.Name, AdCheckScene.Build);
        SceneManager.Register(ArtGalleryScene.Name, ArtGalleryScene.Build);
    }
}
