using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Singoff.Desktop.Tests;

/// <summary>Whole matches played by the real executable, headless, from the command line to the result screen.</summary>
[Trait("Category", "Match")]
public class MatchRunTests
{
    static DesktopProcess.Result Play(string dir, params string[] args) =>
        DesktopProcess.Run(["--headless", "--data-dir", dir, .. args]);

    static void Ok(DesktopProcess.Result r) => Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + Tail(r.stderr));

    /// <summary>
    /// Keeps the last 4000 characters, since the end of the error output is nearest to the failure.
    /// </summary>
    static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];

    // Auto-play presses at the note's due time: frames far longer than a window's width (a loaded machine's) judge
    // every note PERFECT all the same.
    [Theory]
    [InlineData("0.001")]
    [InlineData("0.0667")]
    [InlineData("0.1")]
    public void AutoplayIsPerfectOnEveryNoteWhateverTheFrameTime(string step)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = Play(dir, "--play", "Auction-Bell", "--mode", "crazy", "--autoplay", "--step", step, "--report", "-");
            Ok(r);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal((report.GetProperty("notes").GetInt32(), 0), (report.GetProperty("perfect").GetInt32(),
                report.GetProperty("great").GetInt32() + report.GetProperty("cool").GetInt32() + report.GetProperty("bad").GetInt32()
                + report.GetProperty("miss").GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Each song is left through its result screen and the next started from free play; every song logs its line.
    [Fact]
    public void APlaylistPlaysItsSongsOneAfterAnotherInOneRunEachAtItsDifficulty()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string list = Path.Combine(dir, "playlist.txt");
            File.WriteAllText(list, "# two songs\nCargo-Hymn crazy\n\n  ropeknot  \n");
            var r = Play(dir, "--playlist", list, "--mode", "hard", "--autoplay", "--report", "-");
            Ok(r);
            var lines = File.ReadAllLines(Path.Combine(dir, "singoff.log"))
                .Select(l => l.IndexOf("Song steadiness: ", StringComparison.Ordinal) is int at and >= 0 ? l[(at + 17)..] : null)
                .Where(l => l != null).ToList();
            Assert.Equal(2, lines.Count);
            Assert.StartsWith("Cargo-Hymn CRAZY: the longest update ", lines[0]);
            Assert.StartsWith("Ropeknot HARD: the longest update ", lines[1]);
            Assert.Contains("cues shown 4 of 4; memory: managed heap ", lines[1]);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("Ropeknot", report.GetProperty("song").GetString());
            Assert.Equal("won", report.GetProperty("outcome").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("Cargo-Hymn\nNo-Such-Song crazy\n", "playlist.txt:2: no built-in song \"No-Such-Song\"")]
    [InlineData("# nothing\n\n", "playlist.txt: the playlist names no song")]
    public void APlaylistThatCannotBePlayedIsRefusedNamingTheFileAndLine(string text, string message)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string list = Path.Combine(dir, "playlist.txt");
            File.WriteAllText(list, text);
            var r = Play(dir, "--playlist", list);
            Assert.Equal(1, r.exitCode);
            Assert.Contains(message, r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheTutorialOnAutoplayIsWonWithoutAMissAndEarnsItsStar()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = Play(dir, "--play", "Tutorial", "--autoplay", "--report", "-");
            Ok(r);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("SONG", report.GetProperty("playMode").GetString());
            Assert.Equal("Tutorial", report.GetProperty("song").GetString());
            Assert.Equal(JsonValueKind.Null, report.GetProperty("week").ValueKind);
            Assert.Equal("NORMAL", report.GetProperty("difficulty").GetString());
            Assert.Equal("won", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("miss").GetInt32());
            Assert.True(report.GetProperty("perfect").GetInt32() > 0);
            Assert.True(report.GetProperty("player1Point").GetInt32() > report.GetProperty("player2Point").GetInt32());
            // The music follows the countdown by one travel time, 6 s on NORMAL.
            Assert.InRange(report.GetProperty("musicStartedAt").GetDouble(), 6.0, 6.05);
            Assert.True(report.GetProperty("seconds").GetDouble() > 6.0);
            Assert.Equal([1, 0, 0], report.GetProperty("stars").EnumerateArray().Select(e => e.GetInt32()));
            Assert.True(report.GetProperty("saved").GetBoolean());
            // A play by autoplay shows its figures but is no personal best, and is kept nowhere.
            Assert.Equal((100.0, "SS"), (report.GetProperty("accuracy").GetDouble(), report.GetProperty("grade").GetString()));
            Assert.False(report.GetProperty("personalBest").GetBoolean());
            Assert.False(File.Exists(Path.Combine(dir, "bests.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    // With autoplay every note is hit; with no input every player note must reach the miss line and count, the
    // last one included. The built-in track is longer than the chart, so its run gives the counts to expect.
    [Theory]
    [InlineData(true, "won")]
    [InlineData(false, "lost")]
    public void ATrackShorterThanItsChartPlaysOnUntilTheLastNoteHasPassed(bool autoplay, string outcome)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string sounds = Directory.CreateDirectory(Path.Combine(dir, "content", "Sounds", "Tutorial")).FullName;
            TestFiles.WriteWav(Path.Combine(sounds, "Inst.wav"), 10.0, 8000);
            string[] args = ["--play", "Tutorial", "--mode", "crazy", "--report", "-", .. autoplay ? new[] { "--autoplay" } : []];

            var full = RunReportTests.Parse(Play(Path.Combine(dir, "full"), args).stdout);
            var r = Play(Path.Combine(dir, "short"), [.. args, "--content-dir", Path.Combine(dir, "content")]);
            Ok(r);
            var report = RunReportTests.Parse(r.stdout);

            Assert.Equal(outcome, report.GetProperty("outcome").GetString());
            foreach (string count in new[] { "perfect", "great", "cool", "bad", "miss", "player1Point", "player2Point" })
                Assert.True(full.GetProperty(count).GetInt32() == report.GetProperty(count).GetInt32(), count + ": " + report.GetProperty(count) + " with the 10 s track, " + full.GetProperty(count) + " with the built-in one");
            Assert.True(report.GetProperty("seconds").GetDouble() > 12.0 + 10.0, "the match ended at " + report.GetProperty("seconds"));
            Assert.Contains("Song Tutorial: the track's 10 s end before the chart's notes; the song lasts ", r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AScriptThatTapsEveryPlayerNoteAtItsTimeWinsTheTutorial()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "taps.txt");
            // The 6.0 is the music's start on NORMAL, which the autoplay test holds to 6.0 to 6.05
            // s. If that start moves, this number must move too, or every tap lands off its note.
            int taps = WriteTapScript(script, 6.0);
            var r = Play(dir, "--play", "Tutorial", "--input-script", script, "--report", "-");
            Ok(r);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("won", report.GetProperty("outcome").GetString());
            // An unpressed note and a press on an empty lane are both misses: none means every tap met its note.
            Assert.Equal(0, report.GetProperty("miss").GetInt32());
            // With no misses, the four hit grades together must account for each tap exactly once.
            Assert.Equal(taps, new[] { "perfect", "great", "cool", "bad" }.Sum(k => report.GetProperty(k).GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Notes in play order, by their place in each group of five: missed, 85 ms late (GREAT on NORMAL), 125 ms late
    // (COOL), then two on time (PERFECT). The report's figures are those the README documents for such a play.
    [Fact]
    public void AScriptedPlayReportsItsAccuracyGradeAndComboAndABestOnlyWhenItBeatsOne()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "taps.txt");
            double?[] pattern = [null, 0.085, 0.125, 0.0, 0.0];
            int notes = WriteTapScript(Path.Combine(dir, "count.txt"), 6.0);
            WriteTapScript(script, 6.0, i => pattern[i % 5]);
            int[] weight = [0, 75, 40, 100, 100];
            int sum = 0;
            for (int i = 0; i < notes; i++) sum += weight[i % 5];

            var first = RunReportTests.Parse(Play(dir, "--play", "Tutorial", "--input-script", script, "--report", "-").stdout);
            var again = RunReportTests.Parse(Play(dir, "--play", "Tutorial", "--input-script", script, "--report", "-").stdout);

            Assert.Equal([(notes + 4) / 5, (notes + 3) / 5, (notes + 2) / 5, notes - (notes + 4) / 5 - (notes + 3) / 5 - (notes + 2) / 5],
                new[] { "miss", "great", "cool", "perfect" }.Select(k => first.GetProperty(k).GetInt32()));
            Assert.Equal(Math.Floor(sum * 100.0 / notes) / 100.0, first.GetProperty("accuracy").GetDouble());
            Assert.Equal(11, notes);
            Assert.Equal("D", first.GetProperty("grade").GetString()); // 630 / 11 = 57.27 %: under C's 60
            Assert.Equal(4, first.GetProperty("maxCombo").GetInt32());
            Assert.True(first.GetProperty("personalBest").GetBoolean());
            // The same play again beats nothing.
            Assert.Equal(first.GetProperty("accuracy").GetDouble(), again.GetProperty("accuracy").GetDouble());
            Assert.False(again.GetProperty("personalBest").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AWeekStoppedByItsTimeLimitIsReportedUnfinished()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = Play(dir, "--week", "1", "--mode", "hard", "--seconds", "15", "--report", "-");
            // Reaching the time limit is a normal end with code 0, even though the match is
            // unfinished.
            Ok(r);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("WEEK", report.GetProperty("playMode").GetString());
            Assert.Equal(1, report.GetProperty("week").GetInt32());
            Assert.Equal("HARD", report.GetProperty("difficulty").GetString());
            Assert.Equal("unfinished", report.GetProperty("outcome").GetString());
            Assert.False(string.IsNullOrEmpty(report.GetProperty("song").GetString()));
            Assert.Equal(900, report.GetProperty("frames").GetInt32()); // 15 s of game frames at 1/60 s
            // HARD starts its music about 4 s in, against 6 s on NORMAL. The 0.05 s of slack is
            // three frames of 1/60 s.
            Assert.InRange(report.GetProperty("musicStartedAt").GetDouble(), 4.0, 4.05);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ASongThatCannotStartEndsTheRunWithCode1AndItsReason()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var r = Play(dir, "--play", "No-Such-Song", "--report", "-");
            // Ok cannot be used here, as failure is the expected result. The report must still be
            // written, so a caller can parse it after code 1.
            Assert.Equal(1, r.exitCode);
            Assert.Contains("Singoff: Cannot start No-Such-Song: ", r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("unfinished", report.GetProperty("outcome").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    // A tap (down, then up 50 ms later) on every player note of the tutorial's NORMAL chart, at the note's time after the
    // music's start. Returns the number of taps.
    /// <summary>Taps every player note of the tutorial, each <paramref name="lateBy"/> (by its order) seconds after its time, or not at all for null.</summary>
    static int WriteTapScript(string path, double musicStart, Func<int, double?>? lateBy = null)
    {
        string chart = Path.Combine(AppContext.BaseDirectory, "content", "Data", "Tutorial", "Tutorial-easy.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(chart));
        var events = new List<(double time, string line)>();
        int index = 0;
        lateBy ??= _ => 0.0;
        foreach (var section in doc.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
        {
            if (!section.GetProperty("mustHitSection").GetBoolean()) continue;
            foreach (var note in section.GetProperty("sectionNotes").EnumerateArray())
            {
                if (lateBy?.Invoke(index++) is not double late) continue;
                double at = musicStart + note[0].GetDouble() / 1000.0 + late;
                string lane = (note[1].GetInt32() % 4) switch { 0 => "LEFT", 1 => "DOWN", 2 => "UP", _ => "RIGHT" };
                events.Add((at, Line(at, "down", lane)));
                events.Add((at + 0.05, Line(at + 0.05, "up", lane)));
            }
        }
        var sb = new StringBuilder("# taps on the tutorial's player notes\n");
        foreach (var e in events.OrderBy(e => e.time)) sb.Append(e.line).Append('\n');
        File.WriteAllText(path, sb.ToString());
        return events.Count / 2;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale; a comma would
    /// break the script's number format.
    /// </summary>
    static string Line(double time, string action, string lane) =>
        time.ToString("0.000", CultureInfo.InvariantCulture) + " " + action + " " + lane;
}
