/*
 * Plays whole songs and follows each from its start through the last frame of music to the result
 * screen and its finished count-up. Autoplay must win with perfect notes only and store a star,
 * while an untouched song must be lost and store nothing. Both tests first clear the traces of an
 * earlier win, because the stored keys are checked for presence as well as value. RunToSongEnd
 * supplies the end time from which the delay of the result screen is measured.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Whole single songs of the real content, from the start to the result screen and its count-up.</summary>
[Collection("World")]
public class SongOutcomeTests
{
    /// <summary>
    /// Indexed by the number of the SongMode, so the order must follow the enum.
    /// </summary>
    static readonly string[] s_ModeNames = { "NORMAL", "HARD", "CRAZY" };

    [Theory]
    [InlineData(WeekTable.TutorialSong, SongMode.NORMAL)]
    [InlineData("Ropeknot", SongMode.NORMAL)]
    [InlineData("Cargo-Hymn", SongMode.HARD)]
    [InlineData("Auction-Bell", SongMode.CRAZY)]
    public void AutoplayWinsEveryNotePerfectAndStoresTheStar(string name, SongMode mode)
    {
        using var run = new GameRun();
        run.ForgetFirstWin();
        var song = GameRun.Chart(name, mode);
        int id = ReadData.Instance.GetSongConfig(name)!.songID;
        var player = PlayerData.Instance;
        // Checked beforehand so that the star found after the song can only come from this win.
        Assert.Equal(0, player.GetLevelStar(id, mode));
        Assert.False(PlayerPrefs.HasKey(Keys.key_first_match_pass));

        run.StartSong(name, mode, autoplay: true);
        double end = run.RunToSongEnd(GameRun.SongFrames(song, mode));
        // The result screen follows the end of the song with a delay, so none may be open yet.
        Assert.False(run.hud.IsScreenOpen);

        int notes = GameRun.PlayerNotes(song);
        Assert.True(notes > 0);
        var s = run.stats;
        Assert.Equal((notes, 0, 0, 0, 0), (s.perfect, s.great, s.cool, s.bad, s.miss));
        Assert.Equal(1, player.GetLevelStar(id, mode));
        // One place per mode, joined by commas: a win on HARD alone is stored as "0,1,0".
        var stored = new[] { "0", "0", "0" };
        stored[(int)mode] = "1";
        Assert.Equal(string.Join(",", stored), PlayerPrefs.GetString(LevelAchievement.KeyOf(id)));
        Assert.Equal(1, PlayerPrefs.GetInt(Keys.key_first_match_pass));
        Assert.Equal(MatchSession.Won, run.session.outcome);

        // The song ends on the first frame past its length of music; the screen follows one second of game time later.
        // The first song of the table (the tutorial) is cut 3 s short below CRAZY.
        double music = GameRun.ChartSeconds(song) - (id == 0 && mode != SongMode.CRAZY ? 3 : 0);
        Assert.Equal(SongGenerate.GetDelayTime(mode), run.session.musicStartedAt!.Value, 6);
        // The match start, the lead-in before the music and the music add up. With a start at 10,
        // a lead-in of 2 and 60 s of music the end is due at 72, or at 69 for a tutorial cut by 3
        // s.
        double expectedEnd = run.session.matchStartedAt + run.session.musicStartedAt.Value + music;
        // The song clock sums 32-bit frame times, so the frame may come one early.
        Assert.InRange(end, expectedEnd - GameRun.Step, expectedEnd + GameRun.Step);
        run.RunToResult(2 * 60);
        Assert.Equal(MatchSession.WinScreen, run.session.resultScreen);
        // The screen can only appear on a frame, so it may come up to one step late. The hundredth
        // of a step on either side absorbs rounding.
        Assert.InRange(run.session.resultShownAt!.Value - end, 1.0 - GameRun.Step * 0.01, 1.0 + GameRun.Step * 1.01);
        Assert.True(run.win.gameObject.activeInHierarchy);
        Assert.False(run.lose.gameObject.activeInHierarchy);
        Assert.Equal(name.ToUpperInvariant(), run.win.m_TextSongName!.text);
        Assert.Equal(s_ModeNames[(int)mode], run.win.m_TextSongMode!.text);

        // Lets 4.2 s of game time pass so the count-up has finished; read sooner, the texts could
        // still show a number on its way up.
        run.host.Frames((int)(4.2 / GameRun.Step));
        Assert.Equal(notes.ToString(CultureInfo.InvariantCulture), run.win.m_TextGoalPerfect!.text);
        Assert.All(new[] { run.win.m_TextGoalGreat, run.win.m_TextGoalCool, run.win.m_TextGoalBad, run.win.m_TextGoalMiss, run.win.m_TextCoin },
            t => Assert.Equal("0", t!.text));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ASongWithoutAPressIsLostWithEveryPlayerNoteMissed()
    {
        const string name = "Ropeknot";
        const SongMode mode = SongMode.CRAZY;
        using var run = new GameRun();
        run.ForgetFirstWin();
        var song = GameRun.Chart(name, mode);
        int id = ReadData.Instance.GetSongConfig(name)!.songID;

        run.StartSong(name, mode, autoplay: false);
        double end = run.RunToSongEnd(GameRun.SongFrames(song, mode));
        int notes = GameRun.PlayerNotes(song);
        var s = run.stats;
        // The misses equal the number of player notes, so notes outside the player's part must not
        // be counted against them.
        Assert.Equal((0, 0, 0, 0, notes), (s.perfect, s.great, s.cool, s.bad, s.miss));
        Assert.False(s.IsGoodToWin());

        run.RunToResult(2 * 60);
        Assert.Equal(MatchSession.LoseScreen, run.session.resultScreen);
        Assert.InRange(run.session.resultShownAt!.Value - end, 1.0 - GameRun.Step * 0.01, 1.0 + GameRun.Step * 1.01);
        Assert.True(run.lose.gameObject.activeInHierarchy);
        Assert.False(run.win.gameObject.activeInHierarchy);
        // Assert.Same compares references, so the very clip at index 3 must be loaded, and the
        // next line requires it to be playing.
        Assert.Same(run.driver.m_AudioClipBGM[3], run.driver.m_AudioBGM!.clip);
        Assert.True(run.driver.m_AudioBGM.isPlaying);

        run.host.Frames((int)(3 / GameRun.Step));
        Assert.Equal(notes.ToString(CultureInfo.InvariantCulture), run.lose.m_TextGoalMiss!.text);
        Assert.Equal("0", run.lose.m_TextCoin!.text);
        // A loss saves nothing.
        Assert.Equal(0, PlayerData.Instance.GetLevelStar(id, mode));
        // Stricter than the star check above: a stored "0,0,0" would also read as no star, but
        // here the key itself must be absent.
        Assert.False(PlayerPrefs.HasKey(LevelAchievement.KeyOf(id)));
        Assert.False(PlayerPrefs.HasKey(Keys.key_first_match_pass));
        Assert.Empty(run.errors);
    }
}
