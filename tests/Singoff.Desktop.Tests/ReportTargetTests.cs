/*
 * Checks what the game does when --report names a device, a pipe, a symbolic link or a place it
 * cannot write. Each test runs the executable for five frames with its own data folder, then looks
 * at the exit code, standard error and what the path has become. Accepted paths must keep their
 * file type or link; refused ones must fail with code 1 before the run. The tests that depend on
 * an ordinary user's rights get a command prefix from Wrapper() and a folder from OpenDataDir(),
 * and return early when there is no such user.
 */
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>--report on paths that are not plain files: devices, pipes, links, folders that take no new file.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReportTargetTests(ITestOutputHelper output)
{
    static readonly string[] s_Run = ["--headless", "--frames", "5"];

    [Fact]
    public void AnOrdinaryUsersReportToDevNullIsARunThatSucceeds()
    {
        if (Wrapper() is not { } user) return;
        string dir = OpenDataDir();
        try
        {
            var r = DesktopProcess.Run([.. s_Run, "--data-dir", dir, "--report", "/dev/null"], user);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            // Had the game put a new file in the device's place, stat would name a regular file
            // here.
            Assert.Equal("character special file", FileType("/dev/null"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("character device")]
    public async Task APipeOrADeviceIsWrittenInPlaceAndStaysWhatItWas(string kind)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string path = Path.Combine(dir, "report");
            // A node of our own standing for /dev/null: the real one is never put at risk by a test.
            string[] make = kind == "fifo" ? ["mkfifo", path] : ["mknod", path, "c", "1", "3"];
            // Without the rights to make a device node that case ends here, and the finally block
            // still removes the folder.
            if (!Tool(make))
            {
                output.WriteLine("Skipped: " + string.Join(' ', make) + " failed (a device node needs root)");
                return;
            }
            // Taken before the run and compared after it, so one check serves both the pipe and
            // the device.
            string before = FileType(path);
            // The pipe's reader: opening the pipe waits for the game to open it for writing.
            var read = kind == "fifo" ? Task.Run(() => File.ReadAllText(path)) : null;
            var r = DesktopProcess.Run([.. s_Run, "--data-dir", dir, "--report", path]);
            // Bounds the wait to five seconds: a game that never opened the pipe would leave the
            // reader, and this test, hanging. Writing an empty text opens and closes the other
            // end, so the read returns.
            if (read != null && await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5))) != read)
                File.WriteAllText(path, ""); // nothing came: release the reader so that the test can fail
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.Equal(before, FileType(path));
            // Only the pipe gives its content back; the device case has no reader.
            if (read != null) Assert.Equal(5, RunReportTests.Parse(await read).GetProperty("frames").GetInt32());
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASymbolicLinkIsFollowedAndStaysALink(bool targetExists)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string target = Path.Combine(dir, "kept", "report.json"), link = Path.Combine(dir, "report.json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without this file the link dangles, and the game has to create the target through
            // it.
            if (targetExists) File.WriteAllText(target, "an older report");
            // A relative link is resolved from the folder that holds it, not from the current
            // directory.
            File.CreateSymbolicLink(link, Path.Combine("kept", "report.json"));
            var r = DesktopProcess.Run([.. s_Run, "--data-dir", dir, "--report", link]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            // LinkTarget is null for a plain file, so this fails if the link itself was replaced.
            Assert.Equal("kept/report.json", new FileInfo(link).LinkTarget);
            Assert.Equal(5, RunReportTests.Parse(File.ReadAllText(target)).GetProperty("frames").GetInt32());
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFolderThatTakesNoNewFileIsFoundOutBeforeTheRun()
    {
        if (Wrapper() is not { } user) return;
        string dir = OpenDataDir();
        try
        {
            string locked = Path.Combine(dir, "locked");
            Directory.CreateDirectory(locked);
            // Root's folder to the ordinary user; without root, a folder of our own that we may not write.
            if (user.Count == 0) File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            string path = Path.Combine(locked, "report.json");
            var r = DesktopProcess.Run([.. s_Run, "--data-dir", dir, "--report", path], user);
            Assert.Equal(1, r.exitCode);
            Assert.Contains("--report: cannot write " + path + ": no permission to create a file in " + locked, r.stderr);
            Assert.DoesNotContain("Stopped after", r.stdout + r.stderr); // refused before the run, not after it
        }
        finally
        {
            // Gives the owner the write right back first, so that the recursive delete also works
            // if a run left something inside.
            File.SetUnixFileMode(Path.Combine(dir, "locked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ALinkThatLeadsNowhereIsRefusedBeforeTheRun()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string path = Path.Combine(dir, "loop");
            // The link names itself, so following it never reaches a file.
            File.CreateSymbolicLink(path, "loop");
            var r = DesktopProcess.Run([.. s_Run, "--data-dir", dir, "--report", path]);
            Assert.Equal(1, r.exitCode);
            Assert.Contains("--report: cannot write " + path + ": a symbolic link that cannot be followed", r.stderr);
            Assert.DoesNotContain("Stopped after", r.stdout + r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Null means the test cannot run here, and the reason goes to the test output. An empty list
    /// is a valid answer: the game then starts without a prefix, as the current user.
    /// </summary>
    IReadOnlyList<string>? Wrapper()
    {
        var user = DesktopProcess.OrdinaryUser();
        if (user == null) output.WriteLine("Skipped: running as root, and runuser cannot start the game as nobody (missing, or the build is not readable to nobody)");
        return user;
    }

    // A data folder the ordinary user may write.
    static string OpenDataDir()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        // 0x1FF is octal 777: read, write and execute for owner, group and others. The game may
        // run as another user than the one who made the folder.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        return dir;
    }

    /// <summary>
    /// True when the command exits with 0; a program that is not installed makes Process.Start
    /// throw instead.
    /// </summary>
    static bool Tool(string[] command)
    {
        var p = System.Diagnostics.Process.Start(command[0], command[1..]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    static string FileType(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting, so the child cannot block on a full pipe.
        string type = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return type;
    }
}
