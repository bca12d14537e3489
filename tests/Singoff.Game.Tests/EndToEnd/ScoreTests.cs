/*
 * Plays built-in songs through GameRun and compares the figures on screen with the running tally
 * and with the bests file on disk. The HUD test writes its display settings before boot, then
 * samples the combo pulse while autoplay builds a combo. The result test plays the tutorial twice
 * in one data folder, first untouched and then on autoplay, so the second play has a stored best
 * that it must leave alone. Both tests end by requiring that the run logged no errors.
 */
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>The score as the player sees it: on the HUD while playing, on the result screens, and kept as bests.</summary>
[Collection("World")]
public class ScoreTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheHudShowsTheComboAndAccuracyAsSetAndTheComboSwellsAtFifty(bool showCombo, bool showAccuracy)
    {
        // The words are spelled out in lower case because bool.ToString gives "True", which is not
        // valid JSON.
        using var run = new GameRun(beforeBoot: () => File.WriteAllText(Path.Combine(Application.persistentDataPath, GameSettings.FileName),
            "{ \"showCombo\": " + (showCombo ? "true" : "false") + ", \"showAccuracy\": " + (showAccuracy ? "true" : "false") + " }"));
        var hud = run.hud.m_MatchRoot!.GetComponent<ScoreHud>()!;
        run.StartSong("Orbit-Waltz", SongMode.CRAZY, autoplay: true);
        var score = run.stats.score;
        int swellAt = -1;
        float before = 0f;
        run.Until(() =>
        {
            // A pulse higher than at the previous call marks a swell. Only the first rise is kept,
            // and -1 means none was seen, which fails the range check below.
            if (hud.m_Pulse > before && swellAt < 0) swellAt = score.combo;
            before = hud.m_Pulse;
            return score.combo >= 60;
        }, 2 * GameRun.Minute, "a combo of 60");

        Assert.Equal(showCombo, hud.m_ComboRoot!.activeInHierarchy);
        // Checked for a hidden combo too, so the text must keep up with the tally even while its
        // root is inactive.
        Assert.Equal(score.combo.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.m_TextCombo!.text);
        Assert.Equal(showAccuracy, hud.m_TextAccuracy!.gameObject.activeInHierarchy);
        Assert.Equal("100.00%", hud.m_TextAccuracy.text);
        // Two notes may fall in one frame: the swell comes with the 50th, or with the note after it.
        Assert.InRange(swellAt, ScoreTally.ComboMilestone, ScoreTally.ComboMilestone + 1);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ResultScreensShowTheScoreAndOnlyThePlayersOwnPlaySetsABest()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes its
            // folder.
            using var run = new GameRun(dataDir: dir);
            var song = GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL);
            int notes = GameRun.PlayerNotes(song);

            // Nobody plays: every note is missed, and the first play of a chart is its best.
            run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: false);
            run.RunToResult(GameRun.SongFrames(song, SongMode.NORMAL));
            var lost = run.lose.m_Figures!;
            // With no note hit there is no timing to average, so the mean shows a dash instead of
            // a number.
            Assert.Equal(("D", "0.00%", "0", "\u2014"), (lost.m_TextGrade!.text, lost.m_TextAccuracy!.text, lost.m_TextMaxCombo!.text, lost.m_TextTimingMean!.text));
            Assert.True(lost.m_NewBest!.activeSelf);
            Assert.Equal("0", run.lose.m_TextGoalPerfect!.text);
            string key = PersonalBests.BuiltInKey(WeekTable.TutorialSong, SongMode.NORMAL);
            // Opened afresh from the file, so the check covers what was written to disk.
            var best = PersonalBests.Open(Path.Combine(dir, PersonalBests.FileName)).Get(key)!;
            Assert.Equal((0, Grade.D, 0, 1, notes), (best.accuracyHundredths, best.grade, best.maxCombo, best.plays.Count, best.plays[0].miss));

            // The pre-start panel of free play shows it.
            run.lose.OnHome();
            run.Until(() => run.freePlay.gameObject.activeInHierarchy, GameRun.Minute, "free play");
            run.freePlay.OnOpenPanelPreStart(WeekTable.TutorialSong);
            Assert.Equal("BEST  D   0.00%   COMBO 0", run.freePlay.m_TextBest!.text);
            run.freePlay.OnClosePanelPreStart();

            // Autoplay's perfect play shows its figures but is kept nowhere.
            run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: true);
            run.RunToResult(GameRun.SongFrames(song, SongMode.NORMAL));
            var won = run.win.m_Figures!;
            Assert.Equal(("SS", "100.00%", notes.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                (won.m_TextGrade!.text, won.m_TextAccuracy!.text, won.m_TextMaxCombo!.text));
            // SS would beat the stored D, so an unset flag here shows that autoplay is kept out of
            // the bests.
            Assert.False(won.m_NewBest!.activeSelf);
            // Still the single play of the lost run; a second entry would mean the autoplay run
            // was stored.
            Assert.Single(PersonalBests.Open(Path.Combine(dir, PersonalBests.FileName)).Get(key)!.plays);
            Assert.Empty(run.errors);
        }
        finally { Directory.Delete(dir, true); }
    }
}
