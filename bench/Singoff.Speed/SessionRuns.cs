/*
 * Plays a list of songs in one game process and judges the figures the game logged about itself.
 * Stall and Memory both take the songs from Catalogue, build a plan and pass it to Play, which
 * writes the playlist, waits for the game to exit and turns its log and frame statistics into a
 * Session. Stall checks the update gaps and the first cue of the logged songs. Memory also turns
 * the statistics into an average draw, runs the bare loop with it and compares the peaks, so the
 * game's session has to come first. The log parsing depends on the exact wording of the game's
 * lines.
 */
using System.Globalization;
using System.Text.Json;
using Singoff.Desktop.Window;
using Singoff.Game.Match;
using Singoff.Game.Platform;

namespace Singoff.Speed;

/// <summary>
/// Long window sessions through the game's --playlist: songs played one after another with autoplay in one process,
/// starting from an empty data folder (so every song's first play renders its audio), each song logging its longest
/// update gap and the memory (<see cref="SongSteadiness"/>). The stall run checks the gaps; the memory run the peak
/// against a bare raylib loop's on the same display and the growth over the session.
/// </summary>
internal static class SessionRuns
{
    /// <summary>
    /// The gap must stay under its goal, while the peak ratio and the growth may equal theirs.
    /// </summary>
    public const double GapGoalMs = 20, PeakRatioGoal = 1.6, GrowthGoalMb = 10;
    /// <summary>
    /// Song numbers counted from 1, so they index the list as 4 and 19. GrowthTo is also the
    /// default number of songs, which makes a default session just long enough to measure growth.
    /// </summary>
    const int GrowthFrom = 5, GrowthTo = 20;
    const string PeakTag = "Window: peak memory ";
    // The game's --playlist shows each result screen this long.
    const double ResultSeconds = 2;

    /// <summary>
    /// What one log line says about one song, filled by ParseSong. firstShown is false when the
    /// line says the first countdown cue was skipped.
    /// </summary>
    sealed record SongFigures(string song, string mode, double gapMs, int cues, bool firstShown, double managedMb, double residentMb, double peakMb);

    /// <summary>
    /// The outcome of one game process. The songs stand in log order and may be fewer than planned;
    /// peakMb stays 0 when the log has no peak line.
    /// </summary>
    sealed record Session(List<SongFigures> songs, double peakMb, double seconds, string dataDir, List<FrameStatsRow> rows, int errorLines);

    /// <summary>Every built-in song with its length in seconds, in the catalogue's order, from the game's --list-songs.</summary>
    static List<(string name, double seconds)> Catalogue(GameRuns runs)
    {
        // The listing gets a data folder of its own, so it leaves nothing in the session's folder,
        // which has to start empty.
        var command = runs.Command("--list-songs", "--data-dir", Path.Combine(Path.GetTempPath(), "singoff-session-list"));
        var psi = new System.Diagnostics.ProcessStartInfo { FileName = command[0], RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < command.Count; i++) psi.ArgumentList.Add(command[i]);
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        // Read in the background while stdout is read to its end. Reading one after the other
        // could hang: a child that fills the stderr pipe blocks and never closes stdout.
        var errors = p.StandardError.ReadToEndAsync();
        string json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("--list-songs failed (exit " + p.ExitCode + "): " + errors.Result);
        var list = new List<(string, double)>();
        using var doc = JsonDocument.Parse(json);
        foreach (var song in doc.RootElement.EnumerateArray())
            if (song.GetProperty("source").GetString() == "built-in")
                list.Add((song.GetProperty("name").GetString()!, song.GetProperty("lengthSeconds").GetDouble()));
        return list;
    }

