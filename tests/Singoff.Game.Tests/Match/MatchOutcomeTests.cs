/*
 * Plays songs and weeks through the match scene in simulated frames and checks what follows when
 * one ends, is retried or is left for home. A test builds a MatchFixture, writes charts and audio,
 * starts play through MatchStarter (directly or by f.Start), then steps the host until the driver
 * reaches a state and reads the driver, session and player data. The outcome is settled about a
 * second before the result screen appears, so the waits come in that order.
 */
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// Classes in one xunit collection do not run in parallel. These tests need that because the clock,
/// the resource providers and the debug log they use are static.
/// </summary>
[Collection("World")]
public class MatchOutcomeTests
{
    /// <summary>
    /// The cases are the smallest winning lead (150 to 149), a tie, which counts as a loss, and a
    /// negative total for the player.
    /// </summary>
    [Theory]
    [InlineData(150, 149, true)]
    [InlineData(149, 149, false)]
    [InlineData(-20, 40, false)]
    public void SongWonOnPointsEarnsItsStarAndTheFirstWinWhileALossSavesNothingAndTheScreenFollowsASecondLater(int player, int opponent, bool won)
    {
        using var f = new MatchFixture();
        // No sections are given, so the chart has no notes and the totals set by hand below stay
        // as they are until the song ends.
        f.Start(Song1, SongMode.HARD, 2f);
        int songId = f.driver.m_CurrentSongID;
        Assert.True(f.player.IsFirstMatch());
        f.driver.m_MatchStats.player1Point = player;
        f.driver.m_MatchStats.player2Point = opponent;

        Assert.True(f.host.Until(() => !f.driver.IsStartGame, 600));
        double endedAt = Time.timeAsDouble;

        Assert.Equal(won ? MatchSession.Won : MatchSession.Lost, f.driver.m_Session.outcome);
        Assert.Equal(won ? 1 : 0, f.player.GetLevelStar(songId, SongMode.HARD));
        Assert.Equal(0, f.player.GetLevelStar(songId, SongMode.NORMAL));
        Assert.Equal(!won, f.player.IsFirstMatch());
        Assert.False(f.buttons[0].IsActive);
        // The outcome, star and first win are already settled on the ending frame, while the
        // screen is still to come.
        Assert.Null(f.driver.m_Session.resultScreen);

        Assert.True(f.host.Until(() => f.driver.m_Session.resultScreen != null, 120));
        Assert.Equal(won ? MatchSession.WinScreen : MatchSession.LoseScreen, f.driver.m_Session.resultScreen);
        // The screen can appear only on a frame, so a one-second delay may overshoot by up to a
        // frame; the bound allows one and a half. The lower slack absorbs rounding.
        Assert.InRange(f.driver.m_Session.resultShownAt!.Value - endedAt, 1.0 - 1e-6, 1.0 + 1.5 / 60);
    }

    /// <summary>
    /// Gives week 1's songs one note apiece at time 0. Auto play hits the player's notes, so a won
    /// song adds one perfect. With loseSecond, Song2's single note is the opponent's, which costs
    /// the player points and offers nothing to win back, so that song is lost.
    /// </summary>
    static void WriteWeek(MatchFixture f, bool loseSecond)
    {
        f.WriteChart(Song1, SongMode.CRAZY, Section(true, (0, 0, 0)));
        f.WriteChart(Song2, SongMode.CRAZY, loseSecond ? Section(false, (0, 1, 0)) : Section(true, (0, 1, 0)));
        f.WriteChart(Song3, SongMode.CRAZY, Section(true, (0, 2, 0)));
        foreach (var song in new[] { Song1, Song2, Song3 }) f.SetAudio(song, 3f);
        f.driver.IsActiveAutoPlay = true;
    }

    [Fact]
    public void WonSongsOfAWeekLeadStraightIntoTheNextAndTheLastOpensTheWinScreenWithTheWeeksCounts()
    {
        using var f = new MatchFixture();
        WriteWeek(f, loseSecond: false);

        Assert.Null(MatchStarter.StartWeek(1, SongMode.CRAZY));
        Assert.True(f.player.IsFirstMatch());
        for (int next = 1; next < 3; next++)
        {
            // songIndex counts from 0, so the wait for 1 ends as Song2 takes over.
            Assert.True(f.host.Until(() => f.driver.m_Session.songIndex == next, 600));
            Assert.True(f.driver.IsStartGame);
            // IsStartCountTime is true in mid-song, so false here means the new song's clock has
            // not begun.
            Assert.False(f.driver.IsStartCountTime);
            Assert.Equal(new[] { Song1, Song2, Song3 }[next], f.driver.m_Song!.songName);
            Assert.Equal(f.driver.m_Song.notes, f.driver.m_SongNotes);
            // Counts carry over between songs: at index 2, two songs have given one perfect each
            // and the third note is still unplayed.
            Assert.Equal(next, f.driver.m_MatchStats.perfect);
            Assert.Null(f.driver.m_Session.resultScreen);
            Assert.Equal(MatchSession.Unfinished, f.driver.m_Session.outcome);
        }

        Assert.True(f.host.Until(() => f.driver.m_Session.outcome != MatchSession.Unfinished, 600));
        Assert.Equal(MatchSession.Won, f.driver.m_Session.outcome);
        Assert.Equal(3, f.driver.m_MatchStats.perfect);
        Assert.True(f.host.Until(() => f.driver.m_Session.resultScreen == MatchSession.WinScreen, 70));
        // Unlike a won single song, a won week leaves the stars and the first-win flag as they
        // were.
        Assert.True(f.player.IsFirstMatch());
        Assert.All(new[] { 1, 2, 3 }, id => Assert.Equal(0, f.player.GetLevelStar(id, SongMode.CRAZY)));
    }

