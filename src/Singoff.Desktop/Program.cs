using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Replays;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>The executable: reads the command line, starts the engine and runs the headless or the window host.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    /// <summary>Another copy of the game holds the data folder; this one started nothing and wrote no progress.</summary>
    public const int ExitDataFolderInUse = 3;
    const long MaxInputScriptBytes = 16 << 20;

    // Held from before the log opens until the process ends: one copy of the game per data folder.
    static DataFolderLock? s_FolderLock;

    // The --replay file, read before the world starts (a reset clears the launch request).
    static Replay? s_Replay;
    // --playlist's songs, the first of which is started as --play's.
    static PlaylistRun? s_Playlist;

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
        GameProduct.Apply();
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
            Console.Out.WriteLine(Application.productName + " " + Application.version);
            return ExitOk;
        }
        GameScenes.RegisterAll();
        string? invalid = CommandLine.Validate(o, GameScenes.IsStartable, Directory.Exists);
        if (invalid != null) return UsageError(invalid);
        if ((o.edit != null || o.editNew != null) && o.editorScript != null) return EditorRun.Run(o, DataDir(o), BuiltInContent(), UserContent(o), UsageError);
        if (o.listSongs)
        {
            Resources.Configure(BuiltInContent(), UserContent(o));
            // Only read here: the settings may name more song folders.
            Application.persistentDataPath = DataDir(o);
            UserLibrary.Configure(DataDir(o), o.songsDirs);
            return SongListing.Print(ReportOutput.Take());
        }

        // A report on standard output owns it: everything else the run prints (the log too) goes to standard error.
        var stdout = o.report == RunReport.StandardOutput ? ReportOutput.Take() : Console.Out;
        InputScript? script = null;
        if (o.inputScript != null)
        {
            string text;
            // A regular file of at most 16 MB (a script of a whole week is a few KB); the message names the file.
            try { text = RegularFile.ReadAllText(o.inputScript, MaxInputScriptBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError("--input-script: cannot read " + e.Message);
            }
            try { script = InputScript.Parse(text, o.inputScript); }
            catch (FormatException e) { return UsageError(e.Message); }
        }
        Replay? replay = null;
        if (o.replay != null)
        {
            // A damaged or foreign file is refused with its place; the game does not start.
            try { replay = ReplayStore.Load(o.replay); }
            catch (Exception e) when (e is IOException or FormatException) { return UsageError("--replay: " + e.Message); }
        }
        if (((o.report != null ? RunReport.CheckFolder(o.report) : null) ?? (o.saveReplay != null ? ReportFile.Check(o.saveReplay, "--save-replay") : null)) is { } unwritable)
        {
            Console.Error.WriteLine("Singoff: " + unwritable);
            return ExitFailed;
        }
        s_Replay = replay;
        if (ChoosePlay(o) is { } unknown)
        {
            Console.Error.WriteLine("Singoff: " + unknown);
            return WriteReport(o, ExitFailed, stdout);
        }
        s_FolderLock = DataFolderLock.TryTake(DataDir(o), out int? holder);
        if (s_FolderLock == null) return o.headless ? RefuseHeadless(o, holder) : RefuseWindow(o, holder);
        return o.headless ? RunHeadless(o, script, stdout) : RunWindow(o, script, stdout);
    }

    /// <summary>What a second copy on a data folder says, in the log, on standard error and in its window.</summary>
    static string InUseMessage(string dataDir, int? holder) =>
        "The data folder " + dataDir + " is in use by another copy of Singoff"
        + (holder is int pid ? " (process " + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : "")
        + ". One copy at a time plays on a data folder, so that neither overwrites the other's progress: close the other copy,"
        + " or start this one with another --data-dir.";

    static int RefuseHeadless(CommandLineOptions o, int? holder)
    {
        string dataDir = DataDir(o);
        string message = InUseMessage(dataDir, holder);
        Debug.OpenLogFile(dataDir);
        Debug.LogError(message + " This copy exits without starting.");
        Debug.CloseLogFile();
        Console.Error.WriteLine("Singoff: " + message);
        return ExitDataFolderInUse;
    }

    // The window shows why it will not start and closes when the player has read it; the preference store is never opened.
    static int RefuseWindow(CommandLineOptions o, int? holder)
    {
        string dataDir = DataDir(o);
        string message = InUseMessage(dataDir, holder);
        Application.persistentDataPath = dataDir;
        Debug.OpenLogFile(dataDir);
        Debug.LogError(message + " This copy shows the message and exits without starting.");
        Console.Error.WriteLine("Singoff: " + message);
        RaylibHost? host = null;
        try
        {
            host = new RaylibHost(o);
            DataFolderInUseScene.message = message;
            SceneManager.LoadScene(DataFolderInUseScene.Name);
            host.Run();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "The in-use message could not be shown");
        }
        host?.Dispose();
        Debug.CloseLogFile();
        return ExitDataFolderInUse;
    }

    static int UsageError(string message)
    {
        Console.Error.WriteLine("Singoff: " + message);
        Console.Error.WriteLine();
        Console.Error.Write(CommandLine.Usage());
        return ExitUsage;
    }

    static int RunHeadless(CommandLineOptions o, InputScript? script, TextWriter stdout)
    {
        string dataDir = DataDir(o);
        var limit = new RunLimit(o.frames, o.seconds);
        var watch = new MatchRunWatch(o.play != null || o.week != null || o.replay != null);
        int code;
        // The host resets the world, sets the data folder and opens the log; its Dispose tells the game it quits,
        // saves the preferences and closes the log.
        using var host = new HeadlessHost(dataDir, o.step, openLog: true);
        try
        {
            LogStart(o, dataDir, "headless");
            // After the host's reset, before the first scene: the main scene reads it (and replays the script) when it comes up.
            SetLaunch(o, script);
            StartEngine(o, dataDir);
            Debug.Log("Headless: " + Seconds(o.step) + " s per frame, running " + limit.Describe());
            if (MatchLaunch.requested) Debug.Log("Headless: the run ends when the match's win or lose screen opens");
            else if (limit.untilQuit) Debug.Log("Headless: no --frames or --seconds given; running until Application.Quit");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!limit.reached)
            {
                // A practice's stretched music is made on a worker thread: waited for in real time (a minute at most),
                // as frames stepped meanwhile would count the wait as game time of the practice.
                if (SongGenerate.Instance is { IsWaitingForPracticeMusic: true } && waited.Elapsed.TotalSeconds < 60)
                {
                    Thread.Sleep(1);
                    continue;
                }
                waited.Restart();
                host.Frame();
                limit.CountUpdate();
                if (s_Playlist is { more: true } && MatchLaunch.handled && MatchLaunch.startError == null) continue;
                if (watch.Check()) break;
            }
            Debug.Log("Stopped after " + Time.frameCount + " frames (" + Seconds(Time.unscaledTimeAsDouble) + " s)");
            code = ExitOk;
            if (watch.failure != null)
            {
                Console.Error.WriteLine("Singoff: " + watch.failure);
                code = ExitFailed;
            }
            code = CheckSaved(code);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Headless run failed at frame " + Time.frameCount);
            code = ExitFailed;
        }
        return WriteReport(o, code, stdout);
    }

    static int RunWindow(CommandLineOptions o, InputScript? script, TextWriter stdout)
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
            SetLaunch(o, script);
            StartEngine(o, dataDir);
            host.Run();
            Debug.Log("Stopped after " + Time.frameCount + " frames (" + Seconds(Time.unscaledTimeAsDouble) + " s)");
            if (MatchLaunch.startError != null)
            {
                Console.Error.WriteLine("Singoff: " + MatchLaunch.startError);
                code = ExitFailed;
            }
            code = CheckSaved(code);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Window run failed at frame " + Time.frameCount);
            code = ExitFailed;
        }
        // Before the quit notice: what the player saw at the end, also when the window was closed mid-song.
        code = WriteReport(o, code, stdout);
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

    /// <summary>
    /// Saves what is left and fails the run when the progress it made is not stored: the report's "won" would
    /// otherwise claim stars that the next start will not have.
    /// </summary>
    static int CheckSaved(int code)
    {
        PlayerPrefs.Save();
        if (PlayerPrefs.saveError is not { } error) return code;
        Console.Error.WriteLine("Singoff: progress could not be saved to " + PlayerPrefs.filePath + ": " + error);
        return ExitFailed;
    }

    /// <summary>
    /// Resolved against the program's own folder, not the working directory, which is the base for
    /// relative user content and data paths.
    /// </summary>
    static string BuiltInContent() => Path.Combine(AppContext.BaseDirectory, "content");

    static string? UserContent(CommandLineOptions o) => o.contentDir == null ? null : Path.GetFullPath(o.contentDir);

    static void LogStart(CommandLineOptions o, string dataDir, string hostName)
    {
        Debug.Log(Application.productName + " " + Application.version + " (" + hostName + ") on " + Application.platform + ", "
            + System.Runtime.InteropServices.RuntimeInformation.OSDescription + "; data " + dataDir
            + "; content " + BuiltInContent() + "; user content " + (UserContent(o) ?? "none"));
        if (s_FolderLock is { held: false } unlocked)
            Debug.LogError("Data folder: no lock on " + unlocked.path + " (" + unlocked.problem + "); a second copy on this folder would not be kept out");
    }

    static void StartEngine(CommandLineOptions o, string dataDir)
    {
        PlayerPrefs.Open(dataDir);
        Resources.Configure(BuiltInContent(), UserContent(o));
        UserLibrary.Configure(dataDir, o.songsDirs);
        GameScenes.RegisterAll();
        // --edit without a script: the menu opens the chart in the editor once the game is up.
        if (o.edit != null || o.editNew != null) PanelMenu.editorLaunch = () => EditorRun.OpenInGame(o, dataDir);
        string scene = o.scene ?? GameScenes.DefaultScene;
        SceneManager.LoadScene(scene);
        Debug.Log("Scene " + scene + " loaded");
    }

    // The song folders' song --play names, with its chart; null for a built-in song.
    static UserSong? s_UserSong;
    static UserChart? s_UserChart;

    /// <summary>
    /// Finds what --play names: a built-in song first, else a song folder's song (the folders are scanned once, here,
    /// before the run). Null when found, else the message the run exits with.
    /// </summary>
    static string? ChoosePlay(CommandLineOptions o)
    {
        s_UserSong = null;
        s_UserChart = null;
        s_Playlist = null;
        if (o.playlist != null)
        {
            s_Playlist = PlaylistRun.Read(o.playlist, o.mode ?? SongMode.NORMAL, out string? unreadable);
            if (s_Playlist == null) return unreadable;
            (o.play, var first) = s_Playlist.songs[0];
            o.mode = first;
        }
        if (s_Replay != null && s_Replay.chartKey.StartsWith(UserStars.ScoreKeyPrefix, StringComparison.Ordinal))
        {
            // A replay of a player's own song plays on its song folder, found once, here, like --play's.
            Application.persistentDataPath = DataDir(o);
            UserLibrary.Configure(DataDir(o), o.songsDirs);
            if (MatchStarter.FindUserChart(s_Replay, UserLibrary.ScanNow()) is not var (song, chart))
                return "Cannot watch " + o.replay + ": it was recorded on " + LogText.Quote(s_Replay.song) + ", whose song folder or chart is not among your songs any more";
            (s_UserSong, s_UserChart) = (song, chart);
            return null;
        }
        if (o.play == null) return null;
        if (PlayChoice.BuiltIn(o.play) is { } builtIn)
        {
            if (o.chart != null) return "--chart: " + builtIn + " is a built-in song, whose charts are its difficulties (--mode)";
            o.play = builtIn;
            return null;
        }
        Application.persistentDataPath = DataDir(o);
        UserLibrary.Configure(DataDir(o), o.songsDirs);
        return PlayChoice.FindUserSong(o.play, o.chart, out s_UserSong, out s_UserChart);
    }

    static void SetLaunch(CommandLineOptions o, InputScript? script)
    {
        MatchLaunch.song = s_UserSong == null ? o.play : null;
        MatchLaunch.userSong = s_UserSong;
        MatchLaunch.userChart = s_UserChart;
        MatchLaunch.week = o.week;
        MatchLaunch.mode = o.mode ?? SongMode.NORMAL;
        MatchLaunch.autoplay = o.autoplay;
        MatchLaunch.inputScript = script;
        if (o.practice && o.from is double from)
            MatchLaunch.practice = new PracticeRange { from = from, to = o.to, rate = o.rate ?? 1.0 };
        MatchLaunch.replay = s_Replay;
        if (s_Playlist != null)
        {
            FrameLoop.LateFrame += s_Playlist.Step;
            Debug.Log("Playlist: " + s_Playlist.songs.Count + " songs from " + o.playlist);
        }
        if (s_Replay != null)
        {
            Debug.Log("Replay asked for: " + o.replay + ", " + LogText.Clean(s_Replay.chartKey) + ", " + s_Replay.events.Count + " presses and releases");
            return;
        }
        if (!MatchLaunch.requested) return;
        Debug.Log("Match asked for: " + (o.play != null ? "song " + o.play : "week " + o.week)
            + (s_UserChart != null ? " (" + s_UserSong!.folder + ", chart " + s_UserChart.chart.name + " of " + s_UserChart.file + ")" : "")
            + ", " + MatchLaunch.mode
            + (o.autoplay ? ", autoplay" : "")
            + (script != null ? ", input script " + o.inputScript + " (" + script.events.Count + " events)" : "")
            + (MatchLaunch.practice is { } p ? ", practice from " + p.from.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s at "
                + p.rate.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x" : ""));
    }

    // The replay the --play run ended with (the one it saved in the data folder), or why there is none.
    static string? SaveReplay(string path)
    {
        var replay = SongGenerate.Instance?.m_LastReplay;
        if (replay == null) return "--save-replay: no replay to write (the music had not started, auto-play played, or nothing was played)";
        string? error = ReportFile.Write(path, ReplayFile.Write(replay), "--save-replay");
        if (error == null) Debug.Log("Replay written to " + Path.GetFullPath(path) + " (" + replay.events.Count + " presses and releases)");
        return error;
    }

    /// <summary>Writes the --save-replay and --report files if they were asked for; one that cannot be written fails the run.</summary>
    static int WriteReport(CommandLineOptions o, int code, TextWriter stdout)
    {
        if (o.saveReplay != null && SaveReplay(o.saveReplay) is { } unsaved)
        {
            Console.Error.WriteLine("Singoff: " + unsaved);
            Debug.LogError(unsaved);
            code = ExitFailed;
        }
        if (o.report == null) return code;
        string? error;
        try { error = RunReport.Write(o.report, RunReport.FromGame().ToJson(), stdout); }
        catch (Exception e)
        {
            Debug.LogException(e, "The report could not be made");
            error = "--report: the report could not be made: " + e.Message;
        }
        if (error == null)
        {
            Debug.Log("Report written to " + (o.report == RunReport.StandardOutput ? "standard output" : Path.GetFullPath(o.report)));
            return code;
        }
        Console.Error.WriteLine("Singoff: " + error);
        return ExitFailed;
    }

    static string DataDir(CommandLineOptions o) => Path.GetFullPath(o.dataDir ?? Application.DefaultDataPath());

    /// <summary>
    /// At most four decimals, and a point in any locale: 1/60 gives 0.0167 and 2 gives 2.
    /// </summary>
    static string Seconds(double s) => s.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
}
