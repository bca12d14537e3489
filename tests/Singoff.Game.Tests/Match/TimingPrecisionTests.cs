using System.Runtime;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// Timing at the window's default of 1000 updates a second: presses judged from where the note is at the press, the
/// music's start and the audio offset, the song clock against the music, the visual offset, and the collector's mode
/// during a match.
/// </summary>
[Collection("World")]
public class TimingPrecisionTests
{
    const double Millisecond = 0.001;

    /// <summary>Writes the settings file into the world's data folder and reads it, as a start of the game would.</summary>
    static void UseSettings(string json)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, GameSettings.FileName), json);
        GameSettings.Load();
    }

    /// <summary>
    /// The step is the engine time one frame advances, so frame limits passed to Until mean
    /// milliseconds here: 1200 frames are 1.2 s.
    /// </summary>
    static MatchFixture AtAThousandUpdatesASecond()
    {
        var f = new MatchFixture();
        f.host.step = Millisecond;
        return f;
    }

    /// <summary>
    /// The fractions put the press between two updates, so it is judged on the next one, up to a
    /// millisecond later.
    /// </summary>
    [Theory]
    [InlineData(SongMode.CRAZY, 0.0)]
    [InlineData(SongMode.CRAZY, -30.4)]
    [InlineData(SongMode.CRAZY, 45.7)]
    [InlineData(SongMode.HARD, 12.5)]
    [InlineData(SongMode.NORMAL, -95.2)]
    [InlineData(SongMode.NORMAL, 60.9)]
    public void APressIsJudgedFromWhereItsNoteIsWithinAMillisecondOfThePress(SongMode mode, double earlyOrLateMs)
    {
        using var f = AtAThousandUpdatesASecond();
        f.Start(Song1, mode, 60f, Section(true, (1000, 1, 0)));
        double start = Time.timeAsDouble;
        float travel = SongGenerate.GetDelayTime(mode);
        float speed = StartDistance / travel;
        // The note spawns when the timeline reaches its chart time and falls for one travel time.
        double noteTime = start + 1.0 + travel;
        double pressAt = noteTime + earlyOrLateMs / 1000.0;

        Assert.True(f.host.Until(() => f.driver.m_BeatNotes.Count == 1, 1200));
        var note = f.driver.m_BeatNotes[0];
        var end = note.m_Destroy!;
        float? judgedAt = null;
        // Wraps the note's end callback to record its height at the moment of judgement, then
        // passes the call on so that scoring goes its normal way. This has to be in place before
        // the key goes down.
        note.m_Destroy = goal =>
        {
            judgedAt = note.Transform.position.Y;
            end(goal);
        };
        // The host polls before every update: a press made at pressAt reaches the first update at or after it.
        while (Time.timeAsDouble + f.host.step < pressAt) f.host.Frame();
        f.host.KeyDown(LaneKeys[1]);
        f.host.Frame();

        Assert.NotNull(judgedAt);
        double distance = Math.Abs(judgedAt!.Value - ReceptorY);
        // The distance is speed times the time error, give or take one update. At CRAZY, -30.4 ms
        // and 6 units a second give 0.176 to 0.188 units. For 0.0 ms the lower bound is negative,
        // so just the upper one matters.
        Assert.InRange(distance, speed * (Math.Abs(pressAt - noteTime) - Millisecond), speed * (Math.Abs(pressAt - noteTime) + Millisecond));
        // The grade is left open, since it depends on the distance; what matters is that the press
        // hit the note and was not counted as a miss.
        Assert.Equal(1, f.driver.m_MatchStats.perfect + f.driver.m_MatchStats.great + f.driver.m_MatchStats.cool + f.driver.m_MatchStats.bad);
        Assert.Equal(0, f.driver.m_MatchStats.miss);
    }

    [Theory]
    [InlineData(SongMode.CRAZY, 0)]
    [InlineData(SongMode.CRAZY, 120)]
    [InlineData(SongMode.HARD, -300)]
    [InlineData(SongMode.NORMAL, 300)]
    [InlineData(SongMode.NORMAL, 0)]
    public void TheMusicStartsOneTravelTimeAfterTheTimelineMovedByTheAudioOffsetAlone(SongMode mode, int audioOffsetMs)
    {
        using var f = AtAThousandUpdatesASecond();
        // Loaded before the song starts, so that the start already works with the offset.
        UseSettings("{ \"audioOffsetMs\": " + audioOffsetMs + " }");
        f.Start(Song1, mode, 60f, Section(true, (500, 2, 0)));
        double start = Time.timeAsDouble;
        float travel = SongGenerate.GetDelayTime(mode);
        // A positive offset delays the music and a negative one brings it forward: -300 ms at HARD
        // gives 3.7 s, and 300 ms at NORMAL gives 6.3 s.
        double musicAt = travel + audioOffsetMs / 1000.0;

        double? heardAt = null, noteArrivedAt = null;
        BeatNote? note = null;
        // One second past the travel time covers both the largest offset, 0.3 s, and the note
        // charted at 0.5 s.
        while (Time.timeAsDouble - start < travel + 1.0)
        {
            bool before = f.driver.m_AudioInst!.isPlaying;
            f.host.Frame();
            // Comparing the state before and after the frame catches the update on which the track
            // starts; ??= keeps the first such time.
            if (!before && f.driver.m_AudioInst.isPlaying) heardAt ??= Time.timeAsDouble - start;
            if (note == null && f.driver.m_BeatNotes.Count > 0) note = f.driver.m_BeatNotes[0];
            if (note != null && noteArrivedAt == null && note.Transform.position.Y <= ReceptorY) noteArrivedAt = Time.timeAsDouble - start;
        }

        Assert.Equal(musicAt, heardAt!.Value, 6);
        Assert.Equal(musicAt, f.driver.m_Session.musicStartedAt!.Value, 6);
        Assert.True(f.driver.m_AudioVoice!.isPlaying);
        // The notes keep the timeline's time: one travel time after their chart time, whatever the offset.
        Assert.Equal(travel + 0.5, noteArrivedAt!.Value, 2);
    }

    // The update that starts the music comes after its moment whenever that moment falls between two updates: the
    // music is then placed where it was due, the track that far in and the clock run on from there, not started late.
    [Theory]
    [InlineData(SongMode.CRAZY, 0.007)]
    [InlineData(SongMode.HARD, 0.045)]
    [InlineData(SongMode.NORMAL, 0.0133)]
    public void AnUpdateAfterTheMusicsMomentStartsTheTrackAndTheClockAsFarInAsItIsLate(SongMode mode, double step)
    {
        using var f = new MatchFixture();
        f.host.step = step;
        f.Start(Song1, mode, 30f);
        double start = Time.timeAsDouble;
        float travel = SongGenerate.GetDelayTime(mode);
        // The frames run on from the start in whole steps: the first at or after the music's moment is this late.
        double late = Math.Ceiling(travel / step - 1e-9) * step - travel;
        Assert.True(late > 0.001, "the music's moment falls on a frame");

        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 3000));

        Assert.Equal(start + late + travel, Time.timeAsDouble, 6);
        Assert.Equal(travel, f.driver.m_Session.musicStartedAt!.Value, 6);
        Assert.Equal(late, f.driver.Clock.time, 6);
        // The track was started that far in: the clock, comparing itself with it every frame, never finds it apart.
        f.host.Frames(60);
        Assert.True(f.driver.m_AudioInst!.isPlaying);
        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.1);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(Millisecond)]
    public void TheSongClockKeepsToTheMusicThroughAPauseAndTheDriftIsNullBeforeIt(double step)
    {
        using var f = new MatchFixture();
        f.host.step = step;
        f.Start(Song1, SongMode.CRAZY, 60f);
        f.host.Seconds(1);
        // One second in, the CRAZY countdown still has a second to go, so there is no music to
        // measure against and the drift is null rather than 0.
        Assert.Null(f.driver.m_Session.maxDriftMs);

        f.host.Seconds(20);
        f.driver.OnPause();
        f.driver.StopIngameMusic();
        f.host.Seconds(2);
        f.driver.OnResume();
        f.host.Seconds(20);

        Assert.True(f.driver.IsStartCountTime);
        // The value is the largest drift of the song so far, so one reading at the end also covers
        // the pause and the resume. About 39 s of the 60 s have been played, so the song is still
        // running.
        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.05);
    }

    [Fact]
    public void ATrackThatSlipsFromTheSongClockIsReportedByHowFarAndTheNextSongStartsAfresh()
    {
        using var f = AtAThousandUpdatesASecond();
        f.Start(Song1, SongMode.CRAZY, 30f);
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 3000));
        f.host.Seconds(3);
        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.01);

        // The track is pushed 40 ms ahead for two frames and then set back. The reading a second
        // later must still show about 40 ms, because the drift kept is a maximum and not the
        // current gap.
        f.driver.m_AudioInst!.time += 0.040f;
        f.host.Frames(2);
        f.driver.m_AudioInst.time -= 0.040f;
        f.host.Seconds(1);

        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 39.9, 40.1);
        f.driver.OnRetry();
        // Retry has to clear the maximum at once, otherwise the 40 ms would carry over into the
        // new run.
        Assert.Null(f.driver.m_Session.maxDriftMs);
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 3000));
        f.host.Seconds(1);
        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.01);
    }

    // raylib stops a stream that reaches its end when it feeds the last buffer, up to two buffers (186 ms) before
    // the song clock gets there, and its played time goes back to 0 a frame before the voice says it stopped.
    [Theory]
    [InlineData(0.19, 1)]
    [InlineData(0.12, 3)]
    public void AStreamThatStopsAtTheTracksEndIsNotMeasuredAfterIt(double early, int framesStillPlaying)
    {
        using var f = AtAThousandUpdatesASecond();
        f.Start(Song1, SongMode.CRAZY, 14f);
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 3000));
        var inst = f.driver.m_AudioInst!;
        Assert.True(f.host.Until(() => f.driver.m_PlayTime >= 14f - early, 20_000));

        for (int i = 0; i < framesStillPlaying; i++)
        {
            inst.time = 0f;
            f.host.Frames(1);
        }
        inst.Stop();
        Assert.True(f.host.Until(() => !f.driver.IsStartGame, 3000));

        Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.01);
    }

    [Theory]
    [InlineData(0.015, true)]
    [InlineData(0.4, false)]
    public void ATrackHeardLateGivesTheSongClockItsTimeOnceAndOneThatNeverStartsShowsItsDrift(double lateBy, bool starts)
    {
        using var f = AtAThousandUpdatesASecond();
        f.Start(Song1, SongMode.CRAZY, 30f);
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 3000));
        var inst = f.driver.m_AudioInst!;
        // A sound device that has not taken the track's first frames yet: its played time stands at the start.
        int standing = (int)Math.Round(lateBy / Millisecond);
        for (int i = 0; i < standing; i++)
        {
            // Setting the time back before each single frame keeps the track from gaining more
            // than that frame: 15 frames for the late track, 400 for the one that does not start
            // in time.
            inst.time = 0f;
            f.host.Frames(1);
        }
        // Set back once more, so the track plays on from zero while the clock has counted some 400
        // ms, which falls within the 150 to 500 expected below.
        if (!starts) inst.time = 0f;
        f.host.Seconds(2);

        if (starts)
        {
            // The clock took the track's time: its head start did not stay, and the standing frames were not measured.
            Assert.InRange(Math.Abs(f.driver.m_PlayTime - inst.time), 0.0, 0.002);
            Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 0.0, 0.5);
        }
        else
        {
            // Past the longest wait the clock keeps its own count and the gap is measured.
            Assert.InRange(f.driver.m_Session.maxDriftMs!.Value, 150.0, 500.0);
        }
    }

    [Theory]
    [InlineData("the song's end")]
    [InlineData("home")]
    [InlineData("retry, then home")]
    public void AMatchCollectsBeforeItsCountdownRunsTheCollectorInLowLatencyAndGivesTheModeBackAfter(string ending)
    {
        // The latency mode belongs to the whole process, so it is saved here and restored in the
        // finally block even when an assert fails. The fixture is disposed at the end of the try
        // block, before that.
        var before = GCSettings.LatencyMode;
        try
        {
            using var f = new MatchFixture();
            // Not the default, so that the mode given back is seen to be the one there was.
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            int collections = GC.CollectionCount(2);

            f.Start(Song1, SongMode.CRAZY, 3f);

            // The count of full collections has to rise within the start itself, before the first
            // frame of the countdown.
            Assert.True(GC.CollectionCount(2) > collections);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
            // Three seconds in, the music has played for one of its 3 s, so the mode is checked in
            // mid-song.
            f.host.Seconds(3);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
            if (ending == "the song's end")
            {
                Assert.True(f.host.Until(() => !f.driver.IsStartGame, 600));
            }
            else
            {
                if (ending.StartsWith("retry", StringComparison.Ordinal))
                {
                    f.driver.OnRetry();
                    // The retried match must hold the mode too. That Batch comes back at the end
                    // shows that the low-latency mode of the first run was not taken for the one
                    // to restore.
                    Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
                    f.host.Seconds(1);
                }
                f.driver.OnHome();
                f.host.Frame();
            }

            Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
            // A retry is a second match with a collection of its own, so two entries are expected
            // there and one otherwise.
            int matches = ending.StartsWith("retry", StringComparison.Ordinal) ? 2 : 1;
            Assert.Equal(matches, f.log.Count(l => l.StartsWith("GC: collected in ", StringComparison.Ordinal)));
            Assert.Contains(f.log, l => l.EndsWith("; SustainedLowLatency until the match ends (was Batch)", StringComparison.Ordinal));
        }
        finally
        {
            GCSettings.LatencyMode = before;
        }
    }

    [Fact]
    public void AWeekHoldsTheCollectorFromItsFirstCountdownToItsDecision()
    {
        var before = GCSettings.LatencyMode;
        try
        {
            using var f = new MatchFixture();
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            foreach (var song in new[] { Song1, Song2, Song3 })
            {
                f.WriteChart(song, SongMode.CRAZY, Section(true, (500, 0, 0)));
                f.SetAudio(song, 3f);
            }
            // Autoplay hits the player's note in each song, so the songs are won and the week goes
            // on to its third.
            f.driver.IsActiveAutoPlay = true;
            Assert.Null(MatchStarter.StartWeek(1, SongMode.CRAZY));

            var modes = new HashSet<GCLatencyMode>();
            Assert.True(f.host.Until(() =>
            {
                // Sampled on each frame while a match runs, so a release between two songs that
                // showed even for one running frame would add a second mode to the set.
                if (f.driver.IsStartGame) modes.Add(GCSettings.LatencyMode);
                return f.driver.m_Session.outcome != MatchSession.Unfinished;
            }, 2000));

            Assert.Equal(2, f.driver.m_Session.songIndex);
            Assert.Equal([GCLatencyMode.SustainedLowLatency], modes);
            Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
            // One entry for three songs: the week collects before its first countdown and not
            // again between songs.
            Assert.Single(f.log, l => l.StartsWith("GC: collected in ", StringComparison.Ordinal));
        }
        finally
        {
            GCSettings.LatencyMode = before;
        }
    }

    [Fact]
    public void TheVisualOffsetDrawsNotesAndTrailsHigherButThePressIsJudgedWhereTheNoteIs()
    {
        const SongMode mode = SongMode.NORMAL;
        const int visualOffsetMs = 300;
        // The settings are written in the hook before boot, so the game starts with the visual
        // offset already known.
        using var run = new GameRun(beforeBoot: () => UseSettings("{ \"visualOffsetMs\": " + visualOffsetMs + " }"));
        run.StartSong(WeekTable.TutorialSong, mode, autoplay: false);
        float speed = MatchScene.StartDistance / SongGenerate.GetDelayTime(mode);
        // The offset in time becomes height through the fall speed: 0.3 s at 2 units a second
        // draws the notes 0.6 units higher.
        float drawnHigher = visualOffsetMs / 1000f * speed;
        // The tutorial's 2-second sustain on DOWN at 13.636 s: it spawns on the first frame at its time and falls one
        // travel time.
        int arrival = (int)Math.Ceiling(13.636 / GameRun.Step - 1e-6) + (int)Math.Round(SongGenerate.GetDelayTime(mode) / GameRun.Step);
        // Thirty frames before arrival the sustain is still falling, so both its note and its
        // trail pieces are there to be measured.
        run.Until(() => Math.Round(run.clock / GameRun.Step) >= arrival - 30, 2 * GameRun.Minute, "the sustain's approach");

        var notes = new List<BeatNote>();
        EngineObject.FindObjectsOfType(notes);
        var pieces = new List<LineNote>();
        EngineObject.FindObjectsOfType(pieces);
        Assert.NotEmpty(notes);
        Assert.NotEmpty(pieces);
        // The offset moves the drawn art and leaves the object's own position alone, which is why
        // the two are compared instead of checking a height.
        foreach (var n in notes) Assert.Equal(drawnHigher, n.m_Art!.position.Y - n.Transform.position.Y, 4);
        foreach (var p in pieces) Assert.Equal(drawnHigher, p.m_Art!.position.Y - p.Transform.position.Y, 4);

        // The press comes on the frame of arrival by the object's own position, when its art is
        // still 0.6 units above. A judgement by what is drawn would be 300 ms out.
        run.Until(() => Math.Round(run.clock / GameRun.Step) >= arrival, GameRun.Minute, "the sustain's arrival");
        int perfect = run.stats.perfect, miss = run.stats.miss;
        // Calls the button directly, and no frame runs before the counts are read, so the perfect
        // must come from this press.
        run.Button(NotePos.DOWN).OnPressBeatDown();

        Assert.Equal(perfect + 1, run.stats.perfect);
        Assert.Equal(miss, run.stats.miss);
        Assert.Empty(run.errors);
    }
}
