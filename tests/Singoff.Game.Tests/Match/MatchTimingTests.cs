/*
 * Runs matches frame by frame through MatchFixture and checks when the countdown, note fall, music
 * start, song end and pause take effect on the engine's game clock. Each test builds its own
 * fixture, calls Start, then advances the host and reads the driver's state. The expected times
 * rest on the mode's travel time (6 s at NORMAL, 4 s at HARD, 2 s at CRAZY), which separates a
 * note's spawn from its arrival and the timeline's start from the music's.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// The tests read the static Time, so they join the World collection, whose classes xUnit does not
/// run in parallel with each other.
/// </summary>
[Collection("World")]
public class MatchTimingTests
{
    [Theory]
    [InlineData(SongMode.NORMAL, 1.0, 6.0)]
    [InlineData(SongMode.HARD, 1.0, 4.0)]
    [InlineData(SongMode.CRAZY, 0.5, 2.0)]
    public void CountdownCuesEveryQuarterTravelTimeAndTheMusicStartsOneTravelTimeAfterTheTimeline(SongMode mode, double cue, double music)
    {
        using var f = new MatchFixture();
        f.Start(Song1, mode, 60f, Section(true, (0, 2, 0)));
        double start = Time.timeAsDouble;
        Assert.True(f.driver.IsStartGame);
        Assert.False(f.driver.IsStartCountTime);

        var cues = new List<(double at, Sprite? sprite, AudioClip? voice)>();
        double? buttonsAt = null, musicAt = null;
        Sprite? shown = null;
        f.host.Frame();
        // A note at chart time 0 spawns in the first frame and has not moved by its end.
        var note = Assert.Single(f.driver.m_BeatNotes);
        Assert.Equal(new Vector3(LaneX[2], ReceptorY + StartDistance, 0f), note.Transform.position);
        while (Time.timeAsDouble - start < music + 0.5)
        {
            f.host.Frame();
            double t = Time.timeAsDouble - start;
            // A cue is recorded whenever the sprite changes, so a later change, even to null,
            // would break the count of four.
            if (f.driver.m_StartImage!.sprite != shown)
            {
                shown = f.driver.m_StartImage.sprite;
                cues.Add((t, shown, f.driver.m_AudioSoundFx!.clip));
            }
            // Latches the first frame at which the condition holds; until then the value stays
            // null and is tested again.
            buttonsAt ??= f.buttons[0].IsActive && f.buttons[3].IsActive ? t : null;
            musicAt ??= f.driver.m_AudioInst!.isPlaying && f.driver.m_AudioVoice!.isPlaying && f.driver.IsStartCountTime ? t : null;
        }

        Assert.Equal(4, cues.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(cue * (i + 1), cues[i].at, 6);
            Assert.Same(f.countdownSprites[i], cues[i].sprite);
            Assert.Same(f.driver.m_AudioClipStartVoice[i], cues[i].voice);
        }
        Assert.Equal(cue * 4, buttonsAt!.Value, 6);
        Assert.Equal(music, musicAt!.Value, 6);
        // musicStartedAt counts from the timeline's start, while matchStartedAt is a reading of
        // the game clock itself.
        Assert.Equal(music, f.driver.m_Session.musicStartedAt!.Value, 6);
        Assert.Equal(start, f.driver.m_Session.matchStartedAt, 6);
    }

    [Theory]
    [InlineData(SongMode.NORMAL, 2f)]
    [InlineData(SongMode.HARD, 3f)]
    [InlineData(SongMode.CRAZY, 6f)]
    public void NoteFallsAtStartDistanceOverTravelTimeAndReachesItsLaneOneTravelTimeLater(SongMode mode, float speed)
    {
        using var f = new MatchFixture();
        f.Start(Song1, mode, 60f, Section(true, (0, 1, 0)));
        f.host.Frame();
        var note = Assert.Single(f.driver.m_BeatNotes);
        float travel = SongGenerate.GetDelayTime(mode);
        Assert.Equal(speed, note.m_Speed);
        Assert.Equal(travel, note.m_TimeToPerfect);

        // The note spawned in the frame above without moving, so it needs the full travel in 60ths
        // of a second: 120 frames at CRAZY, covering 6 * 2 = 12 units.
        f.host.Frames((int)Math.Round(travel * 60));

        Assert.Equal(ReceptorY, note.Transform.position.Y, 2);
        Assert.Equal(LaneX[1], note.Transform.position.X);
        Assert.Contains(note, f.goals[1].m_CurrentBeatNotes);
    }

    [Theory]
    [InlineData(SongGenerate.TutorialName, SongMode.NORMAL, 57.0)]
    [InlineData(SongGenerate.TutorialName, SongMode.HARD, 57.0)]
    [InlineData(SongGenerate.TutorialName, SongMode.CRAZY, 60.0)]
    [InlineData(Song1, SongMode.NORMAL, 60.0)]
    public void SongEndsItsLengthAfterItsMusicAndTheFirstCatalogueSongThreeSecondsEarlierExceptAtCrazy(string song, SongMode mode, double plays)
    {
        using var f = new MatchFixture();
        f.Start(song, mode, 60f);
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 1000));
        double musicAt = Time.timeAsDouble;

        Assert.True(f.host.Until(() => !f.driver.IsStartGame, 5000));

        // Both moments are seen only at frame ends, hence up to two frames of slack.
        Assert.InRange(Time.timeAsDouble - musicAt, plays, plays + 2.0 / 60);
        Assert.False(f.driver.m_AudioInst!.isPlaying);
        Assert.False(f.driver.IsStartCountTime);
    }

    [Fact]
    public void PauseFreezesNotesClockAndTracksAndResumeGoesOnFromThere()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.HARD, 60f, Section(true, (6000, 0, 0)));
        // At 7 s the note spawned at 6 s is still falling, and the music, begun at 4 s, has played
        // about 3 s.
        f.host.Seconds(7);
        var note = Assert.Single(f.driver.m_BeatNotes);
        float y = note.Transform.position.Y, played = f.driver.m_PlayTime, track = f.driver.m_AudioInst!.time;
        Assert.True(track > 2.9f);

        f.driver.OnPause();
        f.driver.StopIngameMusic();
        f.host.Seconds(3);

        Assert.Equal(y, note.Transform.position.Y);
        Assert.Equal(played, f.driver.m_PlayTime);
        Assert.False(f.driver.m_AudioInst.isPlaying);
        Assert.Equal(track, f.driver.m_AudioInst.time);
        Assert.Equal(track, f.driver.m_AudioVoice!.time);

        f.driver.OnResume();
        f.host.Frames(30);

        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.driver.m_AudioInst.isPlaying && f.driver.m_AudioVoice.isPlaying);
        Assert.Equal(track + 0.5f, f.driver.m_AudioInst.time, 3);
        Assert.Equal(played + 0.5f, f.driver.m_PlayTime, 3);
        // Thirty frames are 0.5 s, so at HARD's speed of 3 the note drops 1.5 units from where it
        // was paused.
        Assert.Equal(y - 0.5f * note.m_Speed, note.Transform.position.Y, 3);
    }
}
