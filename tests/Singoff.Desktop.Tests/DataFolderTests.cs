/*
 * Runs the real executable headless on a temporary data folder prepared so that progress cannot be
 * stored there: once locked by this test process, once with a folder where the temporary save file
 * belongs. Each test sets up the obstacle before the start, then checks the exit code, the output
 * and the files left behind, and deletes the folder whatever happens.
 */
using Singoff.Engine;

namespace Singoff.Desktop.Tests;

/// <summary>The real executable on a data folder that another copy holds, or where its progress cannot be stored.</summary>
[Trait("Category", "Match")]
public class DataFolderTests
{
    /// <summary>
    /// Compared as text after the run, so even a rewrite with the same values but other spacing
    /// would be noticed.
    /// </summary>
    const string Stored = "{\n  \"format\": 1,\n  \"ints\": {\n    \"key_first_match\": 1\n  },\n  \"strings\": {}\n}\n";

    [Fact]
    public void ASecondCopyOnAHeldFolderSaysWhoHoldsItAndLeavesTheStoreAlone()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, Stored);
            // This process stands for the copy that is running.
            using (var held = DataFolderLock.TryTake(dir, out _))
            {
                // The child starts only once the lock is really held; otherwise it would get the
                // folder and play.
                Assert.True(held is { held: true });
                var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--autoplay", "--data-dir", dir]);

                Assert.Equal(3, r.exitCode);
                Assert.Contains("Singoff: The data folder " + dir + " is in use by another copy of Singoff (process " + Environment.ProcessId + ")", r.stderr);
                Assert.Contains("in use by another copy", File.ReadAllText(Path.Combine(dir, "singoff.log")));
                // The refusal has to come before the match is requested.
                Assert.DoesNotContain("Match asked for", r.stdout);
            }
            Assert.Equal(Stored, File.ReadAllText(prefs));
            // Sorted by ordinal because the file system lists entries in no fixed order. The exact
            // list also rules out a leftover prefs.json.tmp.
            Assert.Equal(["prefs.json", "singoff.lock", "singoff.log"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ARunWhoseProgressCannotBeStoredSaysSoAndFails()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // A folder in the temporary file's place: every save fails, also for root, whom read-only rights do not stop.
            Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp", "in-the-way"));
            // The "-" sends the report to standard output, where it is parsed below.
            var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--autoplay", "--data-dir", dir, "--report", "-"]);

            // The match itself is won, so the failed save alone makes the exit code 1.
            Assert.Equal(1, r.exitCode);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal("won", report.GetProperty("outcome").GetString());
            Assert.False(report.GetProperty("saved").GetBoolean());
            Assert.Contains("Singoff: progress could not be saved to " + Path.Combine(dir, "prefs.json") + ": ", r.stderr);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
