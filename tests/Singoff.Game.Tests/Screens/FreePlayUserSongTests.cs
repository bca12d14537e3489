using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Progress;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Screens.UserSongFolders;

namespace Singoff.Game.Tests.Screens;

/// <summary>Free play's group of the players' own songs, from folders written under the data folder's Songs/.</summary>
[Collection("World")]
public class FreePlayUserSongTests
{
    const int CatalogueRows = 28;

    /// <summary>Free play with the user library on the world's data folder, its clock past every file's settling.</summary>
    static FreePlayWorld World(out string songs)
    {
        var w = new FreePlayWorld();
        UserLibrary.Configure(w.host.dataDir, []);
        songs = Path.Combine(w.host.dataDir, SongLibrary.DataFolderName);
        Directory.CreateDirectory(songs);
        return w;
    }

    /// <summary>Opens free play and steps frames until the rows show the scan that opening asked for.</summary>
    static void OpenScanned(FreePlayWorld w)
    {
        int before = UserLibrary.scanCount;
        w.Open();
        Assert.True(UntilWorker(w.host, () => w.panel.scanShown > before), "the scan free play asked for never showed");
    }

    /// <summary>Scrolls the row into sight (the band hides rows far from it) and gives it the focus.</summary>
    static void Focus(FreePlayWorld w, UISong row) => Focus(w.host, w.panel, row);

    static void Focus(Singoff.Engine.Headless.HeadlessHost host, PanelFreePlay panel, UISong row)
    {
        panel.m_ScrollRect!.ScrollTo(row.rectTransform);
        host.Frame();
        EventSystem.SetSelected(row.activeButton);
        host.Frame();
        Assert.Same(row.activeButton, EventSystem.selected);
    }

    static UISong Row(FreePlayWorld w, string folder) =>
        w.rows.Single(r => r.gameObject.activeSelf && r.m_UserSong?.name == folder);

    [Fact]
    public void UserSongsFollowTheCatalogueUnderTheirHeadingWithTitleArtistLengthChartsAndTheFirstError()
    {
        using var w = World(out string songs);
        Write(songs, "Good Song", "Harbour Lights", "The Testers", 65.4, Chart("Easy", Bar) + Chart("Expert", Bar + "\n,\n" + Bar));
        Write(songs, "Half Song", "Half Way", "", 30, Chart("Easy", Bar) + Chart("Hard", Bar + "\n,\n" + OddBar));
        Write(songs, "Odd Song", "Odd One", "Nobody", 30, Chart("Hard", OddBar));

        // Won: Expert at NORMAL and HARD, Easy at NORMAL; the best chart's count shows.
        UserStars.Set("Good Song", "chart.sm", "Expert", SongMode.NORMAL, 1);
        UserStars.Set("Good Song", "chart.sm", "Expert", SongMode.HARD, 1);
        UserStars.Set("Good Song", "chart.sm", "Easy", SongMode.NORMAL, 1);

        // folder, title, details, charts, error (where the file's line is the odd measure's first), Play, stars
        var expected = new (string folder, string title, string details, string charts, string error, bool play, int stars)[]
        {
            ("Good Song", "Harbour Lights", "The Testers  ·  1:05", "Easy 4 notes  ·  Expert 8 notes", "", true, 2),
            ("Half Song", "Half Way", "0:30", "Easy 4 notes", "Songs/Half Song/chart.sm, line 28: a measure with 7 rows", true, 0),
            ("Odd Song", "Odd One", "Nobody  ·  0:30", "No chart that can be played", "Songs/Odd Song/chart.sm, line 12: a measure with 7 rows", false, 0),
        };
        OpenScanned(w);
        Assert.Equal(expected.Length, w.panel.userRows);
        var heading = w.panel.m_TextUserHeading!;
        Assert.Equal(("YOUR SONGS", true), (heading.text, heading.gameObject.activeInHierarchy));
        Assert.False(w.panel.m_TextUserEmpty!.gameObject.activeSelf);
        Assert.True(heading.rectTransform.rect.y >= w.rows[CatalogueRows - 1].rectTransform.rect.yMax);
        Assert.True(heading.rectTransform.rect.yMax <= w.rows[CatalogueRows].rectTransform.rect.y);
        for (int i = 0; i < expected.Length; i++)
        {
            var e = expected[i];
            var row = w.rows[CatalogueRows + i];
            Assert.Equal(e.folder, row.m_UserSong!.name);
            Assert.Equal((e.title, e.details, e.charts, e.error),
                (row.m_TextUserTitle!.text, row.m_TextUserDetails!.text, row.m_TextCharts!.text, row.m_TextError!.text));
            Assert.Equal((true, false), (row.m_UserInfo!.activeSelf, row.m_BuiltInInfo!.activeSelf));
            // Always open: Play, never the lock or Unlock; Play only works with a chart to play.
            Assert.Equal((true, false, false), (row.m_ButtonPlay!.gameObject.activeSelf, row.m_ButtonUnlock!.gameObject.activeSelf, row.m_ImageLock!.activeSelf));
            Assert.Equal(e.play, row.m_ButtonPlay.interactable);
            Assert.Equal(e.stars, row.m_UIStar!.m_Stars.Count(s => s!.activeSelf));
            Assert.Same(PrefabManager.Instance!.GetBossAvatar(SongFolderSettings.Opponent(row.m_UserSong)), row.m_ImageBossAvatar!.sprite);
            Assert.NotNull(row.m_ImageBossAvatar.sprite);
            if (i > 0) Assert.True(row.rectTransform.rect.y >= w.rows[CatalogueRows + i - 1].rectTransform.rect.yMax);
        }
        // The arrows walk from the last catalogue row into the group, past the folder that cannot be played.
        Focus(w, w.rows[CatalogueRows - 1]);
        for (int i = 0; i < 3; i++) w.Key(KeyCode.DownArrow);
        Assert.Same(Row(w, "Half Song").activeButton, EventSystem.selected);
        Assert.True(w.InSight(Row(w, "Half Song")));
    }

