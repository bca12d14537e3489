using Singoff.Engine;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Settings;

/// <summary>A key rebound on the settings screen: the lane plays with it at once, and still after the game starts again.</summary>
[Collection("World")]
public class RebindRestartTests
{
    static string SettingsFile => Path.Combine(Application.persistentDataPath, GameSettings.FileName);

    [Fact]
    public void ARebindingSurvivesARestartAndTheRealLaneButtonTakesIt()
    {
        string saved;
        using (var run = new GameRun())
        {
            var settings = run.menu.m_PanelSettings!;
            run.Click(run.menu.m_ButtonSettings!);
            run.Click(settings.m_KeyButtons[0]);
            run.Key(KeyCode.Q);
            Assert.Equal("Q", settings.m_KeyTexts[0].text);
            Assert.Equal(KeyCode.Q, run.Button(NotePos.LEFT).m_KeyCode);
            run.Key(KeyCode.Escape);
            Assert.False(settings.IsOpen);
            saved = File.ReadAllText(SettingsFile);
            Assert.Empty(run.errors);
        }

        // The next start: a fresh world reading the same file.
        using var next = new GameRun(beforeBoot: () => File.WriteAllText(SettingsFile, saved));
        Assert.Equal(KeyCode.Q, GameSettings.Current.Key(NotePos.LEFT, 0));
        var left = next.Button(NotePos.LEFT);
        Assert.Equal((KeyCode.Q, KeyCode.D), (left.m_KeyCode, left.m_AltKeyCode));

        // And Q plays LEFT in a match, where the arrow no longer does.
        next.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: false);
        next.Until(() => left.IsActive, GameRun.Minute, "the lanes waking");
        int misses = next.stats.miss;
        next.Key(KeyCode.LeftArrow);
        Assert.Equal(misses, next.stats.miss);
        next.Key(KeyCode.Q);
        Assert.Equal(misses + 1, next.stats.miss);
        Assert.Empty(next.errors);
    }
}
