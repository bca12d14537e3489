namespace Singoff.Desktop.Tests;

/// <summary>What the run does with standard output and the log file when they are shared, full or gone.</summary>
public class StandardOutputTests
{
    [Fact]
    public void AReportOnStandardOutputIsFollowedByWhatTheShellWritesNext()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string outFile = Path.Combine(dir, "out.txt");
            var r = DesktopProcess.Shell(
                """(echo HEADER; "$0" "$1" --headless --frames 5 --data-dir "$2" --report - 2>/dev/null; echo TRAILER) > "$3" """,
                dir, outFile);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            string text = File.ReadAllText(outFile);
            Assert.StartsWith("HEADER\n{", text);
            Assert.EndsWith("}\nTRAILER\n", text);
            string json = text["HEADER\n".Length..^"TRAILER\n".Length];
            Assert.Equal(5, RunReportTests.Parse(json).GetProperty("frames").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("> /dev/full")]
    [InlineData(">&-")]
    public void ARunGoesOnWhenStandardOutputCannotBeWritten(string redirection)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string report = Path.Combine(dir, "report.json");
            var r = DesktopProcess.Shell("\"$0\" \"$1\" --headless --frames 60 --data-dir \"$2\" --report \"$3\" " + redirection, dir, report);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Equal(60, RunReportTests.Parse(File.ReadAllText(report)).GetProperty("frames").GetInt32());
            // Said once, not at every line; the log file has every line.
            Assert.Single(r.stderr.Split('\n'), l => l.StartsWith("Standard output cannot be written", StringComparison.Ordinal));
            Assert.Contains("Stopped after 60 frames", File.ReadAllText(Path.Combine(dir, "singoff.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALogFileThatCannotGrowLosesLinesNotTheRun()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            // A file-size limit stands for a full disk: the log, already at the limit, refuses every line ("File too
            // large") while the small report and save files still fit. The runtime's double-mapped code memory is a
            // file too, so it is turned off.
            const int limitBlocks = 40; // of 512 bytes in sh's ulimit
            File.WriteAllText(Path.Combine(dir, "singoff.log"), new string('x', limitBlocks * 512 - 1) + "\n");
            string report = Path.Combine(dir, "report.json");
            var r = DesktopProcess.Shell(
                "export DOTNET_EnableWriteXorExecute=0; trap '' XFSZ; ulimit -f " + limitBlocks
                + "; exec \"$0\" \"$1\" --headless --frames 60 --data-dir \"$2\" --report \"$3\"", dir, report);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Equal(60, RunReportTests.Parse(File.ReadAllText(report)).GetProperty("frames").GetInt32());
            Assert.Single(r.stderr.Split('\n'), l => l.StartsWith("Log file ", StringComparison.Ordinal) && l.Contains("cannot be written"));
            Assert.Contains("Stopped after 60 frames", r.stdout); // the console still has every line
        }
        finally { Directory.Delete(dir, true); }
    }
}