    [Fact]
    public void WithNoSongFoldersTheGroupSaysWhereToPutThemOnceTheScanHasLooked()
    {
        using var w = World(out string songs);
        // A folder still being copied in: the scan waits at it until let go, then leaves it out.
        using var gate = new ManualResetEventSlim();
        UserLibrary.library = new SongLibrary { utcNow = () => { gate.Wait(TimeSpan.FromSeconds(20)); return DateTime.UtcNow; } };
        Directory.CreateDirectory(Path.Combine(songs, "Copying"));
        File.WriteAllText(Path.Combine(songs, "Copying", "chart.sm"), "#TITLE:Half;");
        w.Open();
        var line = w.panel.m_TextUserEmpty!;
        Assert.True(line.gameObject.activeSelf);
        Assert.Equal("Looking for your songs...", line.text);

        gate.Set();
        Assert.True(UntilWorker(w.host, () => w.panel.scanShown > 0));
        Assert.True(line.gameObject.activeSelf);
        Assert.StartsWith("No songs of your own yet.", line.text);
        Assert.EndsWith(" in " + songs, line.text);
        Assert.Equal(0, w.panel.userRows);
        Assert.All(w.rows.Skip(CatalogueRows), r => Assert.False(r.gameObject.activeSelf));
    }

    [Fact]
    public void AScanThatFinishesWhileTheScreenIsOpenRemakesTheRowsAndTheFocusStaysOnItsSong()
    {
        using var w = World(out string songs);
        Write(songs, "B Song", "Bee", "", 20, Chart("Easy", Bar));
        OpenScanned(w);
        Focus(w, Row(w, "B Song"));

        Write(songs, "A Song", "Ay", "", 20, Chart("Easy", Bar));
        int shown = w.panel.scanShown;
        UserLibrary.BeginScan();
        Assert.True(UntilWorker(w.host, () => w.panel.scanShown > shown));

        Assert.Equal(2, w.panel.userRows);
        Assert.Equal(("A Song", "B Song"), (w.rows[CatalogueRows].m_UserSong!.name, w.rows[CatalogueRows + 1].m_UserSong!.name));
        Assert.Same(w.rows[CatalogueRows + 1].activeButton, EventSystem.selected);
    }

