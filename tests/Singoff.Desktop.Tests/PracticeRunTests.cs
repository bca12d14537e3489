using System.Globalization;

namespace Singoff.Desktop.Tests;

/// <summary>Practice runs of the real executable, headless, from the command line to their report.</summary>
[Trait("Category", "Match")]
public class PracticeRunTests
{
    // Without autoplay every note is missed: a play like that would be the chart's first best, a practice keeps nothing.
    [Theory]
    [InlineData(new[] { "--play", "Bell-Cord", "--mode", "crazy" }, 40, 60, true)]
    [InlineData(new[] { "--play", "Bell-Cord", "--mode", "crazy" }, 40, 60, false)]
    [InlineData(new[] { "--play", UserSongFolder.Title, "--chart", "Expert" }, 2, 6, true)]
    public void APracticeAtThreeQuartersFromMidSongIsOnTheStretchedMusicAndKeepsNothing(string[] song, double from, double to, bool autoplay)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            UserSongFolder.Write(dir);
            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, .. song, "--practice", "--from", from.ToString(CultureInfo.InvariantCulture),
                "--to", to.ToString(CultureInfo.InvariantCulture), "--rate", "0.75", "--report", "-", .. autoplay ? new[] { "--autoplay" } : []]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("practised", report.GetProperty("outcome").GetString());
            var practice = report.GetProperty("practice");
            Assert.Equal(0.75, practice.GetProperty("rate").GetDouble());
            Assert.InRange(practice.GetProperty("from").GetDouble(), from, from + 2);
            Assert.Equal(to, practice.GetProperty("to").GetDouble());
            // The song clock against the stretched stream's time, while the music played: within a frame.
            Assert.InRange(report.GetProperty("maxDriftMs").GetDouble(), 0, 1000.0 / 60);
            int perfect = report.GetProperty("perfect").GetInt32(), miss = report.GetProperty("miss").GetInt32();
            if (autoplay) Assert.Equal((0, 0, 0, 0), (report.GetProperty("great").GetInt32(), report.GetProperty("cool").GetInt32(), report.GetProperty("bad").GetInt32(), miss));
            Assert.True(autoplay ? perfect > 3 : perfect == 0 && miss > 3, perfect + " perfect, " + miss + " miss");
            Assert.False(report.GetProperty("personalBest").GetBoolean());
            Assert.All(report.GetProperty("stars").EnumerateArray(), e => Assert.Equal(0, e.GetInt32()));
            Assert.False(File.Exists(Path.Combine(dir, "bests.json")));
            Assert.DoesNotContain("level_", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
        }
        finally { Directory.Delete(dir, true); }
    }

    // The stretched music is made on a worker thread while the practice waits. A fixed-step run must not count that
    // wait as game time: its frames would run on for as long as the stretch took in real time, thousands of seconds of
    // game time at a small step, so --seconds ran out first and the report's seconds were the machine's, not the play's.
    [Theory]
    [InlineData("0.0166666667")]
    [InlineData("0.004")]
    public void TheWaitForTheStretchedMusicIsNoGameTimeOfAHeadlessRun(string step)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            const double from = 40, to = 60, rate = 0.75;
            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, "--play", "Bell-Cord", "--mode", "crazy", "--practice", "--from", "40", "--to", "60",
                "--rate", "0.75", "--autoplay", "--step", step, "--seconds", "60", "--report", "-"]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("practised", report.GetProperty("outcome").GetString());
            // From the practice's start to its end: the range at the rate, with its lead-in bar and the last note's fall.
            double seconds = report.GetProperty("seconds").GetDouble();
            Assert.InRange(seconds, (to - from) / rate, (to - from) / rate + 8);
            double frames = report.GetProperty("frames").GetInt32() * double.Parse(step, CultureInfo.InvariantCulture);
            Assert.InRange(frames, seconds, seconds + 10);
        }
        finally { Directory.Delete(dir, true); }
    }
}
