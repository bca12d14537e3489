using System.Text.Json;
using Singoff.Game.Editor;
using Singoff.Game.SongData;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The headless editor from the command line: a script builds or changes a chart and saves it, and the saved chart
/// plays to its report; a bad line is a usage error naming the file and the line; a process killed mid-edit leaves
/// its last save and an autosave that the next start offers back.
/// </summary>
public class EditorRunTests
{
    // Tempo change at beat 16, a hold, a turn for the opponent, a copy pasted past the change and mirrored, an undo
    // and a redo. The player's notes: 4, 5, 6 (held), 7.25, then 20, 21, 22.5 mirrored; the opponent's at 9.
    const string Build = """
        # built by the test
        bpm 0 120
        bpm 16 150
        offset 0.25
        snap 16
        note 4 LEFT
        note 5 down
        hold 6 UP 1.0
        note 7.3 RIGHT

        section 8 opponent
        note 9 LEFT
        section 12 player
        select 4 8
        copy
        paste 20
        select 20 24
        mirror
        note 30 UP
        undo
        undo
        redo
        save
        """;

    public static TheoryData<string[], string, string, string, int> Scripts => new()
    {
        // how the editor is started (a track is written at TRACK), its script; the song then played, its chart, and
        // how many notes the player has.
        { ["--edit-new", "TRACK", "--chart", "hard"], Build, "Track", "HARD", 8 },
        { ["--edit", "tutorial"], "select all\nmirror\nsave\n", "Tutorial (copy)", "NORMAL", 11 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void AScriptedChartSavesAndPlaysAllPerfectUnderAutoplay(string[] edit, string script, string song, string chart, int notes)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            var r = Edit(dir, edit, script);
            Assert.True(r.exitCode == 0, r.stderr);
            Assert.Contains("Editor: saved ", r.stdout);
            Settle(dir);

            var play = DesktopProcess.Run(["--headless", "--data-dir", dir, "--play", song, "--mode", chart, "--autoplay", "--report", "-"]);

            Assert.True(play.exitCode == 0, play.stderr);
            var report = RunReportTests.Parse(play.stdout);
            Assert.Equal((song, chart, "won", notes, notes, 0), (report.GetProperty("song").GetString(), report.GetProperty("chart").GetString(),
                report.GetProperty("outcome").GetString(), report.GetProperty("notes").GetInt32(), report.GetProperty("perfect").GetInt32(),
                report.GetProperty("miss").GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("note 4 MIDDLE\nsave\n", "line 1: 'MIDDLE' is not a lane (LEFT, DOWN, UP or RIGHT)")]
    [InlineData("# first\n\nsnap 7\nsave\n", "line 3: snap: no snap of 7 a measure")]
    [InlineData("note 1 UP\nhold 4 LEFT\nsave\n", "line 2: 'hold' takes a beat, a lane and a length in beats")]
    [InlineData("jump 4\n", "line 1: unknown command 'jump'")]
    [InlineData("note 1 UP\nundo\nundo\nsave\n", "line 3: undo: nothing to undo")]
    [InlineData("paste 4\n", "line 1: paste: nothing to paste")]
    [InlineData("bpm 8 0\n", "line 1: bpm: a tempo must be above 0")]
    public void ABadLineIsAUsageErrorNamingTheFileAndTheLine(string script, string message)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            var r = Edit(dir, ["--edit-new", "TRACK"], script);

            Assert.Equal(2, r.exitCode);
            Assert.Contains("Singoff: --editor-script: " + Path.Combine(dir, "edits.txt") + " " + message, r.stderr);
            Assert.Contains("Usage:", r.stderr);
            Assert.False(File.Exists(Path.Combine(dir, "Songs", "Track", "Track-easy.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void SaveWarnsOfTheChartsProblemsAndSavesIt()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            // The track lasts 20 s: beat 40 at 120 bpm.
            var r = Edit(dir, ["--edit-new", "TRACK"], "note 4 LEFT\nhold 5 LEFT 2\nnote 6 LEFT\nnote 44 UP\nsave\n");

            Assert.True(r.exitCode == 0, r.stderr);
            Assert.Contains("Editor: warning: the hold at beat 5 on LEFT lasts past the next note of its lane (beat 6)", r.stdout);
            Assert.Contains("Editor: warning: the note at beat 44 on UP starts past the end of the track (20 s)", r.stdout);
            Assert.Equal(4, Read(Path.Combine(dir, "Songs", "Track", "Track-easy.json")).notes.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFolderWithAChartOfAnotherFormatOpensItAndSavesOursBesideIt()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string folder = Directory.CreateDirectory(Path.Combine(dir, "Songs", "Stepped")).FullName;
            TestFiles.WriteWav(Path.Combine(folder, "track.wav"), 8.0, rate: 8000);
            // 120 bpm from the track's start: a note on beats 1, 2 and 3.
            string sm = "#TITLE:Stepped;\n#MUSIC:track.wav;\n#OFFSET:0;\n#BPMS:0=120;\n#NOTES:\n     dance-single:\n     :\n     Hard:\n     5:\n     0,0,0,0,0:\n"
                + "0000\n1000\n0100\n0010\n;\n";
            File.WriteAllText(Path.Combine(folder, "steps.sm"), sm);

            var r = Edit(dir, ["--edit", "Stepped", "--chart", "hard"], "save\n");

            Assert.True(r.exitCode == 0, r.stderr);
            Assert.Contains("Editor: made from the chart \"Hard\" of steps.sm; 'save' writes it beside it", r.stdout);
            Assert.Equal([new EditorNote(1, 0, 0), new EditorNote(2, 1, 0), new EditorNote(3, 2, 0)], Read(Path.Combine(folder, "Stepped.json")).notes);
            Assert.Equal(sm, File.ReadAllText(Path.Combine(folder, "steps.sm")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AKilledEditLeavesItsLastSaveAndAnAutosaveTheNextStartOffersBack()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string track = Path.Combine(dir, "Track.wav"), save = Path.Combine(dir, "Songs", "Track", "Track-easy.json");
            TestFiles.WriteWav(track, 4.0);
            using (var editing = DesktopProcess.Start(["--data-dir", dir, "--edit-new", track, "--editor-script", "-"]))
            {
                editing.StandardInput.Write("note 4 LEFT\nsave\nnote 8 UP\nhold 9 RIGHT 2\nwait 61\n");
                editing.StandardInput.Flush();
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!File.Exists(EditorAutosave.SidePath(save)) && !editing.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
                // Its error output is read only once it has ended: before, the read would wait for the end.
                if (editing.HasExited) Assert.Fail("the editor ended before its autosave: " + editing.StandardError.ReadToEnd());
                Assert.True(File.Exists(EditorAutosave.SidePath(save)), "no autosave within a minute");
                editing.Kill();
                editing.WaitForExit();
            }
            Assert.Equal([new EditorNote(4, 0, 0)], Read(save).notes);
            Assert.Equal(3, Read(EditorAutosave.SidePath(save)).notes.Count);

            var r = Edit(dir, ["--edit", "Track"], "recover\nsave\n");

            Assert.True(r.exitCode == 0, r.stderr);
            Assert.Contains("Editor: an autosave newer than the saved chart is at " + EditorAutosave.SidePath(save) + ": 'recover' takes it back", r.stdout);
            Assert.Equal([new EditorNote(4, 0, 0), new EditorNote(8, 2, 0), new EditorNote(9, 3, 2)], Read(save).notes);
            Assert.False(File.Exists(EditorAutosave.SidePath(save)));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Runs the editor on a script file; "TRACK" in the arguments is a track written for it.
    static DesktopProcess.Result Edit(string dir, string[] edit, string script)
    {
        string file = Path.Combine(dir, "edits.txt");
        File.WriteAllText(file, script);
        string track = Path.Combine(dir, "Track.wav");
        if (!File.Exists(track)) TestFiles.WriteWav(track, 20.0, rate: 8000);
        return DesktopProcess.Run(["--data-dir", dir, .. edit.Select(a => a == "TRACK" ? track : a), "--editor-script", file]);
    }

    static EditorChart Read(string path)
    {
        var chart = new EditorChart();
        EditorChartFile.Read(File.ReadAllBytes(path), path, SongMode.NORMAL, chart);
        return chart;
    }

    // Written a minute ago, so that the scan does not take the folders for ones still being copied in.
    static void Settle(string dir)
    {
        foreach (string f in Directory.GetFiles(Path.Combine(dir, "Songs"), "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-1));
    }
}
