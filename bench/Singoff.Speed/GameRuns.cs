/*
 * Starts the game as a separate process, each time with a new data folder, and works out its
 * figures from the files it leaves there. FirstFrame reads one number from the game's log after a
 * short run. Match first fills the audio cache with a headless run, then plays the song in a
 * window and polls the growing stats file until enough rows are in, reads the peak memory, kills
 * the game and averages the rows around the song's midpoint. Folders are remembered as they are
 * made, and CleanUp, to be called when the figures and logs are no longer needed, removes or lists
 * them.
 */
using System.Globalization;
using Singoff.Desktop.Window;
using Singoff.Game.Music;
using Singoff.Game.Platform;
using Singoff.Game.Settings;

namespace Singoff.Speed;

/// <summary>The game's runs: a match measured through its --frame-stats file, and starts timed to the first drawn frame.</summary>
internal sealed class GameRuns
{
    /// <summary>
    /// Has to match the game's log text exactly, trailing space included, because the number is
    /// read from right behind it.
    /// </summary>
    const string FirstFrameTag = "Window: first frame drawn ";
    static readonly TimeSpan s_Poll = TimeSpan.FromMilliseconds(200);
    // Rows of the win screen kept after the song ends, so the peak memory covers the whole match.
    const int RowsAfterSong = 3;

    readonly string m_Game;
    readonly SpeedOptions m_Options;
    readonly List<string> m_Dirs = new();

    public GameRuns(string game, SpeedOptions options)
    {
        m_Game = game;
        m_Options = options;
    }

    /// <summary>
    /// from and to are seconds of song time and bound the measured window; songLength stays 0 until
    /// a row reports it. The quad, text and glyph figures are averages per draw, while draws and
    /// seconds are sums over the window.
    /// </summary>
    public sealed class MatchFigures
    {
        public double songLength, from, to;
        public long draws;
        public double seconds;
        public double quads, quadPixels, textLines, glyphs, glyphSize;
        public long peakBytes;
        public int errorLines;
        public string dataDir = "";

        public double drawRate => seconds > 0 ? draws / seconds : 0;
    }

    /// <summary>The command that runs the game with <paramref name="args"/>: the executable itself, or dotnet with the dll.</summary>
    public IReadOnlyList<string> Command(params string[] args)
    {
        var list = new List<string>();
        if (m_Game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            // The dotnet command line sets DOTNET_HOST_PATH for what it launches, so the game runs
            // on the same host. If that is unset or names no file, the search path decides, and
            // the bare name is the last resort.
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : Xvfb.FindOnPath("dotnet") ?? "dotnet";
            list.Add(host);
        }
        list.Add(m_Game);
        list.AddRange(args);
        return list;
    }

