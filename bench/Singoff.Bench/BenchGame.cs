using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Scenes;
using Singoff.Game.Services;

namespace Singoff.Bench;

/// <summary>The real game booted headless from its first scene with the repository's content, for the checks that play a match.</summary>
internal static class BenchGame
{
    /// <summary>
    /// Boots to the main scene with <paramref name="userRoot"/> overriding single content files (none when null);
    /// <paramref name="onBus"/> runs once the event bus is up, before the main scene. Returns the driver, or null with
    /// <paramref name="why"/> set.
    /// </summary>
    public static SongGenerate? Boot(HeadlessHost host, string? userRoot, Action? onBus, out string why)
    {
        Start(userRoot);
        why = "";
        // The bus comes with the first scene, frames before the cloud service can answer.
        if (!host.Until(() => EventManager.Instance != null, 10))
        {
            why = "no event bus in the first scene";
            return null;
        }
        onBus?.Invoke();
        if (!host.Until(() => SceneManager.GetSceneByName(MainScene.Name)?.isLoaded == true, 600))
        {
            why = "the main scene did not load within 600 frames";
            return null;
        }
        host.Frames(2);
        if (SongGenerate.Instance is not { } driver) why = "no match driver in the main scene";
        else return driver;
        return null;
    }

    /// <summary>Loads the first scene, with the stand-in services set for a run on the bench; the frames are the caller's.</summary>
    public static void Start(string? userRoot)
    {
        // The stand-ins answer on other threads after real-time delays, which would land at any frame. No advertisement
        // loads within the run (none covers the match, and no failed load starts the reload cycle); the cloud service
        // answers at once.
        Platforms.settings = new LocalServiceSettings { adFill = "nofill", adLoadDelayMs = 3_600_000, dependencyDelayMs = 0, fetchDelayMs = 0 };
        Resources.Configure(ContentRoot(), userRoot);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
    }

    /// <summary>The repository's content folder, found by walking up from the bench's own folder to Singoff.sln.</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No folder holding Singoff.sln above " + AppContext.BaseDirectory);
    }
}
