using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Music;
using Singoff.Game.Screens;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Screens;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Practice runs in the real scenes: the notes on the stretched music, the loop, and nothing kept.</summary>
[Collection("World")]
public class PracticeTests
{
    const string SongName = "Bell-Cord";
    const SongMode Mode = SongMode.CRAZY;

    [Theory]
    [InlineData(0.75, false)]
    [InlineData(0.75, true)]
    [InlineData(1.5, true)]
    public void NotesFollowTheStretchedMusicFromMidSongAndNothingIsKept(double rate, bool loop)
    {
        using var run = new GameRun();
        var song = GameRun.Chart(SongName, Mode);
        // From the first note of the player's past the middle of the song; a loop of 8 s from there.
        var all = new List<double>();
        foreach (var section in song.notes)
            if (section.mustHitSection)
                foreach (var n in section.sectionNotes) all.Add(n.time / 1000.0);
        double from = all.Where(t => t >= GameRun.ChartSeconds(song) / 2).Min();
        double? to = loop ? from + 8 : null;
        var playerTimes = all.Where(t => t >= from && (to == null || t < to)).ToList();
        var starsBefore = PlayerData.Instance.GetLevelStars(ReadData.Instance.GetSongConfig(SongName)!.songID);

        run.driver.IsActiveAutoPlay = true;
        Assert.Null(MatchStarter.StartPractice(SongName, Mode, new PracticeRange { from = from, to = to, loop = loop, rate = rate }));
        run.menu.Hide();
        var driver = run.driver;
        double original = GameRun.ChartSeconds(song);
        run.Until(() => driver.IsStartCountTime, 100 * GameRun.Minute, "the practice's music");
        Assert.InRange(driver.m_AudioInst!.clip!.length, original / rate - 0.01, original / rate + 0.01);
        Assert.InRange(driver.m_PracticeMusicStart, driver.m_PracticeFirstNote - SongGenerate.BarSeconds(song) - 1e-9, driver.m_PracticeFirstNote);

        // The notes fall as fast as in a match, so the windows, judged by distance, are as many milliseconds wide.
        run.Until(() => driver.m_BeatNotes.Count > 0, 10 * GameRun.Minute, "a note");
        Assert.All(driver.m_BeatNotes, n => Assert.Equal(driver.m_StartDistance / SongGenerate.GetDelayTime(Mode), n.m_Speed, 4));

        // Each judgement lands where its note is in the music: the song clock then reads the note's time.
        int judged = 0, wentBack = 0;
        double last = driver.Clock.time, worst = 0;
        run.Until(() =>
        {
            var c = driver.Clock.time;
            if (c < last) wentBack++;
            last = c;
            for (; judged < run.stats.perfect; judged++) worst = Math.Max(worst, Nearest(playerTimes, c));
            return loop ? wentBack >= 2 && driver.Clock.time > driver.m_PracticeFirstNote + 1 : run.session.outcome == SongGenerate.PracticeDone;
        }, 10 * GameRun.Minute, loop ? "two rounds of the loop" : "the end of the practice");

        Assert.True(judged >= (loop ? 2 : 1) * playerTimes.Count - 1, judged + " judged of " + playerTimes.Count + " notes");
        // The lead-in bar was counted in, to its GO.
        Assert.Same(driver.m_StartSprites[3], driver.m_StartImage!.sprite);
        Assert.Equal((0, 0, 0, 0), (run.stats.great, run.stats.cool, run.stats.bad, run.stats.miss));
        // Within two frames of song time at this rate.
        Assert.InRange(worst, 0, 2 * GameRun.Step * rate + 1e-6);
        Assert.InRange(run.session.maxDriftMs ?? double.NaN, 0, GameRun.Step * 1000);
        if (loop)
        {
            Assert.True(driver.m_PracticeLoops >= 2, driver.m_PracticeLoops + " rounds");
            Assert.Equal(MatchSession.Unfinished, run.session.outcome);
            driver.OnHome();
        }
        Assert.Null(PersonalBests.Instance.Get(driver.ScoreKey!));
        Assert.Equal(starsBefore, PlayerData.Instance.GetLevelStars(ReadData.Instance.GetSongConfig(SongName)!.songID));
        Assert.Equal(0, run.Logged("Log Play Level"));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ThePickerFromFreePlaySetsTheRangeLoopAndRateByMouseAndKeysAndStartsThePractice()
    {
        using var run = new GameRun();
        var fp = run.freePlay;
        run.Click(run.menu.m_ButtonFreePlay!);
        string name = ReadData.Instance.GetSongConfig(1)!.songName;
        UISong? row = null;
        foreach (var r in fp.m_UISongs) if (r.gameObject.activeSelf && r.m_SongName == name) row = r;
        run.Click(row!.m_ButtonPlay!);
        run.Click(fp.m_ButtonPractice!);
        var picker = fp.m_PanelPractice!;
        Assert.True(picker.gameObject.activeSelf);
        Assert.False(fp.m_PanelPreStart!.activeSelf);
        Assert.True(picker.m_Sections.Count > 4, picker.m_Sections.Count + " sections");
        // The strip shows where the notes are: its bars are not all one height.
        Assert.True(picker.m_StripBars.Select(b => b.rectTransform.sizeDelta.Y).Distinct().Count() > 2);

        // The mouse steps the start; the keys, from START where the picker opens, walk up the rows and set the rest.
        run.Click(picker.m_ButtonStartNext!);
        run.Click(picker.m_ButtonStartNext!);
        EventSystem.SetSelected(picker.m_ButtonStart);
        for (int i = 0; i < 3; i++) run.Key(KeyCode.UpArrow);
        for (int i = 0; i < picker.m_Sections.Count; i++) run.Key(KeyCode.LeftArrow);
        run.Key(KeyCode.RightArrow);
        Assert.Same(picker.m_ButtonEndNext, EventSystem.selected);
        run.Key(KeyCode.DownArrow);
        for (int i = 0; i < 5; i++) run.Key(KeyCode.LeftArrow);
        run.Key(KeyCode.DownArrow);
        run.Key(KeyCode.RightArrow);
        run.Key(KeyCode.DownArrow);
        Assert.Same(picker.m_ButtonStart, EventSystem.selected);
        Assert.Equal(("FROM  3  " , "RATE  0.75x"), (picker.m_TextStart!.text[..9], picker.m_TextRate!.text));
        // Only the chosen range is lit.
        Assert.Contains(picker.m_StripBars, b => b.color == picker.m_BarOutside);
        Assert.Contains(picker.m_StripBars, b => b.color == picker.m_BarInRange);

        run.Key(KeyCode.Return);
        var practice = run.driver.m_Practice!;
        Assert.Equal((picker.m_Sections[2], picker.m_Sections[4], true, 0.75), (practice.from, practice.to!.Value, practice.loop, practice.rate));
        Assert.False(fp.gameObject.activeSelf);
        // Until its stretched music is made, the title says so.
        Assert.StartsWith("PRACTICE 0.75x", run.hud.m_TextSongName!.text);
        Assert.EndsWith("(making the music at this rate...)", run.hud.m_TextSongName.text);
        run.Until(() => run.driver.IsStartCountTime, 100 * GameRun.Minute, "the practice's music");
        Assert.Equal("PRACTICE 0.75x  " + name, run.hud.m_TextSongName.text);
        Assert.Empty(run.errors);
    }

    // A looping practice with autoplay from the chart's fourth section, paused a moment into its music.
    static PanelPause PausedLoopFromFourthSection(GameRun run, out Song song, out List<double> sections)
    {
        song = GameRun.Chart(SongName, Mode);
        sections = new List<double>();
        SongGenerate.PracticeSections(song, sections);
        run.driver.IsActiveAutoPlay = true;
        Assert.Null(MatchStarter.StartPractice(SongName, Mode, new PracticeRange { from = sections[3], loop = true }));
        run.menu.Hide();
        run.Until(() => run.driver.IsStartCountTime, 100 * GameRun.Minute, "the practice's music");
        run.host.Frames(30);
        run.host.Tap(KeyCode.Escape);
        run.host.Frames(2);
        return run.pause;
    }

    [Fact]
    public void ThePauseScreenChangesAPracticesRateAndStartAndItBeginsAgainWithThem()
    {
        using var run = new GameRun();
        var pause = PausedLoopFromFourthSection(run, out var song, out var sections);
        Assert.True(pause.m_PracticeRow!.activeInHierarchy);
        for (int i = 0; i < 5; i++) run.Click(pause.m_ButtonRateDown!);
        run.Click(pause.m_ButtonFromUp!);
        string from = (int)sections[4] / 60 + ":" + (sections[4] % 60).ToString("00.0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(("0.75x", from), (pause.m_TextPracticeRate!.text, pause.m_TextPracticeFrom!.text));
        run.Click(pause.m_ButtonResume!);

        var practice = run.driver.m_Practice!;
        Assert.Equal((0.75, sections[4], true), (practice.rate, practice.from, practice.loop));
        Assert.False(run.driver.IsStartCountTime);
        run.Until(() => run.driver.IsStartCountTime, 100 * GameRun.Minute, "the music at the new rate");
        Assert.Equal(0.75, run.driver.Clock.rate);
        Assert.InRange(run.driver.Clock.time, sections[4] - SongGenerate.BarSeconds(song) - 0.05, sections[4]);
        Assert.Empty(run.errors);
    }

    // Free play's own-songs row, its PRACTICE, a section and a rate picked, played to the end twice: the stretched track
    // is made once into the data folder's practice cache, and the next start (a new run) plays that file.
    [Fact]
    public void AUserSongIsPractisedFromFreePlayOnItsStretchedTrackWhichTheNextStartTakesFromTheCache()
    {
        string data = GameRun.NewDataDir();
        try
        {
            // Eight bars of four taps at 120 BPM: 16 s of notes on a 20 s track.
            UserSongFolders.Write(Path.Combine(data, SongLibrary.DataFolderName), "Good Song", "Harbour Lights", "The Testers", 20,
                UserSongFolders.Chart("Easy", string.Join("\n,\n", Enumerable.Repeat(UserSongFolders.Bar, 8))));
            string cache = Path.Combine(data, PracticeAudio.CacheFolder);
            for (int start = 0; start < 2; start++)
            {
                using var run = new GameRun(dataDir: data);
                Assert.True(UserSongFolders.UntilWorker(run.host, () => UserLibrary.scanCount > 0), "the song folders were not scanned");
                run.Click(run.menu.m_ButtonFreePlay!);
                var fp = run.freePlay;
                var row = fp.m_UISongs.Single(r => r.gameObject.activeSelf && r.m_UserSong != null);
                fp.m_ScrollRect!.ScrollTo(row.rectTransform);
                run.host.Frame();
                run.Click(row.activeButton!);
                run.Click(fp.m_ButtonPractice!);
                var picker = fp.m_PanelPractice!;
                Assert.Equal("Good Song", picker.m_UserSong!.name);
                run.Click(picker.m_ButtonStartNext!);
                run.Click(picker.m_ButtonStartNext!);
                for (int i = 0; i < 5; i++) run.Click(picker.m_ButtonRatePrevious!);
                double from = picker.m_Sections[2];
                Assert.Equal(0.75, picker.m_Rate, 6);
                run.driver.IsActiveAutoPlay = true;
                run.Click(picker.m_ButtonStart!);

                Assert.True(UserSongFolders.UntilWorker(run.host, () => run.driver.IsStartCountTime), "the practice's music did not start\n" + run.Errors());
                var track = run.driver.m_AudioInst!.clip!;
                Assert.StartsWith(cache + Path.DirectorySeparatorChar, track.file);
                Assert.True(File.Exists(track.file));
                Assert.Equal(start == 0 ? 1 : 0, run.Logged("Practice: track stretched to 0.75x"));
                Assert.Equal(0.75, run.driver.Clock.rate);

                run.Until(() => run.session.outcome == SongGenerate.PracticeDone && fp.gameObject.activeSelf, 10 * GameRun.Minute, "the practice's end");
                // The taps from the third bar on, each judged once.
                int notes = (int)Math.Round((16 - from) * 2);
                Assert.Equal((notes, 0), (run.stats.perfect, run.stats.miss));
                Assert.Empty(run.errors);
            }
            Assert.Single(Directory.GetFiles(cache));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The pause panel is as tall as what it shows: under Quit in a match, under the practice's rows in a practice. No
    // button, shown or hidden, lies outside it, and it stays clear of the banner's band.
    [Fact]
    public void ThePausePanelIsAsTallAsWhatItShowsInAMatchAndInAPractice()
    {
        static void Check(GameRun run, string what, Func<PanelPause, Button> lowest, float height)
        {
            var pause = run.pause;
            var panel = pause.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
            run.host.Frames(30);
            run.host.Tap(KeyCode.Escape);
            run.host.Frames(2);
            Assert.True(pause.gameObject.activeSelf, what + ": not paused");
            Assert.Equal(what == "a practice", pause.m_PracticeRow!.activeSelf);
            var r = panel.rect;
            Assert.Equal(height, r.height);
            Assert.Equal(24f, r.yMax - lowest(pause).rectTransform.rect.yMax, 1);
            Assert.True(r.y >= 68f && r.yMax <= 720f, what + ": the panel " + r + " is not between the banner's band and the bottom");
            foreach (var b in pause.gameObject.GetComponentsInChildrenList<Button>(includeInactive: true))
            {
                var br = b.rectTransform.rect;
                Assert.True(br.x >= r.x && br.y >= r.y && br.xMax <= r.xMax && br.yMax <= r.yMax, what + ": " + b.gameObject.name + " leaves the panel");
            }
        }

        using (var run = new GameRun())
        {
            run.StartSong(SongName, Mode, autoplay: true);
            run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
            Check(run, "a match", p => p.m_ButtonQuit!, 496f);
        }
        using (var run = new GameRun())
        {
            var sections = new List<double>();
            SongGenerate.PracticeSections(GameRun.Chart(SongName, Mode), sections);
            run.driver.IsActiveAutoPlay = true;
            Assert.Null(MatchStarter.StartPractice(SongName, Mode, new PracticeRange { from = sections[3], loop = true }));
            run.menu.Hide();
            Assert.True(UserSongFolders.UntilWorker(run.host, () => run.driver.IsStartCountTime), "the practice's music did not start");
            Check(run, "a practice", p => p.m_ButtonToDown!, 652f);
        }
    }

    static void Pad(GameRun run, GamepadButton button)
    {
        Input.QueueButton(button, true);
        run.host.Frame();
        Input.QueueButton(button, false);
        run.host.Frame();
    }

    [Fact]
    public void ThePauseScreenSetsAPracticesEndAndLoopByKeysAndPadAndThePracticeEndsThere()
    {
        using var run = new GameRun();
        var pause = PausedLoopFromFourthSection(run, out var song, out var sections);
        Assert.Equal(("TO END", "LOOP ON"), (pause.m_TextPracticeTo!.text, pause.m_TextLoop!.text));

        // Keys: down from the start's > to the end's, then its < from the song's end back to the section after the next.
        EventSystem.SetSelected(pause.m_ButtonFromUp);
        run.Key(KeyCode.DownArrow);
        Assert.Same(pause.m_ButtonToUp, EventSystem.selected);
        run.Key(KeyCode.LeftArrow);
        Assert.Same(pause.m_ButtonToDown, EventSystem.selected);
        for (int i = 0; i < sections.Count - 5; i++) run.Key(KeyCode.Return);
        // Never to or before the start.
        for (int i = 0; i < 3; i++) run.Key(KeyCode.Return);
        Assert.Equal("TO " + (int)sections[4] / 60 + ":" + (sections[4] % 60).ToString("00.0", System.Globalization.CultureInfo.InvariantCulture), pause.m_TextPracticeTo.text);
        run.Click(pause.m_ButtonToUp!);
        // The pad: left past the end's < to the loop, A turns it off; then A on Resume.
        Pad(run, GamepadButton.DpadLeft);
        Pad(run, GamepadButton.DpadLeft);
        Assert.Same(pause.m_ButtonLoop, EventSystem.selected);
        Pad(run, GamepadButton.FaceDown);
        Assert.Equal("LOOP OFF", pause.m_TextLoop.text);
        EventSystem.SetSelected(pause.m_ButtonResume);
        Pad(run, GamepadButton.FaceDown);

        var practice = run.driver.m_Practice!;
        Assert.Equal((sections[3], sections[5], false, 1.0), (practice.from, practice.to, practice.loop, practice.rate));
        // Without the loop the practice ends after the range's last note and hands back to free play, each of its notes judged once.
        int notes = 0;
        foreach (var section in song.notes)
            if (section.mustHitSection)
                foreach (var n in section.sectionNotes)
                    if (n.time / 1000.0 >= sections[3] && n.time / 1000.0 < sections[5]) notes++;
        run.Until(() => run.freePlay.gameObject.activeSelf, 100 * GameRun.Minute, "the practice's end");
        Assert.Equal((notes, 0), (run.driver.m_MatchStats.perfect, run.driver.m_MatchStats.miss));
        Assert.Empty(run.errors);
    }

    static double Nearest(List<double> times, double t)
    {
        double best = double.MaxValue;
        foreach (double x in times) best = Math.Min(best, Math.Abs(x - t));
        return best;
    }
}
