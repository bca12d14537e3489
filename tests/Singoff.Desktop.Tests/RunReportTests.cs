/*
 * Checks the JSON report of a run: its keys, its values and how it reaches standard output or a
 * file. Some tests build a small world in this process with HeadlessHost and read
 * RunReport.FromGame(), which allows exact figures to be set and compared. Others start the
 * executable in a temporary data folder and read its output, report file and exit code, and the
 * last calls RunReport.Write directly. Reports that are read back go through Parse, which holds
 * them to Keys before any value is looked at; other test classes use it too.
 */
using System.Text.Json;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Xunit runs the tests of one collection one after another. That matters here because FromGame
/// takes no argument and Time is static, so tests in this process share the world they read.
/// </summary>
[Collection("World")]
public class RunReportTests
{
    /// <summary>
    /// The full list of report keys in the order they are written. Parse compares it as a sequence,
    /// so a key that is added, removed or moved in the report must change here as well.
    /// </summary>
    internal static readonly string[] Keys =
    [
        "playMode", "song", "week", "difficulty", "chart", "notes", "outcome", "perfect", "great", "cool", "bad", "miss",
        "player1Point", "player2Point", "accuracy", "grade", "maxCombo", "personalBest", "frames", "seconds", "musicStartedAt",
        "maxDriftMs", "ghostTapping", "stars",
        "practice", "saved",
    ];

