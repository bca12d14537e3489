using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Singoff.Engine.Tests.Storage;

/// <summary>
/// Kills a real writer process (Singoff.StoreWriter) at random moments of its save loop and checks that the
/// store always reopens on one complete state, never older than the last save the writer reported.
/// </summary>
[Collection("World")]
public sealed class PrefsCrashTests : StoreTestBase
{
    // What Singoff.StoreWriter writes for state n: ints k0..k19 = n, "s" = n, "pad" = n + ":" + 64 KiB of filler.
    const int KeyCount = 20;
    const int FillerLength = 64 * 1024;
    const int Runs = 40;
    static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(15);

    readonly ITestOutputHelper m_Output;

    public PrefsCrashTests(ITestOutputHelper output) => m_Output = output;

    [Fact]
    public async Task KilledWriterAlwaysLeavesOneCompleteState()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Singoff.StoreWriter.dll");
        Assert.True(File.Exists(writer), "the writer is built next to the tests: " + writer);
        var random = new Random(4711);
        int loaded = 0, midSave = 0, finishedSaves = 0, reportedTotal = 0;

        for (int run = 0; run < Runs; run++)
        {
            // Every few runs the kill comes before the first save is done; the others land anywhere in the loop.
            int linesToWait = run % 8 == 0 ? 0 : random.Next(1, 6);
            int extraMicroseconds = random.Next(0, 3000);
            var (lastSaved, reported, childLog) = await RunAndKill(writer, linesToWait, extraMicroseconds);
            reportedTotal += reported;
            string where = $"run {run} (after {linesToWait} lines + {extraMicroseconds} µs; writer said: {childLog})";

            if (File.Exists(mainPath + ".tmp")) midSave++;
            FreshWorld();
            int logBefore;
            lock (log) logBefore = log.Count;
            PlayerPrefs.Open(dir);
            int n = PlayerPrefs.GetInt("k0");
            AssertOneCompleteState(n, where);
            Assert.True(n >= lastSaved, $"{where}: loaded state {n}, but the writer had reported saving {lastSaved}");
            Assert.True(n >= loaded, $"{where}: loaded state {n} went back from {loaded}");
            Assert.True(Errors().Length == 0, where + ": " + string.Join(" / ", Errors()));
            lock (log) if (log.Skip(logBefore).Any(l => l.line.Contains("renamed it to"))) finishedSaves++;
            loaded = n;
            FreshWorld();
        }

        Assert.Empty(DamagedFiles());
        Assert.True(loaded > 0, "the writer never got a save done");
        m_Output.WriteLine($"{Runs} kills, {reportedTotal} saves reported, final state {loaded}, {midSave} kills inside a save, {finishedSaves} of them between the renames");
    }

    void AssertOneCompleteState(int n, string where)
    {
        string text = n.ToString(CultureInfo.InvariantCulture);
        if (n == 0)
        {
            for (int i = 0; i < KeyCount; i++) Assert.False(PlayerPrefs.HasKey("k" + i), where);
            Assert.False(PlayerPrefs.HasKey("s"), where);
            Assert.False(PlayerPrefs.HasKey("pad"), where);
            return;
        }
        for (int i = 0; i < KeyCount; i++)
            Assert.True(n == PlayerPrefs.GetInt("k" + i, -1), $"{where}: k{i} = {PlayerPrefs.GetInt("k" + i, -1)}, k0 = {n}");
        Assert.Equal(text, PlayerPrefs.GetString("s"));
        string pad = PlayerPrefs.GetString("pad");
        Assert.True(pad.StartsWith(text + ":", StringComparison.Ordinal) && pad.Length == text.Length + 1 + FillerLength,
            $"{where}: pad of state {n} is {pad.Length} chars starting {pad[..Math.Min(12, pad.Length)]}");
    }

    /// <summary>Starts the writer, waits for some "saved" lines and a moment, kills it, returns the last n it reported.</summary>
    async Task<(int lastSaved, int reported, string childLog)> RunAndKill(string writer, int linesToWait, int extraMicroseconds)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(dir);
        var childLog = new StringBuilder();
        using var process = new Process { StartInfo = psi };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (childLog) childLog.Append(e.Data).Append(" | ");
        };
        process.Start();
        process.BeginErrorReadLine();

        int lastSaved = 0, reported = 0;
        try
        {
            while (reported < linesToWait)
            {
                string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(s_Patience);
                Assert.True(line != null, "the writer stopped on its own: " + childLog);
                lastSaved = ParseSaved(line!);
                reported++;
            }
            // The one wait on the real clock: it moves the kill to a random point of the next save. A spin, since
            // a timer is too coarse for a save that takes a millisecond or two.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalMicroseconds < extraMicroseconds) Thread.SpinWait(20);
        }
        finally
        {
            // Process.Kill sends SIGKILL on Linux: no handler, no flush, no finally in the child runs.
            process.Kill();
            await process.WaitForExitAsync().WaitAsync(s_Patience);
        }

        // Lines the writer printed before it died are still in the pipe; a line the kill cut short is left out.
        string rest = await process.StandardOutput.ReadToEndAsync().WaitAsync(s_Patience);
        string complete = rest[..(rest.LastIndexOf('\n') + 1)];
        foreach (string line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            lastSaved = ParseSaved(line);
            reported++;
        }
        lock (childLog) return (lastSaved, reported, childLog.Length == 0 ? "nothing" : childLog.ToString());
    }

    static int ParseSaved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    // The writer runs on the same runtime as the tests.
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
