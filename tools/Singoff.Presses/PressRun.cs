/*
 * Runs the game as a child process and measures its key judging against presses sent at known
 * times. Play waits until the press log gives the song's zero and the judging windows, Plan turns
 * the notes into timed key events, Send fires them, and Match pairs each press with a judgement
 * from the log. The windows must be read before Plan, which draws its offsets from them. Times are
 * seconds on the Stopwatch clock; offsets and windows are milliseconds.
 */
using System.Diagnostics;
using Singoff.Game.Platform;
using Singoff.Game.SongData;

namespace Singoff.Presses;

/// <summary>One play of the song in the window: presses planned at its player notes once the game names the song's
/// zero on the monotonic clock, sent through XTest, and matched with the presses the game judged.</summary>
internal sealed class PressRun
{
    public sealed record Sent(int lane, double due, double sentAt, double took)
    {
        /// <summary>
        /// Measured from the note, not the planned moment, so the deliberate aim is included: due
        /// 12.000 and sent 12.030 gives +30, a late press.
        /// </summary>
        public double sentOffsetMs => (sentAt - due) * 1000;
    }

    public sealed record Outcome(Sent sent, PressLogFile.Judged? judged);

    // Presses planned no sooner than this after the plan, so the first is not late.
    const double Lead = 0.5;
    const double HoldTap = 0.04, ReleaseBeforeNext = 0.03;

    readonly string m_Game, m_Song;
    readonly List<(int lane, double time, double hold)> m_Notes;
    readonly PressOptions m_Options;
    readonly Random m_Random;

    public PressRun(string game, string song, List<(int lane, double time, double hold)> notes, PressOptions options, Random random)
    {
        m_Game = game;
        m_Song = song;
        m_Notes = notes;
        m_Options = options;
        m_Random = random;
    }

    /// <summary>
    /// Milliseconds either side of a note; zero until Play has read them from the log.
    /// </summary>
    public double perfectMs, greatMs, coolMs;

