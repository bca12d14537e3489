/*
 * Checks that RegularFile refuses pipes, folders, devices, broken links and oversized files, and
 * that Resources falls back to the built-in file when an override is refused. Make creates the odd
 * file at a given path, and the reads that could block run on a worker task with a time limit. It
 * relies on mkfifo, symbolic links and /dev/zero, so it needs a Unix-like system.
 */
using System.Diagnostics;

namespace Singoff.Engine.Tests.Content;

/// <summary>Only regular files of a bounded size are read; anything else is refused quickly, naming the file.</summary>
[Collection("World")]
public sealed class RegularFileTests : ContentTestBase
{
    // A read that blocks fails the test instead of hanging the run.
    static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("folder", "a folder")]
    [InlineData("loop", "a link loop (too many levels of links)")]
    [InlineData("dangling", "a link to nothing")]
    [InlineData("device", "a character device")]
    public async Task WhatIsNoRegularFileIsRefusedWithItsPathAndWhatItIs(string kind, string what)
    {
        string path = Make(kind, Path.Combine(host.dataDir, "thing.json"));

        // Opening a pipe that has no writer can block for good, and /dev/zero never ends. When the
        // wait runs out it throws TimeoutException, which is no IOException, so the test fails.
        var read = Task.Run(() => RegularFile.ReadAllText(path, 1 << 20));
        var e = await Assert.ThrowsAsync<IOException>(() => read.WaitAsync(s_Patience));

        Assert.Equal(path + ": not a regular file (" + what + "); only regular files are read", e.Message);
        Assert.Equal(RegularFile.Kind.Refused, RegularFile.Check(path, out string seen));
        Assert.Equal(what, seen);
    }

    [Fact]
    public void AFileIsReadUpToItsLimitAndRefusedPastIt()
    {
        // The limit is inclusive: 1000 bytes pass and 1001 are refused.
        string at = Write(host.dataDir, "at.json", new byte[1000]);
        string past = Write(host.dataDir, "past.json", new byte[1001]);

        Assert.Equal(1000, RegularFile.ReadAllBytes(at, 1000).Length);
        var e = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(past, 1000));
        Assert.Equal(past + ": 1,001 bytes, more than the 1,000 bytes such a file may hold", e.Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(host.dataDir, "none.json"), 1000));
        // A missing parent folder counts as a missing file, not as a refused one.
        Assert.Equal(RegularFile.Kind.Missing, RegularFile.Check(Path.Combine(host.dataDir, "none", "x.json"), out _));
    }

    [Theory]
    [InlineData("pipe", "not a regular file (a named pipe); only regular files are read")]
    [InlineData("loop", "not a regular file (a link loop (too many levels of links)); only regular files are read")]
    [InlineData("huge", "1,073,741,824 bytes, more than the 16 MB such a file may hold")]
    public async Task AnOverrideThatIsRefusedIsLoggedOnceAndTheBuiltInFileIsRead(string kind, string why)
    {
        Write(builtIn, "Data/song.json", "built-in");
        string path = Make(kind, Path.Combine(user, "Data", "song.json"));

        // Loading twice in one task shows that the second load falls back again without adding a
        // second log line.
        var load = Task.Run(() => (Resources.LoadText("Data/song")!.text, Resources.LoadText("Data/song")!.text));
        var (first, again) = await load.WaitAsync(s_Patience);

        Assert.Equal(("built-in", "built-in"), (first, again));
        Assert.Single(log, "ERROR Resources: " + path + ": " + why + "; the game's own is used instead");
    }

    static string Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                // Waiting for mkfifo to exit makes sure the pipe exists before the test goes on to
                // read it.
                using (var p = Process.Start("mkfifo", [path])!) p.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            // A link that points at itself can never be resolved, which gives the loop error.
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "dangling": File.CreateSymbolicLink(path, path + ".gone"); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // Setting the length gives a 1 GiB file (1,073,741,824 bytes) without writing its
                // content, far past the 16 MB limit.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(1L << 30);
                break;
        }
        return path;
    }
}
