/*
 * Turns what a soak run has gathered into plain text: a running table, a line for a single song,
 * goals with verdicts and a closing summary. Nothing is stored here; each call reads the runner's
 * records and counters as they stand, so TableLine can be printed mid-run, while Goals and Summary
 * make sense once Run has ended. MemoryGrowth feeds both of those, and AllPassed and GoalLines
 * each work the goals out again. A negative rest figure marks a song without a checked return to
 * the menus.
 */
using System.Globalization;
using System.Text;
using Singoff.Game.Match;

namespace Singoff.Soak;

/// <summary>The figures and goals of a finished <see cref="SoakRunner"/>, as plain lines.</summary>
public sealed class SoakReport
{
    /// <summary>One goal: what it asks, what the run measured, and whether it holds (null: not measured in this run).</summary>
    public readonly record struct Goal(string name, string measured, bool? passed);

    readonly SoakRunner m_Run;

    public SoakReport(SoakRunner run) => m_Run = run;

    /// <summary>
    /// Divides by 1048576, so 1572864 bytes print as "1.50"; a negative growth keeps its minus
    /// sign.
    /// </summary>
    public static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The header of the table that <see cref="TableLine"/> prints.</summary>
    public const string TableHeader =
        " songs   wall s  objects max/bound  least room  rest objects  pools made  memory MB  errors";

    /// <summary>One line of the table: the run so far, up to and with <paramref name="upTo"/> (wall time as it stands now).</summary>
    public string TableLine(SongRecord upTo)
    {
        // Room starts at the largest int so that the first record replaces it; rest stays -1 until
        // a song up to here was followed by a checked return to the menus.
        int max = 0, boundAtMax = 0, room = int.MaxValue, rest = -1, errors = 0;
        foreach (var r in m_Run.records)
        {
            // The bound is read anew every frame, so the one printed belongs to the peak's own
            // frame; on a tie the earlier song stays.
            if (r.maxObjects > max)
            {
                max = r.maxObjects;
                boundAtMax = r.boundAtMax;
            }
            room = Math.Min(room, r.leastRoom);
            if (r.restObjects >= 0) rest = r.restObjects;
            errors += r.errors;
            if (r == upTo) break;
        }
        // The column widths repeat the spacing of TableHeader, so a change to either needs the
        // other. Pools and memory are those of upTo alone.
        return string.Format(CultureInfo.InvariantCulture, "{0,6} {1,8:0.0} {2,18} {3,11} {4,13} {5,11} {6,10} {7,7}",
            upTo.number, m_Run.elapsed.TotalSeconds, max + "/" + boundAtMax, room, rest, upTo.poolsMade, Mb(upTo.memory), errors);
    }

    /// <summary>One song, for --verbose.</summary>
    public static string SongLine(SongRecord r)
    {
        // weekSong counts from 0, so the first song of week 3 prints as "week 3.1".
        string kind = r.week is int w ? "week " + w + "." + (r.weekSong + 1) : "song";
        string play = r.style == PlayStyle.Autoplay ? "autoplay" : "script miss " + r.missRate.ToString("0.00", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture,
            "#{0,-4} {1,-13} {2,-6} {3,-9} {4,-16} {5}pauses {6}  P/G/C/B/M {7}/{8}/{9}/{10}/{11}  {12,-9} {13,-5}  objects {14}/{15}  {16} MB  {17:0.00} s",
            r.number, r.song, r.mode, kind, play, r.retry ? "retry " : "", r.pauses, r.perfect, r.great, r.cool, r.bad, r.miss,
            r.outcome, r.leftBy, r.maxObjects, r.boundAtMax, Mb(r.memory), r.wallSeconds);
    }

    /// <summary>The memory at song <see cref="SoakOptions.memoryFrom"/> and at the last song, or null when the run was not longer than that.</summary>
    public (long from, long end)? MemoryGrowth()
    {
        // Record from - 1 is song number from, so memoryFrom must be at least 1. With memoryFrom
        // 10, ten records give null and eleven compare records[9] with records[10].
        var records = m_Run.records;
        int from = m_Run.options.memoryFrom;
        if (records.Count <= from) return null;
        return (records[from - 1].memory, records[^1].memory);
    }

