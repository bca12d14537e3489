/*
 * Runs the game's executable to check that a saved replay, watched later, reports the same result
 * as the play it came from, and that bad replay options are refused. The main test plays the
 * presses from Script() with --save-replay, watches the file in a second process and compares both
 * JSON reports through Figures. The other tests cover refusals, either by calling
 * CommandLine.Parse in this process or by reading the exit code and standard error of a real run.
 * Each test that starts a process passes its own temporary folder as --data-dir and deletes it at
 * the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Singoff.Desktop.Tests;

/// <summary>--replay: a headless play's replay, watched by the executable at another step, reports the same play.</summary>
public class ReplayRunTests
{
    /// <summary>
    /// Report keys that must agree between the play and the watching. "frames" is left out because
    /// the two runs take different steps. GetProperty throws on a missing key, so each name here
    /// must exist in the report.
    /// </summary>
    static readonly string[] s_Figures =
        { "playMode", "song", "difficulty", "outcome", "perfect", "great", "cool", "bad", "miss", "player1Point", "player2Point", "accuracy", "grade", "maxCombo" };

    // Presses every 137 ms over the tutorial's lanes in turn, each held 50 ms: hits of every kind and misses.
    static string Script()
    {
        var text = new StringBuilder();
        string[] lanes = { "LEFT", "DOWN", "UP", "RIGHT" };
        for (int i = 0; i < 300; i++)
        {
            // For i = 1 this gives 6.137 down and 6.187 up on DOWN. Each release comes 87 ms
            // before the next press, so two lanes are never held at once.
            double at = 6.0 + i * 0.137;
            // The invariant culture keeps the decimal separator a dot on any machine; i = 0 is
            // written as "6 down LEFT".
            text.Append(at.ToString("0.###", CultureInfo.InvariantCulture)).Append(" down ").Append(lanes[i % 4]).Append('\n');
            text.Append((at + 0.05).ToString("0.###", CultureInfo.InvariantCulture)).Append(" up ").Append(lanes[i % 4]).Append('\n');
        }
        return text.ToString();
    }

    static Dictionary<string, string> Figures(string report)
    {
        using var doc = JsonDocument.Parse(report);
        // GetRawText keeps the JSON spelling, so a zero count is the text "0". The copied strings
        // stay usable after doc is disposed.
        return s_Figures.ToDictionary(k => k, k => doc.RootElement.GetProperty(k).GetRawText());
    }

    [Fact]
    public void AReplaySavedByThePlayAndWatchedAtAnotherStepReportsThePlaysFigures()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, Script());
            string replay = Path.Combine(dir, "saved.replay");
            var play = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--step", "0.001", "--input-script", script, "--data-dir", dir,
                "--save-replay", replay, "--report", "-"]);
            Assert.True(play.exitCode == 0, play.stderr);
            // The play also keeps a copy of its own under "replays": exactly one, equal byte for
            // byte to the file that --save-replay wrote.
            string kept = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "*.replay", SearchOption.AllDirectories));
            Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(replay));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));

            var watch = DesktopProcess.Run(["--headless", "--replay", replay, "--data-dir", dir, "--report", "-"]);
            Assert.True(watch.exitCode == 0, watch.stderr);

            var played = Figures(play.stdout);
            // Without hits and misses the comparison below could pass on two reports full of
            // zeros.
            Assert.NotEqual("0", played["perfect"]);
            Assert.NotEqual("0", played["miss"]);
            Assert.Equal(string.Join(", ", played), string.Join(", ", Figures(watch.stdout)));
            // Watching records nothing.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "*.replay", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("another song", new[] { "--replay", "r.replay", "--play", "Tutorial" })]
    [InlineData("auto-play", new[] { "--replay", "r.replay", "--autoplay" })]
    [InlineData("other presses", new[] { "--replay", "r.replay", "--input-script", "s.txt" })]
    public void AReplayPlaysAloneOnTheCommandLine(string what, string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.ok, what);
        Assert.Equal("--replay plays its own song and presses; it cannot be used with --play, --week, --mode, --input-script or --autoplay", r.error);
    }

    /// <summary>
    /// The second row shows that --replay does not count as the run that --save-replay needs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--save-replay", "r.replay" }, "--save-replay needs --play (it writes the replay of that run)")]
    [InlineData(new[] { "--save-replay", "r.replay", "--replay", "w.replay" }, "--save-replay needs --play (it writes the replay of that run)")]
    public void SaveReplayGoesWithPlay(string[] args, string error)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.ok);
        Assert.Equal(error, r.error);
    }

    [Fact]
    public void ASaveReplayPathThatCannotBeWrittenFailsBeforeTheRun()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string path = Path.Combine(dir, "missing", "r.replay");
            var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--autoplay", "--data-dir", dir, "--save-replay", path]);
            Assert.Equal(1, r.exitCode);
            Assert.Contains("--save-replay: cannot write " + path + ": folder not found: " + Path.GetDirectoryName(path), r.stderr);
            Assert.False(Directory.Exists(Path.Combine(dir, "replays")), "the run did not start");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADamagedReplayIsAUsageErrorNamingTheFileAndThePlace()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "cut.replay");
            // A readable header with a format and a song but no chart, so the message must name
            // that field.
            File.WriteAllText(file, "{\"format\":1,\"song\":\"Tutorial\"}\n");
            var r = DesktopProcess.Run(["--headless", "--replay", file, "--data-dir", dir]);
            Assert.Equal(2, r.exitCode);
            Assert.Contains("--replay: " + file + ": header: chart: missing or not a text", r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
