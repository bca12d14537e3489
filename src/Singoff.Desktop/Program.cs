using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Scenes;

namespace Singoff.Desktop;

/// <summary>The executable: reads the command line, starts the engine and runs the headless or the window host.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        try
        {
            return Start(args);
        }
        catch (Exception e)
        {
            // Only failures before the log is open get here; later ones are logged by the run itself.
            Console.Error.WriteLine("Singoff: " + e.GetType().Name + ": " + e.Message);
            return ExitFailed;
        }
    }

    static int Start(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.ok) return UsageError(parsed.error!);
        var o = parsed.options!;
        if (o.help)
        {
            Console.Out.Write(CommandLine.Usage());
            return ExitOk;
        }
        if (o.version)
        {
            Console.Out.WriteLine("Singoff " + Application.version);
            return ExitOk;
        }
        GameScenes.RegisterAll();
        string? invalid = CommandLine.Validate(o, SceneManager.IsRegistered, Directory.Exists);
        if (invalid != null) return UsageError(invalid);
        return o.headless ? RunHeadless(o) : RunWindow(o);
    }

    static int UsageError(string message)
    {
        Console.Error.WriteLine("Singoff: " + message);
        Console.Error.WriteLine();
        Console.Error.Write(CommandLine.Usage());
        return ExitUsage;
    }

    static int RunHeadless(CommandLineOptions o)
    {
        string dataDir = DataDir(o);
        var limit = new RunLimit(o.frames, o.seconds);
        // The host resets the world, sets the data folder and opens the log; its Dispose tells the game it quits,
        // saves the preferences and closes the log.
        using var host = new HeadlessHost(dataDir, o.step, openLog: true);
        try
        {
            LogStart(o, dataDir, "headless");
            StartEngine(o, dataDir);
            Debug.Log("Headless: " + Seconds(o.step) + " s per frame, running " + limit.Describe());
            if (limit.untilQuit) Debug.Log("Headless: no --frames or --seconds given; running until Application.Quit");
            while (!limit.reached)
            {
                host.Frame();
                limit.CountUpdate();
            }
            Debug.Log("Stopped after " + Time.frameCount + " frames (" + Seconds(Time.unscaledTimeAsDouble) + " s)");
            return ExitOk;
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Headless run failed at frame " + Time.frameCount);
            return ExitFailed;
        }
    }

    static int RunWindow(CommandLineOptions o)
    {
        string dataDir = DataDir(o);
        Application.persistentDataPath = dataDir;
        Debug.OpenLogFile(dataDir);
        RaylibHost? host = null;
        int code = ExitOk;
        try
        {
            LogStart(o, dataDir, "window");
            // The window and the sound device come before the scene: sources it makes play on the real backend.
            host = new RaylibHost(o);
            StartEngine(o, dataDir);
            host.Run();
            Debug.Log("Stopped after " + Time.frameCount + " frames (" + Seconds(Time.unscaledTimeAsDouble) + " s)");
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Window run failed at frame " + Time.frameCount);
            code = ExitFailed;
        }
        try
        {
            FrameLoop.NotifyQuit();
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Shutdown failed");
            code = ExitFailed;
        }
        host?.Dispose();
        Debug.CloseLogFile();
        return code;
    }

    static string BuiltInContent() => Path.Combine(AppContext.BaseDirectory, "content");

    static string? UserContent(CommandLineOptions o) => o.contentDir == null ? null : Path.GetFullPath(o.contentDir);

    static void LogStart(CommandLineOptions o, string dataDir, string hostName)
    {
        Debug.Log("Singoff " + Application.version + " (" + hostName + ") on " + Application.platform + ", "
            + System.Runtime.InteropServices.RuntimeInformation.OSDescription + "; data " + dataDir
            + "; content " + BuiltInContent() + "; user content " + (UserContent(o) ?? "none"));
    }

    static void StartEngine(CommandLineOptions o, string dataDir)
    {
        PlayerPrefs.Open(dataDir);
        Resources.Configure(BuiltInContent(), UserContent(o));
        GameScenes.RegisterAll();
        string scene = o.scene ?? GameScenes.DefaultScene;
        SceneManager.LoadScene(scene);
        Debug.Log("Scene " + scene + " loaded");
    }

    static string DataDir(CommandLineOptions o) => Path.GetFullPath(o.dataDir ?? Application.DefaultDataPath());

    static string Seconds(double s) => s.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
}