    public List<Goal> Goals()
    {
        var run = m_Run;
        var goals = new List<Goal>();
        int max = 0, boundAtMax = 0, room = int.MaxValue;
        foreach (var r in run.records)
        {
            if (r.maxObjects > max) (max, boundAtMax) = (r.maxObjects, r.boundAtMax);
            room = Math.Min(room, r.leastRoom);
        }
        // From the counts, not the fault texts: a reworded message must not turn a failure into a pass.
        bool over = room < 0;
        // With no record the room is still int.MaxValue, shown as "-", and the goal fails rather
        // than passing on nothing measured. A room of 0, the count exactly at the bound, passes.
        goals.Add(new Goal("scene objects never exceed the pools' high-water marks plus the scene's own",
            "most " + max + " (bound then " + boundAtMax + "), least room " + (room == int.MaxValue ? "-" : room.ToString(CultureInfo.InvariantCulture)),
            !over && run.records.Count > 0));
        bool out_ = run.records.Exists(r => r.restPooledOut > 0);
        // At least one checked return is needed, or the goal below fails even with nothing left
        // out.
        int rests = run.records.FindAll(r => r.restPooledOut >= 0).Count;
        goals.Add(new Goal("every pooled object is back on the menus (loose trails within " + SoakRunner.LooseTrailSeconds + " s)",
            rests + " returns to the menus checked, " + run.looseTrailWaits + " with a loose trail still falling (longest "
            + (run.longestLooseTrailFrames / 60.0).ToString("0.00", CultureInfo.InvariantCulture) + " s)" + (out_ ? ", some with objects out" : ""),
            !out_ && rests > 0));
        var growth = MemoryGrowth();
        // The limit is exclusive: at 8 MB, growth of 8388607 bytes passes and 8388608 fails, while
        // shrinking memory gives a negative figure and passes.
        goals.Add(growth is (long from, long end)
            ? new Goal("managed memory grows by less than " + run.options.memoryLimitMb.ToString(CultureInfo.InvariantCulture)
                       + " MB from song " + run.options.memoryFrom + " to the last",
                Mb(end - from) + " MB (" + Mb(from) + " -> " + Mb(end) + ")",
                end - from < run.options.memoryLimitMb * 1024 * 1024)
            : new Goal("managed memory growth from song " + run.options.memoryFrom, "not measured: the run has " + run.records.Count + " songs", null));
        // OnLine puts a line in one count or the other, never both, and goes on counting after it
        // has stopped keeping texts.
        goals.Add(new Goal("no error and no exception logged",
            run.errorCount + " error lines, " + run.exceptionLines + " other lines naming an exception",
            run.errorCount == 0 && run.exceptionLines == 0));
        // A week is played on once begun, so the count may end above the number asked for. A stop
        // after the last song was recorded still fails the goal.
        goals.Add(new Goal("every song played to its end and left through the screens",
            run.records.Count + " of " + run.options.songs + (run.stoppedBy != null ? ", stopped: " + run.stoppedBy : ""),
            run.stoppedBy == null && run.records.Count >= run.options.songs));
        return goals;
    }

    public bool AllPassed()
    {
        // Only false fails: a goal that was not measured is null, so a run too short for the
        // memory goal can still pass.
        foreach (var g in Goals())
            if (g.passed == false) return false;
        return true;
    }

