/*
 * Writes a small song folder to disk, scans it with the song library and starts the result through
 * MatchStarter. One test spoils the song between scan and start and expects a refusal that names
 * the cause. The other plays it to the result screen, with auto-play or with nobody pressing a
 * key, and checks the counts, star, personal best, ads and coins. xUnit builds a new instance for
 * each case, so each has its own folder, which Dispose deletes.
 */
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Screens;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Import;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>A song folder's song started as free play starts one, played to its result screen with ads filling.</summary>
[Collection("World")]
public sealed class UserSongMatchTests : IDisposable
{
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "singoff-user-match-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a test in this class has to call
    /// Song(), which creates it.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    // Eight notes at 150 bpm over a 4 s track.
    const string Osu = """
        osu file format v14

        [General]
        AudioFilename: track.wav
        Mode: 3

        [Metadata]
        Title:Mania Run
        Version:4K Hard

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        0,400,4,2,0,60,1,0

        [HitObjects]
        64,192,400,1,0,0:0:0:0:
        192,192,800,1,0,0:0:0:0:
        320,192,1200,1,0,0:0:0:0:
        448,192,1600,128,0,2000:0:0:0:0:
        64,192,2400,1,0,0:0:0:0:
        64,192,2450,1,0,0:0:0:0:
        192,192,2800,1,0,0:0:0:0:
        320,192,2800,1,0,0:0:0:0:
        """;

    UserSong Song()
    {
        string folder = Directory.CreateDirectory(Path.Combine(m_Root, "Mania Run")).FullName;
        File.WriteAllText(Path.Combine(folder, "chart.osu"), Osu);
        SongLibraryTests.Wav(Path.Combine(folder, "track.wav"), 4);
        // The library's clock runs a minute ahead, so files written a moment ago look a minute old
        // to the scan.
        var library = new SongLibrary { utcNow = () => DateTime.UtcNow.AddMinutes(1) };
        return Assert.Single(library.Scan([m_Root]));
    }

    [Theory]
    [InlineData("a chart of another song", "Cannot start Mania Run: the chart \"Other\" is not one of the song's")]
    [InlineData("its track removed", "Cannot start Mania Run: audio ")]
    [InlineData("a track outside its folder", "Cannot start Mania Run: the audio file \"../track.wav\" is not inside the song folder")]
    public void AStartThatCannotHappenIsRefusedWithItsReason(string what, string message)
    {
        using var run = new GameRun();
        var song = Song();
        var chart = song.charts[0];
        // The scan has already succeeded on an intact folder, so the refusal has to come from the
        // start itself and not from the library.
        switch (what)
        {
            // This chart is well formed but is not in song.charts, which is what gets it refused.
            case "a chart of another song": chart = new UserChart("other.osu", "osu", new ImportedChart { name = "Other" }); break;
            case "its track removed": File.Delete(Path.Combine(song.folder, "track.wav")); break;
            default: song.audio = "../track.wav"; break;
        }

        string? refused = MatchStarter.StartUserSong(song, chart, SongMode.NORMAL);

        // Only the beginning is compared, because the message about the removed track goes on with
        // a path that differs from run to run; that path is checked separately below.
        Assert.StartsWith(message, refused);
        Assert.Equal(refused, run.driver.m_StartError);
        Assert.False(run.driver.IsStartGame);
        if (what == "its track removed") Assert.Contains(Path.Combine(song.folder, "track.wav"), refused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItPlaysOnItsTrackAgainstADancingRivalWithNoAdsOrCoins(bool autoplay)
    {
        using var run = new GameRun(services: GameRun.FillingAds());
        var song = Song();
        run.driver.IsActiveAutoPlay = autoplay;

        Assert.Null(MatchStarter.StartUserSong(song, song.charts[0], SongMode.HARD));
        // The match was started directly and not from a menu button, so the test takes the menu
        // away itself.
        run.menu.Hide();
        Assert.Equal(Path.Combine(song.folder, "track.wav"), run.driver.m_AudioInst!.clip!.file);
        Assert.Equal("Scalla", run.driver.m_Player2!.m_BossName);
        run.RunToSongEnd(30 * 60);
        // Past the interstitial's cooldown, where a built-in song's result screen shows one.
        RewardAdsManager.Instance.m_CurrentInterstitialCooldownTime = 0;
        run.RunToResult(2 * 60);

        Assert.False(GameRun.adOnScreen);
        // At 150 bpm a beat lasts 400 ms, so the 4 s track alone holds 10 beats; the upper bound
        // leaves room for beats danced outside it.
        Assert.InRange(run.driver.dancedBeats, 10, 40);
        // The chart has eight hit objects and the held note counts once, so the total is 8 either
        // way: all perfect with auto-play, all missed when nobody presses.
        Assert.Equal(autoplay ? (8, 0, MatchSession.Won) : (0, 8, MatchSession.Lost), (run.stats.perfect, run.stats.miss, run.session.outcome));
        // An auto-play win does earn the star, unlike the personal best checked next.
        Assert.Equal(autoplay ? 1 : 0, UserStars.Get("Mania Run", "chart.osu", "4K Hard", SongMode.HARD));
        // The player's own play counts into the chart's bests, under the folder's key; auto-play's does not.
        Assert.Equal(!autoplay, PersonalBests.Instance.Get(UserStars.ScoreKey("Mania Run", "chart.osu", "4K Hard", SongMode.HARD)) != null);
        // Auto-play ends on the win screen, where the claim is blocked with a reason; the lost
        // match goes on to leave through the lose screen.
        if (autoplay)
        {
            Assert.Equal("MANIA RUN", run.win.m_TextSongName!.text);
            Assert.Equal(PanelWin.OwnSongText, run.win.ClaimBlockedReason());
            return;
        }
        run.lose.OnHome();
        run.host.Frames(2);
        Assert.False(GameRun.adOnScreen);
        Assert.False(run.driver.IsStartGame);
        // Read after leaving for home, so coins paid out on the way would show up as well.
        Assert.Equal(0, PlayerPrefs.GetInt(Keys.key_coin));
    }
}
