/*
 * Plays a whole story week twice: once won by auto-play, once with auto-play switched off for the
 * second song so that the week is lost and retried. The expected counts are worked out from the
 * charts themselves, so they follow the song data. Game time moves only while the run is told to
 * advance, and the session, driver, stats and screens are read between those steps, so the order
 * of the steps is part of each test.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Story week 1 (its songs are the shortest) played through at CRAZY, the fastest notes.</summary>
[Collection("World")]
public class WeekTests
{
    const int Week = 1;
    const SongMode Mode = SongMode.CRAZY;

    static List<string> Songs() => ReadData.Instance.GetStoryWeekDatas().First(w => w.id == Week).songNames;

    /// <summary>
    /// Adds up the songs' frame allowances; the tests pass it to Until as the limit on waiting, not
    /// as an exact length.
    /// </summary>
    static int WeekFrames(IEnumerable<Song> songs) => songs.Sum(s => GameRun.SongFrames(s, Mode));

    [Fact]
    public void AWeekWonWithAutoplayGoesStraightThroughItsSongsToOneWinScreen()
    {
        using var run = new GameRun();
        run.ForgetFirstWin();
        var names = Songs();
        Assert.Equal(3, names.Count);
        var charts = names.Select(n => GameRun.Chart(n, Mode)).ToList();

        run.StartWeek(Week, Mode, autoplay: true);
        var played = new List<string>();
        // The condition does more than end the wait: each time it is evaluated it also checks that
        // no screen is open and records a change of song.
        run.Until(() =>
        {
            // No screen of any kind between the songs.
            Assert.False(run.hud.IsScreenOpen, "a screen opened during " + run.session.song);
            string? song = run.driver.m_Song?.songName;
            if (song != null && (played.Count == 0 || played[^1] != song))
            {
                // Counts go on adding up over the week's songs.
                Assert.Equal(charts.Take(played.Count).Sum(GameRun.PlayerNotes), run.stats.perfect);
                // Added only after the count is checked, so played.Count is still the number of
                // songs finished: 0 at the first song, 1 at the second, when perfect must equal
                // the first chart's notes, and 2 at the third.
                played.Add(song);
            }
            // A stop in play is not enough to end the wait; the outcome must be decided too, so a
            // gap between two songs is not taken for the end of the week.
            return !run.driver.IsStartGame && run.session.outcome != MatchSession.Unfinished;
        }, WeekFrames(charts), "the end of the week");
        Assert.Equal(names, played);

        run.RunToResult(2 * 60);
        int notes = charts.Sum(GameRun.PlayerNotes);
        var s = run.stats;
        Assert.Equal((notes, 0, 0, 0, 0), (s.perfect, s.great, s.cool, s.bad, s.miss));
        Assert.Equal(MatchSession.WinScreen, run.session.resultScreen);
        Assert.True(run.win.gameObject.activeInHierarchy);
        Assert.Equal("ARENA " + Week, run.win.m_TextSongName!.text);
        Assert.Equal("CRAZY", run.win.m_TextSongMode!.text);

        // Gives the win screen 4.2 s of game time before its counts are read; dividing by Step
        // turns seconds into frames.
        run.host.Frames((int)(4.2 / GameRun.Step));
        Assert.Equal(notes.ToString(CultureInfo.InvariantCulture), run.win.m_TextGoalPerfect!.text);
        Assert.Equal("0", run.win.m_TextGoalMiss!.text);
        // A week saves nothing: no star for its songs, no first-match flag.
        foreach (var name in names) Assert.Equal(0, PlayerData.Instance.GetLevelStar(ReadData.Instance.GetSongConfig(name)!.songID, Mode));
        Assert.False(PlayerPrefs.HasKey(Keys.key_first_match_pass));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ALostSecondSongEndsTheWeekAndRetryStartsItAgainFromItsFirstSong()
    {
        using var run = new GameRun();
        var names = Songs();
        var charts = names.Select(n => GameRun.Chart(n, Mode)).ToList();

        run.StartWeek(Week, Mode, autoplay: true);
        // songIndex counts from zero, so this stops as the second song begins, with the first
        // one's notes already counted as perfect.
        run.Until(() => run.session.songIndex == 1, WeekFrames(charts.Take(1)), "the second song");
        Assert.Equal(names[1], run.session.song);
        // Switched off before any note of the second song is due. Nobody presses a key, so every
        // player note in it is missed, while the first song's perfects stay in the totals.
        run.driver.IsActiveAutoPlay = false;
        run.RunToSongEnd(GameRun.SongFrames(charts[1], Mode));
        run.RunToResult(2 * 60);

        Assert.Equal(MatchSession.LoseScreen, run.session.resultScreen);
        Assert.True(run.lose.gameObject.activeInHierarchy);
        Assert.False(run.win.gameObject.activeInHierarchy);
        int missed = GameRun.PlayerNotes(charts[1]);
        Assert.Equal((GameRun.PlayerNotes(charts[0]), missed), (run.stats.perfect, run.stats.miss));
        // Three seconds cover both the miss count read next and the retry button, which appears
        // after two.
        run.host.Frames((int)(3 / GameRun.Step));
        Assert.Equal(missed.ToString(CultureInfo.InvariantCulture), run.lose.m_TextGoalMiss!.text);

        // Retry shows after two seconds; it starts the week over, from its first song, with nothing counted.
        var retry = run.lose.m_ButtonRetry!;
        Assert.True(retry.gameObject.activeInHierarchy);
        run.Click(retry);
        var d = run.driver;
        Assert.False(run.lose.gameObject.activeInHierarchy);
        Assert.Equal(names[0], d.m_Song!.songName);
        Assert.Equal((names[0], 0, PlayMode.WEEK), (run.session.song, run.session.songIndex, run.session.playMode));
        Assert.Equal(0, d.m_CurrentWeekSongID);
        var s = run.stats;
        Assert.Equal((0, 0, 0, 0, 0), (s.perfect, s.great, s.cool, s.bad, s.miss));
        // The points go back to the start values of the first chart, which need not be zero.
        Assert.Equal((charts[0].player1StartPoint, charts[0].player2StartPoint), (s.player1Point, s.player2Point));
        Assert.Equal(MatchSession.Unfinished, run.session.outcome);
        Assert.True(d.IsStartGame);
        // This is the countdown state: the match has started, but the song clock and the music
        // have not.
        Assert.False(d.IsStartCountTime);
        Assert.False(d.m_AudioBGM!.isPlaying);

        // The first song plays again: its music starts one travel time after the new countdown.
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music of the retried week");
        Assert.Equal(names[0], run.session.song);
        Assert.Empty(run.errors);
    }
}
