using Singoff.Engine;
using Singoff.Game.Settings;

namespace Singoff.Game.Import;

/// <summary>
/// The players' songs as the game knows them: where song folders are looked for, and the last finished scan of them.
/// A scan reads every chart file, so the screens start it on a worker thread (<see cref="BeginScan"/>) and poll
/// <see cref="scanCount"/> to see a new result; the command line scans on its own thread (<see cref="ScanNow"/>).
/// A result is swapped in whole: a reader holds either the old list or the new one, never half of each.
/// </summary>
public static class UserLibrary
{
    static readonly object s_Lock = new();
    static string? s_DataFolder;
    static string[] s_ExtraRoots = [];
    static IReadOnlyList<UserSong> s_Songs = [];
    static int s_ScanCount;
    static bool s_Running, s_Again;
    // A world reset forgets the songs; a scan started before it must not bring them back.
    static int s_Generation;
    static readonly HashSet<string> s_Logged = new(StringComparer.Ordinal);

    static UserLibrary() { World.AddResetHook(Reset); }

    /// <summary>The scanner used; tests set its clock.</summary>
    public static SongLibrary library = new();

    /// <summary>
    /// Sets the data folder (its Songs/ is the first root) and the folders given on the command line. Without it the
    /// data folder is <see cref="Application.persistentDataPath"/> and there are no others.
    /// </summary>
    public static void Configure(string dataFolder, IEnumerable<string> extraRoots)
    {
        lock (s_Lock)
        {
            s_DataFolder = Path.GetFullPath(dataFolder);
            s_ExtraRoots = extraRoots.Select(Path.GetFullPath).ToArray();
        }
    }

    /// <summary>
    /// Where song folders are looked for, in order: the data folder's Songs/, the configured folders, then the
    /// settings' "songFolders" (a relative one from the data folder). Each folder once.
    /// </summary>
    public static List<string> roots
    {
        get
        {
            string data;
            string[] extra;
            lock (s_Lock)
            {
                data = s_DataFolder ?? Path.GetFullPath(Application.persistentDataPath);
                extra = s_ExtraRoots;
            }
            var list = new List<string> { Path.Combine(data, SongLibrary.DataFolderName) };
            list.AddRange(extra);
            foreach (string folder in GameSettings.Current.songFolders)
            {
                try { list.Add(Path.GetFullPath(folder, data)); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    Debug.LogError(GameSettings.FileName + ": songFolders: " + LogText.Quote(folder) + " is no folder path: " + e.Message);
                }
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            list.RemoveAll(root => !seen.Add(Path.TrimEndingDirectorySeparator(root)));
            return list;
        }
    }

    /// <summary>The songs of the last finished scan, in the roots' order; empty before the first.</summary>
    public static IReadOnlyList<UserSong> songs => Volatile.Read(ref s_Songs);

    /// <summary>How many scans have finished since start-up (or the last world reset): a change means new <see cref="songs"/>.</summary>
    public static int scanCount => Volatile.Read(ref s_ScanCount);

    /// <summary>A scan is running or queued.</summary>
    public static bool scanning
    {
        get { lock (s_Lock) return s_Running; }
    }

    /// <summary>
    /// Scans on a worker thread and swaps the result in when it is done. Asked again while a scan runs, one more scan
    /// follows it (files may have changed since it listed them).
    /// </summary>
    public static void BeginScan()
    {
        var folders = roots;
        int generation;
        lock (s_Lock)
        {
            if (s_Running)
            {
                s_Again = true;
                return;
            }
            s_Running = true;
            generation = s_Generation;
        }
        var thread = new Thread(() => ScanLoop(folders, generation)) { IsBackground = true, Name = "Song scan" };
        thread.Start();
    }

    /// <summary>Scans on the calling thread and returns the result, which also becomes <see cref="songs"/>.</summary>
    public static IReadOnlyList<UserSong> ScanNow()
    {
        var folders = roots;
        int generation;
        lock (s_Lock) generation = s_Generation;
        return Publish(Scan(folders), generation);
    }

    /// <summary>The song whose folder name or title is <paramref name="name"/> (either case); folder names are tried first.</summary>
    public static UserSong? Find(string name)
    {
        var list = songs;
        foreach (var song in list)
            if (string.Equals(song.name, name, StringComparison.OrdinalIgnoreCase)) return song;
        foreach (var song in list)
            if (string.Equals(song.title, name, StringComparison.OrdinalIgnoreCase)) return song;
        return null;
    }

    static void ScanLoop(List<string> folders, int generation)
    {
        while (true)
        {
            try
            {
                Publish(Scan(folders), generation);
            }
            catch (Exception e)
            {
                // The scan guards its own reads; this is a fault in it, and the old list stays.
                Debug.LogError("Songs: the scan failed: " + e);
            }
            lock (s_Lock)
            {
                if (!s_Again || generation != s_Generation)
                {
                    if (generation == s_Generation) s_Running = false;
                    return;
                }
                s_Again = false;
            }
            folders = roots;
        }
    }

    static List<UserSong> Scan(List<string> folders)
    {
        var found = library.Scan(folders);
        // A rescan finds the same faults again: each is logged once per run.
        lock (s_Lock)
        {
            foreach (var song in found)
                foreach (var error in song.errors)
                {
                    string line = "Songs: " + error;
                    if (s_Logged.Add(line)) Debug.LogError(line);
                }
        }
        return found;
    }

    static IReadOnlyList<UserSong> Publish(List<UserSong> found, int generation)
    {
        IReadOnlyList<UserSong> result = found.AsReadOnly();
        lock (s_Lock)
        {
            if (generation != s_Generation) return result;
            Volatile.Write(ref s_Songs, result);
            s_ScanCount++;
        }
        return result;
    }

    static void Reset()
    {
        lock (s_Lock)
        {
            s_Generation++;
            s_Running = false;
            s_Again = false;
            s_DataFolder = null;
            s_ExtraRoots = [];
            s_Songs = [];
            s_ScanCount = 0;
            s_Logged.Clear();
            library = new SongLibrary();
        }
    }
}
