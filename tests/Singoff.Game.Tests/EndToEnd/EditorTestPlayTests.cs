/*
 * Runs the editor's test-play inside the real game scenes and checks what it plays, what it
 * reports on return and what it leaves untouched. Sessions come either from a generated track or
 * from a built-in song. EditorTestPlay.Start gives null when play begins and an error text when it
 * refuses; the end of play arrives through the static returned event, which carries the starting
 * beat. Because that event outlives a run, the tests that subscribe to it also unsubscribe.
 */
using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>A test-play of the chart being edited, in the real scenes: from a beat in the middle, under autoplay, and back.</summary>
[Collection("World")]
public class EditorTestPlayTests
{
    // A new song folder for a 20 s track, charted at 120 bpm (a beat every 0.5 s): a note a beat from beat 4 to
    // beat 30, a hold at 16 and one opponent turn, left unsaved.
    static EditorSession Session(GameRun run)
    {
        string track = Path.Combine(run.host.dataDir, "Beat Song.wav");
        var pcm = new short[20 * 22050];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(6000 * Math.Sin(i * 0.05));
        WavWriter.Write(track, pcm, 1, 22050);
        var session = EditorSession.CreateForTrack(track, Path.Combine(run.host.dataDir, "Songs"), SongMode.NORMAL, () => 0);
        var chart = session.chart;
        for (int beat = 4; beat <= 30; beat++) chart.Place(beat, beat % 4, beat == 16 ? 0.5 : 0);
        // The player's turn stops at beat 20 and resumes at 24, so the notes on 20, 21, 22 and 23
        // are the opponent's. From beat 12 that leaves 19 - 4 = 15 notes to hit.
        chart.SetSection(20, false);
        chart.SetSection(24, true);
        return session;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATestPlayFromMidSongPlaysTheRestAllPerfectAndReturnsToItsBeat(bool leaveEarly)
    {
        using var run = new GameRun();
        var session = Session(run);
        var back = new List<double>();
        EditorTestPlay.returned += back.Add;

        Assert.Null(EditorTestPlay.Start(session, 12, autoplay: true));
        run.menu.Hide();
        var driver = run.driver;
        run.Until(() => driver.IsStartCountTime, 10 * GameRun.Minute, "the test-play's music");
        // A bar (2 s) before the first note from beat 12 (6 s into the track).
        Assert.Equal((6.0, 4.0), (driver.m_PracticeFirstNote, driver.m_PracticeMusicStart));
        Assert.True(EditorTestPlay.isPlaying);

        if (leaveEarly)
        {
            // Waiting for three judged notes makes the leave happen in the middle of play, not
            // during the lead-in.
            run.Until(() => run.stats.perfect >= 3, 10 * GameRun.Minute, "three notes");
            EditorTestPlay.Leave();
        }
        else run.Until(() => back.Count > 0, 10 * GameRun.Minute, "the end of the test-play");

        // Leaving early and playing to the end must both report exactly once, with the beat passed
        // to Start.
        Assert.Equal([12.0], back);
        Assert.False(EditorTestPlay.isPlaying);
        Assert.False(driver.IsStartGame);
        if (!leaveEarly)
        {
            // Beats 12 to 30 less the opponent's 20 to 23: every note of the player's PERFECT.
            Assert.Equal((15, 0, 0, 0, 0), (run.stats.perfect, run.stats.great, run.stats.cool, run.stats.bad, run.stats.miss));
            Assert.Equal(SongGenerate.PracticeDone, run.session.outcome);
        }
        // The chart was never saved, and playing it must neither save it nor clear its unsaved
        // state.
        Assert.True(session.chart.isDirty);
        Assert.False(File.Exists(session.savePath));
        Assert.Empty(run.errors);
        EditorTestPlay.returned -= back.Add;
    }

    [Fact]
    public void ABuiltInSongsCopyNotYetSavedTestPlaysOnTheSongsOwnTrack()
    {
        using var run = new GameRun();
        var session = EditorSession.OpenBuiltIn("Bell-Cord", SongMode.HARD, Path.Combine(run.host.dataDir, "Songs"), () => 0);
        // Mirroring changes lanes but not times, so the chart has an unsaved edit while the count
        // taken below from the game's own chart still holds.
        session.chart.SelectAll();
        session.chart.MirrorSelection();
        // The last 20 s of the chart: its player notes from there are the ones to hit.
        var game = GameRun.Chart("Bell-Cord", SongMode.HARD);
        double last = session.chart.tempo.BeatToMs(session.chart.notes[^1].beat) / 1000;
        // Rounded down to a whole beat, so play starts 20 s before the last note or slightly
        // earlier.
        double fromBeat = Math.Floor(session.chart.tempo.MsToBeat((last - 20) * 1000));
        double from = session.chart.tempo.BeatToMs(fromBeat) / 1000;
        // Note times are in milliseconds and the start in seconds. The small tolerance keeps a
        // note lying exactly on the starting beat from being lost to rounding.
        int expected = 0;
        foreach (var section in game.notes)
            if (section.mustHitSection)
                foreach (var n in section.sectionNotes)
                    if (n.time / 1000.0 >= from - 1e-6) expected++;
        Assert.True(expected > 10, expected + " notes to play");
        var back = new List<double>();
        EditorTestPlay.returned += back.Add;

        Assert.Null(EditorTestPlay.Start(session, fromBeat, autoplay: true));
        run.menu.Hide();
        run.Until(() => back.Count > 0, 10 * GameRun.Minute, "the end of the test-play");

        Assert.Equal([fromBeat], back);
        Assert.Equal((expected, 0), (run.stats.perfect, run.stats.miss));
        Assert.Same(Resources.LoadAudioClip("Sounds/Bell-Cord/Inst"), run.driver.m_AudioInst!.clip);
        // The song's folder must still not exist, so the test-play made no copy on disk.
        Assert.False(Directory.Exists(session.folder));
        Assert.Empty(run.errors);
        EditorTestPlay.returned -= back.Add;
    }

    [Fact]
    public async Task ABuiltInSongsWaveformIsItsRenderedTrack()
    {
        using var run = new GameRun();
        var session = EditorSession.OpenBuiltIn("Bell-Cord", SongMode.HARD, Path.Combine(run.host.dataDir, "Songs"), () => 0);

        var clip = await EditorTrack.LoadAsync(session);
        var waveform = await Waveform.Get(clip!);

        Assert.Equal(EditorTrack.Seconds(session)!.Value, waveform!.seconds, 1);
        waveform.Peak(0, waveform.seconds, out float min, out float max);
        // A silent track would have peaks near zero; requiring both signs shows that the samples
        // really swing.
        Assert.True(max > 0.1f && min < -0.1f, min + " to " + max);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ATestPlayPastTheLastNoteIsRefusedWithTheReason()
    {
        using var run = new GameRun();
        var session = Session(run);
        // Set to the opposite of what Start is asked for below, so a refused start that still
        // changed the setting would be caught.
        run.driver.IsActiveAutoPlay = true;

        string? error = EditorTestPlay.Start(session, 31, autoplay: false);

        Assert.NotNull(error);
        // Beat 31 at 0.5 s a beat is 15.5 s, one beat after the last note at 30.
        Assert.Contains("no note lies between 15.5 s and the end", error);
        Assert.False(EditorTestPlay.isPlaying);
        Assert.True(run.driver.IsActiveAutoPlay);
    }
}
