/*
 * Runs the game through GameRun to check that a recorded replay gives the same result when
 * watched, and when a replay is saved, offered or refused. The main test turns the chart into an
 * InputScript, plays it at a step of 1 ms, loads the saved file, and watches it in new runs at
 * three other frame rates, comparing the tuples from Figures. The other tests leave songs early,
 * damage the saved file, or change the chart. GameSettings, PersonalBests and ReplayStore are
 * reached statically, so one run must be disposed before the next begins.
 */
using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Replays;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Replays;

/// <summary>A play recorded at one frame rate and watched at another, through the real scenes.</summary>
[Collection("World")]
public class ReplayWatchTests
{
    const string SongName = WeekTable.TutorialSong;
    const SongMode Mode = SongMode.NORMAL;

    // Milliseconds from each note's due time, cycled over the chart's notes: every judgement, most within a frame of
    // 1/60 s inside a window's edge (67, 116 and 154 ms here), and a miss (a press far too early for its note, which
    // then passes unpressed).
    static readonly int[] s_Offsets = { -160, -120, -70, -20, 0, 60, 105, 145, -600 };

    // The play is recorded at this scroll speed and watched with the settings at the difficulty's own.
    const float RecordedScrollSpeed = 2f;

    /// <summary>Presses spread across the windows: each player note pressed at its offset and let go 60 ms later.</summary>
    static InputScript Script(Song song)
    {
        // The fall time must be worked out at the recorded speed, because a note is due that long
        // after its chart time. A script made for another speed would miss the windows.
        float travel = SongGenerate.FallTime(SongGenerate.GetDelayTime(Mode), RecordedScrollSpeed, null);
        var events = new List<(double time, string line)>();
        // The counter runs on across sections, so short sections do not restart the cycle of
        // offsets.
        int n = 0;
        foreach (var section in song.notes)
        {
            // Notes of the other sections are not the player's to hit, so they get no press and
            // use up no offset.
            if (!section.mustHitSection) continue;
            foreach (var note in section.sectionNotes)
            {
                // For a note at 1000 ms with the offset -160, the press comes at travel + 0.84 s
                // and the release at travel + 0.90 s.
                double down = travel + note.time / 1000.0 + s_Offsets[n++ % s_Offsets.Length] / 1000.0;
                string lane = note.GetNotePos().ToString();
                events.Add((down, " down " + lane));
                events.Add((down + 0.06, " up " + lane));
            }
        }
        var text = new StringBuilder();
        // Sorting is needed because a press 600 ms early can belong before the events of earlier
        // notes. OrderBy is stable, so equal times keep the order in which they were added. Times
        // below zero are raised to 0.
        foreach (var (time, line) in events.OrderBy(e => e.time))
            text.Append(Math.Max(0, time).ToString("R", CultureInfo.InvariantCulture)).Append(line).Append('\n');
        return InputScript.Parse(text.ToString(), "spread.txt");
    }

    static (int, int, int, int, int, int, int, int, int, double) Figures(SongGenerate driver)
    {
        // Tuples compare by value, so one == covers all the figures. The first five must stay the
        // judgement counts, because the test reads them as Item1 to Item5. The mean error is
        // rounded to hide the small differences that microsecond times leave.
        var s = driver.m_MatchStats;
        // The file keeps times to the microsecond.
        return (s.perfect, s.great, s.cool, s.bad, s.miss, s.player1Point, s.player2Point, s.score.accuracyHundredths, s.score.maxCombo,
            Math.Round(driver.m_HitErrors.mean, 2));
    }