    /// <summary>The player notes of <paramref name="song"/> at CRAZY (seconds of the song's clock), as the game plays them.</summary>
    public static List<(int lane, double time, double hold)> PlayerNotes(Song song)
    {
        var notes = new List<(int lane, double time, double hold)>();
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var n in section.sectionNotes) notes.Add(((int)n.GetNotePos(), n.time / 1000.0, n.pressTime / 1000.0));
        }
        // Plan relies on time order, both to stop once it has enough notes and to find the next
        // press on a lane.
        notes.Sort((a, b) => a.time.CompareTo(b.time));
        return notes;
    }

    /// <summary>Plays the song once, sending at most <paramref name="most"/> presses; what each became.</summary>
    public List<Outcome> Play(string dataDir, int most, XTestKeys keys)
    {
        File.WriteAllText(Path.Combine(dataDir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
        // A new name for each play, since the data folder is shared and an older log would give a
        // stale zero.
        string log = Path.Combine(dataDir, "presses-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        var args = new List<string> { m_Game, "--play", m_Song, "--mode", "crazy", "--data-dir", dataDir, "--press-log", log, "--seconds", "600" };
        if (m_Options.pollTimes) args.AddRange(["--press-times", "poll"]);
        var psi = new ProcessStartInfo { FileName = Dotnet(), UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        // Both redirected pipes must be drained, or the game could block once one filled up.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var file = new PressLogFile(log);
            var wait = Stopwatch.StartNew();
            while (double.IsNaN(file.zero))
            {
                if (game.HasExited) throw new InvalidOperationException("the game exited (" + game.ExitCode + ") before its song started; see " + Path.Combine(dataDir, "singoff.log"));
                if (wait.Elapsed > TimeSpan.FromSeconds(180)) throw new TimeoutException("the song did not start within 180 s");
                Thread.Sleep(50);
                file.Read();
            }
            (perfectMs, greatMs, coolMs) = (file.perfectMs, file.greatMs, file.coolMs);
            var plan = Plan(file.zero, most);
            var sent = Send(plan, keys);
            // Leaves the game a second to judge and log the last presses before the final read and
            // the kill.
            Thread.Sleep(1000);
            file.Read();
            return Match(sent, file.presses);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // Each press aimed at its note: three in four inside the PERFECT window, the others anywhere inside COOL's.
    List<(double at, int lane, bool down, double due)> Plan(double zero, int most)
    {
        double earliest = Now() + Lead;
        var events = new List<(double at, int lane, bool down, double due)>();
        var nextOnLane = new double[4];
        var chosen = new List<(int lane, double due, double press, double hold)>();
        foreach (var (lane, time, hold) in m_Notes)
        {
            double due = zero + time;
            // A press may lead its note by up to 0.8 of COOL, so the whole window has to lie past
            // the earliest moment: with COOL at 100 ms, a note must be 0.6 s away.
            if (due - coolMs / 1000 < earliest) continue;
            if (chosen.Count >= most) break;
            double window = m_Random.Next(4) < 3 ? perfectMs * 0.8 : coolMs * 0.8;
            // Maps the draw from [0, 1) to [-1, 1): with PERFECT at 50 ms the window is 40, and a
            // draw of 0.75 gives +20 ms.
            double offset = (m_Random.NextDouble() * 2 - 1) * window / 1000;
            chosen.Add((lane, due, due + offset, hold));
        }
        Array.Fill(nextOnLane, double.MaxValue);
        for (int i = chosen.Count - 1; i >= 0; i--)
        {
            var c = chosen[i];
            // Walking backwards, nextOnLane holds the following press on this lane. A tap at 10.00
            // with another at 10.05 is released at 10.02, not 10.04; with the next at 10.02, the 5
            // ms floor gives 10.005.
            double release = Math.Min(c.press + Math.Max(HoldTap, c.hold), nextOnLane[c.lane] - ReleaseBeforeNext);
            events.Add((c.press, c.lane, true, c.due));
            events.Add((Math.Max(release, c.press + 0.005), c.lane, false, c.due));
            nextOnLane[c.lane] = c.press;
        }
        events.Sort((a, b) => a.at.CompareTo(b.at));
        return events;
    }

    /// <summary>
    /// An overdue event goes out at once. Each send waits for the server, so a slow one can delay
    /// those behind it; hence the actual send time is recorded.
    /// </summary>
    static List<Sent> Send(List<(double at, int lane, bool down, double due)> events, XTestKeys keys)
    {
        var sent = new List<Sent>();
        foreach (var e in events)
        {
            // Sleep to within 2 ms, then spin to the moment.
            while (e.at - Now() > 0.002) Thread.Sleep(1);
            while (Now() < e.at) Thread.SpinWait(20);
            var (at, took) = keys.Send(e.lane, e.down);
            if (e.down) sent.Add(new Sent(e.lane, e.due, at, took));
        }
        return sent;
    }

    /// <summary>
    /// Takes presses in send order and gives each the nearest unused judgement on its lane less
    /// than 150 ms away. The used flags keep one judgement from counting for two presses; a press
    /// left without one gets null.
    /// </summary>
    static List<Outcome> Match(List<Sent> sent, List<PressLogFile.Judged> judged)
    {
        var used = new bool[judged.Count];
        var outcomes = new List<Outcome>();
        foreach (var s in sent)
        {
            int best = -1;
            for (int j = 0; j < judged.Count; j++)
                if (!used[j] && judged[j].lane == s.lane && Math.Abs(judged[j].at - s.sentAt) < 0.15
                    && (best < 0 || Math.Abs(judged[j].at - s.sentAt) < Math.Abs(judged[best].at - s.sentAt)))
                    best = j;
            if (best >= 0) used[best] = true;
            outcomes.Add(new Outcome(s, best >= 0 ? judged[best] : null));
        }
        return outcomes;
    }

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
}