    // The first scan runs beside the start: held at a folder, it keeps neither the menu nor its first frames waiting.
    // Then free play shows the song, and its Play starts the chart and the difficulty picked.
    [Fact]
    public void TheGameReachesItsMenuWhileTheFirstScanRunsAndFreePlayStartsTheSongItFound()
    {
        string data = EndToEnd.GameRun.NewDataDir();
        using var gate = new ManualResetEventSlim();
        try
        {
            Write(Path.Combine(data, SongLibrary.DataFolderName), "Good Song", "Harbour Lights", "The Testers", 20,
                Chart("Easy", Bar) + Chart("Expert", Bar + "\n,\n" + Bar));
            using var run = new EndToEnd.GameRun(dataDir: data, beforeBoot: () => UserLibrary.library = new SongLibrary
            {
                utcNow = () => { gate.Wait(TimeSpan.FromSeconds(20)); return DateTime.UtcNow; },
            });
            Assert.True(run.menu.IsShown);
            Assert.Equal((0, true), (UserLibrary.scanCount, UserLibrary.scanning));

            gate.Set();
            Assert.True(UntilWorker(run.host, () => UserLibrary.scanCount > 0));
            run.Click(run.menu.m_ButtonFreePlay!);
            var fp = run.freePlay;
            var row = fp.m_UISongs.Single(r => r.gameObject.activeSelf && r.m_UserSong != null);
            Assert.Equal("Harbour Lights", row.m_TextUserTitle!.text);
            Focus(run.host, fp, row);
            run.Key(KeyCode.Return);
            run.Click(fp.m_ButtonChartNext!);
            run.Click(fp.m_ButtonNext!);
            run.Click(fp.m_ButtonPlay!);

            var started = run.driver.m_UserSong!;
            Assert.Equal(("Good Song", "Expert", SongMode.HARD), (started.song.name, started.chart.chart.name, run.driver.m_SongMode));
            Assert.True(run.driver.IsStartGame);
            Assert.False(fp.gameObject.activeSelf);
            Assert.Empty(run.errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public enum Way { Mouse, Keys, Pad }

    // The chart picker steps as the difficulty picker does: its arrows clicked, or Left and Right (keys or d-pad) on them.
    [Theory]
    [InlineData(Way.Mouse)]
    [InlineData(Way.Keys)]
    [InlineData(Way.Pad)]
    public void AUserSongOpensThePreStartWithItsChartPickerAndEveryDifficultyOpen(Way way)
    {
        using var w = World(out string songs);
        Write(songs, "Good Song", "Harbour Lights", "The Testers", 65, Chart("Easy", Bar) + Chart("Expert", Bar + "\n,\n" + Bar + "\n,\n" + Bar));
        // Bests of the tutorial and of the user song: the panel shows the song's own, after the tutorial's panel was up.
        PersonalBests.Instance.Record(PersonalBests.BuiltInKey("Tutorial", SongMode.NORMAL), Play(10000, Grade.SS, 99));
        // Stored as a match of the chart keeps them; a built-in song of the same title keeps its own.
        PersonalBests.Instance.Record(UserStars.ScoreKey("Good Song", "chart.sm", "Easy", SongMode.NORMAL), Play(9000, Grade.A, 12));
        PersonalBests.Instance.Record(PersonalBests.BuiltInKey("Harbour Lights", SongMode.NORMAL), Play(10000, Grade.SS, 50));
        OpenScanned(w);
        w.Key(KeyCode.Return);
        Assert.Equal("BEST  SS   100.00%   COMBO 99", w.panel.m_TextBest!.text);
        w.Key(KeyCode.Escape);
        Focus(w, Row(w, "Good Song"));
        w.Key(KeyCode.Return);
        Assert.Equal("BEST  A   90.00%   COMBO 12", w.panel.m_TextBest.text);

        var p = w.panel;
        Assert.True(p.m_PanelPreStart!.activeSelf);
        Assert.Equal(("HARBOUR LIGHTS", "The Testers  ·  1:05"), (p.m_TextSongName!.text, p.m_TextArena!.text));
        Assert.True(p.m_ChartPicker!.activeSelf);
        Assert.False(p.m_ImageBossAvatar!.gameObject.activeInHierarchy);
        Assert.Equal(("Easy", "4 notes  ·  chart 1 of 2"), (p.m_TextChart!.text, p.m_TextChartNotes!.text));
        Assert.Equal((false, true), (p.m_ButtonChartPrevious!.gameObject.activeSelf, p.m_ButtonChartNext!.gameObject.activeSelf));

        Step(w, p.m_ButtonChartNext, +1, way);
        Assert.Equal(("Expert", "12 notes  ·  chart 2 of 2", 1), (p.m_TextChart.text, p.m_TextChartNotes.text, p.m_UserChart));
        Assert.False(p.m_ButtonChartNext.gameObject.activeSelf);
        // The focus that sat on the hidden arrow goes to its partner.
        if (way != Way.Mouse) Assert.Same(p.m_ButtonChartPrevious, EventSystem.selected);
        Step(w, p.m_ButtonChartPrevious, -1, way);
        Assert.Equal("Easy", p.m_TextChart.text);

        // NORMAL, HARD and CRAZY are all open, whatever the stars.
        for (int mode = 0; mode < 3; mode++)
        {
            Assert.Equal((true, false), (p.m_ButtonPlay!.interactable, p.m_ModeRequire!.activeSelf));
            if (mode < 2) Step(w, p.m_ButtonNext!, +1, way);
        }
        Assert.Equal("CRAZY", p.m_TextMode!.text);

        w.Key(KeyCode.Escape);
        Assert.False(p.m_PanelPreStart.activeSelf);
        Assert.Same(Row(w, "Good Song").activeButton, EventSystem.selected);

        // Opened again: NORMAL and the first chart.
        w.Key(KeyCode.Return);
        Assert.Equal(("NORMAL", "Easy"), (p.m_TextMode.text, p.m_TextChart.text));
    }

    // The row's grade is the best of its charts and difficulties; a song never played shows none.
    [Fact]
    public void EachRowShowsItsSongsBestGrade()
    {
        using var w = World(out string songs);
        Write(songs, "Good Song", "Harbour Lights", "The Testers", 65, Chart("Easy", Bar) + Chart("Expert", Bar));
        PersonalBests.Instance.Record(PersonalBests.BuiltInKey("Tutorial", SongMode.NORMAL), Play(6500, Grade.C, 9));
        PersonalBests.Instance.Record(PersonalBests.BuiltInKey("Tutorial", SongMode.CRAZY), Play(8500, Grade.A, 9));
        PersonalBests.Instance.Record(UserStars.ScoreKey("Good Song", "chart.sm", "Expert", SongMode.HARD), Play(9700, Grade.SS, 12));

        OpenScanned(w);

        string GradeOf(Func<UISong, bool> which) => w.rows.Single(r => r.gameObject.activeSelf && which(r)).m_TextBestGrade!.text;
        Assert.Equal(("A", "", "SS"), (GradeOf(r => r.m_UserSong == null && r.m_SongName == "Tutorial"),
            GradeOf(r => r.m_UserSong == null && r.m_SongName == "Cargo-Hymn"), GradeOf(r => r.m_UserSong?.name == "Good Song")));
    }

    static PlayRecord Play(int accuracyHundredths, Grade grade, int combo) =>
        new() { date = DateTime.UtcNow, accuracyHundredths = accuracyHundredths, grade = grade, maxCombo = combo, won = true };

    static void Step(FreePlayWorld w, Button arrow, int dx, Way way)
    {
        if (way == Way.Mouse)
        {
            w.Click(arrow);
            return;
        }
        EventSystem.SetSelected(arrow);
        if (way == Way.Keys)
        {
            w.Key(dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
            return;
        }
        var button = dx > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft;
        Input.QueueButton(button, true);
        w.host.Frame();
        Input.QueueButton(button, false);
        w.host.Frame();
    }
}