    [Fact]
    public void LosingTheSecondSongEndsTheWeekAndRetryStartsItAgainWithFreshCounts()
    {
        using var f = new MatchFixture();
        WriteWeek(f, loseSecond: true);
        Assert.Null(MatchStarter.StartWeek(1, SongMode.CRAZY));

        Assert.True(f.host.Until(() => f.driver.m_Session.outcome != MatchSession.Unfinished, 1200));
        Assert.Equal(MatchSession.Lost, f.driver.m_Session.outcome);
        // Index 1 is Song2, so Song3 was never reached, and the single perfect comes from Song1.
        Assert.Equal(1, f.driver.m_Session.songIndex);
        Assert.Equal(1, f.driver.m_MatchStats.perfect);
        Assert.True(f.host.Until(() => f.driver.m_Session.resultScreen == MatchSession.LoseScreen, 70));

        f.driver.OnRetry();

        // Retry goes back to the week's first song, not to the one that was lost.
        Assert.Equal((0, Song1, MatchSession.Unfinished), (f.driver.m_Session.songIndex, f.driver.m_Session.song, f.driver.m_Session.outcome));
        Assert.Null(f.driver.m_Session.resultScreen);
        Assert.Equal(0, f.driver.m_CurrentWeekSongID);
        Assert.Equal((0, 0), (f.driver.m_MatchStats.perfect, f.driver.m_MatchStats.miss));
        Assert.True(f.driver.IsStartGame);
        Assert.True(f.host.Until(() => f.driver.m_MatchStats.perfect == 1, 300));
    }

    [Fact]
    public void RetryOfASongPlaysTheSameChartAgainFromItsStart()
    {
        using var f = new MatchFixture();
        f.driver.IsActiveAutoPlay = true;
        f.Start(Song1, SongMode.CRAZY, 3f, Section(true, (0, 0, 0), (500, 1, 0)));
        Assert.True(f.host.Until(() => f.driver.m_Session.resultScreen != null, 600));
        var song = f.driver.m_Song;

        f.driver.OnRetry();

        // The same object is expected, so a retry reuses the loaded chart instead of reading it
        // again.
        Assert.Same(song, f.driver.m_Song);
        Assert.Equal(0, f.driver.m_MatchStats.perfect);
        Assert.True(f.host.Until(() => f.driver.m_Session.resultScreen != null, 600));
        // Two notes give two perfects; a total of four would mean the first run's counts had been
        // kept.
        Assert.Equal(2, f.driver.m_MatchStats.perfect);
    }

    [Fact]
    public void HomeStopsTheMatchDropsTheMidSongInterstitialAndPlaysTheMenuMusic()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.HARD, 60f, Section(true, (5000, 0, 0), (9000, 1, 0)));
        Assert.False(f.ads.m_IsShow);
        // Gets past the countdown with a note already on its way down, so that OnHome has
        // something to clear.
        f.host.Seconds(6);
        Assert.NotEmpty(f.driver.m_BeatNotes);

        f.driver.OnHome();
        Assert.Same(f.driver.m_AudioClipBGM[0], f.driver.m_AudioBGM!.clip);
        Assert.True(f.driver.m_AudioBGM.isPlaying);
        float played = f.driver.m_PlayTime;
        f.host.Seconds(5);

        Assert.False(f.driver.IsStartGame);
        Assert.False(f.driver.m_AudioInst!.isPlaying || f.driver.m_AudioVoice!.isPlaying);
        // The ad timer is set to half the audio, 30 seconds here, and only 11 have passed, so the
        // flag was not raised by the song reaching its middle.
        Assert.True(f.ads.m_IsShow);
        Assert.Empty(f.driver.m_BeatNotes);
        Assert.Equal(played, f.driver.m_PlayTime);
        Assert.Equal(1, f.leaveCalls);
        Assert.All(f.buttons, b => Assert.False(b.IsActive));
    }

    /// <summary>
    /// Half a second falls inside the countdown; 6.5 seconds falls after the two-second song has
    /// ended but before its result screen.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(6.5)]
    public void HomeDuringTheCountdownOrBeforeTheResultScreenLeavesNothingToCome(double at)
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.HARD, 2f);
        double start = Time.timeAsDouble;
        Assert.True(f.host.Until(() => Time.timeAsDouble - start >= at, 1000));

        f.driver.OnHome();
        // Eight seconds would cover the rest of the countdown, the song and the result delay, so
        // anything still scheduled would show itself.
        f.host.Seconds(8);

        Assert.False(f.driver.m_AudioInst!.isPlaying);
        Assert.False(f.driver.IsStartCountTime);
        Assert.Equal(at < 4, f.driver.m_Session.musicStartedAt == null);
        Assert.Null(f.driver.m_Session.resultScreen);
    }
}
