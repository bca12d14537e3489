namespace Singoff.Fuzz;

internal static class Program
{
    static int Main(string[] args)
    {
        var options = FuzzOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(FuzzOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(FuzzOptions.Usage);
            return 0;
        }
        // The game's own lines (thousands per target) would bury the figures; the stand-ins also log from worker threads.
        Singoff.Engine.Debug.echoToConsole = false;
        int code = FuzzProgram.Run(options, Console.Out);
        Console.Out.Flush();
        // A hung case's thread may still be running: leave at once with the verdict.
        Environment.Exit(code);
        return code;
    }
}
