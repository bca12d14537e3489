using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// One chart opened for editing and where it is saved: a file of Singoff's own format in a song folder. A built-in
/// song is edited as a copy in the data folder's Songs/ (its chart copied there on the first save, with the track
/// rendered beside it), never over the game's own content; a song folder's chart in place; a bare track gets a new
/// song folder. A chart's file is named by its difficulty, as the song folder scan reads them
/// (<see cref="OwnChartFile.ModeOf"/>).
/// </summary>
public sealed class EditorSession
{
    // The tracks a song folder plays, as its scan looks for them.
    internal static readonly string[] s_AudioExtensions = [".ogg", ".mp3", ".wav", ".flac"];

    public readonly EditorChart chart = new();

    /// <summary>The song folder the chart is saved in.</summary>
    public readonly string folder;

    /// <summary>The chart's file in <see cref="folder"/>.</summary>
    public readonly string savePath;

    public readonly SongMode mode;

    /// <summary>The built-in song this is a copy of; null for a song folder's own song.</summary>
    public readonly string? builtIn;

    /// <summary>An autosave newer than the save, found at open: what a crash left. Null when there is none.</summary>
    public string? offeredAutosave { get; private set; }

    public readonly EditorAutosave autosave;

    /// <summary>A built-in song's copy that no save has made yet: the chart is the game's own until then.</summary>
    public bool copyToMake => builtIn != null && !File.Exists(savePath);

    /// <summary>The chart of another format the chart was made from, when the folder had none of ours at the mode; else null.</summary>
    public UserChart? importedFrom { get; private set; }

    EditorSession(string folder, string savePath, SongMode mode, string? builtIn, Func<double> clock)
    {
        this.folder = folder;
        this.savePath = savePath;
        this.mode = mode;
        this.builtIn = builtIn;
        autosave = new EditorAutosave(chart, savePath, clock);
        offeredAutosave = EditorAutosave.Offer(savePath);
    }

    /// <summary>
    /// What a built-in song's copy is called: its folder and its title, so that free play and --play tell it from the
    /// game's own song.
    /// </summary>
    public static string CopyName(string builtIn) => builtIn + " (copy)";

    /// <summary>
    /// A built-in song's chart at <paramref name="mode"/>, edited as a copy in <paramref name="songsRoot"/>
    /// (<see cref="CopyName"/>): the copy's chart when one was saved there before, else the game's own.
    /// </summary>
    public static EditorSession OpenBuiltIn(string name, SongMode mode, string songsRoot, Func<double> clock)
    {
        string copy = CopyName(name);
        string folder = Path.Combine(Path.GetFullPath(songsRoot), copy);
        var session = new EditorSession(folder, FindChart(folder, copy, mode), mode, name, clock);
        if (File.Exists(session.savePath)) session.ReadSave();
        else
        {
            string path = ChartReader.ResourcePath(name, mode);
            TextAsset text;
            try { text = ChartReader.LoadText(path); }
            catch (ChartException e) { throw new EditorException(e.Message, e); }
            EditorChartFile.Read(System.Text.Encoding.UTF8.GetBytes(text.text), text.path, mode, session.chart);
            // As the game has it, so nothing to lose yet: leaving asks only after an edit, and the first save makes the copy.
            session.chart.songName = copy;
        }
        return session;
    }

    /// <summary>The chart at <paramref name="mode"/> of the song folder <paramref name="folder"/>; a new empty one when it has none.</summary>
    public static EditorSession OpenFolder(string folder, SongMode mode, Func<double> clock)
    {
        folder = Path.GetFullPath(folder);
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var session = new EditorSession(folder, FindChart(folder, name, mode), mode, null, clock);
        if (File.Exists(session.savePath)) session.ReadSave();
        else
        {
            session.chart.songName = name;
            // A chart of another format starts the chart; the save writes ours beside it.
            if (EditorImport.Find(folder, mode) is { } imported)
            {
                EditorImport.Load(imported.chart, session.chart);
                session.chart.MarkUnsaved();
                session.importedFrom = imported;
            }
        }
        return session;
    }

    /// <summary>
    /// A new song folder in <paramref name="songsRoot"/> for the track <paramref name="audioFile"/>, named after it,
    /// with the track copied in and an empty chart. Refused when the folder exists already.
    /// </summary>
    public static EditorSession CreateForTrack(string audioFile, string songsRoot, SongMode mode, Func<double> clock)
    {
        if (!File.Exists(audioFile)) throw new EditorException(audioFile + ": no such file");
        string ext = Path.GetExtension(audioFile).ToLowerInvariant();
        if (Array.IndexOf(s_AudioExtensions, ext) < 0)
            throw new EditorException(audioFile + ": not a track the game plays (" + string.Join(", ", s_AudioExtensions) + ")");
        string name = Path.GetFileNameWithoutExtension(audioFile);
        string folder = Path.Combine(Path.GetFullPath(songsRoot), name);
        if (Directory.Exists(folder)) throw new EditorException(folder + " exists already: edit its song with --edit " + name);
        Directory.CreateDirectory(folder);
        File.Copy(audioFile, Path.Combine(folder, name + ext));
        var session = OpenFolder(folder, mode, clock);
        session.chart.MarkUnsaved();
        return session;
    }

