using System.Text;

namespace Singoff.Engine;

/// <summary>
/// The player's preferences and progress: 32-bit integers and texts by key, held in memory and written
/// to <c>prefs.json</c> in the data folder by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// <para>One value per key: setting an integer replaces a text of the same name and the reverse; reading
/// a key as the other type gives the default.</para>
/// <para>The file survives the process being killed at any moment: a save writes a temporary file, flushes
/// it to the disk and renames it into place, keeping the previous copy as <c>prefs.json.bak</c>.
/// <see cref="Open"/> finishes an interrupted save, falls back to the previous copy when the current one is
/// damaged, and moves every damaged file aside (never deletes it), with one log line that says what happened.
/// An entry of the wrong type is left out with a log line of its own; the file is then copied aside as it is, and
/// the previous copy's value of that key is used where it holds one.</para>
/// <para>A file of the set that is a symbolic link is never read through: it counts as damaged and the link is moved
/// aside, so the store neither shows nor changes a file outside the data folder. Saved files are readable by the user only.</para>
/// <para>Disk errors are logged, never thrown (<see cref="saveError"/> says why the last save failed): the values stay in memory, <see cref="isDirty"/> stays true and
/// the next <see cref="Save"/> tries again. Until <see cref="Open"/> the store lives in memory only.
/// All members are thread-safe.</para>
/// </remarks>
public static class PlayerPrefs
{
    static readonly Lock s_Lock = new();
    static PrefsContent s_Content = new();
    static string? s_Path;
    static bool s_Dirty;
    // The current file holds a copy this process read or wrote, so a save may turn it into the backup.
    // Anything else found there (a damaged file that could not be moved aside) must not replace a good backup.
    static bool s_MainTrusted;
    static string? s_LastSaveError;
    static string? s_LastSaveReason;

    /// <summary>Whether values changed since the last successful load or save.</summary>
    public static bool isDirty
    {
        get { lock (s_Lock) return s_Dirty; }
    }

    /// <summary>The store's file (<c>DATA/prefs.json</c>), or null before <see cref="Open"/>.</summary>
    public static string? filePath
    {
        get { lock (s_Lock) return s_Path; }
    }