    /// <summary>The stall run: the first --songs songs (all 28 by default) at CRAZY; the worst update gap of each against the goal.</summary>
    public static int Stall(SpeedOptions o, GameRuns runs)
    {
        var songs = Catalogue(runs);
        // Without --songs the whole catalogue is played; a number above its size does the same.
        if (o.songs is int n) songs = songs.Take(n).ToList();
        var plan = songs.Select(s => (s.name, "crazy", s.seconds)).ToList();
        Say("Stall run: " + plan.Count + " songs at CRAZY with autoplay in one window session, from an empty data folder (each song's first play renders its audio), frame limiter as shipped");
        var session = Play(runs, o, plan, "stall");
        Say("");
        Say("Longest update gap from the first countdown cue to the song's end (goal < " + F(GapGoalMs, "0") + " ms), cues shown:");
        int failed = 0;
        for (int i = 0; i < session.songs.Count; i++)
        {
            var s = session.songs[i];
            // A short gap isn't enough: the first cue must have been shown too. The cue count is
            // printed but not judged.
            bool ok = s.gapMs < GapGoalMs && s.firstShown;
            if (!ok) failed++;
            Say("  " + (i + 1).ToString(CultureInfo.InvariantCulture).PadLeft(2) + " " + s.song.PadRight(14) + F(s.gapMs, "0.0").PadLeft(7) + " ms   cues " + s.cues + "/4"
                + (s.firstShown ? "" : " (first skipped)") + "   " + Verdict(ok));
        }
        // A planned song without a log line counts as failed. With 28 planned, 27 logged and 2 of
        // those bad, the result says 3 of 28.
        int missing = plan.Count - session.songs.Count;
        // Max throws on an empty list, hence the test.
        double worst = session.songs.Count > 0 ? session.songs.Max(s => s.gapMs) : 0;
        Say("  worst " + F(worst, "0.0") + " ms over " + session.songs.Count + " songs; first cue skipped in " + session.songs.Count(s => !s.firstShown)
            + "; the session took " + F(session.seconds / 60, "0.0") + " min" + (session.errorLines > 0 ? "; " + session.errorLines + " error lines in the log" : ""));
        if (missing > 0) Say("  " + missing + " songs logged no figures");
        bool pass = failed == 0 && missing == 0;
        Say(pass ? "Result: PASS" : "Result: FAIL (" + (failed + missing) + " of " + plan.Count + " songs)");
        return pass ? 0 : 1;
    }