    /// <summary>
    /// Takes the whole text as one JSON document, so a log line mixed into the report makes it
    /// throw.
    /// </summary>
    internal static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The clone outlives doc, which is disposed on return; an element still tied to it could
        // not be read by the caller.
        var root = doc.RootElement.Clone();
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(Keys, root.EnumerateObject().Select(p => p.Name));
        return root;
    }

    [Fact]
    public void ARunWithNoMatchReportsNullsZerosAndUnfinished()
    {
        using var host = new HeadlessHost();
        host.Frames(3);

        var r = Parse(RunReport.FromGame().ToJson());

        // Values that describe a match are null when there was none, while the counters below are
        // 0.
        foreach (var key in new[] { "playMode", "song", "week", "difficulty", "chart", "notes", "musicStartedAt", "ghostTapping", "stars", "accuracy", "grade", "practice" })
            Assert.Equal(JsonValueKind.Null, r.GetProperty(key).ValueKind);
        Assert.Equal("unfinished", r.GetProperty("outcome").GetString());
        foreach (var key in new[] { "perfect", "great", "cool", "bad", "miss", "player1Point", "player2Point" })
            Assert.Equal(0, r.GetProperty(key).GetInt32());
        Assert.Equal(3, r.GetProperty("frames").GetInt32());
        // Three frames have run, yet the time is 0: it is counted from the start of a match, not
        // from the first frame.
        Assert.Equal(0.0, r.GetProperty("seconds").GetDouble());
        // Nothing needed saving: nothing is lost.
        Assert.True(r.GetProperty("saved").GetBoolean());
    }

    [Fact]
    public void AMatchReportsItsSessionItsTallyAndTheSongsStoredStars()
    {
        // A step of 0.25 has an exact binary value, so the times below can be compared for
        // equality.
        using var host = new HeadlessHost(step: 0.25);
        // Stored for song 7, the ID given to the driver below, and on HARD, which is the middle
        // entry of the expected stars [0, 1, 0].
        new GameObject("Progress").AddComponent<PlayerData>().SetLevelStar(7, 1, SongMode.HARD);
        var driver = new GameObject("Driver").AddComponent<SongGenerate>();
        host.Frames(2);
        var s = driver.m_Session;
        (s.started, s.playMode, s.song, s.week, s.songMode, s.outcome, s.matchStartedAt, s.musicStartedAt) =
            (true, PlayMode.WEEK, "Bell-Cord", 2, SongMode.HARD, "lost", Time.timeAsDouble, 4.0);
        driver.m_CurrentSongID = 7;
        // Two notes of the player's, one of the opponent's.
        driver.m_Song = new Song { notes = { new Note { mustHitSection = true, sectionNotes = { new(), new() } }, new Note { sectionNotes = { new() } } } };
        // The values all differ, so two swapped fields would show, and the negative points check
        // that the sign survives.
        var t = driver.m_MatchStats;
        (t.perfect, t.great, t.cool, t.bad, t.miss, t.player1Point, t.player2Point) = (9, 8, 7, 6, 5, -20, 140);
        // The match starts after the first 2 frames, so the report must say 2 + 6 = 8 frames but
        // only 6 * 0.25 = 1.5 seconds.
        host.Frames(6);

        var r = Parse(RunReport.FromGame().ToJson());

        Assert.Equal("WEEK", r.GetProperty("playMode").GetString());
        Assert.Equal("Bell-Cord", r.GetProperty("song").GetString());
        Assert.Equal(2, r.GetProperty("week").GetInt32());
        Assert.Equal("HARD", r.GetProperty("difficulty").GetString());
        Assert.Equal(("HARD", 2), (r.GetProperty("chart").GetString(), r.GetProperty("notes").GetInt32()));
        Assert.Equal("lost", r.GetProperty("outcome").GetString());
        Assert.Equal([9, 8, 7, 6, 5, -20, 140],
            new[] { "perfect", "great", "cool", "bad", "miss", "player1Point", "player2Point" }.Select(k => r.GetProperty(k).GetInt32()));
        Assert.Equal(8, r.GetProperty("frames").GetInt32());
        Assert.Equal(1.5, r.GetProperty("seconds").GetDouble());
        Assert.Equal(4.0, r.GetProperty("musicStartedAt").GetDouble());
        Assert.Equal([0, 1, 0], r.GetProperty("stars").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReportSaysWhetherTheSongWasPlayedWithGhostTapping(bool ghostTapping)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // The words are spelled out because bool.ToString() gives "True", which is not valid
            // JSON.
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"ghostTapping\": " + (ghostTapping ? "true" : "false") + " }");
            // To the result screen, where a headless run of a song ends.
            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, "--play", "Tutorial", "--mode", "crazy", "--report", "-"]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Equal(ghostTapping, Parse(r.stdout).GetProperty("ghostTapping").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADashWritesTheReportAloneToStandardOutput()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = DesktopProcess.Run(["--headless", "--frames", "30", "--report", "-", "--data-dir", dir]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            // Parsing all of standard output proves that the report stands there alone.
            var report = Parse(r.stdout);
            Assert.Equal(30, report.GetProperty("frames").GetInt32());
            Assert.Equal("unfinished", report.GetProperty("outcome").GetString());
            Assert.Contains("Stopped after 30 frames", r.stderr); // the log still shows, on standard error
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheReportFileIsReplacedWhole()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string path = Path.Combine(dir, "report.json");
            File.WriteAllText(path, "an older, longer report that must not show through");
            var r = DesktopProcess.Run(["--headless", "--frames", "5", "--report", path, "--data-dir", dir]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            // Any rest of the older text around the new report would make Parse throw.
            Assert.Equal(5, Parse(File.ReadAllText(path)).GetProperty("frames").GetInt32());
            Assert.False(File.Exists(path + ".tmp"));
            Assert.DoesNotContain("{", r.stdout); // the report went to its file only
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row must give code 1 and a message that repeats the path, with the reason that fits its
    /// case.
    /// </summary>
    [Theory]
    [InlineData("no-such-folder/report.json", "folder not found")]
    [InlineData("", "it is a folder")]
    public void AReportThatCannotBeWrittenFailsTheRunWithCode1(string relative, string expected)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string path = Path.Combine(dir, relative);
            var r = DesktopProcess.Run(["--headless", "--frames", "5", "--report", path, "--data-dir", dir]);
            Assert.Equal(1, r.exitCode);
            Assert.Contains("--report: cannot write " + path, r.stderr);
            Assert.Contains(expected, r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFailedWriteIsAMessageAndLeavesNoTemporaryFile()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // A folder where the report should go: the rename over it fails after the temporary file was written.
            string path = Path.Combine(dir, "report.json");
            Directory.CreateDirectory(path);
            // Called directly, with no run before it. Write returns its failure as a text instead
            // of throwing, and a null result would fail the check below.
            string? error = RunReport.Write(path, "{}\n", TextWriter.Null);
            Assert.StartsWith("--report: cannot write " + path + ": ", error);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
