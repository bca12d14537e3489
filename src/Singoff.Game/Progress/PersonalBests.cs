using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Progress;

/// <summary>
/// The player's personal bests and the last <see cref="HistoryLength"/> plays of every chart, by chart key, kept in
/// "bests.json" in the data folder. A key names a song, its chart and its difficulty: <see cref="BuiltInKey"/> for the
/// game's own songs; any other source of charts passes a key of its own (its folder and chart, say), which the store
/// takes as it is.
/// <para>The file is written like the preference store's: a temporary copy, flushed, then renamed into place with the
/// copy before kept as "bests.json.bak", so a crash at any moment leaves a complete file. A file that cannot be parsed
/// is moved aside under a dated name with a log line, never wiped, and the complete copy of an interrupted save or the
/// last good copy is read instead; a chart entry that cannot be read is left out, with a log line, and the file is
/// copied aside as it was. A file that cannot be read at all is left alone: the bests then live in memory only and
/// <see cref="saveProblem"/> says why.</para>
/// </summary>
public sealed class PersonalBests
{
    public const string FileName = "bests.json";

    /// <summary>Plays kept in each chart's history; older ones are dropped.</summary>
    public const int HistoryLength = 100;

    static PersonalBests? s_Instance;

    static PersonalBests() { World.AddResetHook(() => s_Instance = null); }

    readonly Dictionary<string, ChartBest> m_Charts = new(StringComparer.Ordinal);
    // Why the file must not be written over (it could not be read, or a damaged copy could not be moved aside).
    string? m_Refused;

    /// <summary>The store's file.</summary>
    public readonly string path;

    /// <summary>Why the last save wrote nothing, or why none will be written; null while saves work.</summary>
    public string? saveProblem { get; private set; }

    PersonalBests(string file) => path = file;

    /// <summary>The store of the data folder, read on first use (again after a world reset).</summary>
    public static PersonalBests Instance => s_Instance ??= Open(Path.Combine(Application.persistentDataPath, FileName));

    /// <summary>The key of a built-in song's chart at a difficulty: "NAME/DIFFICULTY".</summary>
    public static string BuiltInKey(string songName, SongMode mode) => songName + "/" + mode;

    /// <summary>The bests of <paramref name="chartKey"/>, or null before its first counted play.</summary>
    public ChartBest? Get(string chartKey) => m_Charts.TryGetValue(chartKey, out var chart) ? chart : null;

    /// <summary>
    /// Counts a finished play of <paramref name="chartKey"/>: into its history, and into its bests; saves at once.
    /// Returns whether it set a new best (any of accuracy, grade, combo; the first play of a chart does).
    /// </summary>
    public bool Record(string chartKey, PlayRecord play)
    {
        ArgumentNullException.ThrowIfNull(chartKey);
        ArgumentNullException.ThrowIfNull(play);
        if (!m_Charts.TryGetValue(chartKey, out var chart)) m_Charts[chartKey] = chart = new ChartBest();
        bool best = chart.Add(play, HistoryLength);
        Save();
        return best;
    }

    void Save()
    {
        if (m_Refused != null)
        {
            saveProblem = m_Refused;
            return;
        }
        try
        {
            SafeFile.Write(path, BestsFile.Serialize(m_Charts).Span);
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary copy left behind would pass for an interrupted save at the next start.
            try { File.Delete(SafeFile.TmpPath(path)); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Debug.LogError(FileName + ": could not be saved (" + e.Message + "); the bests of this run stay in memory");
            saveProblem = "Bests not saved: " + e.Message;
        }
    }

    /// <summary>
    /// Reads the store from <paramref name="file"/>: the file itself, else the complete copy of an interrupted save,
    /// else the last good copy; every damaged one met on the way is moved aside and logged.
    /// </summary>
    public static PersonalBests Open(string file)
    {
        var store = new PersonalBests(Path.GetFullPath(file));
        var status = BestsFile.Read(store.path, store.m_Charts, out string reason, out int skipped);
        switch (status)
        {
            case BestsFile.Status.Loaded:
                if (skipped > 0) store.KeepCopy();
                return store;
            case BestsFile.Status.Unreadable:
                store.m_Refused = "Bests not saved: " + FileName + " cannot be read.";
                Debug.LogError(FileName + ": " + reason + "; the bests of this run stay in memory and the file is not replaced");
                return store;
            case BestsFile.Status.Damaged:
                if (!store.PutAside(store.path, reason)) return store;
                break;
        }
        foreach (string copy in new[] { SafeFile.TmpPath(store.path), SafeFile.BakPath(store.path) })
        {
            store.m_Charts.Clear();
            var copyStatus = BestsFile.Read(copy, store.m_Charts, out reason, out _);
            if (copyStatus == BestsFile.Status.Loaded)
            {
                Debug.Log(FileName + ": " + (status == BestsFile.Status.Missing ? "missing" : "damaged") + "; read " + Path.GetFileName(copy));
                return store;
            }
            if (copyStatus != BestsFile.Status.Missing) store.PutAside(copy, reason);
        }
        store.m_Charts.Clear();
        return store;
    }

    // Moves a damaged copy aside; when it cannot be, nothing is written over it.
    bool PutAside(string file, string reason)
    {
        try
        {
            string aside = SafeFile.MoveAside(file);
            Debug.LogError(Path.GetFileName(file) + ": " + reason + "; moved aside to " + Path.GetFileName(aside));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Refused = "Bests not saved: " + Path.GetFileName(file) + " is damaged and could not be moved aside.";
            Debug.LogError(Path.GetFileName(file) + ": " + reason + ", and it could not be moved aside (" + e.Message + "); the bests of this run stay in memory");
            return false;
        }
    }

    // The next saves drop the entries left out, and with them what a person could still mend by hand.
    void KeepCopy()
    {
        try
        {
            string copy = SafeFile.AsideName(path);
            File.Copy(path, copy);
            Debug.Log(FileName + ": kept as " + Path.GetFileName(copy) + " with the chart entries it could not read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Refused = "Bests not saved: " + FileName + " has entries that cannot be read and could not be copied aside.";
            Debug.LogError(FileName + ": could not keep a copy with the entries it could not read (" + e.Message + "); not saved over");
        }
    }
}