    /// <summary>
    /// The memory run: --songs songs (20 by default; repeated to fill --minutes when given) through the catalogue, each
    /// week's, at normal, hard and crazy in turn; the session's peak against 1.6x the bare loop's, and the growth.
    /// </summary>
    public static int Memory(SpeedOptions o, GameRuns runs)
    {
        var songs = Catalogue(runs);
        int count = o.songs ?? GrowthTo;
        string[] modes = ["normal", "hard", "crazy"];
        // Spread over the catalogue, so every week comes up.
        var plan = new List<(string song, string mode, double seconds)>();
        double total = 0;
        // Goes on until both the song count and, when given, the minutes are reached, so --minutes
        // can lengthen the plan but not shorten it. The catalogue must not be empty, as its size
        // is the divisor below.
        for (int i = 0; plan.Count < count || (o.minutes is double m && total < m * 60); i++)
        {
            // A step of 3 through 28 songs meets every one before it repeats.
            var s = songs[i * 3 % songs.Count];
            // The difficulty follows i, not the song, so a repeated song comes back at another
            // one: with 28 songs, i = 0, 28 and 56 all pick song 0, at normal, hard and crazy.
            plan.Add((s.name, modes[i % 3], s.seconds));
            // Adds the result screen and 3 s for the change of song, an estimate used for filling
            // --minutes and for the printed length.
            total += s.seconds + ResultSeconds + 3;
        }
        Say("Memory run: " + plan.Count + " songs (" + F(total / 60, "0") + " min of play) with autoplay in one window session, from an empty data folder, each at the next difficulty; back through free play between songs");
        var session = Play(runs, o, plan.Select(p => (p.song, p.mode, p.seconds)).ToList(), "memory");
        // The bare loop's load comes from this session's rows, so it can't be run beforehand.
        var bare = BareSettings(session.rows, o.window);
        Say("Bare raylib loop on the same display, drawing what a song's draw held on average: " + bare + ", for " + F(bare.seconds, "0") + " s...");
        double barePeakMb = BarePeak(bare, o);

        Say("");
        Say("Per song (from the game's log): managed heap after the last collection, resident, peak (VmHWM):");
        for (int i = 0; i < session.songs.Count; i++)
        {
            var s = session.songs[i];
            Say("  " + (i + 1).ToString(CultureInfo.InvariantCulture).PadLeft(3) + " " + (s.song + " " + s.mode).PadRight(22) + F(s.managedMb, "0.0").PadLeft(7) + " MB"
                + F(s.residentMb, "0.0").PadLeft(8) + " MB" + F(s.peakMb, "0.0").PadLeft(8) + " MB   gap " + F(s.gapMs, "0.0") + " ms");
        }
        double limit = barePeakMb * PeakRatioGoal;
        // A peak of 0 means the log had no peak line and fails, though it is under the limit. A
        // bare peak of 100 MB would allow 160 MB.
        bool peakOk = session.peakMb > 0 && session.peakMb <= limit;
        Say("  peak resident memory " + F(session.peakMb, "0.0") + " MB against the bare loop's " + F(barePeakMb, "0.0") + " MB: " + F(session.peakMb / barePeakMb, "0.00")
            + "x, goal <= " + F(PeakRatioGoal, "0.0") + "x (" + F(limit, "0.0") + " MB)   " + Verdict(peakOk));
        int failed = peakOk ? 0 : 1;
        // A shorter session has no song 20 to compare, so growth is reported as not measured and
        // doesn't count as a miss.
        if (session.songs.Count >= GrowthTo)
        {
            var a = session.songs[GrowthFrom - 1];
            var b = session.songs[GrowthTo - 1];
            // Resident memory going from 230 to 238 MB is a growth of 8 and passes; a fall is
            // negative and passes too.
            double growth = b.residentMb - a.residentMb;
            bool growthOk = growth <= GrowthGoalMb;
            if (!growthOk) failed++;
            Say("  resident memory at the end of song " + GrowthFrom + " / " + GrowthTo + ": " + F(a.residentMb, "0.0") + " / " + F(b.residentMb, "0.0") + " MB, growth "
                + F(growth, "0.0") + " MB, goal <= " + F(GrowthGoalMb, "0") + " MB   " + Verdict(growthOk) + "   (managed heap " + F(a.managedMb, "0.0") + " / " + F(b.managedMb, "0.0") + " MB)");
            if (session.songs.Count > GrowthTo)
                Say("  resident at the end of the last song (" + session.songs.Count + "): " + F(session.songs[^1].residentMb, "0.0") + " MB");
        }
        else Say("  growth from song " + GrowthFrom + " to " + GrowthTo + ": not measured, the session had " + session.songs.Count + " songs");
        Say("  the session took " + F(session.seconds / 60, "0.0") + " min" + (session.errorLines > 0 ? "; " + session.errorLines + " error lines in the log" : ""));
        Say(failed == 0 ? "Result: PASS" : "Result: FAIL (" + failed + " goals missed)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the plan in one game process and gathers its figures. The settings and the playlist are
    /// written before the start, and the log and statistics are read after the exit; a timeout or a
    /// non-zero exit throws, so no partial session is judged.
    /// </summary>
    static Session Play(GameRuns runs, SpeedOptions o, List<(string song, string mode, double seconds)> plan, string what)
    {
        string dir = runs.NewDataDir(what);
        File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
        string list = Path.Combine(dir, "playlist.txt");
        // One song a line, the mode after the last space; ParseSong splits the logged name the
        // same way.
        File.WriteAllLines(list, plan.Select(p => p.song + " " + p.mode));
        string stats = Path.Combine(dir, "frame-stats.txt");
        double expected = plan.Sum(p => p.seconds + ResultSeconds + 5);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var run = Xvfb.Start(runs.Command("--playlist", list, "--autoplay", "--data-dir", dir, "--frame-stats", stats), o.display))
        {
            // Half as long again as the expected play, plus two minutes. For 20 songs of 100 s,
            // expected is 20 * 107 = 2140 s and the limit 3330 s.
            if (!run.WaitForExit(TimeSpan.FromSeconds(120 + expected * 1.5)))
                throw new TimeoutException("the session did not end within " + F(120 + expected * 1.5, "0") + " s");
            if (run.exitCode != 0) throw new InvalidOperationException("the game exited with " + run.exitCode + "\n" + string.Join("\n", run.Lines().TakeLast(15)));
        }
        string log = Path.Combine(dir, "singoff.log");
        var songs = new List<SongFigures>();
        double peak = 0;
        int errors = 0;
        foreach (var line in File.ReadLines(log))
        {
            // A line holding both words counts once. The count is reported but doesn't affect the
            // verdict.
            if (line.Contains("ERROR", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal)) errors++;
            int at = line.IndexOf(SongSteadiness.LogTag, StringComparison.Ordinal);
            if (at >= 0) songs.Add(ParseSong(line[(at + SongSteadiness.LogTag.Length)..]));
            at = line.IndexOf(PeakTag, StringComparison.Ordinal);
            // A later peak line replaces an earlier one, so the last in the log stands.
            if (at >= 0) peak = Number(line[(at + PeakTag.Length)..]);
        }
        var rows = new List<FrameStatsRow>();
        // The time of the last row that parsed, handed to the next Parse; null for the first.
        // Lines that don't parse leave it unchanged.
        double? previous = null;
        foreach (var line in File.ReadLines(stats))
            if (FrameStatsRow.Parse(line, previous) is { } row)
            {
                rows.Add(row);
                previous = row.at;
            }
        return new Session(songs, peak, clock.Elapsed.TotalSeconds, dir, rows, errors);
    }

    // "Song MODE: the longest update 12.3 ms ...; cues shown 4 of 4[, the first skipped]; memory: managed heap 5.1 MB
    // after the last collection, 5.2 MB in use, resident 230.1 MB, peak 250.3 MB"
    static SongFigures ParseSong(string text)
    {
        string head = text[..text.IndexOf(':')];
        // The mode is the last word, so a song name may hold spaces: "Two Words HARD" gives "Two
        // Words" and "HARD".
        int space = head.LastIndexOf(' ');
        double gap = Number(After(text, "the longest update "));
        int cues = (int)Number(After(text, "cues shown "));
        return new SongFigures(head[..space], head[(space + 1)..], gap, cues, !text.Contains("the first skipped", StringComparison.Ordinal),
            Number(After(text, "managed heap ")), Number(After(text, "resident ")), Number(After(text, ", peak ")));
    }

    /// <summary>
    /// Returns the text behind the first occurrence of the tag. A missing tag throws with the whole
    /// line in the message, so changed log wording shows up as an error and not as a zero.
    /// </summary>
    static string After(string text, string tag)
    {
        int at = text.IndexOf(tag, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("no '" + tag.Trim() + "' in the log line: " + text);
        return text[(at + tag.Length)..];
    }

    /// <summary>
    /// Parses the digits and points at the start of the text and ignores the rest: "12.3 ms" gives
    /// 12.3, "4 of 4" gives 4. The text must begin with the number; a leading space or minus sign
    /// leaves nothing to parse, and double.Parse throws.
    /// </summary>
    static double Number(string text)
    {
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        return double.Parse(text[..end], CultureInfo.InvariantCulture);
    }

    static BareLoopSettings BareSettings(List<FrameStatsRow> rows, double seconds)
    {
        // Keeps rows from during a song that have draws. Menu rows would pull the average away
        // from what a song shows, and without any draws the mean would divide by zero.
        var playing = rows.Where(r => r.play >= 0 && r.draws > 0).ToList();
        if (playing.Count == 0) throw new InvalidOperationException("the frame stats have no row during a song");
        double draws = playing.Sum(r => (double)r.draws);
        // Weights each row by its draws. 60 draws of 100 quads and 30 draws of 40 quads give 7200
        // / 90 = 80, where a plain mean of the rows would give 70.
        double Mean(Func<FrameStatsRow, double> f) => playing.Sum(r => f(r) * r.draws) / draws;
        return new BareLoopSettings
        {
            quads = (int)Math.Round(Mean(r => r.quads)), quadPixels = Mean(r => r.quadPixels), textLines = (int)Math.Round(Mean(r => r.textLines)),
            glyphs = (int)Math.Round(Mean(r => r.glyphs)), glyphSize = Mean(r => r.glyphSize), seconds = seconds,
        };
    }

    /// <summary>
    /// Runs this program as the bare loop in its own process, so the peak it reports holds none of
    /// the benchmark's own memory.
    /// </summary>
    static double BarePeak(BareLoopSettings bare, SpeedOptions o)
    {
        var command = new List<string>(Program.Self());
        command.AddRange(bare.ToArgs());
        using var run = Xvfb.Start(command, o.display);
        if (!run.WaitForExit(TimeSpan.FromSeconds(bare.seconds + 90))) throw new TimeoutException("the bare loop did not finish");
        string? line = run.Lines().FirstOrDefault(l => l.StartsWith(BareLoop.ResultTag, StringComparison.Ordinal));
        if (run.exitCode != 0 || line == null)
            throw new InvalidOperationException("the bare loop failed (exit " + run.exitCode + ")\n" + string.Join("\n", run.Lines().TakeLast(15)));
        Say("  " + line);
        // The peak in the result line is in units of 1024 bytes, so 256000 becomes 250 MB,
        // comparable with the game's figure.
        return Number(After(line, "; peak ")) / 1024.0;
    }

    static string Verdict(bool ok) => ok ? "PASS" : "FAIL";

    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    static void Say(string line) => Console.Out.WriteLine(line);
}
