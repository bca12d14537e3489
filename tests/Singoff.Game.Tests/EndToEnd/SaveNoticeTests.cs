using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>The banner of a failed save in the real game, over the main menu.</summary>
[Collection("World")]
public class SaveNoticeTests
{
    static readonly List<Text> s_Texts = new();

    /// <summary>The texts a player sees: on active objects, and not empty.</summary>
    static List<string> Visible()
    {
        s_Texts.Clear();
        EngineObject.FindObjectsOfType(s_Texts);
        return s_Texts.Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).Select(t => t.text).ToList();
    }

    [Fact]
    public void AFailedSaveStaysOnScreenUntilDismissedOrALaterSaveWorks()
    {
        string dir = GameRun.NewDataDir();
        // A folder in the temporary file's place makes every save fail, also for root.
        string blocker = Path.Combine(dir, "prefs.json.tmp");
        Directory.CreateDirectory(Path.Combine(blocker, "in-the-way"));
        try
        {
            using var run = new GameRun(dataDir: dir);
            run.host.Frames(2);
            var notice = SaveNotice.Instance!;
            Assert.True(notice.IsShown, "no banner after a failed save");
            Assert.Contains(SaveNotice.Title, Visible());
            Assert.Contains(Visible(), t => t.StartsWith("Your progress could not be written to the data folder: ", StringComparison.Ordinal)
                && t.Contains(blocker, StringComparison.Ordinal));
            Assert.Contains(run.errors, e => e.Contains("could not save", StringComparison.Ordinal));

            // Dismissed, it stays away while the saves go on failing.
            run.Click(notice.m_ButtonDismiss!);
            PlayerPrefs.SetInt("probe", 1);
            PlayerPrefs.Save();
            run.host.Frames(2);
            Assert.False(notice.IsShown);
            Assert.DoesNotContain(SaveNotice.Title, Visible());

            // A save that works ends the failure; the next failure shows again, and a working save takes it away.
            Directory.Delete(blocker, recursive: true);
            PlayerPrefs.SetInt("probe", 2);
            PlayerPrefs.Save();
            run.host.Frame();
            Directory.CreateDirectory(Path.Combine(blocker, "in-the-way"));
            PlayerPrefs.SetInt("probe", 3);
            PlayerPrefs.Save();
            run.host.Frame();
            Assert.True(notice.IsShown);
            Directory.Delete(blocker, recursive: true);
            PlayerPrefs.Save();
            run.host.Frame();
            Assert.False(notice.IsShown);
            Assert.Null(PlayerPrefs.saveError);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
