using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;

namespace Singoff.Soak;

/// <summary>
/// The real game booted headless from its first scene with a content folder, up to the main menu: the outside
/// services' stand-ins as given (no ad fill unless told otherwise, so nothing covers the game), the rendered songs
/// shared through a cache folder that every run's data folder links to, and every line the game logs handed to a
/// listener. Unless told it is the first start, the player has won a song before, so the menu waits instead of
/// starting the tutorial.
/// </summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>Frames the first scene may take to bring up the main scene.</summary>
    public const int BootFrames = 600;

    public readonly HeadlessHost host;

    readonly Action<string, bool>? m_OnLine;

    /// <param name="contentRoot">The content folder (charts, catalogue, scores).</param>
    /// <param name="audioCache">The folder the rendered songs are kept in across runs; null renders into the data folder.</param>
    /// <param name="dataDir">The data folder, kept afterwards; null for a fresh one that goes with the boot.</param>
    /// <param name="services">How the outside services' stand-ins behave; null for no ad fill.</param>
    /// <param name="firstStart">Progress as the data folder holds it, with no won song made up.</param>
    /// <param name="onLine">Gets every logged line and whether it is an error; it may be called from worker threads.</param>
    /// <param name="beforeBoot">Run after the world's reset, before the first scene loads.</param>
    /// <param name="userRoot">A folder whose files override single content files; null for none.</param>
    /// <exception cref="InvalidOperationException">The main scene did not come up; the message holds the errors logged.</exception>
    public GameBoot(string contentRoot, string? audioCache = null, string? dataDir = null, LocalServiceSettings? services = null,
        bool firstStart = false, Action<string, bool>? onLine = null, Action? beforeBoot = null, string? userRoot = null)
    {
        host = new HeadlessHost(dataDir);
        // After the host: a world reset drops every listener.
        m_OnLine = onLine;
        if (onLine != null) Debug.LineLogged += onLine;
        try
        {
            if (audioCache != null) LinkAudioCache(host.dataDir, audioCache);
            Platforms.settings = services ?? new LocalServiceSettings { adFill = "nofill" };
            Resources.Configure(contentRoot, userRoot);
            if (dataDir != null) PlayerPrefs.Open(dataDir);
            if (!firstStart) PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
            beforeBoot?.Invoke();
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.DefaultScene);
            if (!host.Until(() => SceneManager.GetSceneByName(MainScene.Name)?.isLoaded == true, BootFrames))
                throw new InvalidOperationException("the scene " + MainScene.Name + " did not load within " + BootFrames + " frames");
            host.Frames(2);
            if (SongGenerate.Instance == null || PanelIngame.Instance == null || PanelMenu.Instance == null)
                throw new InvalidOperationException(MainScene.Name + " is up without its match driver, HUD or menu");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The repository's content folder, found by walking up from <paramref name="from"/> to Singoff.sln.</summary>
    /// <exception cref="DirectoryNotFoundException">No folder above holds Singoff.sln.</exception>
    public static string FindContentRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No folder holding Singoff.sln above " + from);
    }

    /// <summary>The default shared cache of rendered songs (the end-to-end tests use the same one).</summary>
    public static string SharedAudioCache => Path.Combine(Path.GetTempPath(), "singoff-e2e-audio-qoa");

    // A folder used again by a later start has its link already.
    static void LinkAudioCache(string dataDir, string audioCache)
    {
        Directory.CreateDirectory(audioCache);
        string cache = Path.Combine(dataDir, SongAudio.CacheFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        if (!Directory.Exists(cache)) Directory.CreateSymbolicLink(cache, audioCache);
    }

    public void Dispose()
    {
        if (m_OnLine != null) Debug.LineLogged -= m_OnLine;
        host.Dispose();
    }
}
