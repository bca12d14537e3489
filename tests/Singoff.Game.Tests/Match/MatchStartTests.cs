/*
 * Checks what MatchStarter does before a song or week may begin: it either returns null and starts
 * play, or returns a message and leaves the driver's state alone. The tests leave out one needed
 * piece at a time (catalogue record, chart, audio, opponent or driver) and compare the driver
 * before and after the refused call. Messages are matched against the returned error and, for
 * songs and weeks with missing pieces, against the fixture's log too.
 */
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class MatchStartTests
{
    /// <summary>
    /// A song name with no catalogue record, though the test still gives it a chart and audio.
    /// </summary>
    const string Stray = "Stray";

    /// <summary>
    /// Each case lacks one piece. Scalla has no boss record in the fixture, while Wickett has a
    /// record but no character template. The bad chart message is only a prefix, because the file's
    /// path and the parse error follow it.
    /// </summary>
    [Theory]
    [InlineData("no record", Stray, "Cannot start Stray: no catalogue record")]
    [InlineData("no audio", Song1, "Cannot start Cargo-Hymn: audio Sounds/Cargo-Hymn/Inst not found")]
    [InlineData("no voices", Song1, "Cannot start Cargo-Hymn: audio Sounds/Cargo-Hymn/Voices not found")]
    [InlineData("no opponent record", "Auction-Bell", "Cannot start Auction-Bell: opponent Scalla has no record")]
    [InlineData("no opponent template", "Lantern-Step", "Cannot start Lantern-Step: opponent Wickett has no character template")]
    [InlineData("bad chart", Song1, "Cannot start Cargo-Hymn: Data/Cargo-Hymn/Cargo-Hymn: ")]
    public void SongMissingAPieceDoesNotStartAndTheMatchInPlayGoesOnUntouched(string fault, string song, string message)
    {
        using var f = new MatchFixture();
        f.Start(Song2, SongMode.HARD, 60f, Section(true, (0, 0, 0)), Section(false, (100, 1, 0)));
        // Takes Song2 past its countdown, so the refused start has a running clock, an opponent
        // and points that it could disturb.
        f.host.Seconds(5);
        var playing = f.driver.m_Song;
        var opponent = f.driver.m_Player2;
        var stats = (f.driver.m_MatchStats.player1Point, f.driver.m_MatchStats.player2Point, f.driver.m_MatchStats.miss);
        float played = f.driver.m_PlayTime;

        // The JSON stops after "speed", so it cannot be parsed. HARD charts have no file suffix,
        // which is why the path expected below is the plain song name.
        if (fault == "bad chart") f.WriteFile(song, SongMode.HARD, "{\"song\":{\"song\":\"" + song + "\",\"speed\":");
        else f.WriteChart(song, SongMode.HARD, Section(true, (0, 0, 0)));
        // "no voices" sets the Inst track alone, and "no audio" sets neither.
        if (fault == "no voices") f.SetClip("Sounds/" + song + "/Inst", 30f);
        else if (fault != "no audio") f.SetAudio(song, 30f);

        string? error = MatchStarter.StartSong(song, SongMode.HARD);

        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        Assert.Equal(error, f.driver.m_StartError);
        Assert.Contains(error, f.log);
        if (fault == "bad chart") Assert.Contains(Path.Combine(f.root, "Data", song, song + ".json"), error);
        Assert.Same(playing, f.driver.m_Song);
        Assert.Same(opponent, f.driver.m_Player2);
        Assert.True(f.driver.IsStartGame && f.driver.IsStartCountTime);
        Assert.Equal(PlayMode.SONG, f.driver.m_PlayMode);
        Assert.Equal(Song2, f.driver.m_Session.song);
        Assert.Equal(stats, (f.driver.m_MatchStats.player1Point, f.driver.m_MatchStats.player2Point, f.driver.m_MatchStats.miss));
        // No frame has run since the value was read, so the clock must match exactly; the next
        // frame then has to move it.
        Assert.Equal(played, f.driver.m_PlayTime);
        f.host.Frame();
        Assert.True(f.driver.m_PlayTime > played);

        f.Start(Song3, SongMode.HARD, 30f);
        // A successful start clears the error left by the refused one.
        Assert.Null(f.driver.m_StartError);
        Assert.Equal(Song3, f.driver.m_Song!.songName);
    }

    [Fact]
    public void WeekWithASongThatCannotPlayDoesNotStartAtAll()
    {
        using var f = new MatchFixture();
        foreach (var song in new[] { Song1, Song2, Song3 }) f.WriteChart(song, SongMode.NORMAL, Section(true, (0, 0, 0)));
        f.SetAudio(Song1, 30f);
        f.SetAudio(Song2, 30f);

        // Song3 has a chart but no audio. The whole week is checked before its first song begins,
        // so even the playable Song1 must not start.
        string? error = MatchStarter.StartWeek(1, SongMode.NORMAL);

        Assert.Equal("Cannot start Foghorn-Hop: audio Sounds/Foghorn-Hop/Inst not found", error);
        Assert.Contains(error, f.log);
        Assert.DoesNotContain("Week 1", f.log);
        Assert.False(f.driver.IsStartGame);
        Assert.Null(f.driver.m_WeekData);
        Assert.Null(f.driver.m_Song);
        Assert.Equal(PlayMode.SONG, f.driver.m_PlayMode);
        Assert.False(f.driver.m_Session.started);

        f.SetAudio(Song3, 30f);
        // The same call now succeeds, which shows that the missing audio was the sole obstacle.
        Assert.Null(MatchStarter.StartWeek(1, SongMode.NORMAL));
        Assert.Contains("Week 1", f.log);
        Assert.Equal((PlayMode.WEEK, 1, Song1), (f.driver.m_Session.playMode, f.driver.m_Session.week, f.driver.m_Session.song));
    }

    [Fact]
    public void UnknownWeekOrNoDriverIsRefusedWithAMessage()
    {
        using var f = new MatchFixture();
        Assert.Equal("Cannot start week 42: no such week (the story has weeks 0 to 9)", MatchStarter.StartWeek(42, SongMode.HARD));

        // Takes effect without waiting for a frame, so the next call already finds no driver.
        // Song1 has no chart or audio here either, yet the message names the driver, so that check
        // comes first.
        EngineObject.DestroyImmediate(f.driver.gameObject);

        Assert.Equal("Cannot start Cargo-Hymn: no match driver in the scene", MatchStarter.StartSong(Song1, SongMode.HARD));
    }

    [Fact]
    public void SongStartLogsItsAudioAndSendsThePlayEvent()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.HARD, 42.5f);

        Assert.Contains("Path Sounds/Cargo-Hymn/Inst", f.log);
        Assert.Contains("lengh: 42.5", f.log);
        Assert.Contains("Log Play Level " + f.player.GetUnlockSongID(Song1), f.log);
        // The mid-song ad is timed at half the audio length: 21.25 seconds for 42.5.
        Assert.Equal(42.5f * 0.5f, f.ads.m_CurrentTime);
        Assert.Equal((MatchSession.Unfinished, PlayMode.SONG, (int?)null, SongMode.HARD),
            (f.driver.m_Session.outcome, f.driver.m_Session.playMode, f.driver.m_Session.week, f.driver.m_Session.songMode));
    }
}
