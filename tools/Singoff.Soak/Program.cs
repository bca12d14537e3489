/*
 * Runs the soak from the command line and turns its result into an exit code. Options are parsed
 * first; then a runner is built, and a report that reads that same runner. Table lines are printed
 * from the callback the runner makes after a recorded song, the summary and goals once the run
 * returns or, for the summary alone, when it throws.
 */
namespace Singoff.Soak;

internal static class Program
{
    static int Main(string[] args)
    {
        var options = SoakOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("soak: " + error);
            Console.Error.WriteLine(SoakOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(SoakOptions.Usage);
            return 0;
        }
        // The game's own lines go to the run's counts, not to the screen.
        Singoff.Engine.Debug.echoToConsole = false;
        var run = new SoakRunner(options);
        var report = new SoakReport(run);
        Console.WriteLine("Soak: " + options.songs + " songs, seed " + options.seed
                          + (options.shortest > 0 ? ", the " + options.shortest + " shortest songs" : ", every catalogue song"));
        Console.WriteLine(SoakReport.TableHeader);
        // Has to be set before Run, which makes the calls. The record is already in the run's list
        // by then, so TableLine finds it there.
        run.onSong = rec =>
        {
            if (options.verbose) Console.WriteLine(SoakReport.SongLine(rec));
            if (rec.number % options.tableEvery == 0) Console.WriteLine(report.TableLine(rec));
        };
        try
        {
            run.Run();
        }
        catch (Exception e)
        {
            // The run's own failure (the game's exceptions are logged by the engine and counted as errors).
            Console.WriteLine("The soak itself failed after " + run.records.Count + " songs: " + e);
            Console.WriteLine(report.Summary());
            Console.WriteLine("FAIL  the soak ran to its end");
            return 1;
        }
        // Only when the callback has not just printed this song: 50 songs at every 20 give lines
        // at 20, 40 and, from here, 50.
        if (run.records.Count > 0 && run.records[^1].number % options.tableEvery != 0) Console.WriteLine(report.TableLine(run.records[^1]));
        Console.WriteLine();
        Console.Write(report.Summary());
        Console.WriteLine();
        Console.Write(report.GoalLines());
        bool passed = report.AllPassed();
        Console.WriteLine(passed ? "Every goal holds." : "A goal fails.");
        return passed ? 0 : 1;
    }
}
