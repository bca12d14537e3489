using Singoff.Engine;
using Singoff.Game.Editor;
using Singoff.Game.Import;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>
/// --edit and --edit-new with --editor-script: opens the chart, says when a crash left an autosave newer than the
/// save, runs the script's commands in order and exits. A line that cannot be run is a usage error (exit 2) naming
/// the file and the line; a song or chart that cannot be opened exits with 1.
/// </summary>
internal static class EditorRun
{
    const long MaxScriptBytes = 16 << 20;

    /// <summary>The difficulty --chart names for the editor: normal, hard or crazy, either case; null for another word.</summary>
    public static SongMode? ModeOfChart(string chart) => chart.ToLowerInvariant() switch
    {
        "normal" => SongMode.NORMAL,
        "hard" => SongMode.HARD,
        "crazy" => SongMode.CRAZY,
        _ => null,
    };

    public static int Run(CommandLineOptions o, string dataDir, string builtInContent, string? userContent, Func<string, int> usageError)
    {
        using var folderLock = DataFolderLock.TryTake(dataDir, out int? holder);
        if (folderLock == null)
        {
            Console.Error.WriteLine("Singoff: the data folder " + dataDir + " is in use by another copy of Singoff"
                + (holder is int pid ? " (process " + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : "") + "; the editor did not start");
            return Program.ExitDataFolderInUse;
        }
        Application.persistentDataPath = dataDir;
        Resources.Configure(builtInContent, userContent);
        UserLibrary.Configure(dataDir, o.songsDirs);

        EditorScript? script = null;
        var clock = EditorScript.ClockOf(() => script);
        EditorSession session;
        try { session = Open(o, Path.Combine(dataDir, SongLibrary.DataFolderName), clock); }
        catch (Exception e) when (e is EditorException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Singoff: the editor cannot open " + LogText.Clean(o.edit ?? o.editNew) + ": " + e.Message);
            return Program.ExitFailed;
        }
        Console.Out.WriteLine("Editor: " + session.savePath + (File.Exists(session.savePath) ? "" : " (not saved yet)") + ", " + session.chart.notes.Count + " notes");
        if (session.importedFrom is { } imported)
            Console.Out.WriteLine("Editor: made from the chart \"" + LogText.Clean(imported.chart.name) + "\" of " + LogText.Clean(imported.file) + "; 'save' writes it beside it");
        if (session.offeredAutosave != null)
            Console.Out.WriteLine("Editor: an autosave newer than the saved chart is at " + session.offeredAutosave + ": 'recover' takes it back");
        script = new EditorScript(session, Console.Out);
        try
        {
            if (o.editorScript == "-") RunLines(script, Console.In, "standard input");
            else
            {
                string text;
                try { text = RegularFile.ReadAllText(o.editorScript!, MaxScriptBytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return usageError("--editor-script: cannot read " + e.Message);
                }
                foreach (var command in EditorScript.Parse(text, o.editorScript!)) script.Run(command);
            }
        }
        catch (EditorScriptException e)
        {
            return usageError("--editor-script: " + e.Message);
        }
        if (session.chart.isDirty) Console.Out.WriteLine("Editor: the last changes were not saved (the script ends without 'save')");
        return Program.ExitOk;
    }

    /// <summary>
    /// --edit or --edit-new without a script, once the game is up: the chart opens in the editor's window. Null when
    /// it did; else the reason, which the menu shows.
    /// </summary>
    public static string? OpenInGame(CommandLineOptions o, string dataDir)
    {
        try
        {
            EditorScene.Open(Open(o, Path.Combine(dataDir, SongLibrary.DataFolderName), () => Time.unscaledTimeAsDouble));
            return null;
        }
        catch (Exception e) when (e is EditorException or IOException or UnauthorizedAccessException)
        {
            string message = "The editor cannot open " + LogText.Clean(o.edit ?? o.editNew) + ": " + e.Message;
            Debug.LogError(message);
            return message;
        }
    }

    // Each line as it comes, so that a program can drive the editor through a pipe.
    static void RunLines(EditorScript script, TextReader input, string name)
    {
        int line = 0;
        while (input.ReadLine() is { } text)
            if (EditorScript.ParseLine(text, name, ++line) is { } command) script.Run(command);
    }

    // A name that stays inside its root: no separator, no "..".
    static bool IsFolderName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && !name.Contains("..", StringComparison.Ordinal);

    static EditorSession Open(CommandLineOptions o, string songsRoot, Func<double> clock)
    {
        var mode = o.chart != null ? ModeOfChart(o.chart)!.Value : SongMode.NORMAL;
        if (o.editNew != null) return EditorSession.CreateForTrack(Path.GetFullPath(o.editNew), songsRoot, mode, clock);
        string name = o.edit!;
        if (PlayChoice.BuiltIn(name) is { } builtIn) return EditorSession.OpenBuiltIn(builtIn, mode, songsRoot, clock);
        // A folder by its name first: the scan leaves out a folder written in the last seconds (by the editor, say).
        if (IsFolderName(name))
            foreach (string root in UserLibrary.roots)
                if (Directory.Exists(Path.Combine(root, name))) return EditorSession.OpenFolder(Path.Combine(root, name), mode, clock);
        UserLibrary.ScanNow();
        var song = UserLibrary.Find(name)
            ?? throw new EditorException("no built-in song, and no song folder with that name or title (in " + string.Join(", ", UserLibrary.roots) + ")");
        return EditorSession.OpenFolder(song.folder, mode, clock);
    }
}
