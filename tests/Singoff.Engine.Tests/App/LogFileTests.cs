/*
 * Checks the log file on disk: lines appended by another process survive among the game's own, and
 * a run of equal lines is folded into one line and a count. xUnit builds a new instance for each
 * test, so each has its own folder and open log. A test logs, then calls Lines, which closes the
 * log before reading it.
 */
using System.Diagnostics;

namespace Singoff.Engine.Tests.App;

[Collection("World")]
public sealed class LogFileTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "singoff-log-test-" + Guid.NewGuid().ToString("N"));
    readonly bool m_Echo = Debug.echoToConsole;

    public LogFileTests()
    {
        Directory.CreateDirectory(m_Dir);
        Debug.echoToConsole = false;
        Debug.OpenLogFile(m_Dir);
    }

    public void Dispose()
    {
        Debug.CloseLogFile();
        Debug.echoToConsole = m_Echo;
        Directory.Delete(m_Dir, true);
    }

    string[] Lines()
    {
        // Closing writes the count still pending for a repeated last line; Dispose then closes a
        // second time.
        Debug.CloseLogFile();
        // Past the time in front of the game's lines.
        return File.ReadAllLines(Path.Combine(m_Dir, Application.fileStem + ".log")).Select(l => l.Length > 13 && l[2] == ':' ? l[13..] : l).ToArray();
    }

    [Fact]
    public void AnotherProcessAppendingToTheSameLogKeepsItsLinesAndTheGamesToo()
    {
        string log = Path.Combine(m_Dir, Application.fileStem + ".log");
        for (int i = 0; i < 3; i++)
        {
            Debug.Log("game line " + i);
            // A shell's >> appends as a second copy of the game would.
            using var p = Process.Start("/bin/sh", ["-c", "echo \"other line $1\" >> \"$0\"", log, i.ToString()]);
            // Waiting here fixes the order of the lines that is asserted below.
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        Debug.Log("game line 3");

        Assert.Equal(["game line 0", "other line 0", "game line 1", "other line 1", "game line 2", "other line 2", "game line 3"], Lines());
    }

    [Fact]
    public void ALineRepeatedInARowIsWrittenOnceAndThenCounted()
    {
        int heard = 0;
        Debug.LineLogged += (_, _) => heard++;
        for (int i = 0; i < 5; i++) Debug.Log("the same");
        Debug.Log("another");
        // 2500 lines at an interval of 1000: one written, 1000 and 1000 counted, 499 left for the
        // close.
        for (int i = 0; i < 2 * Debug.RepeatSummaryEvery + 500; i++) Debug.LogError("again and again");

        Assert.Equal([
            "the same", "(the line above repeated 4 times)", "another",
            "ERROR again and again",
            "(the line above repeated 1000 times)", "(the line above repeated 1000 more times)", "(the line above repeated 499 more times)",
        ], Lines());
        // The 6 is five of "the same" and one "another"; summary lines are not heard.
        Assert.Equal(6 + 2 * Debug.RepeatSummaryEvery + 500, heard); // listeners still hear every line
    }
}