    [Fact]
    public void APlayWatchedAtOtherFrameRatesGivesTheSameJudgementsAndStoresNothing()
    {
        Replay recorded;
        (int, int, int, int, int, int, int, int, int, double) played;
        using (var run = new GameRun())
        {
            // A step of 1 ms puts the presses close to their scripted times, so the offsets land
            // in the intended windows.
            run.host.step = 0.001;
            run.driver.IsActiveAutoPlay = false;
            // The speed must be set and applied before the song starts, to match the fall time
            // used in Script.
            GameSettings.Current.scrollSpeed = RecordedScrollSpeed;
            GameSettings.Current.Apply();
            Assert.Null(MatchStarter.StartSong(SongName, Mode));
            run.menu.Hide();
            InputScriptPlayer.Attach(Script(GameRun.Chart(SongName, Mode)));
            // No press lies within a millisecond of a window's edge, where a rounding could move it to the next band.
            var w = run.driver.m_Windows;
            // The closest cases are -70 against 67 and -120 against 116, which leave 3 and 4 ms.
            // If the windows change, this fails with a clear message instead of letting the
            // comparison below become unreliable.
            foreach (int offset in s_Offsets)
                foreach (double edge in new[] { w.perfectMs, w.greatMs, w.coolMs })
                    Assert.True(Math.Abs(Math.Abs(offset) - edge) > 1, offset + " ms is within 1 ms of the window edge at " + edge);
            // The countdown alone is 3000 frames at this step.
            run.Until(() => run.driver.IsStartCountTime, 10_000, "the music");
            run.RunToSongEnd(400_000);
            played = Figures(run.driver);
            string path = run.driver.m_LastReplayPath!;
            Assert.StartsWith(ReplayStore.Root, path);
            // The replay is loaded from disk, so the runs below watch what the file kept and not
            // the objects of the play.
            recorded = ReplayStore.Load(path);
            Assert.True(new FileInfo(path).Length < 8 * 1024, "a song's replay takes a few KB");
        }
        var s = played;
        // Without this the comparison could pass although some judgement never occurred.
        Assert.True(s.Item1 > 0 && s.Item2 > 0 && s.Item3 > 0 && s.Item4 > 0 && s.Item5 > 0, "every judgement was met: " + s);
        Assert.Equal((SongName, PersonalBests.BuiltInKey(SongName, Mode), Mode, MatchSession.Won, RecordedScrollSpeed),
            (recorded.song, recorded.chartKey, recorded.mode, recorded.outcome, recorded.scrollSpeed));

        foreach (double step in new[] { 1.0 / 30, 1.0 / 60, 1.0 / 144 })
        {
            using var run = new GameRun();
            run.host.step = step;
            // The new run is back at speed 1, so a travel time that matches the recording can only
            // come from the replay.
            Assert.Equal(1f, GameSettings.Current.scrollSpeed);
            Assert.Null(MatchStarter.WatchReplay(recorded));
            run.menu.Hide();
            // The notes fall as they did in the play, not as the settings say.
            Assert.Equal(SongGenerate.GetDelayTime(Mode) / RecordedScrollSpeed, run.driver.TravelTime);
            run.Until(() => run.driver.IsStartCountTime, GameRun.Minute * 3, "the music");
            Assert.True(run.hud.m_TextReplay!.gameObject.activeInHierarchy);
            // SongFrames counts frames of 1/60 s, so the limit is scaled to the step: half as many
            // at 1/30 and 2.4 times as many at 1/144.
            run.RunToSongEnd((int)(GameRun.SongFrames(GameRun.Chart(SongName, Mode), Mode) * (1.0 / 60) / step));

            Assert.True(played == Figures(run.driver), "watched at a step of " + step + " s: " + Figures(run.driver) + ", played: " + played);
            Assert.Null(PersonalBests.Instance.Get(recorded.chartKey));
            Assert.False(Directory.Exists(ReplayStore.Root), "watching records no replay");
            // The frame counts below assume 60 frames a second, so the result screen is checked at
            // that step alone. There, 2.2 * 60 = 132 frames pass before its replay button is
            // looked for.
            if (step != 1.0 / 60) continue;
            run.RunToResult(2 * 60);
            run.host.Frames((int)(2.2 * 60));
            Assert.True(run.win.m_ButtonWatchReplay!.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void ASongLeftAfterItsMusicStartedIsSavedAsQuitButNotBeforeItNorAnAutoPlayedOne()
    {
        using var run = new GameRun();
        string key = PersonalBests.BuiltInKey(SongName, Mode);
        run.StartSong(SongName, Mode, autoplay: false);
        // Thirty frames are still within the countdown, so leaving here must save nothing.
        run.host.Frames(30);
        run.driver.OnHome();
        Assert.Empty(ReplayStore.List(key));

        run.StartSong(SongName, Mode, autoplay: false);
        run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
        run.host.Frames(30);
        run.driver.OnHome();
        Assert.Equal(MatchSession.Unfinished, run.session.outcome);
        // The saved replay says "quit", while the session itself calls the outcome Unfinished.
        Assert.Equal("quit", ReplayStore.Load(Assert.Single(ReplayStore.List(key))).outcome);

        run.StartSong(SongName, Mode, autoplay: true);
        run.RunToSongEnd(GameRun.SongFrames(GameRun.Chart(SongName, Mode), Mode));
        Assert.Equal(MatchSession.Won, run.session.outcome);
        // The auto-played song was won, yet the list still holds just the replay from the quit
        // before it.
        Assert.Single(ReplayStore.List(key));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"format\":9}\n", "header: format 9 is not one this version reads")]
    [InlineData("version 99.0.0", "header: recorded by version 99.0.0, newer than this game's")]
    public void ThePreStartPanelWatchesTheChartsNewestReplayAndNamesOneThatCannotBeRead(string? damage, string? message)
    {
        using var run = new GameRun();
        run.StartSong(SongName, Mode, autoplay: false);
        run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
        // Leaving after the music started creates the one replay file that the cases then keep or
        // damage.
        run.driver.OnHome();
        string file = Assert.Single(ReplayStore.List(PersonalBests.BuiltInKey(SongName, Mode)));
        bool damaged = damage != null;
        // This text is a marker and is not written to the file. The case needs a complete replay
        // in which only the version is too new, so it is loaded, changed and written again. Other
        // damage texts replace the whole file.
        if (damage == "version 99.0.0")
        {
            // The same play, as a later version of the game would have written it.
            var later = ReplayStore.Load(file);
            later.gameVersion = "99.0.0";
            File.WriteAllBytes(file, ReplayFile.Write(later));
        }
        else if (damage != null) File.WriteAllText(file, damage);
        run.host.Frames(2);

        run.freePlay.OnOpenPanelPreStart(SongName);
        var replays = run.freePlay.m_Replays!;
        // The button and the count are the same for a damaged file; the refusal appears when the
        // button is clicked.
        Assert.True(replays.m_ButtonWatch!.gameObject.activeInHierarchy);
        Assert.Equal("1 SAVED", replays.m_TextCount!.text);
        run.Click(replays.m_ButtonWatch);

        Assert.Equal(!damaged, run.driver.IsWatchingReplay);
        // After a refusal the free play screen stays open, and the popup gives the file name with
        // the reason.
        Assert.Equal(damaged, run.freePlay.gameObject.activeInHierarchy);
        if (damaged) Assert.True(PopupMessage.Instance!.m_TextMessage!.text.Contains(Path.GetFileName(file) + ": " + message, StringComparison.Ordinal), PopupMessage.Instance.m_TextMessage.text);
    }

    [Fact]
    public void AReplayOfAChartThatChangedIsRefused()
    {
        using var run = new GameRun();
        var song = GameRun.Chart(SongName, Mode);
        var replay = new Replay { song = SongName, chartKey = PersonalBests.BuiltInKey(SongName, Mode), mode = Mode, chartHash = ChartHash.Of(song) };
        // The hash was taken before this change, so moving one note by 10 ms is enough to make it
        // differ. The test relies on GameRun.Chart returning the same object that WatchReplay
        // checks.
        song.notes.First(n => n.sectionNotes.Count > 0).sectionNotes[0].time += 10;

        string? refused = MatchStarter.WatchReplay(replay);

        Assert.Contains("another version of this chart", refused);
        // The refusal comes back as text, and no match may have been started by then.
        Assert.False(run.driver.IsStartGame);
        Assert.False(run.driver.IsWatchingReplay);
    }
}