    public string NewDataDir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "singoff-speed-" + what + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        m_Dirs.Add(dir);
        return dir;
    }

    /// <summary>Seconds from process start to the first drawn frame, as the game logs it, for one fresh start.</summary>
    public double FirstFrame(int index)
    {
        string dir = NewDataDir("start" + index);
        using var run = Xvfb.Start(Command("--frames", "1", "--data-dir", dir), m_Options.display);
        if (!run.WaitForExit(TimeSpan.FromSeconds(90))) throw new TimeoutException("start " + index + ": the game did not exit within 90 s");
        string log = Path.Combine(dir, "singoff.log");
        string line = (File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.Contains(FirstFrameTag, StringComparison.Ordinal)) : null)
            ?? throw new InvalidOperationException("start " + index + ": no '" + FirstFrameTag.Trim() + "' line in " + log + " (exit " + run.exitCode + ")\n" + string.Join("\n", run.Lines().TakeLast(15)));
        string text = line[(line.IndexOf(FirstFrameTag, StringComparison.Ordinal) + FirstFrameTag.Length)..];
        // The number ends at the next space: from "first frame drawn 0.84 s" this keeps "0.84".
        text = text[..text.IndexOf(' ')];
        return double.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Plays <paramref name="song"/> at CRAZY with autoplay and the frame limiter unlimited, and measures the window
    /// around its midpoint; stops after the window, or with <paramref name="toTheEnd"/> a few seconds into the win screen.
    /// </summary>
    public MatchFigures Match(string song, bool toTheEnd)
    {
        string dir = NewDataDir("match");
        // The settings files must be in place before either run starts, since both use this data
        // folder.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "frameLimiter": "unlimited" }""");
        // No advertisement covers the match.
        File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
        WarmAudioCache(dir, song);
        string statsFile = Path.Combine(dir, "frame-stats.txt");
        var f = new MatchFigures { dataDir = dir };
        using var run = Xvfb.Start(Command("--play", song, "--mode", "crazy", "--autoplay", "--seconds", "900", "--data-dir", dir,
            "--frame-stats", statsFile), m_Options.display);

        var rows = new List<FrameStatsRow>();
        int pid = 0, rowsAfter = -1;
        bool windowSeen = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Thread.Sleep(s_Poll);
            // Reads the whole file again, so rows is complete at each poll and indexes into it
            // stay comparable between polls.
            ReadRows(statsFile, rows, ref pid);
            if (f.songLength <= 0)
            {
                var playing = rows.FirstOrDefault(r => r.length > 0);
                if (playing != null)
                {
                    // The window can only be placed once the length is known. A 180 s song with a
                    // 30 s window is measured from 75 to 105 s.
                    f.songLength = playing.length;
                    f.from = playing.length / 2 - m_Options.window / 2;
                    f.to = playing.length / 2 + m_Options.window / 2;
                }
                else if (clock.Elapsed > TimeSpan.FromSeconds(120))
                    throw new InvalidOperationException("the song never started playing within 120 s\n" + Tail(run, dir));
            }
            var last = rows.Count > 0 ? rows[^1] : null;
            if (f.songLength > 0 && last != null)
            {
                // Being strictly past the end means the rows belonging to the window have been
                // written before the run may stop.
                if (last.play > f.to) windowSeen = true;
                if (windowSeen && !toTheEnd) break;
                // A negative play time after the window means the song is over. The row count is
                // noted once, and the run goes on until RowsAfterSong more rows have come: noted
                // at 400, it stops at 403 or later.
                if (windowSeen && last.play < 0 && rowsAfter < 0) rowsAfter = rows.Count;
                if (rowsAfter >= 0 && rows.Count - rowsAfter >= RowsAfterSong) break;
            }
            // Checked after the breaks above, so a game that exits once its last needed row is
            // read does not count as failed.
            if (run.hasExited) throw new InvalidOperationException("the game exited (" + run.exitCode + ") before the run was over\n" + Tail(run, dir));
            // The limit grows with the song: 180 s before the length is known, 360 s in all for a
            // 120 s song.
            if (clock.Elapsed > TimeSpan.FromSeconds(180 + Math.Max(f.songLength, 0) * 1.5))
                throw new TimeoutException("the run took too long: " + clock.Elapsed + "\n" + Tail(run, dir));
        }
        // Must come before the kill, because /proc has no memory figures for a process that is
        // gone.
        f.peakBytes = PeakBytes(pid);
        run.Kill();

        // Rows are weighted by their draws, as they may hold different numbers of them. 100 draws
        // of 50 quads and 300 draws of 70 average 65, not 60. The glyph size is weighted by glyphs
        // as well, so rows with little text count for little.
        double drawsQuads = 0, drawsPixels = 0, drawsLines = 0, drawsGlyphs = 0, glyphSizes = 0;
        foreach (var r in rows)
        {
            // Whole intervals inside the window only.
            if (r.play < 0 || r.play - r.span < f.from || r.play > f.to) continue;
            f.draws += r.draws;
            f.seconds += r.span;
            drawsQuads += r.quads * r.draws;
            drawsPixels += r.quadPixels * r.draws;
            drawsLines += r.textLines * r.draws;
            drawsGlyphs += r.glyphs * r.draws;
            glyphSizes += r.glyphSize * r.glyphs * r.draws;
        }
        // Also guards the divisions below against zero draws.
        if (f.draws == 0) throw new InvalidOperationException("no frame-stats row lies inside the window " + f.from + " to " + f.to + " s of the song");
        f.quads = drawsQuads / f.draws;
        f.quadPixels = drawsPixels / f.draws;
        f.textLines = drawsLines / f.draws;
        f.glyphs = drawsGlyphs / f.draws;
        f.glyphSize = drawsGlyphs > 0 ? glyphSizes / drawsGlyphs : 0;
        string log = Path.Combine(dir, "singoff.log");
        if (File.Exists(log)) f.errorLines = File.ReadLines(log).Count(l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        return f;
    }

    /// <summary>
    /// Renders the song's audio into the data folder's cache with a short headless run, as any earlier play would have:
    /// the window run then measures a match as it usually goes, not the one-time render.
    /// </summary>
    void WarmAudioCache(string dir, string song)
    {
        var psi = new System.Diagnostics.ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = Command("--headless", "--play", song, "--mode", "crazy", "--autoplay", "--seconds", "10", "--data-dir", dir);
        psi.FileName = command[0];
        for (int i = 1; i < command.Count; i++) psi.ArgumentList.Add(command[i]);
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        // Both pipes are drained while the process runs; otherwise it could block on a full pipe
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Takes child processes along, so no game is left running when the command started one
            // through a host.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless run that renders the song's audio did not finish within 120 s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("the headless run that renders the song's audio failed (exit " + p.ExitCode + "): " + errors.Result + output.Result);
        // Without a cache the match would include the rendering this run is meant to take out, so
        // its absence ends the measurement.
        if (!Directory.Exists(Path.Combine(dir, SongAudio.CacheFolder))) throw new InvalidOperationException("the headless run left no audio cache in " + dir);
    }

    /// <summary>
    /// Replaces rows with the complete lines of the file so far. If the file is missing or has no
    /// full line yet, rows and pid keep their values.
    /// </summary>
    static void ReadRows(string file, List<FrameStatsRow> rows, ref int pid)
    {
        if (!File.Exists(file)) return;
        string text;
        // The game still has the file open for writing, so the sharing flags must allow that.
        using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(s)) text = reader.ReadToEnd();
        // The last line may still be on its way.
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        var lines = text[..end].Split('\n');
        rows.Clear();
        // Parse gets the time of the row before, or null for the first. Lines that are not rows
        // leave it unchanged.
        double? previous = null;
        foreach (var line in lines)
        {
            if (line.StartsWith(FrameStatsRow.HeaderPrefix, StringComparison.Ordinal))
                pid = int.Parse(line[FrameStatsRow.HeaderPrefix.Length..], CultureInfo.InvariantCulture);
            var row = FrameStatsRow.Parse(line, previous);
            if (row == null) continue;
            rows.Add(row);
            previous = row.at;
        }
    }

    /// <summary>VmHWM of a live process, in bytes.</summary>
    static long PeakBytes(int pid)
    {
        if (pid <= 0) throw new InvalidOperationException("the frame-stats file named no process id");
        foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The system reports kB, so 51,200 becomes 52,428,800 bytes.
            return long.Parse(parts[1], CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException("/proc/" + pid + "/status has no VmHWM line");
    }

    /// <summary>
    /// Gives the exceptions some context: the end of the game's log, or of its captured output if
    /// it stopped before making one.
    /// </summary>
    static string Tail(Xvfb run, string dir)
    {
        string log = Path.Combine(dir, "singoff.log");
        var lines = File.Exists(log) ? File.ReadAllLines(log) : run.Lines();
        return string.Join("\n", lines.TakeLast(20));
    }

    public void CleanUp()
    {
        if (m_Options.keep)
        {
            foreach (var d in m_Dirs) Console.Out.WriteLine("kept: " + d);
            return;
        }
        // A folder that fails with an IOException is left behind, and the others are still
        // deleted.
        foreach (var d in m_Dirs)
            try { Directory.Delete(d, true); }
            catch (IOException) { }
    }
}
