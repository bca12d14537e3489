using System.Globalization;
using System.Text;
using Singoff.Engine;

namespace Singoff.Game.Replays;

/// <summary>
/// The replays in the data folder: "replays/CHART/yyyyMMdd-HHmmss-fff.replay", one folder per chart key (its name made
/// safe for any file system, with a short hash of the key so two keys never share one), the last <see cref="Kept"/>
/// of each kept. Files are written like the other save files (a temporary copy, flushed, renamed into place).
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";

    /// <summary>Replays kept per song and chart; saving one more removes the oldest.</summary>
    public const int Kept = 50;

    /// <summary>The folder of every replay.</summary>
    public static string Root => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The folder of <paramref name="chartKey"/>'s replays.</summary>
    public static string FolderOf(string chartKey)
    {
        var name = new StringBuilder(chartKey.Length + 9);
        foreach (char c in chartKey)
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        if (name.Length > 60) name.Length = 60;
        uint hash = 2166136261;
        foreach (char c in chartKey) hash = (hash ^ c) * 16777619;
        name.Append('-').Append(hash.ToString("x8", CultureInfo.InvariantCulture));
        return Path.Combine(Root, name.ToString());
    }

    /// <summary>Saves <paramref name="replay"/> under its chart and drops the oldest beyond <see cref="Kept"/>; returns its path.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static string Save(Replay replay)
    {
        string folder = FolderOf(replay.chartKey);
        var date = replay.date.ToUniversalTime();
        string stem = date.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ReplayFile.Extension);
        // Two plays finished within one millisecond (tests, a fast machine) do not overwrite each other.
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
        SafeFile.Write(path, ReplayFile.Write(replay));
        // A new name each time: the backup the safe write keeps of a file it replaces never exists here.
        Prune(folder);
        return path;
    }

    /// <summary>The replay files of <paramref name="chartKey"/>, newest first.</summary>
    public static List<string> List(string chartKey)
    {
        var files = Files(FolderOf(chartKey));
        files.Reverse();
        return files;
    }

    /// <summary>Reads the replay at <paramref name="path"/>.</summary>
    /// <exception cref="FormatException">It is damaged, or not a replay: the message names the file and the place.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, ReplayFile.MaxBytes); }
        catch (UnauthorizedAccessException e) { throw new IOException(path + ": " + e.Message, e); }
        return ReplayFile.Read(bytes, path);
    }

    static List<string> Files(string folder)
    {
        var files = new List<string>();
        if (!Directory.Exists(folder)) return files;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension)) files.Add(file);
        // The names are their dates, so their order is the plays' order.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    static void Prune(string folder)
    {
        var files = Files(folder);
        for (int i = 0; i < files.Count - Kept; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError(FolderName + ": could not remove the old replay " + Path.GetFileName(files[i]) + " (" + e.Message + ")");
            }
        }
    }
}