    public string Summary()
    {
        var run = m_Run;
        var records = run.records;
        var sb = new StringBuilder();
        int[] modes = new int[3];
        int singles = 0, weekSongs = 0, auto = 0, script = 0, won = 0, lost = 0, onward = 0, quit = 0, next = 0, home = 0, retry = 0;
        int perfect = 0, great = 0, cool = 0, bad = 0, miss = 0;
        long frames = 0;
        foreach (var r in records)
        {
            // Needs SongMode values from 0 to 2, the range the planner draws, in the order of the
            // labels printed below.
            modes[(int)r.mode]++;
            if (r.week == null) singles++;
            else weekSongs++;
            if (r.style == PlayStyle.Autoplay) auto++;
            else script++;
            // The cases must match the texts PlaySong writes into outcome; any other, such as the
            // empty one left when a pause screen fails to open, is counted nowhere.
            switch (r.outcome)
            {
                case MatchSession.Won: won++; break;
                case MatchSession.Lost: lost++; break;
                case "next song": onward++; break;
                case "quit": quit++; break;
            }
            // PlayMatch sets leftBy on the last song of a match only; Quit has no case because its
            // figure comes from run.quits.
            switch (r.leftBy)
            {
                case "Next": next++; break;
                case "Home": home++; break;
                case "Retry": retry++; break;
            }
            perfect += r.perfect;
            great += r.great;
            cool += r.cool;
            bad += r.bad;
            miss += r.miss;
            frames += r.frames;
        }
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("Songs played: " + records.Count + " (seed " + run.options.seed + ", from " + run.songPool.Count + " songs and "
                      + run.weekPool.Count + " weeks)");
        sb.AppendLine("  by mode: NORMAL " + modes[0] + ", HARD " + modes[1] + ", CRAZY " + modes[2]);
        sb.AppendLine("  single songs " + singles + ", songs of story weeks " + weekSongs);
        sb.AppendLine("  autoplay " + auto + ", scripted " + script);
        sb.AppendLine("  outcomes: won " + won + ", lost " + lost + ", week went on " + onward + ", quit from the pause screen " + quit);
        sb.AppendLine("  left by: Next " + next + ", Home " + home + ", Retry " + retry + ", Quit " + run.quits
                      + "; rate popup answered " + run.rateAnswers);
        sb.AppendLine("  pauses " + run.pausesTaken + ", retries " + run.retries);
        // Added up when a script is drawn, so a song quit early still counts its whole chart; the
        // judged line below includes autoplay songs too.
        var s = run.scripted;
        sb.AppendLine("  scripted notes " + s.notes + ": on time " + s.onTime + ", early " + s.early + ", late " + s.late + ", let pass "
                      + s.passed + ", holds " + s.holds + ", stray presses " + s.stray);
        sb.AppendLine("  judged: PERFECT " + perfect + ", GREAT " + great + ", COOL " + cool + ", BAD " + bad + ", MISS " + miss);
        sb.AppendLine("  frames " + frames + " (" + (frames / 60.0 / 60.0).ToString("0.0", inv) + " min of game time at 60 per second)");
        // The budget is null when the run failed before the idle menu was counted, and the line is
        // then left out.
        if (run.budget is { } b)
        {
            int firstRest = records.Find(r => r.restObjects >= 0)?.restObjects ?? -1;
            int lastRest = records.FindLast(r => r.restObjects >= 0)?.restObjects ?? -1;
            sb.AppendLine("Objects: the scene's own at the idle menu " + b.sceneOwn + "; pools made " + run.poolsMadeAtMenu
                          + " at the menu, " + run.poolsMadeAtEnd + " at the end; on the menus after the first match " + firstRest
                          + ", after the last " + lastRest);
        }
        var growth = MemoryGrowth();
        if (records.Count > 0)
        {
            sb.Append("Memory after a full collection: song 1 " + Mb(records[0].memory) + " MB");
            if (growth is (long from, long end))
                sb.Append(", song " + run.options.memoryFrom + " " + Mb(from) + " MB, song " + records.Count + " " + Mb(end) + " MB");
            else sb.Append(", song " + records.Count + " " + Mb(records[^1].memory) + " MB");
            sb.AppendLine();
        }
        sb.AppendLine("Errors logged: " + run.errorCount + "; other lines naming an exception: " + run.exceptionLines);
        foreach (var line in run.errorLines) sb.AppendLine("  " + FirstLine(line));
        foreach (var f in run.faults) sb.AppendLine("Fault: " + f);
        // wall is set as Run ends, unlike the elapsed time used in the table.
        sb.AppendLine("Wall time: " + run.wall.TotalSeconds.ToString("0.0", inv) + " s");
        return sb.ToString();
    }

    static string FirstLine(string text)
    {
        // "a\r\nb" gives "a"; a text without a line feed comes back unchanged.
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl].TrimEnd('\r');
    }

    public string GoalLines()
    {
        var sb = new StringBuilder();
        foreach (var g in Goals())
        {
            // "n/a" is padded to four characters so that the goal names line up.
            string verdict = g.passed switch { true => "PASS", false => "FAIL", null => "n/a " };
            sb.AppendLine(verdict + "  " + g.name + ": " + g.measured);
        }
        return sb.ToString();
    }
}
