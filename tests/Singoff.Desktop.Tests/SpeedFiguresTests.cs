using System.Globalization;
using Singoff.Desktop.Window;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// What the speed benchmark reads from the game: the --frame-stats file (one row a second, written without allocating)
/// and the window's log lines for the first drawn frame and the peak memory.
/// </summary>
public class SpeedFiguresTests
{
    const string FirstFrame = "Window: first frame drawn ";
    const string PeakMemory = "Window: peak memory ";

    readonly ITestOutputHelper m_Out;

    public SpeedFiguresTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    static DrawCounts Counts(int quads, double pixels, int lines, int glyphs, double size) =>
        new() { quads = quads, quadPixels = pixels, textLines = lines, glyphs = glyphs, glyphPixelSizes = glyphs * size };

    static List<FrameStatsRow> Rows(string file)
    {
        var rows = new List<FrameStatsRow>();
        double? previous = null;
        foreach (var line in File.ReadAllLines(file))
        {
            var row = FrameStatsRow.Parse(line, previous);
            if (row == null) continue;
            rows.Add(row);
            previous = row.at;
        }
        return rows;
    }

    [Fact]
    public void FrameStatsWriteARowEachSecondWithoutAllocating()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "stats", "frames.txt");
            var counts = Counts(40, 1_400_000, 18, 117, 28.6);
            // 512 draws a second (a step exact in binary) with two updates each, on a clock of our own.
            const double Step = 1.0 / 512;
            long allocated;
            using (var stats = new FrameStats(file, 4242))
            {
                int draw = 0;
                void Draw()
                {
                    stats.AddUpdate();
                    stats.AddUpdate();
                    double now = 10 + draw * Step;
                    stats.AddDraw(now, counts, now - 10 < 2 ? -1 : now - 12, now - 10 < 2 ? -1 : 120.5);
                    draw++;
                }
                // The first second's row warms up the writer.
                while (draw <= 600) Draw();
                long before = GC.GetAllocatedBytesForCurrentThread();
                while (draw <= 6 * 512) Draw();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(0, allocated);

            var lines = File.ReadAllLines(file);
            Assert.Equal(FrameStatsRow.HeaderPrefix + "4242", lines[0]);
            Assert.Equal(FrameStatsRow.Columns, lines[1]);
            var rows = Rows(file);
            Assert.Equal(6, rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                Assert.Equal(i + 1, r.at, 3);
                // The first row also holds the draw that started the clock.
                Assert.Equal(i == 0 ? 513 : 512, r.draws);
                Assert.Equal(2 * r.draws, r.updates);
                Assert.Equal(i == 0 ? 513 : 512, r.drawRate, 6);
                Assert.Equal((40.0, 1_400_000.0, 18.0, 117.0, 28.6), (r.quads, r.quadPixels, r.textLines, r.glyphs, r.glyphSize));
                // The song's time at the row's end, once it plays.
                Assert.Equal(r.at < 2 ? -1 : r.at - 2, r.play, 3);
                Assert.Equal(r.at < 2 ? -1 : 120.5, r.length, 3);
                // Nothing allocated between the draws once the writer is warm, and writing a row allocates nothing.
                if (i > 0) Assert.Equal(0, r.mainThreadAllocated);
                Assert.True(r.allocated >= r.mainThreadAllocated, "allocated " + r.allocated + ", drawing thread " + r.mainThreadAllocated);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// What is allocated between draws shows in the row of its second: on the drawing thread in both counts, on another
    /// thread in the process's count only; what the draws themselves allocated, as they counted it.
    /// </summary>
    [Fact]
    public void ARowCountsTheBytesAllocatedInItsSecondOnTheMainThreadOnEveryThreadAndInItsDraws()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "frames.txt");
            var counts = Counts(1, 1, 0, 0, 0);
            var allocating = Counts(1, 1, 0, 0, 0);
            allocating.allocatedBytes = 300;
            object? kept = null;
            using (var stats = new FrameStats(file, 1))
            {
                for (int draw = 0; draw <= 4 * 64; draw++)
                {
                    double now = draw / 64.0;
                    if (draw == 64 + 10) kept = new byte[100_000];
                    if (draw == 128 + 10)
                    {
                        var other = new Thread(() => kept = new byte[200_000]);
                        other.Start();
                        other.Join();
                    }
                    stats.AddDraw(now, draw > 192 && draw % 16 == 0 ? allocating : counts, -1, -1);
                }
            }
            GC.KeepAlive(kept);
            var rows = Rows(file);
            Assert.Equal(4, rows.Count);
            Assert.InRange(rows[1].mainThreadAllocated, 100_000, 110_000);
            // The process's count can lag the thread's own by the small objects still in the thread's allocation
            // context; the large array is in both.
            Assert.True(rows[1].allocated >= 100_000, "allocated " + rows[1].allocated);
            // Tests running beside this one allocate too: the process's count is at least the other thread's.
            Assert.True(rows[2].allocated >= 200_000, "allocated " + rows[2].allocated);
            Assert.InRange(rows[2].mainThreadAllocated, 0, 10_000);
            Assert.Equal(0, rows[3].mainThreadAllocated);
            Assert.Equal((0L, 0L, 0L, 4 * 300L), (rows[0].drawAllocated, rows[1].drawAllocated, rows[2].drawAllocated, rows[3].drawAllocated));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AStallGivesOneLongRowAndTheCountsOfEveryDrawInIt()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "frames.txt");
            using (var stats = new FrameStats(file, 1))
            {
                stats.AddDraw(0.0, Counts(10, 100, 2, 10, 20), -1, -1);
                stats.AddDraw(0.5, Counts(30, 300, 4, 30, 40), -1, -1);
                // A 2.7 s stall, then a normal second.
                stats.AddDraw(3.2, Counts(20, 200, 0, 0, 0), -1, -1);
                stats.AddDraw(3.7, Counts(10, 100, 1, 5, 10), -1, -1);
                stats.AddDraw(4.3, Counts(10, 100, 1, 5, 10), -1, -1);
            }
            var rows = Rows(file);
            Assert.Equal(2, rows.Count);
            Assert.Equal((3.2, 3L), (rows[0].at, rows[0].draws));
            Assert.Equal(20, rows[0].quads, 6);
            Assert.Equal(2, rows[0].textLines, 6);
            // Sizes are weighted by glyph: 10 of 20 px and 30 of 40 px.
            Assert.Equal(35, rows[0].glyphSize, 6);
            Assert.Equal((4.3, 2L), (rows[1].at, rows[1].draws));
            Assert.Equal(1.1, rows[1].span, 6);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("# Singoff frame stats; pid 12")]
    [InlineData(FrameStatsRow.Columns)]
    [InlineData("")]
    [InlineData("1.0 2 3 4 5 6 7 8 9")]
    [InlineData("1.0 2 3 4 5 6 7 8 9 x")]
    [InlineData("1.0 2 3 4 5 6 7 8 9 NaN")]
    [InlineData("1.0 2 3 4 5 6 7 8 9 10 11")]
    [InlineData("1.0 2 3 4 5 6 7 8 9 10 11 12 13 14")]
    public void WhatIsNotARowReadsAsNone(string line) => Assert.Null(FrameStatsRow.Parse(line));

    [Fact]
    public void ARowReadsBackAsItWasWritten()
    {
        var row = new FrameStatsRow
        {
            at = 61.25, span = 1, updates = 1003, draws = 121, quads = 39.75, quadPixels = 1_392_004, textLines = 18,
            glyphs = 117.5, glyphSize = 28.6, play = 55.125, length = 120.39, allocated = 123_456_789_012, mainThreadAllocated = 2048,
            drawAllocated = 512,
        };
        var buffer = new char[256];
        Assert.True(row.TryFormat(buffer, out int n));
        Assert.False(row.TryFormat(new char[20], out _));
        var back = FrameStatsRow.Parse(new string(buffer, 0, n), 60.25)!;
        Assert.Equal((row.at, row.updates, row.draws, row.quads, row.quadPixels), (back.at, back.updates, back.draws, back.quads, back.quadPixels));
        Assert.Equal((row.textLines, row.glyphs, row.glyphSize, row.play, row.length), (back.textLines, back.glyphs, back.glyphSize, back.play, back.length));
        Assert.Equal((row.allocated, row.mainThreadAllocated, row.drawAllocated), (back.allocated, back.mainThreadAllocated, back.drawAllocated));
        Assert.Equal(121, back.drawRate, 6);
        // A file from before the allocation columns still reads, its allocations unknown.
        var older = FrameStatsRow.Parse("61.25 1003 121 39.75 1392004 18 117.5 28.6 55.125 120.39")!;
        Assert.Equal((61.25, -1L, -1L, -1L), (older.at, older.allocated, older.mainThreadAllocated, older.drawAllocated));
    }

    [Theory]
    [InlineData(new[] { "--frame-stats", "out/frames.txt" }, null)]
    [InlineData(new[] { "--frame-stats=frames.txt", "--play", "Tutorial" }, null)]
    [InlineData(new[] { "--headless", "--frame-stats", "frames.txt" }, "--frame-stats needs the window")]
    [InlineData(new[] { "--frame-stats" }, "--frame-stats needs a value")]
    public void FrameStatsTakesAFileAndNeedsTheWindow(string[] args, string? error)
    {
        var parsed = CommandLine.Parse(args);
        if (error == null)
        {
            Assert.True(parsed.ok, parsed.error);
            Assert.EndsWith("frames.txt", parsed.options!.frameStats);
        }
        else Assert.StartsWith(error, parsed.error);
    }

    /// <summary>
    /// A real match in the window: the log gives the time to the first frame and the peak memory, the stats file a row a
    /// second with sprites and text in every draw and the song's clock once its music plays.
    /// </summary>
    [Fact]
    public void AWindowMatchLogsItsFirstFrameAndPeakMemoryAndWritesItsDrawsSecondBySecond()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 250);
        if (wrapper == null) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, Singoff.Game.Platform.LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            string file = Path.Combine(dir, "frames.txt");
            var r = DesktopProcess.Run(["--play", "Tutorial", "--mode", "crazy", "--autoplay", "--seconds", "8", "--frame-stats", file, "--data-dir", dir], wrapper);
            m_Out.WriteLine(r.stdout);
            m_Out.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));

            string first = Assert.Single(log, l => l.Contains(FirstFrame, StringComparison.Ordinal));
            double seconds = double.Parse(Between(first, FirstFrame, " s after the process started"), CultureInfo.InvariantCulture);
            // Loose on purpose: the machine may be busy; this checks the figure is there and means what it says.
            Assert.InRange(seconds, 0.01, 60);
            string peak = Assert.Single(log, l => l.Contains(PeakMemory, StringComparison.Ordinal));
            double mb = double.Parse(Between(peak, PeakMemory, " MB"), CultureInfo.InvariantCulture);
            Assert.InRange(mb, 20, 16_000);
            Assert.Contains("(VmHWM)", peak);

            var lines = File.ReadAllLines(file);
            Assert.StartsWith(FrameStatsRow.HeaderPrefix, lines[0]);
            Assert.True(int.Parse(lines[0][FrameStatsRow.HeaderPrefix.Length..], CultureInfo.InvariantCulture) > 0);
            var rows = Rows(file);
            m_Out.WriteLine(string.Join("\n", lines));
            Assert.True(rows.Count >= 5, rows.Count + " rows in 8 s");
            Assert.All(rows, row => Assert.True(row.draws > 0 && row.updates >= row.draws, "draws " + row.draws + ", updates " + row.updates));
            var playing = rows.Where(row => row.play >= 0).ToList();
            Assert.NotEmpty(playing);
            foreach (var row in playing)
            {
                // The match draws its stage and characters, its lanes and notes, and the HUD's texts.
                Assert.True(row.quads >= 5, "quads " + row.quads);
                Assert.True(row.quadPixels > 1280 * 720 * 0.5, "quad pixels " + row.quadPixels);
                Assert.True(row.textLines >= 1 && row.glyphs > row.textLines && row.glyphSize > 5, "text " + row.textLines + " lines, " + row.glyphs + " glyphs");
                Assert.True(row.length > 10 && row.play < row.length, "song at " + row.play + " of " + row.length);
            }
            // The song's clock runs with the wall clock the rows are cut by.
            if (playing.Count >= 2) Assert.InRange(playing[^1].play - playing[0].play - (playing[^1].at - playing[0].at), -0.25, 0.25);
        }
        finally { Directory.Delete(dir, true); }
    }

    static string Between(string line, string before, string after)
    {
        int from = line.IndexOf(before, StringComparison.Ordinal) + before.Length;
        return line[from..line.IndexOf(after, from, StringComparison.Ordinal)];
    }
}