    /// <summary>
    /// Why the last save failed (the system's message), or null when it worked or none was needed since
    /// <see cref="Open"/>. While it is set, the values that changed are in memory only.
    /// </summary>
    public static string? saveError
    {
        get { lock (s_Lock) return s_LastSaveReason; }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds a text.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock) return s_Content.ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of either type.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock)
        {
            if (s_Content.strings.Remove(key)) s_Dirty = true;
            if (s_Content.ints.TryGetValue(key, out int old) && old == value) return;
            s_Content.ints[key] = value;
            s_Dirty = true;
        }
    }

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock) return s_Content.strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of either type.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (s_Lock)
        {
            if (s_Content.ints.Remove(key)) s_Dirty = true;
            if (s_Content.strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            s_Content.strings[key] = value;
            s_Dirty = true;
        }
    }

    /// <summary>Whether <paramref name="key"/> holds a value of either type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock) return s_Content.ints.ContainsKey(key) || s_Content.strings.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock)
        {
            if (s_Content.ints.Remove(key) | s_Content.strings.Remove(key)) s_Dirty = true;
        }
    }

    /// <summary>Removes every key. The file changes at the next <see cref="Save"/>, and its previous copy stays as the backup.</summary>
    public static void DeleteAll()
    {
        lock (s_Lock)
        {
            if (s_Content.count == 0) return;
            s_Content.ints.Clear();
            s_Content.strings.Clear();
            s_Dirty = true;
        }
    }

    /// <summary>
    /// Writes the file now if anything changed since the last load or save; does nothing before <see cref="Open"/>.
    /// A failure is logged once per distinct error and leaves the store dirty.
    /// </summary>
    public static void Save()
    {
        lock (s_Lock) SaveLocked();
    }

    static long s_RetryAt;

    /// <summary>
    /// The frame loop's save at the end of every frame that changed something. After a failed save it waits a
    /// couple of seconds before trying again, so a full disk is not hit a thousand times a second.
    /// </summary>
    internal static void AutoSave()
    {
        lock (s_Lock)
        {
            if (s_Path == null || !s_Dirty) return;
            long now = Environment.TickCount64;
            if (s_LastSaveError != null && now < s_RetryAt) return;
            SaveLocked();
            if (s_LastSaveError != null) s_RetryAt = now + 2000;
        }
    }

    /// <summary>
    /// Loads the store from <c>prefs.json</c> in <paramref name="dataDir"/> and saves there from now on. What the
    /// store held before is replaced (a store already open elsewhere is saved first). When the file is missing or
    /// damaged, the complete copy of an interrupted save or the previous copy is used, or else the store starts empty.
    /// </summary>
    public static void Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        string path = Path.Combine(Path.GetFullPath(dataDir), PrefsFile.MainName);
        lock (s_Lock)
        {
            SaveLocked();
            if (s_Dirty)
            {
                string where = s_Path == null ? "set before the store was opened" : "for " + s_Path + ", which could not be saved";
                Debug.LogError("Preference store: opening " + path + " drops the unsaved values " + where);
            }
            s_Path = path;
            s_Content = new PrefsContent();
            s_Dirty = false;
            s_MainTrusted = false;
            s_LastSaveError = null;
            s_LastSaveReason = null;
            LoadLocked(path);
        }
    }

    /// <summary>Forgets every value and the folder, with no file access: the store is back to memory only.</summary>
    internal static void ResetState()
    {
        lock (s_Lock)
        {
            s_Content = new PrefsContent();
            s_Path = null;
            s_Dirty = false;
            s_MainTrusted = false;
            s_LastSaveError = null;
            s_LastSaveReason = null;
        }
    }

    static void SaveLocked()
    {
        if (s_Path == null || !s_Dirty) return;
        try
        {
            if (!s_MainTrusted && (File.Exists(s_Path) || SafeFile.IsLink(s_Path)))
            {
                string aside = PrefsFile.MoveAside(s_Path);
                Debug.LogError("Preference store: " + s_Path + " is not a copy this run read or wrote; moved aside to " + aside + " before saving");
            }
            PrefsFile.Write(s_Path, PrefsFile.Serialize(s_Content).Span);
            s_MainTrusted = true;
            s_Dirty = false;
            if (s_LastSaveError != null) Debug.Log("Preference store: saved " + s_Path + " again");
            s_LastSaveError = null;
            s_LastSaveReason = null;
        }
        catch (Exception e)
        {
            // A game that saves often on a full disk would otherwise fill the log with the same line.
            string error = e.GetType().Name + ": " + e.Message;
            if (error != s_LastSaveError)
                Debug.LogError("Preference store: could not save " + s_Path + " (" + error + "); the values stay in memory and the next save tries again");
            s_LastSaveError = error;
            s_LastSaveReason = e.Message;
        }
    }

    // Crash points of a save and what they leave: killed while writing the temporary file (current intact, temporary
    // partial), after flushing it (current intact, temporary complete), between the two renames (no current,
    // temporary complete, backup = the copy before). The current file wins whenever it reads; otherwise a
    // temporary file that parses completely is the newest state; otherwise the backup.
    static void LoadLocked(string main)
    {
        var skipped = new List<string>();
        var mainStatus = PrefsFile.Read(main, out var content, out string reason, skipped);
        if (mainStatus == PrefsFile.ReadStatus.Loaded)
        {
            Use(content!, main, skipped);
            s_MainTrusted = true;
            if (content!.skippedKeys.Count > 0) KeepSkipped(main, content);
            return;
        }

        var story = new StringBuilder("Preference store: ").Append(main);
        bool damaged = mainStatus == PrefsFile.ReadStatus.Damaged;
        if (damaged)
        {
            story.Append(" is damaged (").Append(reason).Append(')');
            MoveAside(main, story);
        }
        else story.Append(" is missing");

        string tmp = PrefsFile.TmpPath(main);
        skipped.Clear();
        var tmpStatus = PrefsFile.Read(tmp, out content, out reason, skipped);
        if (tmpStatus == PrefsFile.ReadStatus.Loaded)
        {
            Use(content!, tmp, skipped);
            story.Append("; loaded ").Append(tmp).Append(", the complete copy of an interrupted save");
            if (File.Exists(main))
            {
                s_Dirty = true;
                story.Append(" (the damaged file is still in its place; the next save moves it aside)");
            }
            else
            {
                try
                {
                    File.Move(tmp, main);
                    s_MainTrusted = true;
                    story.Append(", and renamed it to ").Append(main);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    s_Dirty = true;
                    story.Append(" (not renamed: ").Append(e.Message).Append("; the next save writes it)");
                }
            }
            Report(story, damaged);
            return;
        }
        if (tmpStatus == PrefsFile.ReadStatus.Damaged)
            story.Append("; ").Append(tmp).Append(" is incomplete (").Append(reason).Append("), left by an interrupted save and ignored");

        string bak = PrefsFile.BakPath(main);
        skipped.Clear();
        var bakStatus = PrefsFile.Read(bak, out content, out reason, skipped);
        if (bakStatus == PrefsFile.ReadStatus.Loaded)
        {
            Use(content!, bak, skipped);
            // The current file is gone; the next save writes it from these values.
            s_Dirty = true;
            story.Append("; loaded the last good copy ").Append(bak);
            Report(story, damaged);
            return;
        }
        if (bakStatus == PrefsFile.ReadStatus.Damaged)
        {
            damaged = true;
            story.Append("; ").Append(bak).Append(" is damaged too (").Append(reason).Append(')');
            MoveAside(bak, story);
        }

        // A first start has no file at all and nothing to report.
        if (mainStatus == PrefsFile.ReadStatus.Missing && tmpStatus == PrefsFile.ReadStatus.Missing && bakStatus == PrefsFile.ReadStatus.Missing)
            return;
        story.Append("; no good copy left, starting from empty preferences");
        Report(story, damaged);
    }

    // The next two saves would turn a file with unreadable entries into the backup and then drop it, and with it what a
    // person could still recover by hand: keep a copy as it is. A left-out key that the previous copy holds readably
    // takes that value rather than the default; the file stays as it is until the next save.
    static void KeepSkipped(string main, PrefsContent content)
    {
        try
        {
            string copy = PrefsFile.CopyAside(main, out bool existed);
            Debug.Log("Preference store: " + main + " is kept as " + copy + (existed ? " (copied at an earlier start)" : "")
                + " with the entries it could not read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Preference store: could not keep a copy of " + main + " with the entries it could not read: " + e.Message);
        }
        string bak = PrefsFile.BakPath(main);
        if (PrefsFile.Read(bak, out var older, out _, new List<string>()) != PrefsFile.ReadStatus.Loaded) return;
        foreach (string key in content.skippedKeys)
        {
            if (content.ints.ContainsKey(key) || content.strings.ContainsKey(key)) continue;
            if (older!.ints.TryGetValue(key, out int number)) content.ints[key] = number;
            else if (older.strings.TryGetValue(key, out string? text)) content.strings[key] = text;
            else continue;
            Debug.Log("Preference store: took " + key + " from the last good copy " + bak);
        }
    }

    static void Use(PrefsContent content, string source, List<string> skipped)
    {
        s_Content = content;
        foreach (string entry in skipped)
            Debug.LogError("Preference store: " + source + ": " + entry + "; skipped it, kept the rest");
    }

    static void MoveAside(string path, StringBuilder story)
    {
        try
        {
            string aside = PrefsFile.MoveAside(path);
            story.Append("; moved aside to ").Append(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            story.Append("; could not move it aside (").Append(e.Message).Append("), left it in place");
        }
    }

    static void Report(StringBuilder story, bool damaged)
    {
        if (damaged) Debug.LogError(story.ToString());
        else Debug.Log(story.ToString());
    }
}
