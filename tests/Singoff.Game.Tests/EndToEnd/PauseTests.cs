using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Pausing a real match from the HUD: what stands still, what goes on from where it was, and when it cannot be paused.</summary>
[Collection("World")]
public class PauseTests
{
    /// <summary>Everything of the match that runs on game time, read at one moment.</summary>
    sealed record Frozen(
        float playTime, double nextSpawnIn, string notes, float inst, float voice, double adCooldown, double gameTime, int frames);

    static Frozen Read(GameRun run)
    {
        var d = run.driver;
        double nextSpawn = double.MaxValue;
        foreach (var section in d.m_SongNotes)
            foreach (var n in section.sectionNotes)
                if (!n.IsSpawned) nextSpawn = Math.Min(nextSpawn, n.m_TimeToSpawn);
        string notes = string.Join(";", d.m_BeatNotes.Select(n => n.m_NotePos + "@" + n.transform.position.Y + "/" + n.m_FlyTime));
        return new Frozen(d.m_PlayTime, nextSpawn, notes, d.m_AudioInst!.time, d.m_AudioVoice!.time,
            RewardAdsManager.Instance.m_CurrentInterstitialCooldownTime, Time.timeAsDouble, d.m_BeatNotes.Count);
    }

    [Fact]
    public void PauseFreezesTheMatchAndHoldsBackTheResultScreenUntilResume()
    {
        using var run = new GameRun();
        var d = run.driver;
        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: true);
        var pauseButton = run.hud.m_ButtonPause!;

        // Counting in: no pause button, and Escape does nothing.
        run.host.Frames(30);
        Assert.False(d.IsStartCountTime);
        Assert.False(pauseButton.gameObject.activeInHierarchy);
        run.host.Tap(KeyCode.Escape);
        run.host.Frames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.hud.m_PanelPause!.activeSelf);

        // In play, with notes falling and the interstitial cooldown still running: Escape pauses as the button does.
        run.Until(() => run.clock >= 8, GameRun.Minute, "8 s of the match");
        Assert.True(d.IsStartCountTime);
        Assert.True(pauseButton.gameObject.activeInHierarchy);
        Assert.NotEmpty(d.m_BeatNotes);
        Assert.True(RewardAdsManager.Instance.IsOnCappingTime());
        run.host.Tap(KeyCode.Escape);
        run.host.Frames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.hud.m_PanelPause!.activeSelf);
        Assert.False(d.m_AudioInst!.isPlaying);
        Assert.False(d.m_AudioVoice!.isPlaying);
        var frozen = Read(run);
        run.host.Frames(300);
        Assert.Equal(frozen, Read(run));
        Assert.True(d.IsStartGame);

        run.Click(run.pause.m_ButtonResume!);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.hud.m_PanelPause.activeSelf);
        Assert.True(d.m_AudioInst.isPlaying);
        Assert.True(d.m_AudioVoice.isPlaying);
        // Both tracks go on from where they stood, in step with the song clock.
        run.host.Frames(60);
        var resumed = Read(run);
        Assert.InRange(resumed.inst - frozen.inst, 1.0f - 0.5f * (float)GameRun.Step, 1.0f + 3 * (float)GameRun.Step);
        Assert.Equal(resumed.inst, resumed.voice, 3);
        Assert.InRange(resumed.playTime - frozen.playTime, 1.0f - 0.5f * (float)GameRun.Step, 1.0f + 3 * (float)GameRun.Step);

        // In the second between the end and the win screen: the pause button still pauses, and the screen waits.
        var song = GameRun.Chart(WeekTable.TutorialSong, SongMode.CRAZY);
        double end = run.RunToSongEnd(GameRun.SongFrames(song, SongMode.CRAZY));
        run.host.Frames(20);
        Assert.True(pauseButton.gameObject.activeInHierarchy);
        run.Click(pauseButton);
        Assert.Equal(0f, Time.timeScale);
        run.host.Frames(300);
        Assert.False(run.hud.IsResultOpen);
        Assert.Null(run.session.resultScreen);

        run.Click(run.pause.m_ButtonResume!);
        run.RunToResult(60);
        Assert.True(run.win.gameObject.activeInHierarchy);
        // One second of game time after the end; the paused frames did not count.
        Assert.InRange(run.session.resultShownAt!.Value - end, 1.0 - GameRun.Step * 0.01, 1.0 + GameRun.Step * 1.01);
        Assert.Equal(GameRun.PlayerNotes(song), run.stats.perfect);
        Assert.Empty(run.errors);
    }
}