    /// <summary>
    /// The tracks dropped loose in <paramref name="songsRoot"/> rather than in a song folder, by name: each a song that
    /// <see cref="CreateForTrack"/> makes. One whose folder is there already (made from it before) is left out, and so
    /// is one written in the last <paramref name="settle"/> before <paramref name="nowUtc"/> (still being copied in).
    /// </summary>
    public static List<string> LooseTracks(string songsRoot, DateTime nowUtc, TimeSpan settle)
    {
        var tracks = new List<string>();
        string[] files;
        try { files = Directory.Exists(songsRoot) ? Directory.GetFiles(songsRoot) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Editor: " + songsRoot + " cannot be listed: " + e.Message);
            return tracks;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (Array.IndexOf(s_AudioExtensions, Path.GetExtension(file).ToLowerInvariant()) < 0) continue;
            if (Directory.Exists(Path.Combine(songsRoot, Path.GetFileNameWithoutExtension(file)))) continue;
            try
            {
                if (nowUtc - File.GetLastWriteTimeUtc(file) < settle) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            tracks.Add(file);
        }
        return tracks;
    }

    /// <summary>
    /// Writes the chart to <see cref="savePath"/> atomically (temporary file, flush, rename; the last copy kept as
    /// ".bak"). A built-in song's copy gets its track rendered into the folder the first time.
    /// </summary>
    /// <exception cref="EditorException">The file could not be written.</exception>
    public void Save()
    {
        // Also a song folder given from inside the game's content (a --songs-dir there) is never written.
        if (Resources.builtInRoot is { } content && IsInside(savePath, content))
            throw new EditorException(savePath + ": is in the game's own content (" + content + "), which the editor never writes; edit a copy in Songs/");
        try
        {
            Directory.CreateDirectory(folder);
            if (builtIn != null) CopyBuiltInTrack();
            SafeFile.Write(savePath, EditorChartFile.Write(chart));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new EditorException(savePath + ": could not be saved: " + e.Message, e);
        }
        chart.MarkSaved();
        autosave.Saved();
        offeredAutosave = null;
    }

    /// <summary>Takes the autosave offered at open in place of the chart; it stays unsaved until saved.</summary>
    public void Recover()
    {
        if (offeredAutosave == null) throw new EditorException("no autosave to recover: none newer than " + savePath);
        EditorChartFile.Read(File.ReadAllBytes(offeredAutosave), offeredAutosave, mode, chart);
        chart.MarkUnsaved();
        offeredAutosave = null;
    }

    static bool IsInside(string path, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    void ReadSave() => EditorChartFile.Read(File.ReadAllBytes(savePath), savePath, mode, chart);

    // The file of the folder's own chart at the mode, else a new one named after the folder.
    static string FindChart(string folder, string name, SongMode mode)
    {
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string file in files)
            {
                string leaf = Path.GetFileName(file);
                if (OwnChartFile.IsChartFile(leaf) && OwnChartFile.ModeOf(leaf) == mode) return file;
            }
        }
        string suffix = mode switch { SongMode.NORMAL => "-easy", SongMode.CRAZY => "-hard", _ => "" };
        return Path.Combine(folder, name + suffix + ".json");
    }

    // A song folder plays one track: the built-in song's parts rendered together, once, and its rival named.
    void CopyBuiltInTrack()
    {
        foreach (string ext in s_AudioExtensions)
            if (Directory.GetFiles(folder, "*" + ext).Length > 0) return;
        var text = Resources.LoadText("Scores/" + builtIn)
            ?? throw new IOException("the built-in song " + builtIn + " has no score to render its track from");
        Score score;
        try { score = ScoreReader.Parse(text.text, text.path); }
        catch (InvalidDataException e) { throw new IOException(e.Message, e); }
        WavWriter.Write(Path.Combine(folder, CopyName(builtIn!) + ".wav"), SongRenderer.RenderWhole(score), 2, SongRenderer.DefaultSampleRate);
        string settings = Path.Combine(folder, SongFolderSettings.FileName);
        if (!File.Exists(settings) && WeekTable.Rivals.Contains(chart.player2))
            File.WriteAllText(settings, "{ \"opponent\": \"" + chart.player2 + "\" }\n");
    }
}
