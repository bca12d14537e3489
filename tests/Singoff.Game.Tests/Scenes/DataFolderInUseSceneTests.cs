/*
 * Loads the scene that reports a data folder already in use, checks that its title and message are
 * on screen, then checks that Enter, Escape or a click on its button quits the game. The message
 * is a static field, so it is set before the scene loads.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Scenes;

namespace Singoff.Game.Tests.Scenes;

/// <summary>The scene a second copy of the game shows instead of starting.</summary>
[Collection("World")]
public class DataFolderInUseSceneTests
{
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    [InlineData(null)]
    public void ItShowsTheMessageWritesNothingAndQuitsOnEnterEscapeOrQuit(KeyCode? key)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        DataFolderInUseScene.message = "The data folder D is in use by another copy of Singoff (process 7).";
        SceneManager.LoadScene(DataFolderInUseScene.Name);
        host.Frames(3);
        var texts = new List<Text>();
        EngineObject.FindObjectsOfType(texts);
        Assert.Contains(texts, t => t.text == DataFolderInUseScene.message);
        Assert.Contains(texts, t => t.text == DataFolderInUseScene.Title);
        Assert.False(Application.isQuitting);

        if (key is KeyCode k) host.Tap(k);
        else
        {
            // A null key is the mouse case. Assert.Single fails on no button as well as on
            // several, so the click has one possible target.
            var buttons = new List<Button>();
            EngineObject.FindObjectsOfType(buttons);
            host.Click(Assert.Single(buttons).rectTransform.rect.center);
        }
        host.Frames(2);

        Assert.True(Application.isQuitting);
        // Files and folders both count here, so even a log or settings file left behind would fail
        // the test.
        Assert.Empty(Directory.GetFileSystemEntries(host.dataDir));
    }
}
