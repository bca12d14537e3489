using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// The pause screen's Restart, in a real match with ads that fill: the same song at the same difficulty from its
/// start, counted afresh, as the lose screen's Retry plays it (the play event again, no interstitial, the mid-song
/// interstitial armed anew).
/// </summary>
[Collection("World")]
public class PauseRestartTests
{
    const string Song = "Ropeknot";
    const SongMode Mode = SongMode.HARD;

    [Fact]
    public void RestartFromPausePlaysTheSameSongAgainFromItsStartWithAFreshTally()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            using (var run = new GameRun(dataDir: dir, services: GameRun.FillingAds()))
            {
                var song = GameRun.Chart(Song, Mode);
                run.UntilNoAd();
                var d = run.driver;
                run.StartSong(Song, Mode, autoplay: false);
                // Some way into the song, with misses counted and notes in play.
                run.Until(() => d.IsStartCountTime && d.m_PlayTime >= 8f && run.stats.miss > 0 && d.m_BeatNotes.Count > 0,
                    2 * GameRun.Minute, "misses in the music");
                // As if the mid-song interstitial were nearly due.
                var ads = DelayShowAdsManager.Instance!;
                ads.m_CurrentTime = 0.5f;

                run.Click(run.hud.m_ButtonPause!);
                Assert.Equal(0f, Time.timeScale);
                // An interstitial could show now: Quit would ask for one, Restart must not.
                RewardAdsManager.Instance.m_CurrentInterstitialCooldownTime = 0;
                run.Click(run.pause.m_ButtonRestart!);

                Assert.Equal(1f, Time.timeScale);
                Assert.False(run.hud.m_PanelPause!.activeSelf);
                Assert.Equal((Song, Mode, PlayMode.SONG), (d.m_Song!.songName, d.m_SongMode, d.m_PlayMode));
                var s = run.stats;
                Assert.Equal((0, 0, 0, 0, 0), (s.perfect, s.great, s.cool, s.bad, s.miss));
                Assert.Equal((song.player1StartPoint, song.player2StartPoint), (s.player1Point, s.player2Point));
                Assert.Equal(MatchSession.Unfinished, run.session.outcome);
                Assert.True(d.IsStartGame);
                Assert.False(d.IsStartCountTime);
                Assert.Equal(0f, d.m_PlayTime);
                Assert.All(new[] { d.m_AudioInst!, d.m_AudioVoice! }, track => Assert.Equal((false, 0f), (track.isPlaying, track.time)));
                Assert.Equal((0, 0), (GameRun.ActiveNotes(), GameRun.ActivePieces()));
                // The mid-song interstitial counts from the new start again, from half the song.
                Assert.False(ads.m_IsShow);
                Assert.Equal(d.m_AudioInst!.clip!.length * 0.5f, ads.m_CurrentTime, 2);
                run.host.Frames(30);
                Assert.False(GameRun.adOnScreen);
                Assert.False(RewardAdsManager.Instance.IsOnCappingTime());

                // Every note comes again: on auto-play from here the whole chart is hit.
                d.IsActiveAutoPlay = true;
                run.RunToSongEnd(GameRun.SongFrames(song, Mode));
                Assert.Equal((GameRun.PlayerNotes(song), 0), (run.stats.perfect, run.stats.miss));
                Assert.Equal(MatchSession.Won, run.session.outcome);
                Assert.Empty(run.errors);
            }

            // The play event again for the same level, and no outcome for the match left by the restart.
            var levels = File.ReadAllLines(Path.Combine(dir, LocalAnalyticsService.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("name").GetString()!.StartsWith("level_", StringComparison.Ordinal))
                .Select(e => e.GetProperty("name").GetString() + " " + e.GetProperty("parameters").GetProperty("level").GetString())
                .ToArray();
            string level = levels.Length > 0 ? levels[0].Split(' ')[1] : "?";
            Assert.Equal(new[] { "level_start " + level, "level_start " + level, "level_complete " + level }, levels);
        }
        finally { Directory.Delete(dir, true); }
    }
}
